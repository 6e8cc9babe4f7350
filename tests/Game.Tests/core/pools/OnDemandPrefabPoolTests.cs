/*
 * Tests pools that come into being on the first read of _pInstance and take their prefab from an
 * overridden property. Both pool classes read the static Template, which the constructor fills and
 * Dispose clears, so a test that needs a pool without a prefab must clear it before touching
 * _pInstance.
 */
using KelvorEngine;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Pools;

public sealed class OnDemandPrefabPoolTests : IDisposable
{
    public sealed class Marker : Component
    {
    }

    internal static SceneObject? Template;

    public sealed class MarkerPool : OnDemandPrefabPool<MarkerPool, Marker>
    {
        /// <summary>
        /// With Template null the pool is told there is no prefab, instead of failing on the
        /// component lookup.
        /// </summary>
        protected override Marker? _pPrefab => Template ? Template!.GetComponent<Marker>() : null;
    }

    public sealed class FrameMarkerPool : DebugRenderPrefabPool<FrameMarkerPool, Marker>
    {
        protected override Marker? _pPrefab => Template ? Template!.GetComponent<Marker>() : null;
    }

    private readonly TestScope _scope = new();

    public OnDemandPrefabPoolTests()
    {
        Template = SceneObject.CreateTemplate("Marker");
        Template.AddComponent<Marker>();
    }

    public void Dispose()
    {
        // The field is static and outlives the test, so it is cleared before the scope that the
        // template was made in ends.
        Template = null;
        _scope.Dispose();
    }

    [Fact]
    public void TheFirstUseMakesASurvivingPoolOfSixteenThatDoubles()
    {
        var pool = MarkerPool._pInstance!;

        Assert.Same(pool, MarkerPool._pInstance);
        Assert.Equal("MarkerPool", pool.SceneObject.Name);
        Assert.Equal(SceneManager.SurviveLoadsSceneName, pool.SceneObject.Scene!.Name);
        Assert.Equal(OnDemandPrefabPool<MarkerPool, Marker>.INIT_POOL_SIZE, pool._pPoolSize);
        // Sixteen requests use up the initial pool and the seventeenth doubles it to 32. Giving
        // one back then leaves 16 active.
        var markers = Enumerable.Range(0, 17).Select(_ => pool.InstantiateTyped()).ToList();
        Assert.All(markers, m => Assert.Equal("Marker (Clone)", m!.SceneObject.Name));
        Assert.Equal(32, pool._pPoolSize);
        Assert.Equal(0, _scope.CountLogs(LogType.Warning));

        pool.Destroy(markers[0]);
        Assert.Equal(16, pool._pActiveCount);
    }

    // Mended: with nothing handed out InstantiateTyped is null, not an exception.
    [Fact]
    public void WithoutItsTemplateThePoolStaysUninitialisedAndInstantiateTypedIsNull()
    {
        Template = null;
        var pool = MarkerPool._pInstance!;

        Assert.False(pool._pIsInitialised);
        Assert.Null(pool.InstantiateTyped());
        Assert.Equal(1, _scope.CountLogs(LogType.Error, "[PrefabPool:MarkerPool] Not initialized"));
    }

    [Fact]
    public void ADebugRenderPoolTakesEverythingBackAtTheEndOfTheFrameItWasTakenIn()
    {
        var pool = FrameMarkerPool._pInstance!;
        // The pool gets a whole frame before anything is taken, so the next Step is the only one
        // between taking the marker and finding it returned.
        _scope.Step();
        var during = new List<int>();
        var marker = pool.InstantiateTyped();
        during.Add(pool._pActiveCount);

        _scope.Step();

        Assert.Equal(new[] { 1 }, during);
        Assert.Equal(0, pool._pActiveCount);
        Assert.False(marker!.SceneObject.ActiveSelf);

        // Once disabled, the pool no longer collects at the end of the frame, so the marker taken
        // now is still active after the step.
        pool.Enabled = false;
        pool.InstantiateTyped();
        _scope.Step();
        Assert.Equal(1, pool._pActiveCount); // only while enabled
    }
}
