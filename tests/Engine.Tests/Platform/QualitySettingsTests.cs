/*
 * Exercises the static quality settings: the configured list of levels, the current one, and the
 * values the rest of the engine reads from it. Configure installs a list and picks a level, and
 * SetLevel moves between levels, either applying the expensive anti-aliasing change or putting it
 * off. An applied sample count is also written to the preference store, where
 * RememberedAntiAliasing finds it at the next start. The last tests follow a level into particle
 * emission and outline collection. Because the state is static, the tests that change it run
 * inside a HeadlessHost.
 */
using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Platform;

public class QualitySettingsTests
{
    /// <summary>
    /// The tests refer to these by position: 0 is Low, 1 is Medium, 2 is High, so 3 is the first
    /// index out of range.
    /// </summary>
    private static readonly QualityLevel[] s_levels =
    {
        new("Low", particleDensity: 0.25f, outlineHighlights: false, antiAliasing: 0),
        new("Medium", particleDensity: 0.5f, outlineHighlights: true, antiAliasing: 2),
        new("High", particleDensity: 1f, outlineHighlights: true, antiAliasing: 8),
    };

    [Fact]
    public void ALevelSetWithoutItsExpensiveChangesKeepsTheAntiAliasingLastApplied()
    {
        using var host = new HeadlessHost();
        int changes = 0;
        QualitySettings.LevelChanged += () => changes++;
        QualitySettings.Configure(s_levels, currentIndex: 2);
        Assert.Equal(new[] { "Low", "Medium", "High" }, QualitySettings.Names);
        // One change is already counted here, because Configure raises LevelChanged itself.
        Assert.Equal((2, 8, 1), (QualitySettings.CurrentIndex, QualitySettings.AntiAliasing, changes));

        QualitySettings.SetLevel(0, applyExpensiveChanges: false);
        Assert.Equal(0, QualitySettings.CurrentIndex);
        Assert.Equal(0.25f, QualitySettings.ParticleDensity);
        Assert.False(QualitySettings.OutlineHighlights);
        // High's 8 samples stay although Low asks for 0; index, density and outlines have already
        // moved, and the event was raised for them.
        Assert.Equal(8, QualitySettings.AntiAliasing);
        Assert.Equal(2, changes);

        // The same level again brings the deferred change in; once applied, setting it again changes nothing.
        QualitySettings.SetLevel(0, applyExpensiveChanges: true);
        Assert.Equal((0, 3), (QualitySettings.AntiAliasing, changes));
        QualitySettings.SetLevel(0, applyExpensiveChanges: true);
        QualitySettings.SetLevel(0, applyExpensiveChanges: false);
        Assert.Equal(3, changes);
    }

    [Fact]
    public void OnlyALevelSetWithItsExpensiveChangesIsRememberedForTheNextWindow()
    {
        // Declared before the host so that it is disposed after it, keeping the data folder in
        // place while the host shuts down.
        using var data = new TempFolder(asDataFolder: true);
        using var host = new HeadlessHost();
        // With nothing stored yet, the argument comes back as the fallback.
        Assert.Equal(4, QualitySettings.RememberedAntiAliasing(4));

        QualitySettings.Configure(s_levels, currentIndex: 1);
        Assert.Equal(2, QualitySettings.RememberedAntiAliasing(4));
        QualitySettings.SetLevel(2, applyExpensiveChanges: false);
        Assert.Equal(2, QualitySettings.RememberedAntiAliasing(4));
        QualitySettings.SetLevel(0, applyExpensiveChanges: true);
        // A stored 0 is a real answer, distinct from a missing value, which would give 4.
        Assert.Equal(0, QualitySettings.RememberedAntiAliasing(4));

        // It outlives the run: the next start reads it back from the saved store.
        PreferenceStore.Save();
        EngineRuntime.Reset();
        PreferenceStore.ResetStatics();
        Assert.Equal(0, QualitySettings.RememberedAntiAliasing(4));
    }

    /// <summary>
    /// The fallback covers a stored number that is not an accepted sample count, not just a missing
    /// one: 3 lies between valid counts, -1 below them and 16 above.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(16)]
    public void ARememberedValueThatNoLevelCanHaveGivesTheFallback(int stored)
    {
        using var data = new TempFolder(asDataFolder: true);
        using var host = new HeadlessHost();
        PreferenceStore.SetInt(QualitySettings.AntiAliasingPreferenceKey, stored);
        Assert.Equal(4, QualitySettings.RememberedAntiAliasing(4));
    }

    [Fact]
    public void AResetReturnsToTheOneDefaultLevelWithEverythingOn()
    {
        using var host = new HeadlessHost();
        // Low has density 0.25 and no outlines, so the 1 and true expected below can only come
        // from the reset.
        QualitySettings.Configure(s_levels, currentIndex: 0);
        EngineRuntime.Reset();
        Assert.Equal(new[] { QualitySettings.DefaultLevelName }, QualitySettings.Names);
        Assert.Equal((0, 1f, true, 0), (QualitySettings.CurrentIndex, QualitySettings.ParticleDensity, QualitySettings.OutlineHighlights, QualitySettings.AntiAliasing));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void ALevelOutsideTheListIsRefusedAndNothingChanges(int index)
    {
        using var host = new HeadlessHost();
        QualitySettings.Configure(s_levels, currentIndex: 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SetLevel(index, true));
        // Configure checks the index before replacing anything, so Medium with its 2 samples is
        // still current afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.Configure(s_levels, index));
        Assert.Equal((1, 2), (QualitySettings.CurrentIndex, QualitySettings.AntiAliasing));
    }

    /// <summary>
    /// Density must lie from 0 to 1. NaN needs its own case because it compares false with both
    /// bounds, so a plain "below 0 or above 1" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0)]
    [InlineData(1.5f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1f, 3)]
    [InlineData(1f, 16)]
    public void ALevelTakesADensityShareAndAStandardSampleCount(float density, int antiAliasing) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new QualityLevel("x", density, true, antiAliasing));

    [Fact]
    public void LevelListsWithoutLevelsOrWithATwiceUsedNameAreRefused()
    {
        using var host = new HeadlessHost();
        // Assert.Throws matches the exact type, so an ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => QualitySettings.Configure(Array.Empty<QualityLevel>(), 0));
        Assert.Throws<ArgumentException>(() => QualitySettings.Configure(new[] { new QualityLevel("A"), new QualityLevel("A") }, 0));
        Assert.Equal(new[] { QualitySettings.DefaultLevelName }, QualitySettings.Names);
    }

    /// <summary>
    /// Sixteen steps of 0.125 s make 2 s, so a rate of 8 gives 16 particles at full density and 4
    /// at 0.25. A burst of 7 is rounded after scaling: 3.5 becomes 4 and 1.75 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 16, 7)]
    [InlineData(0.5f, 8, 4)]
    [InlineData(0.25f, 4, 2)] // a thinned burst keeps at least one particle
    [InlineData(0f, 0, 0)]
    public void TheLevelsParticleDensityThinsRateAndBursts(float density, int fromRate, int fromBurst)
    {
        using var host = new HeadlessHost(0.125f);
        QualitySettings.Configure(new[] { new QualityLevel("Only", density) }, 0);
        int Emitted(float rate, ParticleBurst[] bursts)
        {
            var obj = new SceneObject("fx");
            // Kept inactive until every property is set, so the system starts with the final
            // values.
            obj.SetActive(false);
            var ps = obj.AddComponent<ParticleSystem>();
            ps.AutoRandomSeed = false;
            // Longer than the 2 s simulated, so no particle dies and the live count equals the
            // number emitted.
            ps.StartLifetime = 10f;
            ps.Duration = 10f;
            ps.RateOverTime = rate;
            ps.Bursts = bursts;
            obj.SetActive(true);
            host.Step(16);
            return ps.ParticleCount;
        }
        Assert.Equal(fromRate, Emitted(8f, Array.Empty<ParticleBurst>()));
        Assert.Equal(fromBurst, Emitted(0f, new[] { new ParticleBurst(0f, 7) }));
    }

    [Fact]
    public void OutlinesAreDrawnOnlyWhileTheLevelHasOutlineHighlights()
    {
        using var host = new HeadlessHost();
        QualitySettings.Configure(s_levels, currentIndex: 2);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var item = new SceneObject("item");
        var renderer = item.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Box();
        renderer.Material = new Material("m", Color.Red);
        item.AddComponent<Outline>();
        var list = new OutlineDrawList();

        list.Collect(camera);
        Assert.Equal(1, list.Items.Length);
        // Outlines are not an expensive change, so they vanish even with the deferred form. The
        // count falling to 0 also shows that Collect starts its list afresh.
        QualitySettings.SetLevel(0, applyExpensiveChanges: false);
        list.Collect(camera);
        Assert.Equal(0, list.Items.Length);
    }
}
