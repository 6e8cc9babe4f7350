/*
 * Pins down when data assets, the entries inside them and components get their serialization and
 * lifetime callbacks. The nested types append a line to the static s_calls from each callback, and
 * the tests compare that list with an exact sequence. Setup such as Create also logs, so a test
 * clears the list just before the action it measures. The cases cover creating, first loading,
 * cloning and destroying assets, cloning a component, and copying a text asset.
 */
namespace Pravok.Engine.Tests.Assets;

public class DataAssetTests
{
    private static readonly List<string> s_calls = new();

    /// <summary>
    /// A plain object held in an asset's list, there to show that callbacks also reach nested
    /// values and in which order relative to their owner.
    /// </summary>
    [Serializable]
    internal sealed class Entry : ISerializationCallbacks
    {
        public string id = string.Empty;
        public void OnBeforeSerialize() => s_calls.Add("entry.before:" + id);
        public void OnAfterDeserialize() => s_calls.Add("entry.after:" + id);
    }

    internal sealed class Catalogue : DataAsset, ISerializationCallbacks
    {
        [Serialized] internal List<Entry> entries = new();
        /// <summary>
        /// Pointed at the asset itself by the clone test, to check that a self-reference is
        /// redirected to the copy.
        /// </summary>
        [Serialized] internal Catalogue? self;
        /// <summary>
        /// Starts at -1 so that a handler that never ran differs from one that saw an empty list.
        /// </summary>
        internal int lookupCount = -1;

        protected internal override void OnEnabled()
        {
            // A typical asset builds a lookup from its authored list here, so the list must be in place by now.
            lookupCount = entries.Count;
            s_calls.Add($"{Name}.enabled:{entries.Count}");
        }

        /// <summary>
        /// Logs whether the asset still compares as non-null inside the handler; the destroy test
        /// expects True.
        /// </summary>
        protected internal override void OnDestroyed() => s_calls.Add($"{Name}.destroyed:{this != null}");

        public void OnBeforeSerialize() => s_calls.Add(Name + ".before");

        public void OnAfterDeserialize() => s_calls.Add($"{Name}.after:{entries.Count}");
    }

    [Fact]
    public void CreatedEmptyInCodeRunsEnabledAtOnce()
    {
        using var host = new HeadlessHost();
        s_calls.Clear();

        var asset = DataAsset.Create<Catalogue>();

        // Nothing was authored, so there is no deserialization call, and the name before the dot
        // is still empty.
        Assert.Equal(new[] { ".enabled:0" }, s_calls);
        Assert.Empty(asset.entries);
#pragma warning disable CA2263 // the Type overload is the one under test
        // Create rejects the base type itself, and below a type that is not a data asset.
        Assert.Throws<ArgumentException>(() => DataAsset.Create(typeof(DataAsset)));
#pragma warning restore CA2263
        Assert.Throws<ArgumentException>(() => DataAsset.Create(typeof(SceneObject)));
    }

    [Fact]
    public void AnAuthoredAssetIsDeserializedAndEnabledOnceAtItsFirstLoad()
    {
        using var host = new HeadlessHost();
        Resources.Clear();
        // Built with new instead of Create, the way authored content is registered, so its
        // callbacks wait for the first load.
        var asset = new Catalogue { Name = "items", entries = { new Entry { id = "shovel" } } };
        Resources.Register("Settings/Items", asset);
        s_calls.Clear();

        Assert.Same(asset, Resources.Load<Catalogue>("Settings/Items"));
        Assert.Same(asset, Resources.Load<DataAsset>("Settings/Items"));
        // Three lookups, by exact type, by base type and by folder, must still produce only one
        // pair of callbacks.
        Assert.Single(Resources.LoadAll<Catalogue>("Settings"));

        Assert.Equal(new[] { "items.after:1", "items.enabled:1" }, s_calls);
        Assert.Equal(1, asset.lookupCount);
        // The registry is static, so it is emptied again to keep this asset out of other tests.
        Resources.Clear();
    }

    [Fact]
    public void InstantiateCopiesTheAssetDeeplyWithItsCallbacksInOrder()
    {
        using var host = new HeadlessHost();
        var original = DataAsset.Create<Catalogue>();
        original.Name = "items";
        original.entries.Add(new Entry { id = "pick" });
        original.self = original;
        s_calls.Clear();

        var copy = EngineObject.Instantiate(original);

        // The source is prepared first, owner before entry. On the copy the entry is restored
        // before its owner, so the owner's handler can rely on finished entries, and the clone's
        // name is already set by then.
        Assert.Equal(new[]
        {
            "items.before", "entry.before:pick", "entry.after:pick", "items (Clone).after:1", "items (Clone).enabled:1",
        }, s_calls);
        Assert.Equal("items (Clone)", copy.Name);
        Assert.Same(copy, copy.self);
        Assert.NotSame(original.entries[0], copy.entries[0]);
        // Emptying the copy's list must leave the original's entry in place, which shows the list
        // itself was copied too.
        copy.entries.Clear();
        Assert.Single(original.entries);
    }

    [Fact]
    public void DestroyingRunsTheDestroyedHandlerWhileStillReadable()
    {
        using var host = new HeadlessHost();
        var now = DataAsset.Create<Catalogue>();
        now.Name = "now";
        var later = DataAsset.Create<Catalogue>();
        later.Name = "later";
        s_calls.Clear();

        EngineObject.DestroyImmediate(now);
        // A second destroy of the same asset must not run the handler again.
        EngineObject.DestroyImmediate(now);
        EngineObject.Destroy(later);
        // Destroy is deferred: the asset stays alive until the host steps, unlike with
        // DestroyImmediate.
        Assert.True(later);
        host.Step();

        Assert.Equal(new[] { "now.destroyed:True", "later.destroyed:True" }, s_calls);
        Assert.False(now);
        Assert.False(later);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(now));
    }

    private sealed class Reader : Component, ISerializationCallbacks
    {
        [Serialized] internal List<int> values = new();
        /// <summary>
        /// Not marked as serialized; the deserialize callback overwrites it, so the text logged on
        /// creation reveals whether that callback ran first.
        /// </summary>
        internal string state = "fresh";

        public void OnBeforeSerialize() => s_calls.Add("reader.before:" + state);

        public void OnAfterDeserialize()
        {
            state = "deserialized:" + values.Count;
            s_calls.Add("reader.after");
        }

        protected internal override void OnCreated() => s_calls.Add("reader.created:" + state);
    }

    [Fact]
    public void ComponentCallbacksRunBeforeTheCopyWakes()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("reader");
        template.AddComponent<Reader>().values.AddRange(new[] { 1, 2 });
        s_calls.Clear();

        EngineObject.Instantiate(template);

        // The count of 2 in the last entry shows that the copied values were in place before the
        // new component's OnCreated ran.
        Assert.Equal(new[] { "reader.before:fresh", "reader.after", "reader.created:deserialized:2" }, s_calls);
    }

    [Fact]
    public void ATextAssetCopyKeepsItsText()
    {
        using var host = new HeadlessHost();
        var info = new TextAsset("BuildInfo", "build 42\nbranch main");

        var copy = EngineObject.Instantiate(info);

        Assert.Equal("BuildInfo (Clone)", copy.Name);
        Assert.Equal(info.Text, copy.Text);
        // The copy shares the text but is an engine object of its own, with its own id.
        Assert.NotEqual(info.InstanceId, copy.InstanceId);
    }
}
