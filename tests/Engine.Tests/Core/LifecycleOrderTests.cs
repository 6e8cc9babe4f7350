/*
 * Pins down which lifecycle handlers a component receives, and in what order, as objects are
 * created, toggled, moved, copied and destroyed. A table maps each case name to a script, run
 * against a fresh host, and to the calls expected from Recorder, whose static list all the tests
 * share and therefore reset first. One theory runs the table. Separate facts cover order across
 * several components, including ones added or toggled while a frame is under way, with Spawner and
 * Toggler making those changes from their own frame handlers.
 */
namespace Pravok.Engine.Tests.Core;

public class LifecycleOrderTests
{
    private sealed record Case(Action<HeadlessHost> Run, string[] Expected);

    /// <summary>
    /// Entries use the indexer form, so a second entry with the same name would silently replace
    /// the first instead of failing.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["active object"] = new(host =>
        {
            // The start call comes once; the second frame adds only frame and late.
            new SceneObject("a").AddComponent<Recorder>();
            host.Step(2);
        }, new[] { "a.created", "a.enabled", "a.start", "a.frame", "a.late", "a.frame", "a.late" }),

        ["inactive object gets nothing"] = new(host =>
        {
            var obj = new SceneObject("a");
            obj.SetActive(false);
            obj.AddComponent<Recorder>();
            host.Step(3);
        }, Array.Empty<string>()),

        ["activated later"] = new(host =>
        {
            // Even the created call waits for activation: nothing is logged before the "--"
            // marker, and the whole sequence follows it.
            var obj = new SceneObject("a");
            obj.SetActive(false);
            obj.AddComponent<Recorder>();
            host.Step();
            Recorder.Calls.Add("--");
            obj.SetActive(true);
            host.Step();
        }, new[] { "--", "a.created", "a.enabled", "a.start", "a.frame", "a.late" }),

        ["Destroy(this) in created"] = new(host =>
        {
            // Destroy is deferred, so the component is still enabled after created returns, but it
            // is gone before start or any frame call. The second frame shows that nothing follows.
            Recorder.WhenCreated = r => EngineObject.Destroy(r);
            new SceneObject("a").AddComponent<Recorder>();
            host.Step(2);
        }, new[] { "a.created", "a.enabled", "a.disabled", "a.destroyed" }),

        ["Destroy(SceneObject) in created"] = new(host =>
        {
            Recorder.WhenCreated = r => EngineObject.Destroy(r.SceneObject);
            new SceneObject("a").AddComponent<Recorder>();
            host.Step(2);
        }, new[] { "a.created", "a.enabled", "a.disabled", "a.destroyed" }),

        ["Destroy(this, delay) then Destroy(this) in created"] = new(host =>
        {
            Recorder.WhenCreated = r =>
            {
                // The delayed request must not hold back the later immediate one: the component
                // goes at once rather than after 5 s, and each closing handler runs only once.
                EngineObject.Destroy(r, 5f);
                EngineObject.Destroy(r);
            };
            new SceneObject("a").AddComponent<Recorder>();
            host.Step(2);
        }, new[] { "a.created", "a.enabled", "a.disabled", "a.destroyed" }),

        ["Destroy(parent) in a child's created"] = new(host =>
        {
            // Only the child carries a Recorder, so the parent's destruction shows through the
            // child's calls alone.
            var parent = new SceneObject("p");
            var child = new SceneObject("c");
            child.Transform.SetParent(parent.Transform);
            Recorder.WhenCreated = r => EngineObject.Destroy(parent);
            child.AddComponent<Recorder>();
            host.Step(2);
        }, new[] { "c.created", "c.enabled", "c.disabled", "c.destroyed" }),

        ["DestroyImmediate(this) in created"] = new(host =>
        {
            // Destruction happens inside the created handler, before enabling, so neither enabled
            // nor disabled is called; destroyed still is.
            Recorder.WhenCreated = r => EngineObject.DestroyImmediate(r);
            new SceneObject("a").AddComponent<Recorder>();
            host.Step(2);
        }, new[] { "a.created", "a.destroyed" }),

        ["DestroyImmediate(SceneObject) in created"] = new(host =>
        {
            Recorder.WhenCreated = r => EngineObject.DestroyImmediate(r.SceneObject);
            new SceneObject("a").AddComponent<Recorder>();
            host.Step(2);
        }, new[] { "a.created", "a.destroyed" }),

        ["disabled and re-enabled"] = new(host =>
        {
            // The middle frame, spent disabled, logs nothing. Enabling again brings enabled back
            // but not start, which has already run.
            var r = new SceneObject("a").AddComponent<Recorder>();
            host.Step();
            r.Enabled = false;
            host.Step();
            r.Enabled = true;
            host.Step();
        }, new[] { "a.created", "a.enabled", "a.start", "a.frame", "a.late", "a.disabled", "a.enabled", "a.frame", "a.late" }),

        ["disabled before its first frame"] = new(host =>
        {
            // A component disabled before its first frame keeps its start call pending until the
            // first frame in which it is enabled.
            var r = new SceneObject("a").AddComponent<Recorder>();
            r.Enabled = false;
            host.Step();
            Recorder.Calls.Add("--");
            r.Enabled = true;
            host.Step();
        }, new[] { "a.created", "a.enabled", "a.disabled", "--", "a.enabled", "a.start", "a.frame", "a.late" }),

        ["parent deactivated with active children"] = new(host =>
        {
            // Switching the parent off disables the child without touching the child's own flag,
            // which is why switching the parent on again brings the child back. Parents come
            // before children in both directions, and created and start are not repeated.
            var parent = new SceneObject("p");
            var child = new SceneObject("c");
            child.Transform.SetParent(parent.Transform);
            parent.AddComponent<Recorder>();
            child.AddComponent<Recorder>();
            host.Step();
            Recorder.Calls.Add("--");
            parent.SetActive(false);
            host.Step();
            Assert.True(child.ActiveSelf);
            Assert.False(child.ActiveInHierarchy);
            Recorder.Calls.Add("--");
            parent.SetActive(true);
            host.Step();
        }, new[]
        {
            "p.created", "p.enabled", "c.created", "c.enabled", "p.start", "c.start", "p.frame", "c.frame", "p.late", "c.late", "--",
            "p.disabled", "c.disabled", "--",
            "p.enabled", "c.enabled", "p.frame", "c.frame", "p.late", "c.late",
        }),

        ["component added under an inactive parent"] = new(host =>
        {
            // Two conditions are lifted one at a time: activating the parent releases created, and
            // enabling the component then releases enabled and start.
            var parent = new SceneObject("p");
            parent.SetActive(false);
            var child = new SceneObject("c");
            child.Transform.SetParent(parent.Transform);
            var r = child.AddComponent<Recorder>();
            r.Enabled = false;
            host.Step();
            Recorder.Calls.Add("--");
            parent.SetActive(true); // created runs for a disabled component too, enabled does not
            host.Step();
            Recorder.Calls.Add("--");
            r.Enabled = true;
            host.Step();
        }, new[] { "--", "c.created", "--", "c.enabled", "c.start", "c.frame", "c.late" }),

        ["moved under an inactive parent"] = new(host =>
        {
            // Created and enabled run while the object is still a root; the move then disables it
            // before any frame, so start does not come.
            var parent = new SceneObject("p");
            parent.SetActive(false);
            new SceneObject("c").AddComponent<Recorder>().Transform.SetParent(parent.Transform);
            host.Step();
        }, new[] { "c.created", "c.enabled", "c.disabled" }),

        ["destroyed while running"] = new(host =>
        {
            // The destroy request comes between frames, so the object still gets one more full
            // frame before its closing calls. The last frame adds nothing.
            var obj = new SceneObject("a");
            obj.AddComponent<Recorder>();
            host.Step();
            EngineObject.Destroy(obj);
            host.Step(2);
        }, new[] { "a.created", "a.enabled", "a.start", "a.frame", "a.late", "a.frame", "a.late", "a.disabled", "a.destroyed" }),

        ["instantiated"] = new(host =>
        {
            // The created and enabled calls carry the clone's first name because they run inside
            // Instantiate, before the rename; start and the frame calls come during the step and
            // log "a".
            var template = SceneObject.CreateTemplate("t");
            template.AddComponent<Recorder>();
            Assert.Empty(Recorder.Calls); // templates are never woken
            var copy = EngineObject.Instantiate(template);
            Assert.Equal("t (Clone)", copy.Name);
            copy.Name = "a";
            host.Step();
        }, new[] { "t (Clone).created", "t (Clone).enabled", "a.start", "a.frame", "a.late" }),
    };

    /// <summary>
    /// Only the key goes to xUnit, as a readable test name; the test looks the script and expected
    /// calls up again.
    /// </summary>
    public static IEnumerable<object[]> CaseNames => s_cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void HandlersRunInOrder(string name)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Recorder.Reset();
        var c = s_cases[name];
        c.Run(host);
        Assert.Equal(c.Expected, Recorder.Calls);
        // The loop logs handler exceptions instead of passing them on, so a failure inside a
        // script's handler would go unnoticed without this check.
        Assert.Empty(log.Of(LogType.Exception));
    }

    [Fact]
    public void CreatedHandlersRunInCreationOrderAndFrameCallsFollowIt()
    {
        using var host = new HeadlessHost();
        Recorder.Reset();
        // The names are out of alphabetical order, so creation order cannot be confused with
        // sorting by name. ToArray creates all three objects before the first component is added.
        var objects = new[] { "b", "a", "c" }.Select(n => new SceneObject(n)).ToArray();
        var recorders = objects.Select(o => o.AddComponent<Recorder>()).ToArray();
        host.Step();
        recorders[0].Enabled = false; // the oldest re-enabled keeps its place ahead of the others
        recorders[0].Enabled = true;
        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "b.frame", "a.frame", "c.frame", "b.late", "a.late", "c.late" }, Recorder.Calls);
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsThatFrameAndUpdatesFromTheNext()
    {
        using var host = new HeadlessHost();
        Recorder.Reset();
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        host.Step();
        // Created and enabled run inside AddComponent, in the middle of the frame stage. Start and
        // late still follow in that frame, but the first frame call waits for the next one.
        Assert.Equal(new[] { "n.created", "n.enabled", "n.start", "n.late" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "n.frame", "n.late" }, Recorder.Calls);
        Assert.Equal(1, spawner.Spawned);
    }

    [Fact]
    public void TogglingOthersDuringAFrameKeepsCreationOrder()
    {
        using var host = new HeadlessHost();
        Recorder.Reset();
        var a = new SceneObject("a").AddComponent<Recorder>();
        var toggler = new SceneObject("t").AddComponent<Toggler>();
        var c = new SceneObject("c").AddComponent<Recorder>();
        var d = new SceneObject("d").AddComponent<Recorder>();
        toggler.Targets = new[] { a, c };
        toggler.Disabled = d;
        host.Step();
        Recorder.Calls.Clear();
        // With no targets left, the second frame changes nothing and shows only the order left
        // behind by the first.
        toggler.Targets = Array.Empty<Recorder>();
        d.Enabled = true;
        host.Step();
        // The ones toggled during the walk, and the one switched off before its turn, keep their places.
        Assert.Equal(new[] { "a.frame", "c.frame", "d.frame" }, Recorder.Calls.Where(x => x.EndsWith(".frame", StringComparison.Ordinal)));
    }

    private sealed class Toggler : Component
    {
        public Recorder[] Targets = Array.Empty<Recorder>();
        public Recorder? Disabled;

        protected internal override void OnFrame()
        {
            // At this point a has already had its turn and c has not, so the toggling covers both
            // sides of the walk.
            foreach (var t in Targets)
            {
                t.Enabled = false;
                t.Enabled = true;
            }
            if (Disabled is not null) Disabled.Enabled = false;
            // Cleared so that it acts only once; otherwise the next frame would switch the
            // component off again before its turn.
            Disabled = null;
        }
    }

    private sealed class Spawner : Component
    {
        public int Spawned;

        protected internal override void OnFrame()
        {
            // Without this guard each frame would add another object and upset the second frame's
            // expected calls.
            if (Spawned > 0) return;
            Spawned++;
            new SceneObject("n").AddComponent<Recorder>();
        }
    }
}
