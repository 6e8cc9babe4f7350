/*
 * Checks when destruction takes effect and how a destroyed object then behaves. Destroy is
 * deferred to the end of a frame or to a delay in game time, while DestroyImmediate and quitting
 * act at once; in each case the object starts to equal null only after its destroyed handler has
 * run. Probe records what it can still read inside that handler, and the tests inspect the record
 * afterwards. A second class checks that destroyed objects keep separate identities in
 * collections.
 */
namespace Pravok.Engine.Tests.Core;

public class DestroyTests
{
    private interface IProbe { }

    private sealed class Probe : Component, IProbe
    {
        public int Payload = 42;
        public readonly List<string> Seen = new();

        protected internal override void OnDestroyed()
        {
            // Inside its destroyed handler the object is still alive and readable.
            Seen.Add($"this!=null:{this != null}");
            Seen.Add($"bool:{(bool)this}");
            Seen.Add($"alive:{EngineObject.IsAlive(this)}");
            Seen.Add($"object alive:{SceneObject != null}");
            Seen.Add($"name:{SceneObject!.Name}");
            Seen.Add($"payload:{Payload}");
            // The parent must still be linked and readable here, even when the whole root is being
            // destroyed.
            Seen.Add($"parent:{Transform.Parent?.Name ?? "-"}");
        }
    }

    private static readonly string[] s_seenInside =
    {
        "this!=null:True", "bool:True", "alive:True", "object alive:True", "name:a", "payload:42", "parent:root",
    };

    public static IEnumerable<object[]> Ways => new[]
    {
        new object[] { "Destroy(component)" },
        new object[] { "Destroy(object)" },
        new object[] { "Destroy(root)" },
        new object[] { "DestroyImmediate(component)" },
        new object[] { "DestroyImmediate(object)" },
        new object[] { "quit" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void DestroyedEqualsNullOnlyAfterItsHandler(string way)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var obj = new SceneObject("a");
        obj.Transform.SetParent(root.Transform);
        var probe = obj.AddComponent<Probe>();
        // With these static types == compares plain references and the engine's own null rule does
        // not apply, so IsAlive is the test to use.
        IProbe asInterface = probe;
        object asObject = probe;
        host.Step();

        switch (way)
        {
            case "Destroy(component)": EngineObject.Destroy(probe); break;
            case "Destroy(object)": EngineObject.Destroy(obj); break;
            case "Destroy(root)": EngineObject.Destroy(root); break;
            case "DestroyImmediate(component)": EngineObject.DestroyImmediate(probe); break;
            case "DestroyImmediate(object)": EngineObject.DestroyImmediate(obj); break;
            case "quit": host.Quit(); break;
        }
        // The opening parenthesis keeps the "DestroyImmediate(" names out; those ways and quit
        // have already finished and need no extra step.
        if (way.StartsWith("Destroy(", StringComparison.Ordinal))
        {
            Assert.True(probe != null); // deferred to the end of the frame
            Assert.Empty(probe.Seen);
            host.Step();
        }

        Assert.Equal(s_seenInside, probe.Seen);
        Assert.True(probe == null);
        Assert.False(probe != null);
        Assert.False(probe);
        Assert.False(probe is null); // a plain reference test still sees the object
        Assert.False(EngineObject.IsAlive(asInterface));
        Assert.False(EngineObject.IsAlive(asObject));
        Assert.True(probe.Equals(null));
        Assert.Equal(42, probe!.Payload); // fields stay readable after destruction
        Assert.Null(obj.GetComponent<Probe>());
        // Destroying only the component leaves its object alive; destroying the object or its
        // root, or quitting, takes the object along.
        bool objectGoes = way is not ("Destroy(component)" or "DestroyImmediate(component)");
        Assert.Equal(objectGoes, obj == null);
        // Reads as (root == null) == (...): the root goes only when it is named itself or on quit.
        Assert.True(root == null == (way is "Destroy(root)" or "quit"));
    }

    [Fact]
    public void DestroyingAnObjectDestroysItsChildrenAndLeavesItsParent()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        EngineObject.DestroyImmediate(mid);
        Assert.True(leaf == null);
        Assert.True(root != null);
        Assert.Equal(0, root.Transform.ChildCount);
    }

    /// <summary>
    /// Three frames give 0.3 s, short of 0.35. Ten frames at scale 0 add nothing, and the next
    /// normal frame reaches 0.4 s and destroys the object.
    /// </summary>
    [Fact]
    public void DelayedDestroyCountsScaledTime()
    {
        using var host = new HeadlessHost(0.1f);
        var obj = new SceneObject("a");
        EngineObject.Destroy(obj, 0.35f);
        host.Step(3);
        Assert.True(obj != null);
        Time.TimeScale = 0f;
        host.Step(10);
        Assert.True(obj != null);
        Time.TimeScale = 1f;
        host.Step();
        Assert.True(obj == null);
    }

    /// <summary>
    /// The call does not throw: the transform stays alive and exactly one error is logged.
    /// </summary>
    [Fact]
    public void DestroyingTheTransformIsRefusedWithAnError()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var obj = new SceneObject("a");
        EngineObject.DestroyImmediate(obj.Transform);
        Assert.True(obj.Transform != null);
        Assert.Single(log.Of(LogType.Error));
    }

    /// <summary>
    /// The request for the other object is made while the first is being destroyed, so the test
    /// allows one more frame before expecting it to be gone.
    /// </summary>
    [Fact]
    public void ADestroyedHandlerMayDestroyOthers()
    {
        using var host = new HeadlessHost();
        var other = new SceneObject("other");
        var obj = new SceneObject("a");
        obj.AddComponent<DestroysOnDestroyed>().Target = other;
        EngineObject.Destroy(obj);
        host.Step();
        Assert.True(obj == null);
        host.Step();
        Assert.True(other == null);
    }

    private sealed class DestroysOnDestroyed : Component
    {
        public SceneObject? Target;

        protected internal override void OnDestroyed() => EngineObject.Destroy(Target);
    }
}

public class DestroyedIdentityTests
{
    [Fact]
    public void TwoDestroyedObjectsStayDistinctInCollections()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var list = new List<SceneObject> { a, b };
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);
        Assert.True(a == b); // both read as null
        Assert.False(a.Equals(b));
        // Remove compares with Equals; if that agreed with ==, it would match a first and leave b
        // behind.
        list.Remove(b);
        Assert.Same(a, Assert.Single(list));
        // Filled after destruction, so hash codes and Equals must still tell the two apart.
        var set = new HashSet<SceneObject> { a, b };
        Assert.Equal(2, set.Count);
    }
}
