/*
 * Follows the shared MainProfiler from its creation on first access, through being enabled, to
 * being disabled again. It lives on a scene object of its own in the scene that survives loads,
 * and its drawing in each stepped frame closes one profiler frame and opens the next. A step must
 * therefore come between enabling it and opening sections.
 */
using KelvorEngine;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.DebugProfiling;

public class MainProfilerTests
{
    [Fact]
    public void ANewMainProfilerIsDisabledAndTakesSectionsOnlyOnceEnabled()
    {
        using var scope = new TestScope();
        var profiler = MainProfiler._pInstance;
        Assert.Same(profiler, MainProfiler._pInstance);
        Assert.Equal("KelvorEngine.MainProfiler", profiler.SceneObject.Name);
        Assert.False(profiler._pIsEnabled);
        Assert.Equal(SceneManager.SurviveLoadsSceneName, profiler.SceneObject.Scene?.Name);
        profiler.BeginSection("while disabled");
        scope.Step();
        Assert.Equal("", profiler.Dump());

        profiler._pIsEnabled = true;
        scope.Step();
        // These 4 ms pass before Work opens, so they count for the root alone and Work shows 0.00.
        scope.Host.Clock.Advance(0.004);
        profiler.BeginSection("Work");
        profiler.Increment("calls");
        profiler.EndSection();
        // Each drawing ends the frame and opens a new root: between two drawings only what was opened since shows.
        Assert.StartsWith("root:", profiler.Dump(), StringComparison.Ordinal);
        Assert.Contains("\n  Work:0.00ms\n    calls:1\n", profiler.Dump(), StringComparison.Ordinal);
        scope.Step();
        Assert.Matches("^root:[0-9.]+ms\n$", profiler.Dump());

        profiler._pIsEnabled = false;
        // Disabling switches off the profiler's whole scene object.
        Assert.False(profiler.SceneObject.ActiveSelf);
        profiler._pIsShowAccumulated = false;
        Assert.False(profiler._pIsShowAccumulated);
    }
}
