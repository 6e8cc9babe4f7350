using System.Numerics;
using Dig;
using Pravok.Content.Screens;
using Pravok.Content.Tests.Dig;
using Pravok.Content.Tests.World;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Tests.Playthrough;

/// <summary>
/// A player's finger and mouse on a headless run: drags held on the drag area, taps on the HUD's buttons where they
/// stand on the screen, and mouse presses for the smash. Game state is read only to choose where to drag. The road
/// is played in named steps, each with a budget of game seconds; a step that runs over it, or a problem logged
/// during it, fails naming the step and what the game was showing.
/// </summary>
internal sealed class RoadPlayer
{
    private const float DragPixels = 120f;
    private const int Finger = 0;

    private static readonly Vector3[] s_corners = new Vector3[4];

    private readonly WorldRun _run;
    private readonly ScriptedInputSource _input = new();
    private bool _touching;
    private string _step = "boot";
    private float _spent;
    private float _budget = float.MaxValue;
    private string _waitingFor = "";

    public RoadPlayer(WorldRun run)
    {
        _run = run;
        Input.SetSource(_input);
    }

    public static Vector3 Position => WorldRun.ThePlayer.Transform.Position;

    // Above the action buttons and clear of the money counter: a press here lands on the drag area.
    private static Vector2 DragOrigin => new(Pravok.Engine.Rendering.Screen.Width * 0.5f, Pravok.Engine.Rendering.Screen.Height * 0.6f);

    /// <summary>After a restart: the new engine reads the same finger and mouse, none of them down.</summary>
    public void Rebind()
    {
        _touching = false;
        Input.SetSource(_input);
    }

    /// <summary>Plays one step of the road within <paramref name="budgetSeconds"/> of game time.</summary>
    public void Play(string step, float budgetSeconds, Action play)
    {
        _step = step;
        _spent = 0f;
        _budget = budgetSeconds;
        play();
        Release();
        Frame();
        _budget = float.MaxValue;
    }

    /// <summary>Closes the game and opens it again on the same data folder, as a player does.</summary>
    public void Restart()
    {
        Release();
        Frame();
        _run.Restart();
        Rebind();
    }

    /// <summary>One frame; fails the step when it has run over its budget or anything logged a problem.</summary>
    public void Frame()
    {
        _run.Step();
        _spent += WorldRun.Frame;
        if (_run.Problems.Count > 0) throw Fail("logged " + string.Join(" | ", _run.Problems));
        if (_spent > _budget) throw Fail($"ran over its budget of {_budget} s");
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Wait(float seconds) => Frames((int)MathF.Ceiling(seconds / WorldRun.Frame));

    /// <summary>Steps until <paramref name="done"/> holds; a failure meanwhile names <paramref name="waitingFor"/>.</summary>
    public void Until(Func<bool> done, string waitingFor)
    {
        _waitingFor = waitingFor;
        while (!done()) Frame();
        _waitingFor = "";
    }

    public Xunit.Sdk.XunitException Fail(string why)
    {
        string waiting = _waitingFor.Length > 0 ? " waiting for " + _waitingFor : "";
        var player = Player.GetInstance();
        string at = player ? player!.Transform.Position.ToString() : "no player";
        return new($"step \"{_step}\" {why}{waiting} after {_spent:0.00} s; showing [{DigPlay.Showing()}], money {CurrencyController._pMoney}, at {at}");
    }

    /// <summary>Ensures a condition the road depends on, failing the step with <paramref name="what"/> otherwise.</summary>
    public void Expect(bool holds, string what)
    {
        if (!holds) throw Fail("expected " + what);
    }

    // ---- Finger ----

    /// <summary>Taps "Tap to start" once the title is in, and waits until the game screen has come in.</summary>
    public void TapToStart()
    {
        Until(() => ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false }, "the title");
        Tap(ScreenTitle._pInstance!._startButton!);
        Until(() => Facades<ScreenFacade>.Instance!._pCurrentScreen == ScreenGame._pInstance && !ScreenGame._pInstance!._pIsTweening, "the game screen");
    }

    private void Tap(Component target)
    {
        target.GetComponent<RectTransform>()!.GetWorldCorners(s_corners);
        var at = new Vector2((s_corners[0].X + s_corners[2].X) * 0.5f, (s_corners[0].Y + s_corners[2].Y) * 0.5f);
        _input.SetTouch(Finger, at);
        Frame();
        _input.LiftTouch(Finger);
        Frame();
    }

    private void Release()
    {
        if (_touching) _input.LiftTouch(Finger);
        _touching = false;
    }

    /// <summary>One frame of the finger held towards <paramref name="target"/> on the ground (screen up is world +z).</summary>
    private void DragTowards(Vector3 target, bool away = false)
    {
        var d = target - Position;
        var flat = new Vector2(d.X, d.Z);
        if (away) flat = -flat;
        if (!_touching)
        {
            // The press first, where the drag starts; the pull follows from the next frame.
            _input.SetTouch(Finger, DragOrigin);
            _touching = true;
        }
        else _input.SetTouch(Finger, flat.LengthSquared() < 1e-6f ? DragOrigin : DragOrigin + Vector2.Normalize(flat) * DragPixels);
        Frame();
    }

    /// <summary>Walks until the player stands within <paramref name="within"/> of <paramref name="target"/>, or <paramref name="done"/> holds.</summary>
    public void WalkTo(Vector3 target, Func<bool>? done = null, float within = 0.3f)
    {
        while (done is not null ? !done() : DigPlay.Flat(target - Position) > within) DragTowards(target);
        Release();
        Frame();
    }

    /// <summary>Walks through <paramref name="points"/> in turn.</summary>
    public void WalkVia(params Vector3[] points)
    {
        foreach (var p in points) WalkTo(p, within: 0.6f);
    }

    /// <summary>Taps the named HUD button once it is offered: down one frame, up the next.</summary>
    public void Press(string button)
    {
        Release();
        var (found, element) = ScreenLayerDynamicGroups._pInstance!.GetButton(button);
        Expect(found, "a button " + button);
        // Offered means its panel has faded in and takes presses.
        Until(() => element!.IsInteractable() && PanelOf(element).Alpha >= 1f, button);
        Frame();
        Tap(element!);
    }

    private static CanvasGroup PanelOf(Component button) => button.GetComponentInParent<CanvasGroup>()!;

    /// <summary>Strikes the rock with the mouse until the find shows.</summary>
    public void SmashUntilFound()
    {
        while (!DigPlay.Shows("SmashCompletePanel"))
        {
            _input.SetMouseButton(0, true);
            Frames(6);
            _input.SetMouseButton(0, false);
            Frames(6);
        }
    }

    /// <summary>
    /// Works cells with a tool held <paramref name="offset"/> ahead until <paramref name="finished"/> holds: walks at
    /// the cell <paramref name="next"/> offers until it lies that far ahead, then rests the tool on it; steps back when
    /// it is too close, or turned away from it.
    /// </summary>
    public void Work(float offset, Func<Vector3, DigCell?> next, Func<bool> finished)
    {
        while (!finished())
        {
            var cell = next(Position);
            if (cell is null)
            {
                // Everything worked: the stage ends at its next look.
                Release();
                Frame();
                continue;
            }
            var target = cell.Transform.Position;
            float d = DigPlay.Flat(target - Position);
            var ahead = new Vector3(target.X - Position.X, 0f, target.Z - Position.Z);
            if (d > offset + 0.4f) DragTowards(target);
            else if (d < offset - 0.6f) DragTowards(target, away: true);
            else if (Vector3.Dot(WorldRun.ThePlayer.Transform.Forward, Vector3.Normalize(ahead)) < 0.8f) DragTowards(target, away: true);
            else
            {
                Release();
                Frame();
            }
        }
        Release();
        Frame();
    }

    /// <summary>A dig site from the detector to the find in hand, the player standing inside it with empty hands.</summary>
    public void DigOutTheFind(DigSite site)
    {
        var area = site.GetCurrentDigArea()!;
        Expect(site.GetCurrentDigAreaIndex() == site.GetItemDigAreaIndex(), "the first visit to dig for the find");
        Press("DetectorButton");
        WalkTo(area.Transform.Position, () => DigPlay.Shows("BrushPanel"));
        Press("BrushButton");
        Work(DigMinigameBrush.DIG_OFFSET, p => DigPlay.NearestTuft(area, p), () => site.GetCurrentState() == DigSite.DigSiteState.Dig);
        Press("DigButton");
        Work(DigMinigameDig.DIG_OFFSET, p => DigPlay.NextCell(area, p), () => area.IsFinishedDiggable());
        Press("TreasureButton");
        Until(() => DigPlay.Shows("SmashPanel"), "the rock");
        SmashUntilFound();
        Press("SmashButton");
        Expect(DigPlay.Slot(0).itemData == site.GetItem(), "the find in hand");
    }

    /// <summary>Presses "ConfirmButton" once a reward's sequence offers it, and waits until its panels are gone.</summary>
    public void Confirm()
    {
        Until(() => DigPlay.Shows("ConfirmPanel"), "the confirm panel");
        Expect(DigPlay.Shows("QuestCompletePanel"), "the completion panel with the confirm button");
        Press("ConfirmButton");
        Until(() => !DigPlay.Shows("ConfirmPanel") && !DigPlay.Shows("QuestCompletePanel"), "the panels to go");
    }
}
