/*
 * Tests how ScriptableObjectWithId gives assets a text id and finds them by it. A new asset gets a
 * GUID, and a loaded one keeps its stored id unless a live asset already holds it. The tests call
 * the serialisation callbacks by hand, in the order in which loading or saving would reach them.
 */
using System.Text.RegularExpressions;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Singletons;

public sealed partial class ScriptableObjectWithIdTests : IDisposable
{
    public sealed class ItemDefinition : ScriptableObjectWithId
    {
    }

    private readonly TestScope _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Lower-case hex digits in groups of 8-4-4-4-12, the form Guid.ToString() gives. A readable id
    /// such as "shared-id" does not match.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidText();

    /// <summary>An asset as loaded from disk: fields first, then the after-load callback.</summary>
    private static ItemDefinition Loaded(string name, string? id)
    {
        // The constructor is used because DataAsset.Create would hand out a GUID before the stored
        // id could be set.
        var asset = new ItemDefinition { Name = name };
        asset._id = id;
        asset.OnAfterDeserialize();
        return asset;
    }

    [Fact]
    public void NewAssetGetsAGuidAndIsFoundByIt()
    {
        var asset = DataAsset.Create<ItemDefinition>();

        Assert.Matches(GuidText(), asset._pId);
        // Exact equality holds only while the clock gives the same time here as during Create.
        Assert.Equal(Time.Clock.Now.Ticks, asset._createdAtTicks);
        Assert.False(asset._internalIdWasUpdated);
        Assert.Same(asset, ScriptableObjectWithId.GetObjectWithId(asset._pId!));
        Assert.Null(ScriptableObjectWithId.GetObjectWithId("unknown"));
        Assert.Equal(0, _host.CountLogs(LogType.Warning) + _host.CountLogs(LogType.Error));
    }

    [Fact]
    public void LoadedAssetKeepsItsId()
    {
        var asset = Loaded("Shovel", "fixed-id");

        Assert.Equal("fixed-id", asset._pId);
        Assert.False(asset._internalIdWasUpdated);
        Assert.Same(asset, ScriptableObjectWithId.GetObjectWithId("fixed-id"));
    }

    [Fact]
    public void CopyOfALiveAssetGetsAnIdOfItsOwn()
    {
        var original = Loaded("Shovel", "shared-id");
        // The order matters: the original has claimed the id by now, so the asset loaded second is
        // the one that gets a new id and has _internalIdWasUpdated set.
        var copy = Loaded("Shovel copy", "shared-id");

        Assert.NotEqual("shared-id", copy._pId);
        Assert.Matches(GuidText(), copy._pId);
        Assert.True(copy._internalIdWasUpdated);
        Assert.Same(original, ScriptableObjectWithId.GetObjectWithId("shared-id"));
        Assert.Same(copy, ScriptableObjectWithId.GetObjectWithId(copy._pId!));
    }

    [Fact]
    public void ChangedIdIsReportedAndPutBack()
    {
        var asset = Loaded("Brush", "brush-id");
        // Writing the field directly leaves the id under which the asset is known unchanged.
        // OnBeforeSerialize restores that id, and its error names the changed value first and the
        // restored one second.
        asset._id = "tampered";

        asset.OnBeforeSerialize();

        Assert.Equal("brush-id", asset._pId);
        Assert.Equal(1, _host.CountLogs(LogType.Error, "[ScriptableObjectWithId]  Inconsistency: Brush tampered / brush-id"));
    }

    [Fact]
    public void DestroyedAssetIsReportedAndForgotten()
    {
        var asset = Loaded("Pick", "pick-id");

        EngineObject.DestroyImmediate(asset);

        Assert.Equal(1, _host.CountLogs(LogType.Warning, "[ScriptableObjectWithId]  Unexpected object destroyed. pick-id"));
        Assert.Null(asset._pId);
        Assert.Null(ScriptableObjectWithId.GetObjectWithId("pick-id"));

        // Its id is free again for a later asset.
        var later = Loaded("Pick", "pick-id");
        Assert.Same(later, ScriptableObjectWithId.GetObjectWithId("pick-id"));
    }
}
