/*
 * Checks that SceneCatalogue hands out build indices in registration order and that names are
 * matched by case. The first test registers scenes, queries them by name and index, and then loads
 * one to see which builder runs; the second checks refused registrations. SceneTestKit gives each
 * test an empty catalogue, which the expected indices starting at 0 rely on.
 */
namespace Pravok.Engine.Tests.Scenes;

public class SceneCatalogueTests
{
    [Fact]
    public void RegisterAppendsInBuildOrderAndReRegisteringKeepsTheIndex()
    {
        using var kit = new SceneTestKit();
        Assert.Equal(0, SceneTestKit.RegisterFlat("Boot"));
        Assert.Equal(1, SceneTestKit.RegisterFlat("World", "old"));
        Assert.Equal(2, SceneTestKit.RegisterFlat("Empty"));
        // Registering World again returns its old index 1 and replaces the builder, so the load
        // below must produce "new" and not "old".
        Assert.Equal(1, SceneTestKit.RegisterFlat("World", "new"));

        Assert.Equal(3, SceneCatalogue.Count);
        Assert.Equal(new[] { "Boot", "World", "Empty" }, Enumerable.Range(0, 3).Select(SceneCatalogue.GetName));
        Assert.Equal(1, SceneCatalogue.IndexOf("World"));
        Assert.Equal(-1, SceneCatalogue.IndexOf("world"));
        Assert.True(SceneCatalogue.Contains("Empty"));
        Assert.False(SceneCatalogue.Contains("Nowhere"));
        Assert.Null(SceneCatalogue.GetName(3));
        Assert.Null(SceneCatalogue.GetName(-1));
        Assert.True(SceneCatalogue.TryGetBuilder(2, out _));
        Assert.False(SceneCatalogue.TryGetBuilder("Nowhere", out _));

        SceneManager.LoadScene(1);
        kit.Host.Step();
        var world = SceneManager.ActiveScene!;
        Assert.Equal(("World", 1), (world.Name, world.BuildIndex));
        Assert.NotNull(SceneManager.FindObject("new"));
        Assert.Null(SceneManager.FindObject("old"));
    }

    [Fact]
    public void BadRegistrationsThrow()
    {
        using var kit = new SceneTestKit();
        Assert.Throws<ArgumentException>(() => SceneCatalogue.Register("", _ => { }));
        Assert.Throws<ArgumentNullException>(() => SceneCatalogue.Register("A", null!));
        // A refused registration must not take up an index.
        Assert.Equal(0, SceneCatalogue.Count);
    }
}
