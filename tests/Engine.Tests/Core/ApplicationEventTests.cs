/*
 * Checks what reaches components when the host is paused, loses focus or quits, and whether time
 * and frames advance meanwhile. Listener handlers append "name.event" strings to a static list,
 * which the tests compare with expected sequences. The constructor clears that list before each
 * test, because xUnit builds a new instance per test, and the tests clear it again after set-up so
 * that only the events under study remain. A counting routine reports its progress through a
 * second static field.
 */
namespace Pravok.Engine.Tests.Core;

public class ApplicationEventTests
{
    private static readonly List<string> s_events = new();

    private sealed class Listener : Component
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
        protected internal override void OnApplicationPause(bool paused) => s_events.Add($"{Name}.pause({paused})");
        protected internal override void OnApplicationFocus(bool focused) => s_events.Add($"{Name}.focus({focused})");
        protected internal override void OnApplicationQuit() => s_events.Add($"{Name}.quit");
        protected internal override void OnDisabled() => s_events.Add($"{Name}.disabled");
        protected internal override void OnDestroyed() => s_events.Add($"{Name}.destroyed");

        private void Tick() => s_events.Add($"{Name}.tick");
    }

    public ApplicationEventTests() => s_events.Clear();

    public static IEnumerable<object[]> Suspensions => new[]
    {
        // what happens, run in background, whether game time stands still
        new object[] { "minimised", false, true },
        new object[] { "minimised", true, true },
        new object[] { "unfocused", false, true },
        new object[] { "unfocused", true, false },
    };

    [Theory]
    [MemberData(nameof(Suspensions))]
    public void NoGameTimeAdvancesWhileSuspendedButTheEventsArrive(string what, bool runInBackground, bool stands)
    {
        // At 0.1 s a frame, the two frames stepped below bring game time to 0.2 s, so the call due
        // at 0.25 s is still pending when the suspension begins.
        using var host = new HeadlessHost(0.1f);
        Application.RunInBackground = runInBackground;
        var a = new SceneObject("a").AddComponent<Listener>();
        var off = new SceneObject("off").AddComponent<Listener>();
        off.Enabled = false;
        var routine = a.StartRoutine(Counting());
        a.Invoke("Tick", 0.25f);
        host.Step(2);
        s_events.Clear();
        int frames = Time.FrameCount, updates = a.Frames, steps = s_ticks;
        double time = Time.TimeSinceStartAsDouble, unscaled = Time.UnscaledTimeAsDouble, real = Time.RealtimeSinceStartupAsDouble;

        if (what == "minimised") host.SetPaused(true); else host.SetFocus(false);
        host.Step(5);
        string ev = what == "minimised" ? "pause" : "focus";
        Assert.Equal(what == "minimised" ? "a.pause(True)" : "a.focus(False)", s_events[0]); // not to the disabled one
        // If time runs on, the third frame reaches 0.3 s and fires the call; if it stands still,
        // the call must stay pending.
        Assert.Equal(!stands, s_events.Contains("a.tick"));
        if (stands)
        {
            Assert.Equal(frames, Time.FrameCount);
            Assert.Equal(updates, a.Frames);
            Assert.Equal(steps, s_ticks);
            Assert.Equal(time, Time.TimeSinceStartAsDouble);
            Assert.Equal(unscaled, Time.UnscaledTimeAsDouble);
            Assert.Equal(0f, Time.DeltaTime);
        }
        else
        {
            Assert.Equal(frames + 5, Time.FrameCount);
        }
        Assert.True(Time.RealtimeSinceStartupAsDouble > real); // the clock itself keeps running

        if (what == "minimised") host.SetPaused(false); else host.SetFocus(true);
        host.Step(2);
        // Exactly one event going in and one coming back: pause gives True then False, focus gives
        // False then True.
        Assert.Equal(new[] { $"a.{ev}({what == "minimised"})", $"a.{ev}({what != "minimised"})" },
            s_events.Where(e => e.StartsWith($"a.{ev}", StringComparison.Ordinal)));
        // Frames skipped while suspended are not made up: only the two after resuming count,
        // against 5 + 2 = 7 when running in the background.
        Assert.Equal(stands ? frames + 2 : frames + 7, Time.FrameCount);
        Assert.Contains("a.tick", s_events); // the delayed call fires once time moves again
        Assert.True(routine.IsRunning);
    }

    private static int s_ticks;

    private static System.Collections.IEnumerator Counting()
    {
        // Reset when a new enumerator first runs, so a count from an earlier theory row does not
        // carry over.
        s_ticks = 0;
        while (true)
        {
            s_ticks++;
            yield return null;
        }
    }

    /// <summary>
    /// The child c quits after b, in creation order, but is torn down with its root a, before b.
    /// The disabled component gets no quit call, and its disabled event came before the list was
    /// cleared, so only its destroyed event shows.
    /// </summary>
    [Fact]
    public void QuitRunsQuitHandlersThenDestroyedHandlers()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Listener>();
        var b = new SceneObject("b").AddComponent<Listener>();
        var child = new SceneObject("c");
        child.Transform.SetParent(a.Transform);
        child.AddComponent<Listener>();
        var off = new SceneObject("off").AddComponent<Listener>();
        off.Enabled = false;
        SceneManager.CreateScene("level");
        var inScene = new SceneObject("d").AddComponent<Listener>();
        s_events.Clear();
        // The event is static, so the handler is removed in the finally block; left attached, it
        // would write into the shared list on later quits.
        Application.Quitting += OnQuitting;
        try
        {
            host.Step();
            host.Quit();
            host.Quit(); // a second quit does nothing
        }
        finally
        {
            Application.Quitting -= OnQuitting;
        }
        Assert.Equal(new[]
        {
            "a.quit", "b.quit", "c.quit", "d.quit", "quitting",
            // the level scene first, then the objects that survive loads, each root with its children
            "d.disabled", "d.destroyed",
            "a.disabled", "c.disabled", "a.destroyed", "c.destroyed",
            "b.disabled", "b.destroyed",
            "off.destroyed",
        }, s_events);
        Assert.True(Application.IsQuitting);
        Assert.True(a == null && off == null && inScene == null);
    }

    private static void OnQuitting() => s_events.Add("quitting");

    [Fact]
    public void ApplicationQuitAsksTheHostToStop()
    {
        using var host = new HeadlessHost();
        new SceneObject("q").AddComponent<QuitsOnThirdFrame>();
        // Run returns the number of frames run: the quit requested in frame 3 ends it long before
        // the limit of 100.
        Assert.Equal(3, host.Run(100));
    }

    private sealed class QuitsOnThirdFrame : Component
    {
        protected internal override void OnFrame()
        {
            if (Time.FrameCount == 3) Application.Quit();
        }
    }
}
