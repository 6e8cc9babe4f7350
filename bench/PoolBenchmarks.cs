/*
 * Counts the bytes a frame allocates while a pool's instances are taken and returned. The set-up
 * fills a pool from one template and puts a Cycler beside it; each sample steps the host 100
 * frames, and the Cycler does the work in its OnFrame.
 */
using Pravok.Engine;

namespace Pravok.Bench;

/// <summary>The figures of the template pool: a frame that takes every instance out and gives it back.</summary>
internal static class PoolBenchmarks
{
    private const int Instances = 100;

    public static readonly Benchmark TakeAndReturnAllocations = new(
        $"{Instances} pooled instances taken and returned per frame", "bytes/frame", "0", () =>
        {
            var host = new HeadlessHost(1f / 60f);
            SceneManager.CreateScene("Bench");
            var template = SceneObject.CreateTemplate("Pebble");
            template.AddComponent<Spinner>();
            var obj = new SceneObject("Pool");
            var pool = obj.AddComponent<PrefabPool>();
            // Set before Initialize runs, with the same count as the Cycler takes each frame.
            pool._prefabs = new PrefabPool.PrefabInfo?[] { new() { _prefab = template, _count = Instances } };
            pool.Initialize();
            obj.AddComponent<Cycler>().Pool = pool;
            host.Step(100); // past the first frames and any lazy set-up
            return () =>
            {
                const int frames = 100;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(frames);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            };
        });

    private sealed class Cycler : Component
    {
        /// <summary>
        /// Reused from frame to frame, so the Cycler adds no array of its own to the byte count.
        /// </summary>
        private readonly SceneObject?[] _taken = new SceneObject?[Instances];

        internal PrefabPool? Pool;

        protected internal override void OnFrame()
        {
            // All are taken before the first goes back; returning each at once could let one
            // instance serve every request.
            for (int i = 0; i < Instances; i++) _taken[i] = Pool!.AllocateFromPool();
            for (int i = 0; i < Instances; i++) Pool!.ReturnToPool(_taken[i]);
        }
    }
}
