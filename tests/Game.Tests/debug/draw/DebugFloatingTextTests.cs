/*
 * Tests floating texts that last for the frame they are drawn in, using a template registered in
 * Resources and a tilted camera. Template must run before the first Draw, because the pool loads
 * the template by name; the one test that skips it checks that nothing is drawn. Shown sees only
 * active texts while Instances also counts the idle pooled ones, so the two together tell reuse
 * from creation.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.DebugDrawing;

public sealed class DebugFloatingTextTests : IDisposable
{
    private readonly TestScope _scope = new();
    private readonly Transform _camera;

    public DebugFloatingTextTests()
    {
        _camera = new SceneObject("Camera").Transform;
        // Looking down at 45 degrees keeps the camera's forward and up off the world axes, so an
        // unturned text can't pass for one that faces it.
        _camera.Position = new Vector3(0f, 10f, -10f);
        _camera.LookAt(Vector3.Zero);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>The template the pool loads; with <paramref name="label"/> false it has no text to set.</summary>
    private static Text? Template(bool label = true)
    {
        var root = SceneObject.CreateTemplate(DebugFloatingTextPool.PREFAB_NAME);
        var text = root.AddComponent<DebugFloatingText>();
        Text? uiText = null;
        if (label)
        {
            var child = SceneObject.CreateTemplate("Label");
            child.Transform.SetParent(root.Transform, false);
            uiText = child.AddComponent<Text>();
            // Stays null when label is false, which is the case the component has to survive.
            text._uiText = uiText;
        }
        Resources.Register(DebugFloatingTextPool.PREFAB_NAME, root);
        return uiText;
    }

    private static List<DebugFloatingText> Shown() =>
        SceneManager.FindAll<DebugFloatingText>().Where(t => t.SceneObject.ActiveInHierarchy).ToList();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Fact]
    public void ATextIsShownForTheFrameItIsDrawnInAndItsInstanceIsUsedAgain()
    {
        Template();
        DebugFloatingText.Draw(new Vector3(1f, 2f, 3f), Vector3.Zero, "hello", Color.Red, _camera);
        DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "two", Color.Green, _camera);
        var first = Shown();
        Assert.Equal(2, first.Count);
        // Sorted, because the order in which FindAll returns the instances is not part of the
        // check.
        Assert.Equal(new[] { "hello", "two" }, first.Select(t => t._uiText!.Value).Order(StringComparer.Ordinal));
        var hello = first.Single(t => t._uiText!.Value == "hello");
        Near(new Vector3(1f, 2f, 3f), hello.Transform.Position);
        Assert.Equal(Color.Red, hello._uiText!.Color);

        int made = Instances();
        _scope.Step();
        Assert.Empty(Shown());

        // The step sits in the loop's iterator, so each of the three frames draws two texts and
        // then ends, and the same instances serve again.
        for (int frame = 0; frame < 3; frame++, _scope.Step())
            for (int i = 0; i < 2; i++) DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "again", Color.White, _camera);
        Assert.Equal(made, Instances());
    }

    /// <summary>
    /// The template carries the component as well and is left out of the count.
    /// </summary>
    private static int Instances() => SceneManager.FindAll<DebugFloatingText>(includeInactive: true).Count(t => !t.SceneObject.IsTemplate);

    [Fact]
    public void APoolOfSixteenGrowsOnlyWhenAFrameDrawsMore()
    {
        Template();
        for (int i = 0; i < 17; i++) DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "many", Color.White, _camera);
        Assert.Equal(17, Shown().Count);
        // The 17th draw finds all 16 in use, and the pool grows by another 16.
        Assert.Equal(32, Instances());
    }

    [Fact]
    public void TheTextFacesTheCameraAtOnceAndAgainAfterTheCameraMoves()
    {
        Template();
        DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "t", Color.White, _camera);
        var text = Shown().Single();
        Near(_camera.Forward, text.Transform.Forward);
        Near(_camera.Up, text.Transform.Up);

        // The camera turns after the text was drawn: the text follows once this frame's updates are done.
        _camera.Rotation = VectorMath.Euler(0f, 90f, 0f);
        // The reference was taken before the step, since Shown would no longer find the text after
        // its frame.
        _scope.Step();
        Near(_camera.Forward, text.Transform.Forward);
    }

    [Fact]
    public void TheOffsetIsInTheCamerasAxesAndNeedsACamera()
    {
        Template();
        _camera.Rotation = VectorMath.Euler(0f, 90f, 0f);
        // An offset of 2 on z ends up 2 units along the camera's forward. With a null camera there
        // are no axes to apply it in, so it is dropped.
        DebugFloatingText.Draw(Vector3.Zero, new Vector3(0f, 0f, 2f), "with", Color.White, _camera);
        DebugFloatingText.Draw(Vector3.Zero, new Vector3(0f, 0f, 2f), "without", Color.White, null);

        var shown = Shown();
        Near(2f * _camera.Forward, shown.Single(t => t._uiText!.Value == "with").Transform.Position);
        Near(Vector3.Zero, shown.Single(t => t._uiText!.Value == "without").Transform.Position);
    }

    [Fact]
    public void WithoutALabelTheTextIsStillPlacedAndTurned()
    {
        Template(label: false);
        DebugFloatingText.Draw(Vector3.One, Vector3.Zero, "t", Color.White, _camera);

        var text = Shown().Single();
        Near(Vector3.One, text.Transform.Position);
        Near(_camera.Forward, text.Transform.Forward);
        Assert.Equal(0, _scope.CountLogs(LogType.Exception));
    }

    [Fact]
    public void WithoutATemplateNothingIsDrawn()
    {
        DebugFloatingText.Draw(Vector3.One, Vector3.Zero, "t", Color.White, _camera);
        Assert.Empty(Shown());
    }
}
