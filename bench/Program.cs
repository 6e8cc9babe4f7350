using Pravok.Bench;
using Pravok.Engine;
using Pravok.Engine.UI;

// `render` draws the real game in a window instead: its own table of frame times.
if (args.Length > 0 && args[0] == "render") return RenderBenchmarks.Run(args[1..]);

// The figures of the engine, each the median of several runs. Add a row by adding a Benchmark to the list.
var benchmarks = new List<Benchmark>
{
    EngineBenchmarks.Frame,
    EngineBenchmarks.FrameAllocations,
    EngineBenchmarks.Instantiate,
    EngineBenchmarks.PreferenceSave,
    PoolBenchmarks.TakeAndReturnAllocations,
    SaveDataBenchmarks.SaveGameKeys,
    SaveDataBenchmarks.ReadGameKeys,
    SoundBenchmarks.PoolPlay,
    SoundBenchmarks.PoolPlayAllocations,
    GameplayBenchmarks.PlayerPhysicsStep,
    UiBenchmarks.Frame,
    UiBenchmarks.FrameAllocations,
    ListBenchmarks.ScrollFrame,
    ListBenchmarks.ScrollFrameAllocations,
    ListBenchmarks.ScrollViewsMade,
    CameraBenchmarks.BlendUpdate,
    CameraBenchmarks.BlendUpdateAllocations,
    GuiBenchmarks.FrameAllocations,
    GameplayBenchmarks.WorldFrame,
    GameplayBenchmarks.WorldFrameAllocations,
    GameplayBenchmarks.WorldDrawLists,
    GameplayBenchmarks.WorldDrawListsAllocations,
    DigBenchmarks.BrushFrame,
    DigBenchmarks.BrushFrameAllocations,
    DigBenchmarks.DigFrame,
    DigBenchmarks.DigFrameAllocations,
    DigBenchmarks.WorldLoad,
    DigBenchmarks.FinishedSiteLoad,
    MuseumBenchmarks.VisitorsFrame,
    MuseumBenchmarks.VisitorsFrameAllocations,
    QuestBenchmarks.MayorFrame,
    QuestBenchmarks.MayorFrameAllocations,
    WindowBenchmarks.CubesOneCallEach,
    WindowBenchmarks.CubesInstanced,
    NavigationBenchmarks.PathQuery,
    NavigationBenchmarks.PathQueryAllocations,
    NavigationBenchmarks.WalkingFrame,
    NavigationBenchmarks.WalkingFrameAllocations,
    DownloadBenchmarks.PollingFrameAllocations,
    MathBenchmarks.SmoothedTransformStep,
    MathBenchmarks.SmoothedTransformStepAllocations,
    DebugBenchmarks.MenuFrameAllocations,
    DebugBenchmarks.ProfilerSectionAllocations,
    DebugBenchmarks.LogBufferEntry,
};
// `only TEXT` keeps the rows whose name holds TEXT, for looking at one figure at a time.
if (args.Length > 1 && args[0] == "only") benchmarks.RemoveAll(b => !b.Name.Contains(args[1], StringComparison.OrdinalIgnoreCase));

const int Runs = 7;
const double WarmUpSeconds = 2;

// Keep whatever the store writes away from the user's own data.
var dataFolder = Path.Combine(Path.GetTempPath(), "pravok-bench-" + Environment.ProcessId);
AppFolders.SetDataDirectory(dataFolder);
Log.WriteToConsole = false;

var table = new TablePrinter("Figure", "Median", "Unit", "Min", "Max");
try
{
    foreach (var benchmark in benchmarks)
    {
        var samples = RunSamples(benchmark);
        if (samples is null)
        {
            table.Add(benchmark.Name, "n/a", benchmark.Unit, "", "");
            continue;
        }
        Array.Sort(samples);
        string F(double v) => v.ToString(benchmark.Format, System.Globalization.CultureInfo.InvariantCulture);
        table.Add(benchmark.Name, F(samples[samples.Length / 2]), benchmark.Unit, F(samples[0]), F(samples[^1]));
    }
}
finally
{
    Log.WriteToConsole = true;
    if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
}

Console.WriteLine($"Pravok benchmarks (median of {Runs} runs after a warm-up of {WarmUpSeconds:0} s, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC)");
Console.WriteLine();
table.Print(Console.Out);
return 0;

// Samples for at least two seconds of warm-up (one at the least), so the figures show the steady state and not the
// first frames' compiling and filling of caches; then the counted ones. Null when what it measures does not exist yet
// or cannot be measured here.
static double[]? RunSamples(Benchmark benchmark)
{
    // A row may feed touches of its own (the UI rows sweep a finger across the screen). They are put back after it,
    // or a world booted by a later row takes them for the player's finger on the HUD and walks the player off.
    var touches = InputSource.TouchSource;
    try
    {
        var sample = benchmark.Prepare();
        if (sample is null) return null;
        var warmUp = System.Diagnostics.Stopwatch.StartNew();
        do sample();
        while (warmUp.Elapsed.TotalSeconds < WarmUpSeconds);
        var samples = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            samples[i] = sample();
        }
        return samples;
    }
    catch (NotImplementedException)
    {
        return null;
    }
    finally
    {
        InputSource.TouchSource = touches;
    }
}
