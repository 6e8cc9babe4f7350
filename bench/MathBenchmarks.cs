/*
 * Measures one smoothing step of a transform that follows a target, in time and in bytes
 * allocated. Follower builds the host, the target and a follower whose six axes have smoothing
 * rules, and each row gets its own. The samplers call DoSmoothing directly and never step the
 * host, so the figures hold no other frame work.
 */
using System.Diagnostics;
using System.Numerics;
using Pravok.Engine;

namespace Pravok.Bench;

/// <summary>The figures of the math library's per-frame pieces.</summary>
internal static class MathBenchmarks
{
    private const int Steps = 10_000;

    public static readonly Benchmark SmoothedTransformStep = new(
        $"Smoothed transform, {Steps:N0} steps", "ns/step", "0.0", () =>
        {
            var follower = Follower();
            return () =>
            {
                var watch = Stopwatch.StartNew();
                // A fixed delta makes the steps independent of how fast the loop runs; 10,000 of
                // them stand for about 167 seconds at 60 frames a second.
                for (int i = 0; i < Steps; i++) follower.DoSmoothing(1f / 60f);
                return watch.Elapsed.TotalNanoseconds / Steps;
            };
        });

    public static readonly Benchmark SmoothedTransformStepAllocations = new(
        "Allocated per smoothed transform step", "bytes", "0.0", () =>
        {
            var follower = Follower();
            return () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Steps; i++) follower.DoSmoothing(1f / 60f);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Steps;
            };
        });

    // Every axis on a rule that does work: the position by half-lives, the angles by a share of the gap.
    private static SmoothedTransform Follower()
    {
        _ = new HeadlessHost(1f / 60f);
        var target = new SceneObject("target").Transform;
        // Differs from the follower's start on every axis, position and angle alike, so no axis
        // begins with its gap closed.
        target.Position = new Vector3(5f, 2f, -3f);
        target.EulerAngles = new Vector3(10f, 200f, 30f);
        var follower = new SceneObject("follower").AddComponent<SmoothedTransform>();
        // Leaves stepping to the caller, here the samplers' loops.
        follower._updateType = KelvorEngine.EUpdateType.MANUAL;
        var position = new SmoothedTransform.SmoothingSpec(SmoothedTransform.ESmoothingType.LAMBDA, 0.2f);
        var angle = new SmoothedTransform.SmoothingSpec(SmoothedTransform.ESmoothingType.EXP, 0.1f);
        follower._smoothingSpecPosX = follower._smoothingSpecPosY = follower._smoothingSpecPosZ = position;
        follower._smoothingSpecRotX = follower._smoothingSpecRotY = follower._smoothingSpecRotZ = angle;
        follower.SetTarget(target);
        return follower;
    }
}
