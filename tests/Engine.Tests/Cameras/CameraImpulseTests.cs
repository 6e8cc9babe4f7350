/*
 * Checks that an impulse source shakes the camera rig's view, that the shake dies away completely
 * and that it repeats exactly from run to run. MakeShakyScene builds a rig, one virtual camera and
 * an impulse source, and needs a live HeadlessHost first. Tests step once so the rig takes up the
 * camera's view, then raise an impulse and compare later poses with that rest view, often through
 * Record.
 */
using System.Numerics;
using Pravok.Engine.Cameras;

namespace Pravok.Engine.Tests.Cameras;

public class CameraImpulseTests
{
    private const float Frame = 1f / 60f;

    private static (CameraRig Rig, CameraImpulseSource Source) MakeShakyScene()
    {
        var rig = new SceneObject("Main Camera").AddComponent<CameraRig>();
        var obj = new SceneObject("map");
        obj.Transform.Position = new Vector3(0, 10, -10);
        obj.AddComponent<VirtualCamera>();
        var source = new SceneObject("impulse").AddComponent<CameraImpulseSource>();
        // Half a second is 30 steps at 60 per second, which the frame counts in the tests rely on.
        source._duration = 0.5f;
        return (rig, source);
    }

    private static List<(Vector3, Quaternion)> Record(HeadlessHost host, CameraRig rig, int frames)
    {
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            poses.Add((rig.Transform.Position, rig.Transform.Rotation));
        }
        return poses;
    }

    [Fact]
    public void AnImpulseShakesTheViewAndDecaysToNothing()
    {
        using var host = new HeadlessHost(Frame);
        var (rig, source) = MakeShakyScene();
        host.Step();
        var rest = rig.Transform.Position;

        source.GenerateImpulse();
        // The recording spans the whole impulse: early takes its first 10 frames and late its last
        // 6.
        var shaken = Record(host, rig, 30);
        float early = shaken.Take(10).Max(p => Vector3.Distance(p.Item1, rest));
        float late = shaken.Skip(24).Max(p => Vector3.Distance(p.Item1, rest));
        Assert.True(early > 0.02f, $"barely shook: {early}");
        Assert.True(late < early * 0.1f, $"did not settle: {late} after {early}");
        Assert.Contains(shaken, p => VectorMath.Angle(p.Item2, Quaternion.Identity) > 0.05f);

        // One step past the end the view must equal the rest pose exactly, without tolerance, and
        // the finished impulse must be gone from the system.
        host.Step();
        Assert.Equal(rest, rig.Transform.Position);
        Assert.Equal(Quaternion.Identity, rig.Transform.Rotation);
        Assert.Equal(0, CameraRigSystem.Existing!.ImpulseCount);
    }

    [Fact]
    public void TheSameImpulsesShakeTheSameWayInEveryRun()
    {
        // Each run makes and disposes its own host, so the second starts from a new engine, as the
        // first did.
        List<(Vector3, Quaternion)> Run()
        {
            using var host = new HeadlessHost(Frame);
            var (rig, source) = MakeShakyScene();
            host.Step();
            source.GenerateImpulse();
            var first = Record(host, rig, 40);
            source.GenerateImpulse(2f);
            return first.Concat(Record(host, rig, 40)).ToList();
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        // Two impulses of one source are not the same shake.
        Assert.NotEqual(a[5].Item1 - a[0].Item1, a[45].Item1 - a[40].Item1);
    }

    /// <summary>
    /// NaN needs its own row because it compares false with everything, so a test for force &lt;= 0
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ANonPositiveForceRaisesNothing(float force)
    {
        using var host = new HeadlessHost(Frame);
        var (rig, source) = MakeShakyScene();
        host.Step();
        var rest = rig.Transform.Position;
        source.GenerateImpulse(force);
        host.Step(5);
        Assert.Equal(rest, rig.Transform.Position);
    }

    [Fact]
    public void RunningRigsAndShakesAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost(Frame);
        var (rig, source) = MakeShakyScene();
        rig.SceneObject.AddComponent<CameraRigTests.Lens>();
        var other = new SceneObject("tool").AddComponent<VirtualCamera>();
        other.Follow = source.Transform;
        other.LookAt = rig.Transform;
        // Long enough for the shake to stay active through all the measured frames.
        source._duration = 100f;
        source.GenerateImpulse();
        host.Step(5);
        // The change of live camera and the steps around it come before the count, so one-off
        // allocations made there are not charged to the steady frames.
        other.Priority = 3;
        host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
