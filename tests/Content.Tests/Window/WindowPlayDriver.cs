using System.Collections;
using System.Numerics;
using Pravok.Content.Screens;
using Pravok.Engine;
using Pravok.Engine.Raylib;

namespace Pravok.Content.Tests.Window;

/// <summary>
/// Plays the game in a real window as a player would, frame by frame: a finger held on the drag area to walk,
/// taps on buttons where they are drawn, and a picture saved after the frame it was asked for. A driver writes
/// <see cref="Play"/>; the game quits when it ends. Pictures land where <see cref="WindowGameTest"/> puts them.
/// </summary>
internal abstract class WindowPlayDriver : Component
{
    private const float DragPixels = 120f;
    private static readonly Vector3[] s_corners = new Vector3[4];
    private IEnumerator? _play;
    private string? _shot;
    private string _step = "start";
    private bool _touching;
    private bool _timedOut;

    public readonly List<string> Shots = new();
    public readonly ScriptedInputSource Pointer = new();
    public bool Finished;

    /// <summary>What the driver is doing, for the failure message; traced to a file when PRAVOK_DRIVER_TRACE names one.</summary>
    public string Step
    {
        get => _step;
        protected set
        {
            _step = value;
            if (Environment.GetEnvironmentVariable("PRAVOK_DRIVER_TRACE") is { Length: > 0 } trace) File.AppendAllText(trace, value + " at " + Time.FrameCount + "\n");
        }
    }

    protected static Player Me => Player.GetInstance()!;

    protected static Vector3 Position => Me.Transform.Position;

    protected static Vector2 Centre => new(Pravok.Engine.Rendering.Screen.Width * 0.5f, Pravok.Engine.Rendering.Screen.Height * 0.55f);

    protected static bool Shows(string panel) => ScreenLayerDynamicGroups._pInstance!.GetElement(panel).element!.Interactable;

    /// <summary>Boots the game in a window, adds the driver once the boot is asked for, and runs until it quits.</summary>
    public static (int Exit, T? Driver, int Frames) Run<T>(string name, int width = 1280, int height = 720, int frameLimit = 60000)
        where T : WindowPlayDriver, new()
    {
        T? driver = null;
        var host = new RaylibHost(new RaylibHostOptions { Width = width, Height = height, FrameLimit = frameLimit });
        int exit = host.Run(() =>
        {
            Application.RunInBackground = true;
            GameContent.Boot();
            var obj = new SceneObject(name);
            SceneObject.DontDestroyOnLoad(obj);
            driver = obj.AddComponent<T>();
        });
        return (exit, driver, host.FramesRun);
    }

    protected abstract IEnumerable Play();

    /// <summary>A wait that ran out stops the play: the step it was in stays, and <see cref="Finished"/> stays false.</summary>
    protected override void OnFrame()
    {
        _play ??= Play().GetEnumerator();
        if (_timedOut)
        {
            Application.Quit();
            return;
        }
        if (!_play.MoveNext())
        {
            Finished = !_timedOut;
            Application.Quit();
        }
    }

    protected override void OnGuiPass()
    {
        if (_shot is null) return;
        string path = WindowGameTest.ShotPath(_shot);
        if (ScreenCapture.Save(path)) Shots.Add(path);
        _shot = null;
    }

    /// <summary>A picture after the next drawn frame.</summary>
    protected void ShootNow(string name) => _shot = name;

    protected static IEnumerable Wait(float seconds)
    {
        float end = Time.TimeSinceStart + seconds;
        while (Time.TimeSinceStart < end) yield return null;
    }

    /// <summary>Waits until <paramref name="done"/>; running out of time fails the play.</summary>
    protected IEnumerable Until(Func<bool> done, float seconds)
    {
        float end = Time.TimeSinceStart + seconds;
        while (!done())
        {
            if (Time.TimeSinceStart >= end)
            {
                _timedOut = true;
                Step += " (timed out)";
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Lets the view settle, then takes a picture.</summary>
    protected IEnumerable Shoot(string name, float settle = 0.6f)
    {
        foreach (var f in Wait(settle)) yield return f;
        _shot = name;
        yield return null;
    }

    /// <summary>From the title, tapped like a player (again when the first tap passed), to the game screen.</summary>
    protected IEnumerable StartGame()
    {
        Input.SetSource(Pointer);
        Step = "title";
        foreach (var f in Until(() => InitialisationFacade._pInstance is { _pHasFinished: true } && ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false }, 30f)) yield return f;
        ScreenTitle._pInstance!.OnTapToStart();
        float end = Time.TimeSinceStart + 30f;
        for (int frame = 1; !(Facades<ScreenFacade>.Instance?._pCurrentScreen == ScreenGame._pInstance && ScreenGame._pInstance is { _pIsTweening: false }) && Time.TimeSinceStart < end; frame++)
        {
            if (frame % 30 == 0 && ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false } title) title.OnTapToStart();
            yield return null;
        }
    }

    /// <summary>
    /// A finger held on the drag area: pressed at the centre, then held off it towards the target (screen up is world
    /// +z), or away from it, so the player-control layer sends the drag.
    /// </summary>
    protected void Drag(Vector3 target, bool away = false)
    {
        var d = target - Position;
        var flat = new Vector2(d.X, d.Z);
        if (away) flat = -flat;
        if (!_touching)
        {
            Pointer.SetTouch(0, Centre);
            _touching = true;
            return;
        }
        Pointer.SetTouch(0, flat.LengthSquared() < 1e-6f ? Centre : Centre + Vector2.Normalize(flat) * DragPixels);
    }

    /// <summary>The finger off the screen: the player stands.</summary>
    protected void Release()
    {
        if (_touching) Pointer.LiftTouch(0);
        _touching = false;
    }

    /// <summary>Walks until within <paramref name="within"/> of the target on the ground (or until done), for at most a minute.</summary>
    protected IEnumerable WalkTo(Vector3 target, Func<bool>? done = null, float within = 0.3f)
    {
        float end = Time.TimeSinceStart + 60f;
        while (true)
        {
            var d = target - Position;
            if (done is not null ? done() : new Vector2(d.X, d.Z).Length() <= within) break;
            if (Time.TimeSinceStart >= end)
            {
                _timedOut = true;
                Step += " (could not walk to " + target + ")";
                break;
            }
            Drag(target);
            yield return null;
        }
        Release();
        yield return null;
    }

    /// <summary>A tap on the button where it stands on the screen: down one frame, up the next.</summary>
    protected IEnumerable Tap(string button)
    {
        Release();
        yield return null;
        var rect = ScreenLayerDynamicGroups._pInstance!.GetButton(button).element!.SceneObject.GetComponent<Pravok.Engine.UI.RectTransform>()!;
        rect.GetWorldCorners(s_corners);
        Pointer.SetTouch(0, new Vector2((s_corners[0].X + s_corners[2].X) * 0.5f, (s_corners[0].Y + s_corners[2].Y) * 0.5f));
        yield return null;
        Pointer.LiftTouch(0);
        yield return null;
    }
}
