/*
 * Checks DebugProfiler, which times nested sections and counters and dumps them as an indented
 * tree, and FrameRateTracker, which turns frame counts into a rate. A profiler frame runs from
 * Reset, which opens the root, through matched BeginSection and EndSection calls to FinalizeFrame,
 * after which Dump gives the result. Time passes only when a test advances the manual clock, so
 * whole dumps can be compared as strings. The constructor's number limits how many sections fit,
 * the root included.
 */
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.UI.Immediate;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.DebugProfiling;

public class DebugProfilerTests
{
    // Real time comes from the host's manual clock, so every duration below is exact.
    private static void Advance(TestScope scope, float milliseconds) => scope.Host.Clock.Advance(milliseconds / 1000.0);

    /// <summary>
    /// The root lasts 3 + 1 + 4 + 7 = 15 ms either way. Accumulated, A shows 3 + 4 = 7 ms;
    /// otherwise it shows its latest opening, 4 ms.
    /// </summary>
    [Theory]
    [InlineData(true, "root:15.00ms\n  A:7.00ms\n")]
    [InlineData(false, "root:15.00ms\n  A:4.00ms\n")]
    public void ALabelOpenedTwiceUnderOneParentIsOneLine(bool accumulated, string dump)
    {
        using var scope = new TestScope(scene: null);
        var profiler = new DebugProfiler(16) { IsShowAccumulated = accumulated };
        profiler.Reset();
        profiler.BeginSection("A");
        Advance(scope, 3);
        profiler.EndSection();
        Advance(scope, 1);
        profiler.BeginSection("A");
        Advance(scope, 4);
        profiler.EndSection();
        Advance(scope, 7);
        profiler.FinalizeFrame();
        Assert.Equal(dump, profiler.Dump());
    }

    [Fact]
    public void SplitsCountersAndNesting()
    {
        using var scope = new TestScope(scene: null);
        var profiler = new DebugProfiler(16);
        profiler.Reset();
        // The second label opens a split inside Work. SplitSection closes Load after 2 ms and
        // opens Build beside it, and the single EndSection below closes both Build and Work,
        // giving 2 + 5 = 7 ms for Work.
        profiler.BeginSection("Work", "Load");
        Advance(scope, 2);
        profiler.SplitSection("Build");
        // Counters belong to the section open at the time, here Build, and print one level below
        // it.
        for (int i = 0; i < 3; i++) profiler.Increment("calls");
        profiler.SetInt("items", 40);
        Advance(scope, 5);
        profiler.EndSection();
        // Work is closed and the root is no split, so this call has nothing to divide and adds no
        // line.
        profiler.SplitSection("ignored outside a split");
        profiler.FinalizeFrame();
        Assert.Equal("root:7.00ms\n  Work:7.00ms\n    Load:2.00ms\n    Build:5.00ms\n      calls:3\n      items:40\n", profiler.Dump());
    }

    [Fact]
    public void AFrameLeftOpenWarnsAndAFullPoolIgnoresExtraSections()
    {
        using var scope = new TestScope(scene: null);
        // Two places are taken by the root and "kept". The next opening finds none left, so the
        // counter after it lands on "kept".
        var profiler = new DebugProfiler(2);
        profiler.Reset();
        profiler.BeginSection("kept");
        profiler.BeginSection("no room");
        profiler.Increment("lands on kept");
        // "kept" is still open here, which brings the warning, yet the frame can be dumped all the
        // same.
        profiler.FinalizeFrame();
        Assert.Equal(1, scope.CountLogs(LogType.Warning, "[DebugProfiler] Finalize error"));
        Assert.Equal("root:0.00ms\n  kept:0.00ms\n    lands on kept:1\n", profiler.Dump());

        // The ignored opening's closing closes the enclosing section, then the root is open again.
        profiler.EndSection();
        profiler.EndSection();
        profiler.EndSection();
        profiler.FinalizeFrame();
        // The total is still the one warning from the first FinalizeFrame: with "kept" closed, the
        // second adds none.
        Assert.Equal(1, scope.CountLogs(LogType.Warning));
    }

    [Fact]
    public void EndSectionCanDumpTheClosedSubtreeToTheLog()
    {
        using var scope = new TestScope(scene: null);
        var profiler = new DebugProfiler(8);
        profiler.Reset();
        profiler.BeginSection("Outer");
        profiler.BeginSection("Inner");
        Advance(scope, 1.5f);
        profiler.EndSection();
        // Each line of the dump becomes its own log entry without a line break, and indenting
        // starts at the closed section, not at the root.
        profiler.EndSection(isDumpToConsole: true);
        Assert.Equal(new[] { (LogType.Info, "Outer:1.50ms"), (LogType.Info, "  Inner:1.50ms") }, scope.Logs);
    }

    [Fact]
    public void OpeningAndClosingSectionsAllocatesNothing()
    {
        using var scope = new TestScope(scene: null);
        var profiler = new DebugProfiler(32);
        void Frame()
        {
            profiler.Reset();
            // Later rounds open the same labels under the same parents, so repeated sections are
            // covered as well as first openings.
            for (int i = 0; i < 4; i++)
            {
                profiler.BeginSection("Update", "Physics");
                profiler.SplitSection("Animation");
                profiler.Increment("steps");
                profiler.EndSection();
            }
            profiler.FinalizeFrame();
        }
        for (int i = 0; i < 200; i++) Frame(); // past the jit's tiering
        // The counter is per thread, so allocations made by tests on other threads do not disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A period of zero or less falls back to 0.5 s, so 30 frames give 30 / 0.5 = 60. With a period
    /// of 1 s, 45 frames give 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 30, 60f)]
    [InlineData(-1f, 30, 60f)]
    [InlineData(1f, 45, 45f)]
    public void TheFrameRateIsTheCountOverTheNominalPeriod(float period, int frames, float fps)
    {
        using var scope = new TestScope(scene: null);
        var tracker = new FrameRateTracker(period);
        tracker.Reset();
        float effective = period > 0 ? period : 0.5f;
        for (int i = 0; i < frames; i++)
        {
            Assert.Equal(0f, tracker._pCurrentFps);
            // The last frame is 1 % longer, so the sum surely passes the period despite rounding.
            // The rate still comes out as exactly 60 or 45, because it divides by the nominal
            // period and not by the time that passed.
            scope.Host.Clock.Advance(effective / frames * (i == frames - 1 ? 1.01 : 1.0));
            tracker.Update();
        }
        Assert.Equal(fps, tracker._pCurrentFps);
    }

    [Fact]
    public void OnceExtraClosingsClosedTheRootNewSectionsAreIgnored()
    {
        using var scope = new TestScope(scene: null);
        var profiler = new DebugProfiler(8);
        // There is no root before the first Reset, so the section is dropped and the dump is
        // empty.
        profiler.BeginSection("before any reset");
        Assert.Equal("", profiler.Dump());
        profiler.Reset();
        // The first closing ends the root and the second finds nothing open. From then until the
        // next Reset, sections, splits and counters are ignored, and FinalizeFrame does not warn.
        profiler.EndSection();
        profiler.EndSection();
        profiler.BeginSection("Orphan", "Split");
        profiler.Increment("calls");
        profiler.EndSection();
        profiler.FinalizeFrame();
        Assert.Equal("root:0.00ms\n", profiler.Dump());
        Assert.Equal(0, scope.CountLogs(LogType.Warning));
    }

    [Fact]
    public void RenderGuiDrawsTheDumpInAHalfBlackBox()
    {
        using var scope = new TestScope(scene: null);
        HostBridge.ReportScreen(1000, 600, 96f);
        var drawer = new SceneObject("drawer").AddComponent<GuiProbe>();
        drawer.Profiler.Reset();
        Advance(scope, 4);
        drawer.Profiler.FinalizeFrame();
        scope.Step();

        var commands = Pravok.Engine.UI.Immediate.ImmediateGui.DrawList.Commands;
        var box = commands[0];
        Assert.Equal(Pravok.Engine.UI.UiDrawKind.Quad, box.Kind);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), box.Color);
        // GUI rectangles count y from the top and draw commands from the bottom, so the box's
        // lower edge is at 600 - 10 - 200 = 390.
        Assert.Equal(new System.Numerics.Vector2(10, 600 - 10 - 200), box.P0);
        // The dump's line break draws no glyph, so the joined text ends at "ms".
        string text = new(commands.ToArray().Where(c => c.Kind == Pravok.Engine.UI.UiDrawKind.Glyph).Select(c => (char)c.Codepoint).ToArray());
        Assert.Equal("root:4.00ms", text);
        // The default style's size is a fiftieth of the screen height.
        Assert.Equal(12f, commands[1].FontSize);
        // The background colour is back to white after drawing, so the box's black does not tint
        // later controls.
        Assert.Equal(Color.White, GUI.backgroundColor);
    }

    private sealed class GuiProbe : Component
    {
        public readonly DebugProfiler Profiler = new(8);

        /// <summary>
        /// Drawing happens inside the GUI pass, so the test must step a frame before it reads the
        /// draw list.
        /// </summary>
        protected override void OnGuiPass() => Profiler.RenderGui(new Rect(10, 10, 300, 200));
    }
}
