/*
 * Tests the static asset lookup of KelvorScriptableObjectReference, a component that holds an
 * array of data assets and answers requests by type. The tests fill a registry through
 * MakeRegistry, look an asset up, then swap the array or destroy a registry to see whether the
 * next answer comes from the cache or from the array. The cache is static and so shared by the
 * lookups, which makes the order of the first lookup and the later change matter in these tests.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Singletons;

public sealed class KelvorScriptableObjectReferenceTests : IDisposable
{
    public class GameSettings : DataAsset
    {
    }

    public sealed class OtherAsset : DataAsset
    {
    }

    private readonly TestScope _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The array is assigned after AddComponent returns, so a lookup must come after this call to
    /// see the assets. Called with no assets, params passes an empty array, not null.
    /// </summary>
    private static KelvorScriptableObjectReference MakeRegistry(string name, params DataAsset[] assets)
    {
        var registry = new SceneObject(name).AddComponent<KelvorScriptableObjectReference>();
        registry._scriptableObjects = assets;
        return registry;
    }

    [Fact]
    public void LookupAnswersTheFirstMatchInArrayOrder()
    {
        var other = DataAsset.Create<OtherAsset>();
        var first = DataAsset.Create<GameSettings>();
        var second = DataAsset.Create<GameSettings>();
        // The asset at index 0 has the wrong type, so the GameSettings lookup has to pass over it
        // and stop at index 1 without reaching index 2.
        MakeRegistry("Registry", other, first, second);

        Assert.Same(first, KelvorScriptableObjectReference.GetScriptableObject<GameSettings>());
        Assert.Same(other, KelvorScriptableObjectReference.GetScriptableObject<OtherAsset>());
        Assert.Null(KelvorScriptableObjectReference.GetScriptableObject<KelvorScriptableObjectReferenceTests>());
    }

    [Fact]
    public void RegistryKeepsItsAssetsAfterALookup()
    {
        var settings = DataAsset.Create<GameSettings>();
        var registry = MakeRegistry("Registry", settings);
        var array = registry._scriptableObjects;

        Assert.Same(settings, KelvorScriptableObjectReference.GetScriptableObject<GameSettings>());

        Assert.Same(array, registry._scriptableObjects);
        Assert.Equal(new DataAsset[] { settings }, KelvorScriptableObjectReference.GetAllScriptableObjects());
    }

    [Fact]
    public void LaterLookupsReadTheCacheNotTheRegistry()
    {
        var settings = DataAsset.Create<GameSettings>();
        var registry = MakeRegistry("Registry", settings);
        // This lookup fills the cache. Without it the lookup at the end would be the first one and
        // would read the swapped array.
        KelvorScriptableObjectReference.GetScriptableObject<GameSettings>();

        registry._scriptableObjects = new DataAsset[] { DataAsset.Create<GameSettings>() };

        Assert.Same(settings, KelvorScriptableObjectReference.GetScriptableObject<GameSettings>());
    }

    [Fact]
    public void DestroyedDuplicateRegistryLeavesTheCacheAlone()
    {
        var settings = DataAsset.Create<GameSettings>();
        var registry = MakeRegistry("Registry", settings);
        Assert.Same(settings, KelvorScriptableObjectReference.GetScriptableObject<GameSettings>());
        // The array now differs from the cache, so the last assertion can pass only if the cache
        // outlived the duplicate.
        registry._scriptableObjects = new DataAsset[] { DataAsset.Create<GameSettings>() };

        var duplicate = MakeRegistry("Duplicate registry");
        _host.Step();

        // The variable still holds a reference; the engine's == operator reports a destroyed
        // object as null.
        Assert.True(duplicate == null);
        Assert.Same(registry, KelvorScriptableObjectReference._pInstance);
        Assert.Same(settings, KelvorScriptableObjectReference.GetScriptableObject<GameSettings>());
    }

    [Fact]
    public void DestroyedRegistryDropsTheCacheSoTheNextLookupReadsTheNewRegistry()
    {
        var oldSettings = DataAsset.Create<GameSettings>();
        var registry = MakeRegistry("Registry", oldSettings);
        registry._allowBeingDestroyed = true;
        Assert.Same(oldSettings, KelvorScriptableObjectReference.GetScriptableObject<GameSettings>());

        EngineObject.DestroyImmediate(registry.SceneObject);
        var newSettings = DataAsset.Create<GameSettings>();
        MakeRegistry("New registry", newSettings);

        // The earlier lookup had cached oldSettings, so getting newSettings shows that destroying
        // the registry cleared it.
        Assert.Same(newSettings, KelvorScriptableObjectReference.GetScriptableObject<GameSettings>());
    }

    [Fact]
    public void WithoutAnyRegistryOneIsCreatedAndTheEmptyAnswerIsCached()
    {
        Assert.Null(KelvorScriptableObjectReference.GetScriptableObject<GameSettings>());

        var created = KelvorScriptableObjectReference._pInstance;
        Assert.NotNull(created);
        Assert.Equal(typeof(KelvorScriptableObjectReference).ToString(), created!.SceneObject.Name);

        created._scriptableObjects = new DataAsset[] { DataAsset.Create<GameSettings>() };
        // The first lookup cached null for this type, so filling the array afterwards does not
        // change the answer.
        Assert.Null(KelvorScriptableObjectReference.GetScriptableObject<GameSettings>());
    }
}
