using System.Diagnostics;

namespace Pravok.Bench;

/// <summary>
/// The museum of the real world, its hall bought and slot 0 filled, with 30 visitors walking to and fro between
/// the start's strip and the far corners of the hall, through the door: a frame's cost and what it allocates once
/// they are under way. Each walker is sent on as it arrives, so every measured frame has all of them walking.
/// </summary>
internal static class MuseumBenchmarks
{
    private const int VISITORS = 30;
    private const int WARM_FRAMES = 300;
    private const int FRAMES = 500;

    public static readonly Benchmark VisitorsFrame = new(
        "Headless frame of the world with 30 visitors walking", "µs/frame", "0.0", () =>
        {
            var walk = Walking();
            return () =>
            {
                var watch = Stopwatch.StartNew();
                walk(FRAMES);
                return watch.Elapsed.TotalMicroseconds / FRAMES;
            };
        });

    public static readonly Benchmark VisitorsFrameAllocations = new(
        "Allocated per world frame with 30 visitors walking", "bytes", "0", () =>
        {
            var walk = Walking();
            return () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                walk(FRAMES);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FRAMES;
            };
        });

    private static Action<int> Walking()
    {
        var host = GameplayBenchmarks.BootWorld(tutorialDone: true);
        var walkers = new MuseumWalkers(VISITORS);
        host.Step();
        walkers.Start();

        void Walk(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                walkers.SendOn();
            }
        }
        Walk(WARM_FRAMES);
        return Walk;
    }
}
