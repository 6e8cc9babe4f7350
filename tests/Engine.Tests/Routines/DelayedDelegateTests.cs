/*
 * Checks that a repeating delegate keeps firing until it is cancelled through the same delegate
 * instance.
 */
namespace Pravok.Engine.Tests.Routines;

public class DelayedDelegateTests
{
    private sealed class Host : Component { }

    [Fact]
    public void RepeatingDelegatesRunUntilCancelled()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new SceneObject("c").AddComponent<Host>();
        int calls = 0;
        Action tick = () => calls++;
        c.InvokeDelegateRepeating(tick, 0.1f, 0.2f);
        // Due at 0.1, 0.3 and 0.5, so five frames give three calls.
        host.Step(5);
        Assert.Equal(3, calls);
        c.CancelInvokeDelegate(tick);
        host.Step(5);
        Assert.Equal(3, calls);
    }
}
