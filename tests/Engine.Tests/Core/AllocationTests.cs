/*
 * Measures the managed bytes allocated on the test's own thread while a headless host steps
 * frames, and requires zero. Each test fills the host with components, steps 100 frames so that
 * one-time start-up allocations are over, then measures 100 more. Spinner loads the plain
 * handlers, while Busy loads routines, waits and repeating calls.
 */
using System.Collections;

namespace Pravok.Engine.Tests.Core;

/// <summary>Steady-state frames must not allocate: counted in bytes, never timed.</summary>
public class AllocationTests
{
    private sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void OnFrame() => Angle += Time.DeltaTime;
        protected internal override void OnAfterUpdates() => Transform.LocalPosition = new System.Numerics.Vector3(Angle, 0, 0);
        protected internal override void OnPhysicsStep() => Angle -= Time.DeltaTime * 0.5f;
    }

    private sealed class Busy : Component
    {
        private static readonly WaitForSeconds s_pause = new(0.05f);
        private static readonly WaitForRealSeconds s_realPause = new(0.05f);
        private WaitUntil? _until;
        public int Ticks;

        protected internal override void OnEnabled()
        {
            // Built once per enable and yielded by reference in Loop, since a new lambda or wait
            // object on every pass would itself be counted.
            _until = new WaitUntil(() => Ticks % 2 == 0);
            StartRoutine(Loop());
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return s_pause;
                yield return s_realPause;
                yield return WaitForEndOfFrame.Instance;
                yield return _until;
            }
        }

        private void Tick() => Ticks++;
    }

    private static long AllocatedOver(HeadlessHost host, int frames)
    {
        // The counter is per thread, so it sees only what Step allocates on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void FramesWithAThousandUpdatingComponentsAllocateNothing()
    {
        using var host = new HeadlessHost(1f / 60f);
        for (int i = 0; i < 1000; i++) new SceneObject("s" + i).AddComponent<Spinner>();
        host.Step(100);
        Assert.Equal(0, AllocatedOver(host, 100));
    }

    [Fact]
    public void RoutinesAndRepeatingCallsAllocateNothingOnceRunning()
    {
        using var host = new HeadlessHost(1f / 60f);
        var busy = new List<Busy>();
        for (int i = 0; i < 100; i++) busy.Add(new SceneObject("b" + i).AddComponent<Busy>());
        host.Step(100);
        Assert.Equal(0, AllocatedOver(host, 100));
        // 200 frames of 1/60 s are about 3.3 s, roughly 33 ticks at 0.1 s apart; the check proves
        // that the repeating call really ran.
        Assert.True(busy[0].Ticks > 10);
    }
}
