/*
 * Checks which object a tag lookup returns when several carry the same tag. Each test opens a
 * HeadlessHost and creates a scene first, so that new objects land in it, then alters activity,
 * parenting or scene membership between lookups. A later lookup therefore depends on the state the
 * earlier steps left behind.
 */
namespace Pravok.Engine.Tests.Scenes;

public class FindWithTagTests
{
    [Fact]
    public void TheFirstActiveTaggedObjectInSceneOrderIsFound()
    {
        using var host = new HeadlessHost();
        var first = SceneManager.CreateScene("First");
        var root = new SceneObject("root");
        var asleep = new SceneObject("asleep") { Tag = "Player" };
        asleep.Transform.SetParent(root.Transform, false);
        asleep.SetActive(false);
        var nested = new SceneObject("nested") { Tag = "Player" };
        nested.Transform.SetParent(new SceneObject("holder") { Tag = "Untagged" }.Transform, false);
        // The result is root/holder/nested, with later as a second root, so the search must go two
        // levels down the first root before it reaches the next.
        nested.Transform.Parent!.SetParent(root.Transform, false);
        var later = new SceneObject("later") { Tag = "Player" };

        Assert.Same(nested, SceneManager.FindWithTag("Player"));
        Assert.Null(SceneManager.FindWithTag("player")); // tags are case-sensitive

        // Only the holder is switched off, so nested is skipped because of its parent, not its own
        // flag.
        nested.Transform.Parent.SceneObject.SetActive(false);
        Assert.Same(later, SceneManager.FindWithTag("Player"));
        Assert.Same(first, later.Scene);
    }

    [Fact]
    public void TheSurviveLoadsSceneIsSearchedAfterTheLoadedOnesAndTemplatesNever()
    {
        using var host = new HeadlessHost();
        SceneManager.CreateScene("Level");
        var template = SceneObject.CreateTemplate("template");
        template.Tag = "Player";
        Assert.Null(SceneManager.FindWithTag("Player"));

        var kept = new SceneObject("kept") { Tag = "Player" };
        // Created before local yet found after it, because this call moves kept out of the Level
        // scene.
        SceneObject.DontDestroyOnLoad(kept);
        var local = new SceneObject("local") { Tag = "Player" };
        Assert.Same(local, SceneManager.FindWithTag("Player"));

        EngineObject.DestroyImmediate(local);
        Assert.Same(kept, SceneManager.FindWithTag("Player"));
    }
}
