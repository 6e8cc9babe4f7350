/*
 * Tests where KelvorScriptableSingleton gets its instance: first from Resources under the type's
 * name, then from the KelvorScriptableObjectReference registry, and last as a new empty asset with
 * a warning. LookUpTable counts its Initialise calls, which lets the tests show that an instance
 * is initialised once whichever source it came from. Destroying the instance makes the next access
 * search again.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Singletons;

public sealed class KelvorScriptableSingletonTests : IDisposable
{
    public sealed class LookUpTable : KelvorScriptableSingleton<LookUpTable>
    {
        internal int InitCount;

        protected override void Initialise() => InitCount++;
    }

    private readonly TestScope _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AssetInTheResourcesIsTakenAndInitialisedOnce()
    {
        var asset = DataAsset.Create<LookUpTable>();
        Resources.Register(nameof(LookUpTable), asset);
        // The registry holds a different LookUpTable, so the Same assertion below proves that
        // Resources is asked first.
        new SceneObject("Registry").AddComponent<KelvorScriptableObjectReference>()._scriptableObjects =
            new DataAsset[] { DataAsset.Create<LookUpTable>() };

        // Both sources have an asset, yet this is false: the property reports an instance already
        // taken and does not start a search.
        Assert.False(LookUpTable._pExists);
        Assert.Same(asset, LookUpTable._pInstance);
        Assert.Same(asset, LookUpTable._pInstance);
        Assert.True(LookUpTable._pExists);
        Assert.Equal(1, asset.InitCount);
    }

    [Fact]
    public void RegistryIsTheFallback()
    {
        var asset = DataAsset.Create<LookUpTable>();
        new SceneObject("Registry").AddComponent<KelvorScriptableObjectReference>()._scriptableObjects = new DataAsset[] { asset };

        Assert.Same(asset, LookUpTable._pInstance);
        Assert.Equal(1, asset.InitCount);
    }

    [Fact]
    public void MissingAssetIsWarnedAboutAndReplacedByAnEmptyOne()
    {
        var asset = LookUpTable._pInstance;

        Assert.NotNull(asset);
        Assert.Equal(1, asset!.InitCount);
        Assert.Equal(1, _host.CountLogs(LogType.Warning,
            "KelvorScriptableSingleton instance of type [" + typeof(LookUpTable).FullName +
            "] couldn't be found. Does it exist? Is it in a Resources folder, or has it been added to the KelvorScriptableObjectReference?"));
        Assert.Same(asset, LookUpTable._pInstance);
        Assert.Equal(1, asset.InitCount);
    }

    [Fact]
    public void DestroyedInstanceIsLookedUpAgain()
    {
        // Nothing is registered yet, so this first instance is the empty substitute. The
        // replacement is registered only after the destroy, and finding it shows that the
        // substitute is not kept.
        var first = LookUpTable._pInstance!;
        EngineObject.DestroyImmediate(first);
        var replacement = DataAsset.Create<LookUpTable>();
        Resources.Register(nameof(LookUpTable), replacement);

        Assert.False(LookUpTable._pExists);
        Assert.Same(replacement, LookUpTable._pInstance);
        Assert.Equal(1, replacement.InitCount);
    }
}
