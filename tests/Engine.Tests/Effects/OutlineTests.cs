/*
 * Checks which renderers get an outline rim, how the rims are batched, and how thick the hull
 * around a mesh becomes. The list tests build a small scene inside a HeadlessHost, attach Outline
 * components, call OutlineDrawList.Collect with a camera and compare the names, colours or batches
 * it leaves behind. One list is collected into repeatedly, so each result must replace the one
 * before it. The remaining tests call Outline.HullMatrix and Outline.PixelsToWorld directly and
 * check the numbers.
 */
using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Effects;

public class OutlineTests
{
    /// <summary>
    /// Builds one object with a MeshRenderer. The parent is set as the object is created, so the
    /// order of calls in a test is the sibling order that the expected name lists rely on.
    /// </summary>
    private static MeshRenderer AddRenderer(string name, Transform? parent, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>A camera ten units back from the origin, looking along +z at it.</summary>
    private static Camera CameraLookingAtOrigin()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    /// <summary>
    /// Reads the renderer names in list order, so comparing them checks the draw order as well as
    /// the membership.
    /// </summary>
    private static string[] Names(OutlineDrawList list) => list.Items.ToArray().Select(d => d.Renderer.Name).ToArray();

    [Fact]
    public void EnablingTheOutlineRimsTheVisibleMeshesOfItsObjectAndChildren()
    {
        using var host = new HeadlessHost();
        var camera = CameraLookingAtOrigin();
        var mesh = PrimitiveMeshes.Box();
        var material = new Material("m", Color.Red);

        // Apart from "item" and "lid", each renderer here fails for one reason of its own:
        // inactive object, disabled component, culled layer, missing mesh, or not being under the
        // outlined object. A wrong extra name therefore points at the rule that broke.
        var item = AddRenderer("item", null, mesh, material);
        AddRenderer("lid", item.Transform, mesh, material);
        AddRenderer("hidden", item.Transform, mesh, material).SceneObject.SetActive(false);
        AddRenderer("switched-off", item.Transform, mesh, material).Enabled = false;
        AddRenderer("other-layer", item.Transform, mesh, material).SceneObject.Layer = 5;
        AddRenderer("no-mesh", item.Transform, mesh, material).Mesh = null;
        AddRenderer("neighbour", null, mesh, material);
        var outline = item.SceneObject.AddComponent<Outline>();
        outline.Color = Color.Green;
        // Clears bit 5 of the mask, which hides layer 5 and with it "other-layer", while the other
        // layers stay visible.
        camera.CullingMask = ~(1 << 5);

        var list = new OutlineDrawList();
        list.Collect(camera);
        Assert.Equal(new[] { "item", "lid" }, Names(list));
        Assert.Equal(Color.Green, list.Items[0].Color);

        outline.Enabled = false;
        list.Collect(camera);
        Assert.Empty(Names(list));

        outline.Enabled = true;
        list.Collect(camera);
        Assert.Equal(2, list.Items.Length);

        // A width of zero must drop the rims even though the component is still enabled.
        outline.Width = 0f;
        list.Collect(camera);
        Assert.Empty(Names(list));

        // The width is restored first, so that the empty list below can come from destroying the
        // component and not from the zero width.
        outline.Width = 4f;
        EngineObject.DestroyImmediate(outline);
        list.Collect(camera);
        Assert.Empty(Names(list));
    }

    /// <summary>
    /// Guards against a stale set of renderers: the outline is added once and left alone, while the
    /// hierarchy below it changes between collections. The expected order is depth first, parents
    /// before children and siblings in their order.
    /// </summary>
    [Fact]
    public void TheRimSetFollowsChangesUnderTheOutlinedObjectFromFrameToFrame()
    {
        using var host = new HeadlessHost();
        var camera = CameraLookingAtOrigin();
        var mesh = PrimitiveMeshes.Box();
        var material = new Material("m", Color.Red);
        var item = AddRenderer("item", null, mesh, material);
        var arm = AddRenderer("arm", item.Transform, mesh, material);
        var hand = AddRenderer("hand", arm.Transform, mesh, material);
        var stranger = AddRenderer("stranger", null, mesh, material);
        item.SceneObject.AddComponent<Outline>();
        var list = new OutlineDrawList();
        list.Collect(camera);
        Assert.Equal(new[] { "item", "arm", "hand" }, Names(list));

        // The steps build on each other and can't be reordered. For example, "ring" goes under
        // "hand" after "hand" has become the first sibling, giving item, hand, ring, arm;
        // destroying the object of "hand" at the end takes "ring" with it.
        var steps = new (string Change, Action Apply, string[] Expected)[]
        {
            ("a grandchild switched off", () => hand.SceneObject.SetActive(false), new[] { "item", "arm" }),
            ("switched on again", () => hand.SceneObject.SetActive(true), new[] { "item", "arm", "hand" }),
            ("an object moved in", () => stranger.Transform.SetParent(hand.Transform, false), new[] { "item", "arm", "hand", "stranger" }),
            ("moved out again", () => stranger.Transform.SetParent(null, false), new[] { "item", "arm", "hand" }),
            ("reordered", () => hand.Transform.SetParent(item.Transform, false), new[] { "item", "arm", "hand" }),
            ("first among siblings", () => hand.Transform.SetAsFirstSibling(), new[] { "item", "hand", "arm" }),
            ("a renderer added deep down", () => AddRenderer("ring", hand.Transform, mesh, material), new[] { "item", "hand", "ring", "arm" }),
            ("a renderer removed", () => EngineObject.DestroyImmediate(arm), new[] { "item", "hand", "ring" }),
            ("a child destroyed", () => EngineObject.DestroyImmediate(hand.SceneObject), new[] { "item" }),
        };
        foreach (var (change, apply, expected) in steps)
        {
            apply();
            list.Collect(camera);
            // Compared by hand instead of with Assert.Equal so that a failure names the step after
            // which the list went wrong.
            Assert.True(expected.SequenceEqual(Names(list)), $"after {change}: {string.Join(", ", Names(list))}");
        }
    }

    [Fact]
    public void RimsOutOfTheViewAreNotDrawnButOneReachingIntoItIs()
    {
        using var host = new HeadlessHost();
        var camera = CameraLookingAtOrigin();
        var mesh = PrimitiveMeshes.Box();
        var material = new Material("m", Color.Red);
        var seen = AddRenderer("seen", null, mesh, material);
        var behind = AddRenderer("behind", null, mesh, material);
        // The camera stands at z = -10 and looks along +z, so z = -20 is ten units behind it.
        behind.Transform.Position = new Vector3(0, 0, -20);
        var aside = AddRenderer("aside", null, mesh, material);
        aside.Transform.Position = new Vector3(200, 0, 0);
        var beyond = AddRenderer("beyond", null, mesh, material);
        // Seen from the camera this is 110 units past the far distance, since the camera itself
        // stands ten units back.
        beyond.Transform.Position = new Vector3(0, 0, camera.EffectiveFar + 100f);
        foreach (var r in new[] { seen, behind, aside, beyond }) r.SceneObject.AddComponent<Outline>();
        var list = new OutlineDrawList();
        list.Collect(camera);
        Assert.Equal(new[] { "seen" }, Names(list));

        // Just past the left edge of the view, its box out of sight, the rim of a big width still reaches in.
        float tanX = MathF.Tan(camera.FieldOfView * VectorMath.Deg2Rad * 0.5f) * camera.Aspect;
        // At depth 10 the view reaches 10 * tanX to either side, so the centre of the box lies 0.9
        // units outside the left edge. Aspect turns the vertical half angle into the horizontal
        // one.
        aside.Transform.Position = new Vector3(-(10f * tanX + 0.9f), 0, 0);
        var outline = aside.SceneObject.GetComponent<Outline>()!;
        outline.Width = 0f;
        list.Collect(camera);
        Assert.Equal(new[] { "seen" }, Names(list));
        outline.Width = 200f;
        list.Collect(camera);
        Assert.Equal(new[] { "seen", "aside" }, Names(list));
    }

    [Fact]
    public void RimsOfOneMeshShareABatchEachWithItsOwnColour()
    {
        using var host = new HeadlessHost();
        var camera = CameraLookingAtOrigin();
        var box = PrimitiveMeshes.Box();
        var ball = PrimitiveMeshes.Sphere(MeshDetail.Low);
        var material = new Material("m", Color.Red);
        var colours = new[] { Color.Green, Color.Blue, Color.Red, Color.White };
        // The second and third meshes alternate on purpose: the two plain boxes are not neighbours
        // in the list, so sharing a batch requires sorting by mesh.
        var meshes = new[] { box, ball, box, box };
        for (int i = 0; i < 4; i++)
        {
            var r = AddRenderer("r" + i, null, meshes[i], material);
            r.Transform.Position = new Vector3(i - 1.5f, 0, 0);
            // A negative scale on one axis reverses the winding of the triangles, so this box
            // can't share a batch with the unmirrored ones.
            if (i == 3) r.Transform.LocalScale = new Vector3(-1, 1, 1);
            r.SceneObject.AddComponent<Outline>().Color = colours[i];
        }
        var list = new OutlineDrawList();
        list.Collect(camera);

        var batches = list.Batches.ToArray().Select(b => (b.Mesh, b.Mirrored, b.Start, b.Count)).ToArray();
        // Start and Count index the sorted arrays: r0 and r2 fill slots 0 and 1, the ball r1 slot
        // 2, the mirrored r3 slot 3.
        Assert.Equal(new[] { (box, false, 0, 2), (ball, false, 2, 1), (box, true, 3, 1) }, batches);
        Assert.Equal(new[] { Color.Green, Color.Red, Color.Blue, Color.White }, list.Colors.ToArray());
        // Items keeps the order of collection while HullModels and Colors follow the batches, so
        // r2 is item 2 but hull 1, and r1 is item 1 but hull 2.
        Assert.Equal(list.Items[2].HullModel, list.HullModels[1]);
        Assert.Equal(list.Items[1].HullModel, list.HullModels[2]);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 4f)]
    [InlineData(-2f, 1f, 1f)]
    public void TheRimStandsTheSameWidthOutOnEverySideWhateverTheScale(float sx, float sy, float sz)
    {
        // A mesh whose bounds do not sit on its origin grows about their centre.
        var offset = new Vector3(0.5f, 1f, 0f);
        var box = PrimitiveMeshes.Box(new Vector3(1f, 2f, 3f));
        var vertices = box.Vertices.Select(v => v + offset).ToArray();
        box.Vertices = vertices;
        var model = Matrix4.TRS(new Vector3(3, 0, 1), VectorMath.Euler(0, 30, 0), new Vector3(sx, sy, sz));
        var hull = Outline.HullMatrix(model, box.Bounds, 0.1f);

        // Measured without rotation, because the axis-aligned bounds of a turned box are larger
        // than the box and would hide the real growth.
        var before = MeshRenderer.TransformBounds(box.Bounds, Matrix4.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(sx, sy, sz)));
        // Undoes the translation and then the rotation of the hull, which leaves just its scale
        // and its shift about the centre to compare with the bounds above.
        var after = MeshRenderer.TransformBounds(box.Bounds, Matrix4.Rotate(Quaternion.Inverse(VectorMath.Euler(0, 30, 0))) * Matrix4.Translate(-new Vector3(3, 0, 1)) * hull);
        var grown = after.extents - before.extents;
        Assert.True(Vector3.Distance(grown, new Vector3(0.1f)) < 1e-4f, $"grew by {grown}");
        Assert.True(Vector3.Distance(before.center, after.center) < 1e-4f, $"centre moved from {before.center} to {after.center}");
    }

    /// <summary>
    /// With zero extent on y there is nothing to divide the width by, so that axis must keep scale
    /// 1. On x the half extent is 1, and a width of 0.5 gives (1 + 0.5) / 1 = 1.5.
    /// </summary>
    [Fact]
    public void AFlatMeshIsNotStretchedAcrossItsFlatAxis()
    {
        var bounds = new Bounds(Vector3.Zero, new Vector3(2f, 0f, 2f));
        var hull = Outline.HullMatrix(Matrix4.Identity, bounds, 0.5f);
        Assert.Equal(1f, hull[1, 1], 5);
        Assert.Equal(1.5f, hull[0, 0], 5);
    }

    /// <summary>
    /// Goes from pixels to world units and back through the camera's projection. The rows at depth
    /// 2 and 20 ask for the same 4 pixels, so in perspective the world width has to be ten times
    /// larger at the farther one.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(20f, 4f)]
    [InlineData(8f, 10f)]
    public void TheWidthIsInScreenPixelsAtEveryDistance(float depth, float pixels)
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        float world = Outline.PixelsToWorld(camera, depth, pixels);
        var a = camera.WorldToScreenPoint(new Vector3(0, 0, depth));
        var b = camera.WorldToScreenPoint(new Vector3(world, 0, depth));
        Assert.Equal(pixels, b.X - a.X, 3);
    }
}
