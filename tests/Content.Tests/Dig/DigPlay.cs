using System.Numerics;
using Dig;
using Inventory;
using Pravok.Content.Screens;
using Pravok.Content.Tests.World;
using Pravok.Engine;

namespace Pravok.Content.Tests.Dig;

/// <summary>
/// A player's hands on a dig site in a headless run of the whole game: past the title into the game screen, then
/// walking by drags as the HUD sends them, pressing the HUD's buttons, and steering the tool over the cells it is
/// to work (the tool sits ahead of the player, so the player walks until the cell lies that far in front).
/// </summary>
internal sealed class DigPlay
{
    private const float DragPixels = 40f;

    public DigPlay(WorldRun run)
    {
        Run = run;
        var title = SceneManager.FindFirst<ScreenTitle>();
        Assert.NotNull(title);
        Assert.True(run.StepUntil(() => title!._pIsShowing && !title._pIsTweening, 120));
        title!.OnTapToStart();
        Assert.True(run.StepUntil(() => Facades<ScreenFacade>.Instance!._pCurrentScreen == ScreenGame._pInstance && !ScreenGame._pInstance!._pIsTweening, 120));
        run.Step();
    }

    public WorldRun Run { get; }

    public static Player Player => WorldRun.ThePlayer;

    public static Vector3 Position => Player.Transform.Position;

    public static DigSite Site(string findId) =>
        SceneManager.FindAll<DigSite>(includeInactive: true).Single(s => s._itemReward!.id == findId);

    public static bool Shows(string panel)
    {
        var (found, element) = ScreenLayerDynamicGroups._pInstance!.GetElement(panel);
        Assert.True(found, panel);
        return element!.Interactable;
    }

    public static string Showing() => string.Join(",", Content.Hud.HudTemplates.PanelNames.Where(Shows));

    public void Click(string button)
    {
        var (found, element) = ScreenLayerDynamicGroups._pInstance!.GetButton(button);
        Assert.True(found, button);
        element!.OnClick.Invoke();
        Run.Step();
    }

    public static ItemStack Slot(int i) => Player.GetInventoryStorage()!.Peek(i);

    /// <summary>One frame of dragging towards <paramref name="target"/> (on the ground plane), or of standing still when there.</summary>
    private void DragTowards(Vector3 target, bool away = false)
    {
        var d = target - Position;
        var flat = new Vector2(d.X, d.Z);
        if (away) flat = -flat;
        Player.UpdateMoveDirection(flat.LengthSquared() < 1e-6f ? Vector3.Zero : new Vector3(Vector2.Normalize(flat) * DragPixels, 0f));
        Run.Step();
    }

    /// <summary>Walks until the player stands within <paramref name="within"/> of <paramref name="target"/> or <paramref name="done"/> holds.</summary>
    public bool WalkTo(Vector3 target, float within = 0.3f, Func<bool>? done = null, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done is not null ? done() : Flat(target - Position) <= within) break;
            DragTowards(target);
        }
        Player.UpdateMoveDirection(Vector3.Zero);
        Run.Step();
        return done is not null ? done() : Flat(target - Position) <= within;
    }

    /// <summary>
    /// Works cells with a tool held <paramref name="offset"/> ahead of the player until <paramref name="finished"/>
    /// holds: walks at the nearest cell that <paramref name="next"/> offers until it lies that far ahead, then
    /// lets the tool rest on it; steps back when the cell is too close to reach.
    /// </summary>
    public bool Work(float offset, Func<Vector3, DigCell?> next, Func<bool> finished, int maxFrames = 20000)
    {
        int frames = 0;
        while (!finished() && frames < maxFrames)
        {
            var cell = next(Position);
            if (cell is null) break;
            var target = cell.Transform.Position;
            for (int i = 0; i < 400 && !cell.IsDug() && !finished(); i++, frames++)
            {
                float d = Flat(target - Position);
                if (d > offset + 0.4f) DragTowards(target);
                else if (d < offset - 0.6f) DragTowards(target, away: true);
                else
                {
                    // Face it and rest.
                    Player.UpdateMoveDirection(Vector3.Zero);
                    Run.Step();
                    if (!cell.IsDug() && Vector3.Dot(Player.Transform.Forward, Vector3.Normalize(Flat3(target - Position))) < 0.8f)
                    {
                        DragTowards(target, away: true);
                        DragTowards(target, away: true);
                    }
                }
            }
        }
        Player.UpdateMoveDirection(Vector3.Zero);
        Run.Step(3);
        return finished();
    }

    /// <summary>The undug tuft nearest to <paramref name="from"/>.</summary>
    public static DigCell? NearestTuft(DigArea area, Vector3 from) =>
        area._brushLayer.Where(c => c && !c!.IsDug()).OrderBy(c => Flat(c!.Transform.Position - from)).FirstOrDefault();

    /// <summary>
    /// The undug cell that can be dug now nearest to <paramref name="from"/>, keeping to the middle of the pit so the
    /// layers below open: deeper layers first.
    /// </summary>
    public static DigCell? NextCell(DigArea area, Vector3 from)
    {
        for (int layer = area._cellLayers.Length - 1; layer >= 0; layer--)
        {
            // A 9 × 9 opening on top leaves 5 × 5 of the bottom layer to dig, more than its target of 22.
            int reach = 4 - layer;
            var open = area._cellLayers[layer].cells
                .Where(c => c && !c!.IsDug() && c._markAsDiggable && c.IsDiggable() && Math.Abs(c._x - 7) <= reach && Math.Abs(c._y - 7) <= reach)
                .OrderBy(c => Flat(c!.Transform.Position - from)).FirstOrDefault();
            if (open is not null) return open;
        }
        return null;
    }

    public static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);
}
