/*
 * Checks when component handlers run around EngineObject.Instantiate, and that a failed copy
 * leaves nothing behind. Recorder appends "label.event" to the static s_calls, and the tests build
 * their objects, clear the list, act, and compare it. The whole copy is built first; then each
 * component that is active gets created and enabled in building order, before Instantiate returns.
 * Inactive parts wait until they are activated. The tests share s_calls and rely on xUnit running
 * the tests of one class one after another.
 */
namespace Pravok.Engine.Tests.Instantiate;

public class InstantiateLifecycleTests
{
    private static readonly List<string> s_calls = new();

    /// <summary>
    /// The label is serialized, so a copy logs under the same name as its original; the log alone
    /// can't tell the two apart.
    /// </summary>
    private class Recorder : Component
    {
        [Serialized] internal string label = "?";
        protected internal override void OnCreated() => s_calls.Add(label + ".created");
        protected internal override void OnEnabled() => s_calls.Add(label + ".enabled");
        protected internal override void OnBeforeFirstFrame() => s_calls.Add(label + ".start");
        protected internal override void OnDisabled() => s_calls.Add(label + ".disabled");
        protected internal override void OnDestroyed() => s_calls.Add(label + ".destroyed");
    }

    /// <summary>
    /// A second type, so that one object mixes component types; queries for Recorder find it as
    /// well.
    /// </summary>
    private sealed class OtherRecorder : Recorder
    {
    }

    /// <summary>Reads, while being created, a component that comes later in building order.</summary>
    private sealed class Probe : Component
    {
        [Serialized] internal Recorder? later;
        [Serialized] internal Transform? root;
        internal string seen = string.Empty;

        protected internal override void OnCreated()
        {
            // True when both references lead into the tree that the probe itself is in; a
            // reference still pointing at the template would have another root.
            bool intoCopy = later is not null && later.Transform.Root == Transform.Root && root == Transform.Root;
            seen = $"{later?.label}:{intoCopy}:{later?.SceneObject.IsTemplate}";
        }
    }

    /// <summary>
    /// Makes an object with one recorder per label, alternating the two types. When template is
    /// given, that object is used and name is ignored.
    /// </summary>
    private static SceneObject Recorded(string name, SceneObject? parent, SceneObject? template = null, params string[] labels)
    {
        var obj = template ?? new SceneObject(name);
        // The parent comes first: under a template the recorders added below then stay silent. On
        // a live object AddComponent runs the handlers at once, before the label is set, so they
        // log as "?" and callers clear the list afterwards.
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        for (int i = 0; i < labels.Length; i++)
        {
            var r = i % 2 == 0 ? obj.AddComponent<Recorder>() : obj.AddComponent<OtherRecorder>();
            r.label = labels[i];
        }
        return obj;
    }

    /// <summary>root [r1, r2] / a [a1] / a / deep [d1], root / b [b1]: a template, so building it records nothing.</summary>
    private static SceneObject Tree()
    {
        var root = Recorded("root", null, SceneObject.CreateTemplate("root"), "r1", "r2");
        var a = Recorded("a", root, null, "a1");
        Recorded("deep", a, null, "d1");
        Recorded("b", root, null, "b1");
        return root;
    }

    [Fact]
    public void HandlersRunBeforeInstantiateReturnsInBuildingOrder()
    {
        using var host = new HeadlessHost();
        var template = Tree();
        s_calls.Clear();

        // No host.Step follows, so the list holds no ".start" entries. An object's components come
        // before its children, and a's subtree is finished before b.
        EngineObject.Instantiate(template);

        Assert.Equal(new[]
        {
            "r1.created", "r1.enabled", "r2.created", "r2.enabled", "a1.created", "a1.enabled",
            "d1.created", "d1.enabled", "b1.created", "b1.enabled",
        }, s_calls);
    }

    [Fact]
    public void CreatedHandlersSeeEveryFieldAndReferenceOfTheCompleteCopy()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("root");
        var probe = template.AddComponent<Probe>();
        // The child comes after the probe in building order, so its label can be seen in OnCreated
        // only if all fields are filled before the first handler runs.
        var child = Recorded("child", template, null, "late");
        probe.later = child.GetComponent<Recorder>();
        probe.root = template.Transform;

        var copy = EngineObject.Instantiate(template);

        Assert.Equal("late:True:False", copy.GetComponent<Probe>()!.seen);
        Assert.Equal(string.Empty, probe.seen);
    }

    [Fact]
    public void TemplateComponentsNeverRunHandlers()
    {
        using var host = new HeadlessHost();
        var template = Tree();
        s_calls.Clear();

        var copy = EngineObject.Instantiate(template);
        // Copies the live copy, giving two live trees of 5 recorders: hence 2 * 5 created and
        // started. Two steps show that start isn't repeated, and destroying one tree gives 5.
        EngineObject.Instantiate(copy);
        host.Step(2);
        EngineObject.DestroyImmediate(copy);

        Assert.True(template.IsTemplate);
        Assert.Null(template.Scene);
        Assert.All(template.GetComponentsInChildren<Recorder>(true), r => Assert.False(r._created));
        Assert.Equal(2 * 5, s_calls.Count(c => c.EndsWith(".created", StringComparison.Ordinal)));
        Assert.Equal(2 * 5, s_calls.Count(c => c.EndsWith(".start", StringComparison.Ordinal)));
        Assert.Equal(5, s_calls.Count(c => c.EndsWith(".destroyed", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnInactiveOriginalGivesAnInactiveCopyThatWakesWhenActivated()
    {
        using var host = new HeadlessHost();
        var live = Recorded("live", null, null, "r");
        // Switched off after its recorder has already run, so the list is cleared next; the copy
        // has still never been created and gets both calls on activation.
        live.SetActive(false);
        s_calls.Clear();

        var copy = EngineObject.Instantiate(live);

        Assert.False(copy.ActiveSelf);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal("live (Clone)", copy.Name);
        host.Step();
        Assert.Empty(s_calls);

        copy.SetActive(true);
        Assert.Equal(new[] { "r.created", "r.enabled" }, s_calls);
        Assert.False(live.ActiveSelf);
    }

    [Fact]
    public void InactiveChildrenAndDisabledComponentsWaitWhileTheRestWakes()
    {
        using var host = new HeadlessHost();
        var template = Tree();
        // Child 0 is "a", so its child "deep" waits with it.
        template.Transform.GetChild(0).SceneObject.SetActive(false);
        // Index 1 is r2. A disabled component on an active object is still created, but its
        // enabled call is left out.
        template.GetComponents<Recorder>()[1].Enabled = false;
        s_calls.Clear();

        var copy = EngineObject.Instantiate(template);

        Assert.Equal(new[] { "r1.created", "r1.enabled", "r2.created", "b1.created", "b1.enabled" }, s_calls);
        s_calls.Clear();
        copy.Transform.GetChild(0).SceneObject.SetActive(true);
        Assert.Equal(new[] { "a1.created", "a1.enabled", "d1.created", "d1.enabled" }, s_calls);
    }

    [Fact]
    public void ACopyUnderAnInactiveParentWaitsForTheParent()
    {
        using var host = new HeadlessHost();
        var template = Tree();
        var parent = new SceneObject("shelf");
        parent.SetActive(false);
        s_calls.Clear();

        var copy = EngineObject.Instantiate(template, parent.Transform);

        // The copy's own flag stays true; the parent alone holds it back. Activating the parent
        // gives 5 recorders two calls each, 10 in all.
        Assert.True(copy.ActiveSelf);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Empty(s_calls);
        parent.SetActive(true);
        Assert.Equal(10, s_calls.Count);
    }

    /// <summary>Spawns its part under itself while being created, as spawners do.</summary>
    private sealed class Spawner : Component
    {
        [Serialized] internal SceneObject? part;
        internal SceneObject? spawned;

        protected internal override void OnCreated()
        {
            s_calls.Add("spawner.created");
            // The inner copy must be fully awake when this returns, although the outer Instantiate
            // is still running its handlers.
            spawned = Instantiate(part!, Transform);
            s_calls.Add("spawner.spawned");
        }
    }

    [Fact]
    public void ACreatedHandlerCanInstantiateAndItsCopyWakesAtOnce()
    {
        using var host = new HeadlessHost();
        var part = Recorded("part", null, SceneObject.CreateTemplate("part"), "p1");
        var template = SceneObject.CreateTemplate("spawner");
        template.AddComponent<Spawner>().part = part;
        Recorded("after", template, null, "s1");
        s_calls.Clear();

        var copy = EngineObject.Instantiate(template);

        Assert.Equal(new[] { "spawner.created", "p1.created", "p1.enabled", "spawner.spawned", "s1.created", "s1.enabled" }, s_calls);
        var spawned = copy.GetComponent<Spawner>()!.spawned!;
        Assert.Same(copy.Transform, spawned.Transform.Parent);
        // "after" comes first, although it wakes later, because the outer tree was complete before
        // the spawner ran and added its part at the end.
        Assert.Equal(new[] { "after", "part (Clone)" }, copy.Transform.Children.Select(t => t.Name));
    }

    /// <summary>
    /// Lets the template be built normally and then makes construction fail while it is being
    /// copied.
    /// </summary>
    private sealed class Fragile : Component
    {
        public static bool Refuse;

        public Fragile()
        {
            if (Refuse) throw new InvalidOperationException("no spare parts");
        }
    }

    [Fact]
    public void AComponentThatCannotBeConstructedLeavesNoHalfCopyBehind()
    {
        using var host = new HeadlessHost();
        var template = Tree();
        var broken = new SceneObject("broken");
        // Child 1 is "b", so the failing component comes last in building order, after every
        // recorder.
        broken.Transform.SetParent(template.Transform.GetChild(1), false);
        broken.AddComponent<Fragile>();
        var scene = SceneManager.CreateScene("yard");
        s_calls.Clear();

        Fragile.Refuse = true;
        try
        {
            // ThrowsAny accepts any exception type, so it doesn't matter whether the constructor's
            // exception arrives wrapped.
            Assert.ThrowsAny<Exception>(() => EngineObject.Instantiate(template));
        }
        finally
        {
            // The flag is static, so it is put back even when the assertion fails.
            Fragile.Refuse = false;
        }

        Assert.Empty(s_calls);
        Assert.Equal(0, scene.RootCount);
        Assert.False(Lifecycle.IsSuspended);
        // A new live component must still wake at once and land in the scene, which shows that the
        // failure didn't leave the lifecycle suspended.
        var after = new SceneObject("after").AddComponent<Recorder>();
        Assert.True(after._created);
        Assert.Same(scene, after.SceneObject.Scene);
    }
}
