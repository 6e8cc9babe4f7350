/*
 * Checks how the static Resources registry answers lookups by path and by type. The constructor
 * empties the registry and registers a template, a data asset and a text asset; Dispose empties it
 * again before the host goes, so entries do not leak from one test into the next. Theory rows name
 * the wanted type as a string, which Load turns into the matching generic call. LoadAll tests add
 * their own text assets on top of the shared three.
 */
namespace Pravok.Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private sealed class Crate : Component
    {
    }

    private sealed class Tuning : DataAsset
    {
    }

    /// <summary>
    /// Not registered anywhere, so loading it at the Tuning path shows that a shared DataAsset base
    /// is not enough for a match.
    /// </summary>
    private sealed class OtherTuning : DataAsset
    {
    }

    private readonly HeadlessHost _host = new();

    public ResourcesTests()
    {
        Resources.Clear();
        var template = SceneObject.CreateTemplate("crate");
        template.AddComponent<Crate>();
        Resources.Register("Templates/Crate", template);
        Resources.Register("Settings/Tuning", DataAsset.Create<Tuning>());
        Resources.Register("BuildInfo", new TextAsset("BuildInfo", "build 1"));
    }

    public void Dispose()
    {
        Resources.Clear();
        _host.Dispose();
    }

    /// <summary>
    /// An unlisted name throws, so a typo in a row fails the test instead of passing as an asset
    /// that was not found.
    /// </summary>
    private static object? Load(string type, string path) => type switch
    {
        "SceneObject" => Resources.Load<SceneObject>(path),
        "EngineObject" => Resources.Load<EngineObject>(path),
        "Crate" => Resources.Load<Crate>(path),
        "Transform" => Resources.Load<Transform>(path),
        "Tuning" => Resources.Load<Tuning>(path),
        "OtherTuning" => Resources.Load<OtherTuning>(path),
        "DataAsset" => Resources.Load<DataAsset>(path),
        "TextAsset" => Resources.Load<TextAsset>(path),
        "ISerializationCallbacks" => Resources.Load<ISerializationCallbacks>(path),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// A template answers to its components as well, including a Transform the setup does not add
    /// itself. Paths match by case, and a bare folder such as "Settings" is no asset.
    /// </summary>
    [Theory]
    [InlineData("Templates/Crate", "SceneObject", true)]
    [InlineData("Templates/Crate", "EngineObject", true)]
    [InlineData("Templates/Crate", "Crate", true)]
    [InlineData("Templates/Crate", "Transform", true)]
    [InlineData("Templates/Crate", "Tuning", false)]
    [InlineData("Templates/Crate", "TextAsset", false)]
    [InlineData("Settings/Tuning", "Tuning", true)]
    [InlineData("Settings/Tuning", "DataAsset", true)]
    [InlineData("Settings/Tuning", "OtherTuning", false)]
    [InlineData("Settings/Tuning", "Crate", false)]
    [InlineData("Settings/Tuning", "ISerializationCallbacks", false)]
    [InlineData("BuildInfo", "TextAsset", true)]
    [InlineData("BuildInfo", "SceneObject", false)]
    [InlineData("buildinfo", "TextAsset", false)]
    [InlineData("Settings", "Tuning", false)]
    [InlineData("", "TextAsset", false)]
    public void LoadAnswersOnlyWithTheRequestedType(string path, string type, bool found)
    {
        Assert.Equal(found, Load(type, path) is not null);
    }

    [Fact]
    public void TemplatesLoadAsTheRegisteredObjectAndItsRootComponent()
    {
        var template = Resources.Load<SceneObject>("Templates/Crate")!;
        Assert.True(template.IsTemplate);
        Assert.Same(template.GetComponent<Crate>(), Resources.Load<Crate>("Templates/Crate"));
        Assert.Equal("build 1", Resources.Load<TextAsset>("BuildInfo")!.Text);
    }

    [Fact]
    public void DestroyedAndUnregisteredAssetsAreGone()
    {
        // The path is not unregistered here; destroying the asset must be enough to make both
        // lookups come back empty.
        EngineObject.DestroyImmediate(Resources.Load<Tuning>("Settings/Tuning"));
        Assert.Null(Resources.Load<Tuning>("Settings/Tuning"));
        Assert.Empty(Resources.LoadAll<Tuning>("Settings"));

        Assert.True(Resources.Unregister("BuildInfo"));
        Assert.False(Resources.Unregister("BuildInfo"));
        Assert.False(Resources.Unregister(""));
        Assert.False(Resources.Contains("BuildInfo"));
        Assert.Null(Resources.Load<TextAsset>("BuildInfo"));
    }

    /// <summary>
    /// "ItemsOld/x" shares the letters of "Items" but lies outside that folder, so matching by
    /// plain prefix would fail the first row. The empty folder covers the whole registry, including
    /// the constructor's BuildInfo.
    /// </summary>
    [Theory]
    [InlineData("Items", new[] { "Items/a", "Items/b", "Items/deep/c" })]
    [InlineData("Items/", new[] { "Items/a", "Items/b", "Items/deep/c" })]
    [InlineData("Items/deep", new[] { "Items/deep/c" })]
    [InlineData("", new[] { "BuildInfo", "Items/a", "Items/b", "Items/deep/c", "ItemsOld/x" })]
    [InlineData("Missing", new string[0])]
    public void LoadAllTakesTheFolderAndItsSubfoldersInPathOrder(string folder, string[] expected)
    {
        // Registered out of order, so the expected order cannot come from the order of
        // registration.
        foreach (var path in new[] { "Items/b", "ItemsOld/x", "Items/deep/c", "Items/a" })
            Resources.Register(path, new TextAsset(path, path));

        Assert.Equal(expected, Resources.LoadAll<TextAsset>(folder).Select(t => t.Name));
        Assert.Empty(Resources.LoadAll<SceneObject>("Items"));
    }
}
