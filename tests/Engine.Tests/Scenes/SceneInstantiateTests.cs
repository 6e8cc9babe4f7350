/*
 * Checks that copies made from a template inside a scene builder stay asleep until the builder
 * returns, and then wake together with the objects built directly.
 */
namespace Pravok.Engine.Tests.Scenes;

public class SceneInstantiateTests
{
    [Fact]
    public void TemplatesInstantiatedByABuilderWakeWithTheScene()
    {
        using var kit = new SceneTestKit();
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<SceneRecorder>();
        SceneCatalogue.Register("Level", _ =>
        {
            var first = new SceneObject("First");
            first.AddComponent<SceneRecorder>();
            var copy = EngineObject.Instantiate(template);
            copy.Name = "Copy";
            var child = EngineObject.Instantiate(template, first.Transform);
            child.Name = "Child";
            // Nothing is awake while the scene is still being built.
            Assert.Empty(SceneTestKit.Calls);
        });

        SceneManager.LoadScene("Level", LoadSceneMode.Single);
        kit.Host.Step();

        // Child is made after Copy but wakes before it, because waking goes through First and its
        // children before the next root. The start calls come only after all three have woken.
        Assert.Equal(new[]
        {
            "First.created", "First.enabled", "Child.created", "Child.enabled", "Copy.created", "Copy.enabled",
            "First.start", "Child.start", "Copy.start",
        }, SceneTestKit.Calls);
        Assert.Empty(kit.Errors);
    }
}
