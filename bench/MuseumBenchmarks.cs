using System.Diagnostics;
using System.Numerics;
using Pravok.Content.Items;
using Pravok.Content.MuseumHall;
using Pravok.Engine;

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

    private static readonly Vector3[] Ends =
    {
        MuseumLayout.SpawnPoint,
        MuseumLayout.World(new Vector3(-5.5f, 0f, -5.5f)),
        MuseumLayout.DespawnPoint,
        MuseumLayout.World(new Vector3(1.8f, 0f, -5.8f)),
        MuseumLayout.World(new Vector3(-5.5f, 0f, 5.5f)),
    };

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
        var host = GameplayBenchmarks.BootWorld();
        var museum = SceneManager.FindAll<Museum>().Single();
        // Only the bench's own walkers.
        museum.StopAllRoutines();
        foreach (var chunk in LevelController._levelChunks!)
            if (chunk._pXPos == 0 && chunk._pZPos == -GlobalDefines.CHUNK_SIZE) chunk.BuyFree();
        museum._museumSlots[0]!.SetItemData(ItemCatalogue.Load(ItemCatalogue.Trilobite), false);

        var walkers = new MovementAI[VISITORS];
        var legs = new int[VISITORS];
        for (int i = 0; i < VISITORS; i++)
        {
            var visitor = EngineObject.Instantiate(museum._visitorPrefab!, Ends[i % Ends.Length], Quaternion.Identity);
            walkers[i] = visitor._movementAi!;
            legs[i] = i;
        }
        host.Step();
        for (int i = 0; i < VISITORS; i++) walkers[i].SetDestination(Ends[(legs[i] + 2) % Ends.Length]);

        void Walk(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                for (int i = 0; i < VISITORS; i++)
                {
                    if (!walkers[i]._hasReachedDestination) continue;
                    legs[i] = (legs[i] + 2) % Ends.Length;
                    walkers[i].SetDestination(Ends[legs[i]]);
                }
            }
        }
        Walk(WARM_FRAMES);
        return Walk;
    }
}
