using System.Diagnostics;
using System.Numerics;
using Dig;
using KelvorEngine.SaveData;
using Pravok.Content.Items;
using Pravok.Content.World;
using Pravok.Engine;

namespace Pravok.Bench;

/// <summary>
/// The dig sites of the real world: a frame of brushing and of digging while the tool works a fresh part of an
/// area, what such a frame allocates once the tool rests on ground it has cleared, the world scene's load with all
/// its sites, and a site's load when every one of its areas is finished.
/// </summary>
internal static class DigBenchmarks
{
    private const int LANE_FRAMES = 90;
    private const int REST_FRAMES = 120;
    private const float LANE_SPACING = 1.5f;

    public static readonly Benchmark BrushFrame = new(
        "Headless frame brushing a fresh part of an area", "µs/frame", "0.0", () => Lanes(brush: true));

    public static readonly Benchmark BrushFrameAllocations = new(
        "Allocated per brushing frame, brush at rest", "bytes", "0", () => Resting(brush: true));

    public static readonly Benchmark DigFrame = new(
        "Headless frame digging a fresh part of an area", "µs/frame", "0.0", () => Lanes(brush: false));

    public static readonly Benchmark DigFrameAllocations = new(
        "Allocated per digging frame, shovel at rest", "bytes", "0", () => Resting(brush: false));

    public static readonly Benchmark WorldLoad = new(
        "World scene load with its three dig sites (build and wake)", "ms", "0.0", () =>
        {
            var host = Boot();
            return () =>
            {
                var before = SceneManager.ActiveScene;
                var watch = Stopwatch.StartNew();
                SceneManager.LoadScene(WorldScene.Name);
                host.StepUntil(() => SceneManager.ActiveScene != before && SceneManager.ActiveScene?.Name == WorldScene.Name, 10);
                return watch.Elapsed.TotalMilliseconds;
            };
        });

    public static readonly Benchmark FinishedSiteLoad = new(
        "Load of site A with its three areas finished", "µs", "0.0", () =>
        {
            Boot();
            var site = SiteA;
            var first = site.digAreas[0]!.Transform.Position;
            for (int i = 0; i < site.digAreas.Length; i++) SaveDataFacade.SetInt(DigSite.StateKey(first, i), (int)DigSite.DigSiteState.Complete);
            return () =>
            {
                var watch = Stopwatch.StartNew();
                site.Load();
                return watch.Elapsed.TotalMicroseconds;
            };
        });

    internal static DigSite SiteA => SceneManager.FindAll<DigSite>(includeInactive: true).Single(s => s._itemReward!.id == ItemCatalogue.Trilobite);

    private static HeadlessHost Boot() => GameplayBenchmarks.BootWorld(tutorialDone: true);

    /// <summary>
    /// The player in site A's find area with the brush or the shovel working: brushing begins as the detector's
    /// brush button starts it; digging on a brushed area as its dig button does.
    /// </summary>
    private static (HeadlessHost Host, DigArea Area) Working(bool brush)
    {
        var host = Boot();
        var site = SiteA;
        var area = site.GetCurrentDigArea()!;
        Teleport(area.Transform.Position + new Vector3(0f, 0f, -5f));
        host.Step(3);
        if (brush)
        {
            site._minigameDetect!.SetStart();
            site._minigameDetect.Complete();
        }
        else
        {
            area.FinishBrushable();
            area.ShowFence();
            site.StartDig();
            site._minigameDig!.SetStart();
        }
        host.Step();
        return (host, area);
    }

    internal static void Teleport(Vector3 at)
    {
        var player = Player.GetInstance()!;
        var controller = player._characterController!;
        controller.Enabled = false;
        player.Transform.Position = at;
        controller.Enabled = true;
    }

    // Each sample walks the tool along a lane of untouched ground, west to east across the area.
    private static Func<double> Lanes(bool brush)
    {
        var (host, area) = Working(brush);
        int lane = 0;
        return () =>
        {
            var centre = area.Transform.Position;
            float z = -5f + LANE_SPACING * (lane++ % 7);
            Teleport(new Vector3(centre.X - 6f, 0f, centre.Z + z));
            host.Step();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < LANE_FRAMES; i++)
            {
                Player.UpdateMoveDirection(new Vector3(30f, 0f, 0f));
                host.Step();
            }
            return watch.Elapsed.TotalMicroseconds / LANE_FRAMES;
        };
    }

    // The tool stays where it worked: the cells under it are gone, the stage goes on looking for more.
    private static Func<double> Resting(bool brush)
    {
        var (host, _) = Working(brush);
        Player.UpdateMoveDirection(Vector3.Zero);
        // Long enough for every cell under the tool to go and its last dust to settle, and for the start's shell
        // spawner to fill up (it drops one every few seconds until five lie about), so the window sees only the stage.
        host.Step(4000);
        return () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(REST_FRAMES);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)REST_FRAMES;
        };
    }
}
