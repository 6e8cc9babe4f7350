/*
 * Measures developer tools that are built and warmed up before the first sample. Each row's outer
 * function makes a host and the tool, runs the work ahead of time, and returns a sampler that
 * repeats it on the same objects. The menu and profiler rows read the current thread's byte
 * counter on both sides of the work, so bytes allocated on other threads do not count; the log row
 * reads a stopwatch.
 */
using Pravok.Engine;

namespace Pravok.Bench;

/// <summary>
/// The figures of the developer tools: a frame with the debug menu open on its main page (headless: its draw list
/// built, not drawn), a profiler section opened and closed, and a log-buffer entry, each in bytes allocated.
/// </summary>
internal static class DebugBenchmarks
{
    private const int Frames = 240, Sections = 10_000, Entries = 10_000;

    public static readonly Benchmark MenuFrameAllocations = new(
        "Frame with the debug menu open on its main page, allocated per steady-state frame", "bytes", "0", () =>
        {
            var host = new HeadlessHost(1f / 60f);
            var manager = new SceneObject("Debug").AddComponent<KelvorDebugMenuManager>();
            host.Step();
            manager.OnShow();
            // One second of frames with the menu open, so that allocations made on opening stay
            // out of the samples.
            host.Step(60);
            return () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(Frames);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
            };
        });

    public static readonly Benchmark ProfilerSectionAllocations = new(
        "Profiler section opened and closed, allocated per section", "bytes", "0", () =>
        {
            var host = new HeadlessHost(1f / 60f);
            var profiler = new DebugProfiler(16);
            void Run()
            {
                profiler.Reset();
                for (int i = 0; i < Sections; i++)
                {
                    profiler.BeginSection("Work");
                    profiler.Increment("calls");
                    profiler.EndSection();
                }
                // Reset and FinalizeFrame run once per 10,000 sections, so 10,000 bytes allocated
                // there would add 1 byte to the figure.
                profiler.FinalizeFrame();
            }
            Run();
            return () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Run();
                GC.KeepAlive(host);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Sections;
            };
        });

    public static readonly Benchmark LogBufferEntry = new(
        "Log-buffer entry of 40 characters, time per entry", "µs", "0.000", () =>
        {
            var host = new HeadlessHost(1f / 60f);
            var buffer = new LogBuffer(LogBuffer.EBufferSize._64K, isShowTimeStamp: true);
            const string message = "The player walked into dig site A (0, 3)";
            // Writes 10,000 × 40 = 400,000 characters, well past 64K, so the samples time entries
            // into a buffer that has already filled.
            for (int i = 0; i < Entries; i++) buffer.Log(message);
            return () =>
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                for (int i = 0; i < Entries; i++) buffer.Log(message);
                GC.KeepAlive(host);
                return watch.Elapsed.TotalMilliseconds * 1000.0 / Entries;
            };
        });
}
