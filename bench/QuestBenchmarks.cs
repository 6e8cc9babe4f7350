using System.Diagnostics;
using System.Numerics;
using Pravok.Content.Quests;
using Pravok.Engine;
using Quests;

namespace Pravok.Bench;

/// <summary>
/// The village of the real world past the tutorial, bought, with the Mayor's first quest on: the player stands in
/// both of his zones (the bubble shows the request and the hand-in is checked every contact update) while the
/// villager walks the village with short pauses. A frame's cost and what it allocates once all of it is running.
/// </summary>
internal static class QuestBenchmarks
{
    private const int WARM_FRAMES = 1200;
    private const int FRAMES = 500;
    private const int WATCH_FRAMES = 300;

    // Inside the interaction zone, on the Mayor's side away from the village's middle.
    private static readonly Vector3 StandOffset = new(1.75f, 0f, 1.3f);

    public static readonly Benchmark MayorFrame = new(
        "Headless world frame, player in the Mayor's zones, villager walking", "µs/frame", "0.0", () =>
        {
            var run = Village();
            return () =>
            {
                var watch = Stopwatch.StartNew();
                run(FRAMES);
                return watch.Elapsed.TotalMicroseconds / FRAMES;
            };
        });

    public static readonly Benchmark MayorFrameAllocations = new(
        "Allocated per world frame, player in the Mayor's zones, villager walking", "bytes", "0", () =>
        {
            var run = Village();
            return () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                run(FRAMES);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FRAMES;
            };
        });

    private static Action<int> Village()
    {
        var host = GameplayBenchmarks.BootWorld(tutorialDone: true);
        foreach (var chunk in LevelController._levelChunks!)
            if (chunk._pXPos == -GlobalDefines.CHUNK_SIZE && chunk._pZPos == 0) chunk.BuyFree();

        // Nothing arriving while it is measured: no visitors at the hall's door, and the spawners full before it starts.
        SceneManager.FindAll<Museum>().Single().StopAllRoutines();
        GameplayBenchmarks.QuickenSpawners();

        var villager = SceneManager.FindAll<Villager>(includeInactive: true).Single(v => !v._disableWander);
        // Walking nearly all the time, so most measured frames have it on its way, and kept to the village's middle,
        // out of reach of the player by the Mayor, who would stop it for good.
        villager._idleTimeMin = 0.2f;
        villager._idleTimeMax = 0.5f;
        villager._wanderDistance = 1.5f;

        var player = Player.GetInstance()!;
        var controller = player._characterController!;
        controller.Enabled = false;
        player.Transform.Position = QuestLayout.MayorPosition + StandOffset;
        controller.Enabled = true;

        var mayor = SceneManager.FindAll<QuestGiver>(includeInactive: true).Single(g => g.Name == QuestWorldBuilder.MayorName);
        host.Step(WARM_FRAMES - WATCH_FRAMES);
        var from = villager.Transform.Position;
        host.Step(WATCH_FRAMES);
        if (Vector3.Distance(from, villager.Transform.Position) < 0.5f)
            throw new InvalidOperationException($"The villager is not walking (at {villager.Transform.Position}, attention {villager.attentionObject?.Name ?? "none"}, player at {player.Transform.Position}).");
        if (!mayor._questLine!.GetCurrentQuest().active) throw new InvalidOperationException("The Mayor's quest did not start.");
        if (mayor._speechBubble!.GetStatus() != SpeechBubble.DisplayStatus.Showing) throw new InvalidOperationException("The Mayor's bubble is not showing.");
        return host.Step;
    }
}
