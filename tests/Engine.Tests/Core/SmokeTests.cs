/*
 * Runs short end-to-end checks on a HeadlessHost: the order of lifecycle handlers over an object's
 * life, a child's world pose under a turned parent, and a routine's progress over frames. Each
 * test builds its own host, and frames run when it calls Step. Recorder writes to a static list,
 * so the lifecycle test clears it before creating its object.
 */
using System.Collections;
using System.Numerics;

namespace Pravok.Engine.Tests.Core;

public class SmokeTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        protected internal override void OnCreated() => Calls.Add(Name + ".created");
        protected internal override void OnEnabled() => Calls.Add(Name + ".enabled");
        protected internal override void OnBeforeFirstFrame() => Calls.Add(Name + ".start");
        protected internal override void OnFrame() => Calls.Add(Name + ".frame");
        protected internal override void OnDisabled() => Calls.Add(Name + ".disabled");
        /// <summary>
        /// Records whether the component still counts as alive inside its own destroyed handler;
        /// the test expects True here, and null only afterwards.
        /// </summary>
        protected internal override void OnDestroyed() => Calls.Add(Name + ".destroyed:" + (this != null));
    }

    [Fact]
    public void LifecycleRunsInOrder()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        host.Step();
        obj.SetActive(false);
        EngineObject.Destroy(obj);
        host.Step();
        Assert.Equal(new[] { "a.created", "a.enabled", "a.start", "a.frame", "a.disabled", "a.destroyed:True" }, Recorder.Calls);
        // The variable still holds a reference, but the engine's comparison reports a destroyed
        // component as null.
        Assert.True(r == null);
        Assert.False(obj);
    }

    [Fact]
    public void TransformHierarchy()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var p = child.Transform.Position;
        // The parent's quarter turn sends the local (0, 0, 1) to (1, 0, 0), and its position adds
        // 1 on x.
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        var e = VectorMath.ToEuler(VectorMath.Euler(30, 200, 10));
        Assert.Equal(new Vector3(30, 200, 10).X, e.X, 2);
        Assert.Equal(200f, e.Y, 2);
        Assert.Equal(10f, e.Z, 2);
    }

    private sealed class Routiner : Component
    {
        public int Steps;
        public IEnumerator Body()
        {
            Steps++;
            yield return null;
            Steps++;
            yield return new WaitForSeconds(0.1f);
            Steps++;
        }
    }

    [Fact]
    public void RoutinesStep()
    {
        using var host = new HeadlessHost(0.05f);
        var r = new SceneObject("r").AddComponent<Routiner>();
        var routine = r.StartRoutine(r.Body());
        // StartRoutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(1, r.Steps);
        host.Step();
        Assert.Equal(2, r.Steps);
        host.Step();
        // The wait began in the previous frame, so only 0.05 of its 0.1 seconds has passed.
        Assert.Equal(2, r.Steps);
        host.Step(2);
        Assert.Equal(3, r.Steps);
        Assert.False(routine.IsRunning);
    }
}
