/*
 * Starts seven top-level tweens on each of 100 objects, covering moves, scales, turns, jumps,
 * punches, value tweens and sequences, and lets them run in for a few frames. It then compares the
 * thread's allocation counter before and after 100 more frames.
 */
using System.Numerics;
using Pravok.Engine.Tweening;

namespace Pravok.Engine.Tests.Tweening;

/// <summary>Running tweens cost no allocation per frame: counted in bytes, never timed.</summary>
public class TweenAllocationTests
{
    [Fact]
    public void FramesWithHundredsOfRunningTweensAllocateNothing()
    {
        using var host = new HeadlessHost(1f / 60f);
        var values = new float[100];
        for (int i = 0; i < 100; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            t.TweenMove(new Vector3(i, 0, 0), 100f);
            t.TweenScale(2f, 100f).SetUnscaled();
            t.TweenLocalRotate(new Vector3(0, 90, 0), 100f);
            t.TweenLocalJump(Vector3.One, 1f, 3, 100f);
            t.TweenPunchScale(Vector3.One, 100f);
            // Each pair of lambdas needs its own copy; capturing i would make them share the loop
            // variable, which ends at 100, outside the array.
            int k = i;
            Tween.To(() => values[k], x => values[k] = x, 1f, 100f).OnUpdate(() => values[k] += 0f);
            Tween.Sequence().Append(t.TweenLocalMove(Vector3.One, 50f)).AppendCallback(() => { }).AppendInterval(50f);
        }
        // One-time costs of the first frames, such as starting the tweens, fall before the
        // measurement.
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: zero bytes would prove nothing if the tweens were not
        // advancing.
        Assert.True(values[1] > 0f);
    }
}
