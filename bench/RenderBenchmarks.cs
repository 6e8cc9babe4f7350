using System.Globalization;
using System.Numerics;
using Inventory;
using Pravok.Content;
using Pravok.Content.Items;
using Pravok.Content.MuseumHall;
using Pravok.Engine;
using Pravok.Engine.Raylib;

namespace Pravok.Bench;

/// <summary>
/// Frames of the real game drawn in the window host at 1280 x 720, uncapped: the start view, 200 items in view, a
/// dig area with all its cells, and the museum hall with 30 visitors walking. Each row gives the median and the
/// 90th percentile of the frame time over <see cref="RenderBenchDriver.Frames"/> frames after a warm-up, the draw
/// calls and triangles of the last frame, and the bytes allocated per frame. The 200 items are drawn a second time
/// with instancing off; the last line is the ratio of the two medians.
/// </summary>
internal static class RenderBenchmarks
{
    private const int Items = 200;
    private const int Visitors = 30;
    private const float StartUpSeconds = 14f;

    private static readonly RenderScene[] Scenes =
    {
        new("start", static scene => Steady(scene, static _ => Settle())),
        new("items-200", static scene => Steady(scene, ItemsInView), compareInstancing: true),
        new("dig", static scene => Steady(scene, DigAreaInView)),
        new("museum", static scene => Steady(scene, MuseumWithVisitors)),
    };

    /// <summary>Options: --msaa N (samples per pixel, 4 or 0), --shots DIR (a picture of each measured run).</summary>
    public static int Run(string[] args)
    {
        Log.WriteToConsole = false;
        int msaa = 0;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--msaa" && i + 1 < args.Length) msaa = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else
            {
                Console.Error.WriteLine($"render: unknown option '{args[i]}' (use --msaa N, --shots DIR)");
                return 2;
            }
        }

        var table = new TablePrinter("Figure", "Median ms", "p90 ms", "Draw calls", "Triangles", "Bytes/frame");
        double? instanced = null, perDraw = null;
        foreach (var scene in Scenes)
        {
            var figures = RunScene(scene, msaa, shots);
            if (figures is null) return 1;
            Add(table, "render " + scene.Name, figures[0]);
            if (!scene.CompareInstancing) continue;
            Add(table, $"render {scene.Name} (instancing off)", figures[1]);
            instanced = figures[0].Median;
            perDraw = figures[1].Median;
        }
        if (instanced is { } a && perDraw is { } b)
            table.Add("render ratio instanced/per-draw", (a / b).ToString("0.00", CultureInfo.InvariantCulture), "", "", "", "");

        Console.WriteLine($"Pravok rendered frames: 1280x720, multisampling {(msaa > 1 ? "4x" : "off")}, uncapped, " +
            $"{RenderBenchDriver.Frames} frames after a warm-up, {Environment.ProcessorCount} cores");
        Console.WriteLine();
        table.Print(Console.Out);
        return 0;
    }

    private static void Add(TablePrinter table, string name, RenderFigure f)
    {
        string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
        table.Add(name, F(f.Median, "0.00"), F(f.P90, "0.00"), F(f.DrawCalls, "0"), F(f.Triangles, "0"), F(f.BytesPerFrame, "0"));
    }

    private static List<RenderFigure>? RunScene(RenderScene scene, int msaa, string? shots)
    {
        Environment.SetEnvironmentVariable(KelvorEngine.InternetTime.SERVER_URL_ENVIRONMENT_VARIABLE, "off");
        GameStatics.ResetAll();
        PreferenceStore.ResetStatics();
        PreferenceStore.DeleteAll();
        // The plain world: while the tutorial runs it holds the museum hall back.
        KelvorEngine.SaveData.SaveDataFacade.SetBool("tutorialComplete", true);
        KelvorEngine.SaveData.SaveDataFacade.Save();
        PreferenceStore.Save();
        RenderBenchDriver? driver = null;
        RaylibHost? host = null;
        host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, Multisampling = msaa, Uncapped = true });
        int exit = host.Run(() =>
        {
            Application.RunInBackground = true;
            RandomSource.Shared.Seed(23);
            GameContent.Boot();
            var obj = new SceneObject("Render Bench Driver");
            SceneObject.DontDestroyOnLoad(obj);
            driver = obj.AddComponent<RenderBenchDriver>();
            driver.Scene = scene;
            driver.Renderer = () => host.Renderer;
            driver.ShotsFolder = shots;
        });
        scene.EachFrame = null;
        if (exit != 0 || driver is not { Finished: true })
        {
            Console.Error.WriteLine($"render {scene.Name}: the run stopped at '{driver?.Step}' (exit {exit}).");
            return null;
        }
        return driver.Figures;
    }

    /// <summary>A second for the camera and the HUD to come to rest.</summary>
    /// <summary>
    /// The world at rest before a scene is set up, as the other frame rows measure it: the spawners full (they drop
    /// quickly until then) and the museum letting in no visitors of its own (those already in are taken away), so no
    /// object is made or destroyed while measuring.
    /// </summary>
    private static IEnumerable<object?> Steady(RenderScene scene, Func<RenderScene, IEnumerable<object?>> setUp)
    {
        foreach (var museum in SceneManager.FindAll<Museum>()) museum.StopAllRoutines();
        // The visitors it let in already would walk off and be destroyed while measuring.
        foreach (var visitor in SceneManager.FindAll<Visitor>())
            if (!visitor.SceneObject.IsTemplate) EngineObject.Destroy(visitor.SceneObject);
        GameplayBenchmarks.QuickenSpawners();
        // Some of the game's start-up work is still going on ten seconds in; the rows measure what comes after it.
        double end = Time.RealtimeSinceStartup + 6.0;
        while (Time.RealtimeSinceStartup < end || Time.TimeSinceStart < StartUpSeconds) yield return null;
        foreach (var f in setUp(scene)) yield return f;
    }

    private static IEnumerable<object?> Settle()
    {
        double end = Time.RealtimeSinceStartup + 1.0;
        while (Time.RealtimeSinceStartup < end) yield return null;
    }

    /// <summary>The items in rows ahead of the player at the start, each kind in turn, out of its reach.</summary>
    private static IEnumerable<object?> ItemsInView(RenderScene scene)
    {
        var at = Player.GetInstance()!.Transform.Position;
        var kinds = ItemCatalogue.Kinds;
        const int columns = 20;
        for (int i = 0; i < Items; i++)
        {
            int row = i / columns, column = i % columns;
            var position = at + new Vector3((column - (columns - 1) * 0.5f) * 0.75f, 0f, 2.5f + row * 0.7f);
            InventoryItemGameObject.CreateFromData(ItemCatalogue.Load(kinds[i % kinds.Count].Id), 1, position);
        }
        return Settle();
    }

    /// <summary>The player beside site A's first area, shown with its real cells, as the dig stage shows it.</summary>
    private static IEnumerable<object?> DigAreaInView(RenderScene scene)
    {
        var area = DigBenchmarks.SiteA.GetCurrentDigArea()!;
        area.SetAsDigArea();
        DigBenchmarks.Teleport(area.Transform.Position + new Vector3(0f, 0f, -3f));
        return Settle();
    }

    /// <summary>The hall open, slot 0 filled and the player inside, with the visitors walking through the door and about.</summary>
    private static IEnumerable<object?> MuseumWithVisitors(RenderScene scene)
    {
        var walkers = new MuseumWalkers(Visitors);
        DigBenchmarks.Teleport(MuseumLayout.World(new Vector3(0f, 0f, -2f)));
        yield return null;
        walkers.Start();
        scene.EachFrame = walkers.SendOn;
        foreach (var f in Settle()) yield return f;
    }
}
