/*
 * Measures engine frames, template copying and preference saving. The two frame rows share
 * HostWithSpinners, which returns a host already stepped past its start, and their samplers keep
 * stepping that same host. The instantiate row copies a template from BuildTemplate, and the
 * preference row works on the static store without a host. In each row the set-up runs once, and
 * only the sampler it returns is measured.
 */
using System.Diagnostics;
using Pravok.Engine;

namespace Pravok.Bench;

/// <summary>The figures of the engine core. Each builds a fresh headless engine.</summary>
internal static class EngineBenchmarks
{
    private const int UpdatingComponents = 10_000;

    public static readonly Benchmark Frame = new(
        $"Headless frame, {UpdatingComponents:N0} updating components", "µs/frame", "0.0", () =>
        {
            var host = HostWithSpinners(UpdatingComponents);
            return () =>
            {
                const int frames = 500;
                var watch = Stopwatch.StartNew();
                host.Step(frames);
                return watch.Elapsed.TotalMicroseconds / frames;
            };
        });

    public static readonly Benchmark FrameAllocations = new(
        "Allocated per steady-state frame", "bytes", "0", () =>
        {
            var host = HostWithSpinners(UpdatingComponents);
            return () =>
            {
                const int frames = 100;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(frames);
                // The cast keeps the fraction: 50 bytes over 100 frames gives 0.5, where
                // whole-number division would give 0.
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            };
        });

    public static readonly Benchmark Instantiate = new(
        "Instantiate, 20-object template", "µs", "0.0", () =>
        {
            // Never stepped, so no frame runs between making the copies and destroying them.
            _ = new HeadlessHost();
            var template = BuildTemplate(20);
            var copies = new List<SceneObject>();
            return () =>
            {
                const int count = 100;
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < count; i++) copies.Add(EngineObject.Instantiate(template));
                // Read before the clean-up, so destroying the copies is not timed. Destroying and
                // clearing them lets each sample start with none left from the one before.
                double perCopy = watch.Elapsed.TotalMicroseconds / count;
                foreach (var copy in copies) EngineObject.DestroyImmediate(copy);
                copies.Clear();
                return perCopy;
            };
        });

    public static readonly Benchmark PreferenceSave = new(
        "Preference store save, 1,000 keys", "ms", "0.00", () =>
        {
            // Spreads the keys over the three value types: 334 whole numbers, 333 floats and 333
            // texts.
            for (int i = 0; i < 1000; i++)
            {
                switch (i % 3)
                {
                    case 0: PreferenceStore.SetInt("bench.int." + i, i); break;
                    case 1: PreferenceStore.SetFloat("bench.float." + i, i * 0.5f); break;
                    default: PreferenceStore.SetString("bench.text." + i, "value number " + i); break;
                }
            }
            // Lives across samples, so bench.run gets a new value each time: 1, 2, 3 and so on.
            int run = 0;
            return () =>
            {
                // One changed key makes the store dirty, so every run writes the whole file.
                PreferenceStore.SetInt("bench.run", ++run);
                // Started after the key is set, so only Save is timed.
                var watch = Stopwatch.StartNew();
                PreferenceStore.Save();
                return watch.Elapsed.TotalMilliseconds;
            };
        });

    private static HeadlessHost HostWithSpinners(int count)
    {
        var host = new HeadlessHost(1f / 60f);
        for (int i = 0; i < count; i++) new SceneObject("spinner").AddComponent<Spinner>();
        host.Step(100); // past the first frames and any lazy set-up
        return host;
    }

    /// <summary>A root with children and grandchildren, each object carrying a component.</summary>
    private static SceneObject BuildTemplate(int objects)
    {
        var root = SceneObject.CreateTemplate("template");
        root.AddComponent<Spinner>();
        var parents = new List<Transform> { root.Transform };
        for (int i = 1; i < objects; i++)
        {
            var obj = new SceneObject("part " + i);
            // Four children per parent, filled in order: parts 1 to 4 go under the root, 5 to 8
            // under part 1. With 20 objects, part 4 gets only three (17 to 19). The index never
            // exceeds i - 1, so the parent is already in the list.
            obj.Transform.SetParent(parents[(i - 1) / 4], false);
            obj.AddComponent<Spinner>();
            parents.Add(obj.Transform);
        }
        return root;
    }
}
