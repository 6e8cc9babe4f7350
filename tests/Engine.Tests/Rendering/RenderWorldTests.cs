/*
 * Checks what RenderWorld gathers for drawing a frame. Collect comes first and picks the cameras
 * and the light; CollectDraws then fills the lists for one camera: opaque items with their
 * batches, transparent items, billboards and particles. Tests build their objects through Scene,
 * run both calls and compare names, order and depths. CollectDraws may be repeated after a change
 * to the scene or the camera and must then show the new state. The last two tests require that
 * repeated frames allocate nothing.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// Create it after the HeadlessHost: its field initialisers and constructor already make a
    /// mesh, materials and a scene object.
    /// </summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A fixture's members are used through the fixture, which sets up the engine they work in.")]
    private sealed class Scene
    {
        public readonly Mesh Cube = PrimitiveMeshes.Box();
        public readonly Material Opaque = new("opaque", Color.Red);
        public readonly Material Glass = new("glass", new Color(0, 0, 1, 0.5f), transparent: true);
        public readonly Camera Camera;

        public Scene()
        {
            // Looks along +z from the origin, so a renderer's depth is its z.
            Camera = new SceneObject("Camera").AddComponent<Camera>();
        }

        /// <summary>
        /// Renderers share the one Cube and the material passed in, which is what lets them fall
        /// into one batch. The renderer is returned so that a test can change a single property of
        /// it.
        /// </summary>
        public MeshRenderer Add(string name, Vector3 position, Material material)
        {
            var r = new SceneObject(name).AddComponent<MeshRenderer>();
            r.Transform.Position = position;
            r.Mesh = Cube;
            r.Material = material;
            return r;
        }

        public WorldLabel Label(string name, Vector3 position, string text = "150")
        {
            var label = new SceneObject(name).AddComponent<WorldLabel>();
            label.Transform.Position = position;
            label.Text = text;
            return label;
        }

        public WorldImage Image(string name, Vector3 position, Texture2D? texture = null)
        {
            var image = new SceneObject(name).AddComponent<WorldImage>();
            image.Transform.Position = position;
            image.Texture = texture;
            return image;
        }

        /// <summary>A system that puts <paramref name="count"/> still particles on its object at the next frame.</summary>
        public ParticleSystem Particles(string name, Vector3 position, int count = 3)
        {
            var obj = new SceneObject(name);
            // Kept inactive while it is set up, so the system first becomes active with these
            // settings and its burst in place.
            obj.SetActive(false);
            obj.Transform.Position = position;
            var ps = obj.AddComponent<ParticleSystem>();
            ps.AutoRandomSeed = false;
            // No steady emission, no speed and no radius: the burst alone decides the count, and
            // its particles stay exactly at the object's position. The lifetime of 10 keeps them
            // alive through the tests' single step.
            ps.RateOverTime = 0f;
            ps.StartLifetime = 10f;
            ps.StartSpeed = 0f;
            ps.StartSize = 0.5f;
            ps.StartColor = Color.Yellow;
            ps.Shape = ParticleShape.Sphere;
            ps.Radius = 0f;
            // A count of 0 leaves the system without a burst, so it runs but stays empty.
            if (count > 0) ps.Bursts = new[] { new ParticleBurst(0f, count) };
            obj.SetActive(true);
            return ps;
        }

        public void AddBlended(string kind, string name, Vector3 position)
        {
            switch (kind)
            {
                case "transparent renderer": Add(name, position, Glass); break;
                case "label": Label(name, position); break;
                case "image": Image(name, position); break;
                case "particle system": Particles(name, position); break;
                default: throw new ArgumentException(kind);
            }
        }
    }

    /// <summary>
    /// Labels and images both end up in Billboards, so one branch serves the two kinds. A kind it
    /// does not know also lands there, while AddBlended throws for it.
    /// </summary>
    private static string[] BlendedNames(RenderWorld world, string kind)
    {
        var names = new List<string>();
        if (kind == "transparent renderer") foreach (var item in world.Transparent) names.Add(item.Renderer.Name);
        else if (kind == "particle system") foreach (var item in world.Particles) names.Add(item.System.Name);
        else foreach (var item in world.Billboards) names.Add(item.Billboard.Name);
        return names.ToArray();
    }

    private static string[] BillboardNames(RenderWorld world) => BlendedNames(world, "label");

    /// <summary>
    /// Copies the names out of the span, in list order, into an array that can be compared with the
    /// expected one.
    /// </summary>
    private static string[] Names(ReadOnlySpan<DrawItem> items)
    {
        var names = new string[items.Length];
        for (int i = 0; i < items.Length; i++) names[i] = items[i].Renderer.Name;
        return names;
    }

    [Fact]
    public void TransparentDrawsFarthestFirstAndKeepsCreationOrderForEqualDepths()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        s.Add("mid-a", new Vector3(0, 0, 5), s.Glass);
        s.Add("far-a", new Vector3(1, 0, 10), s.Glass);
        s.Add("solid", new Vector3(0, 0, 7), s.Opaque);
        s.Add("mid-b", new Vector3(-1, 0, 5), s.Glass);
        s.Add("near", new Vector3(0, 0, 2), s.Glass);
        s.Add("far-b", new Vector3(0, 1, 10), s.Glass);

        var world = new RenderWorld();
        world.Collect();
        world.CollectDraws(s.Camera);
        // Depths from the origin are 10, 10, 5, 5 and 2. The sideways offsets of far-a, far-b and
        // mid-b do not count, so these pairs tie and creation order decides.
        Assert.Equal(new[] { "far-a", "far-b", "mid-a", "mid-b", "near" }, Names(world.Transparent));
        Assert.Equal(new[] { "solid" }, Names(world.Opaque));
        Assert.Equal(10f, world.Transparent[0].Depth, 4);

        // Moving the camera changes the order; the sort is by view depth, not by position.
        s.Camera.Transform.Position = new Vector3(0, 0, 20);
        s.Camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        // Seen from z = 20 looking back, depth is 20 - z: near is at 18, the mids at 15 and the
        // fars at 10. The tied pairs keep their creation order and are not reversed with the rest.
        world.CollectDraws(s.Camera);
        Assert.Equal(new[] { "near", "mid-a", "mid-b", "far-a", "far-b" }, Names(world.Transparent));
    }

    /// <summary>
    /// Apart from a, edge and z-late, each renderer is built to fail one condition: switched off,
    /// outside the view, without a usable mesh or material, on a masked layer, or destroyed.
    /// </summary>
    [Fact]
    public void OnlyVisibleRenderersAreCollectedInCreationOrder()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        s.Add("a", new Vector3(0, 0, 5), s.Opaque);
        s.Add("disabled", new Vector3(0, 0, 5), s.Opaque).Enabled = false;
        s.Add("inactive", new Vector3(0, 0, 5), s.Opaque).SceneObject.SetActive(false);
        s.Add("behind", new Vector3(0, 0, -5), s.Opaque);
        s.Add("aside", new Vector3(50, 0, 5), s.Opaque);
        s.Add("beyond-far", new Vector3(0, 0, 2000), s.Opaque);
        s.Add("no-mesh", new Vector3(0, 0, 5), s.Opaque).Mesh = null;
        var deadMaterial = new Material("dead");
        s.Add("dead-material", new Vector3(0, 0, 5), deadMaterial);
        // Destroyed after it was assigned, so the renderer still refers to a dead material when
        // the lists are built.
        EngineObject.DestroyImmediate(deadMaterial);
        s.Add("other-layer", new Vector3(0, 0, 5), s.Opaque).SceneObject.Layer = 9;
        s.Add("edge", new Vector3(5.4f, 0, 5), s.Opaque); // centre just outside the view, a corner inside
        var late = s.Add("z-late", new Vector3(0, 0, 3), s.Opaque);
        var destroyed = s.Add("destroyed", new Vector3(0, 0, 5), s.Opaque);
        EngineObject.DestroyImmediate(destroyed.SceneObject);

        // Clears bit 9 and leaves the other bits set, so layer 9 is the one layer this camera
        // skips.
        s.Camera.CullingMask = ~(1 << 9);
        var world = new RenderWorld();
        world.Collect();
        world.CollectDraws(s.Camera);
        Assert.Equal(new[] { "a", "edge", "z-late" }, Names(world.Opaque));
        Assert.Empty(world.Transparent.ToArray());

        // A renderer that leaves and returns between two draws must be listed once, neither
        // missing nor doubled.
        late.Enabled = false;
        late.Enabled = true;
        world.CollectDraws(s.Camera);
        Assert.Equal(new[] { "a", "edge", "z-late" }, Names(world.Opaque));
    }

    /// <summary>
    /// A unit cube's bounding sphere is some 1080 / depth pixels across in the 720-pixel-high view, so at 5 it stands
    /// 216 pixels, at 10 some 108 and at 30 some 36: the cube (cut below 160) and its cut (cut below 48) take turns.
    /// </summary>
    [Theory]
    [InlineData(5f, false, "fine")]
    [InlineData(10f, false, "medium")]
    [InlineData(30f, false, "coarse")]
    [InlineData(30f, true, "medium")]
    [InlineData(0.01f, false, "fine")]
    public void ASmallRendererOnScreenDrawsTheCoarserCutOfItsMeshAndItsRimToo(float depth, bool coarseDestroyed, string drawn)
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        Assert.Equal(720, s.Camera.PixelHeight);
        var coarse = PrimitiveMeshes.Box();
        coarse.Name = "coarse";
        var medium = PrimitiveMeshes.Box();
        medium.Name = "medium";
        // The cuts form a chain from fine to medium to coarse. At depth 10 the 108 pixels are
        // under 160 but not under 48, so the walk stops at medium; at 30 the 36 pixels are under
        // both and it goes on to coarse.
        medium.Coarser = coarse;
        medium.CoarserBelowPixels = 48f;
        s.Cube.Name = "fine";
        s.Cube.Coarser = medium;
        s.Cube.CoarserBelowPixels = 160f;
        // With the last link dead, the walk has to stop at medium, the coarsest cut still alive,
        // even at 36 pixels.
        if (coarseDestroyed) EngineObject.DestroyImmediate(coarse);
        var r = s.Add("part", new Vector3(0, 0, depth), s.Opaque);
        r.SceneObject.AddComponent<Outline>();

        var world = new RenderWorld();
        world.Collect();
        world.CollectDraws(s.Camera);
        Assert.Equal(drawn, Assert.Single(world.Opaque.ToArray()).Mesh.Name);
        // Outlines are collected by a separate list that picks its own mesh. It has to pick the
        // same cut, or the rim would not fit the body it surrounds.
        var rims = new OutlineDrawList();
        rims.Collect(s.Camera);
        Assert.Equal(drawn, Assert.Single(rims.Items.ToArray()).Mesh.Name);
    }

    /// <summary>Each batch as "mesh/material[/mirrored]: x of each renderer", which names the renderers by where they stand.</summary>
    private static string[] Batches(RenderWorld world)
    {
        // The models of all batches lie in one array, and a batch owns the run from Start to Start
        // + Count. A wrong start or count therefore shows up as wrong x values in the text.
        var models = world.BatchModels;
        var lines = new List<string>();
        foreach (var batch in world.OpaqueBatches)
        {
            var xs = new List<string>();
            for (int i = batch.Start; i < batch.Start + batch.Count; i++) xs.Add(models[i].GetTranslation().X.ToString(System.Globalization.CultureInfo.InvariantCulture));
            lines.Add($"{batch.Mesh.Name}/{batch.Material.Name}{(batch.Mirrored ? "/mirrored" : "")}: {string.Join(" ", xs)}");
        }
        return lines.ToArray();
    }

    /// <summary>
    /// Batches are keyed by mesh, material object and handedness, and are listed in the order of
    /// their first renderer: a, b, d, e, g. Within a batch the renderers keep creation order.
    /// </summary>
    [Fact]
    public void OpaqueRenderersSharingMeshMaterialAndHandednessAreBatchedInCreationOrder()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        var sphere = PrimitiveMeshes.Sphere();
        var blue = new Material("blue", Color.Blue);
        var redCopy = new Material(s.Opaque); // equal in every value, still its own material
        s.Add("a", new Vector3(-3, 0, 5), s.Opaque);
        var b = s.Add("b", new Vector3(-2, 0, 5), blue);
        s.Add("c", new Vector3(-1, 0, 5), s.Opaque);
        s.Add("d", new Vector3(0, 0, 5), s.Opaque).Mesh = sphere;
        // Handedness follows the sign of the three scales multiplied: e gives -1 and h gives -2,
        // so they share the mirrored batch, while f gives +1 and joins a and c. Mirroring reverses
        // the winding of the triangles on screen, so the two kinds cannot be drawn as one.
        s.Add("e", new Vector3(1, 0, 5), s.Opaque).Transform.LocalScale = new Vector3(-1, 1, 1);
        s.Add("glass", new Vector3(1.5f, 0, 5), s.Glass);
        s.Add("f", new Vector3(2, 0, 5), s.Opaque).Transform.LocalScale = new Vector3(-1, -1, 1); // a half turn, not a mirror
        s.Add("behind", new Vector3(0, 0, -5), s.Opaque);
        s.Add("g", new Vector3(3, 0, 5), redCopy);
        s.Add("h", new Vector3(4, 0, 5), s.Opaque).Transform.LocalScale = new Vector3(1, 1, -2);

        var world = new RenderWorld();
        world.Collect();
        world.CollectDraws(s.Camera);
        Assert.Equal(new[]
        {
            "Box/opaque: -3 -1 2",
            "Box/blue: -2",
            "Sphere/opaque: 0",
            "Box/opaque/mirrored: 1 4",
            "Box/opaque: 3",
        }, Batches(world));
        // Nothing is lost or counted twice: the batches hold as many models as there are opaque
        // items.
        Assert.Equal(world.Opaque.Length, world.BatchModels.Length);
        Assert.Equal(new[] { "glass" }, Names(world.Transparent));

        // A renderer that changes material moves to that batch, in its creation place; emptied batches go.
        world.CollectDraws(s.Camera);
        // Collecting again with nothing changed must give the same five batches, not add to those
        // of the call before.
        Assert.Equal(5, world.OpaqueBatches.Length);
        // Now b fits between a and c, giving -3 -2 -1 2, and the blue batch, which held b alone,
        // disappears.
        b.Material = s.Opaque;
        world.CollectDraws(s.Camera);
        Assert.Equal(new[]
        {
            "Box/opaque: -3 -2 -1 2",
            "Sphere/opaque: 0",
            "Box/opaque/mirrored: 1 4",
            "Box/opaque: 3",
        }, Batches(world));
    }

    /// <summary>
    /// These names select the branches in AddBlended and BlendedNames, so a new kind has to be
    /// added in all three places.
    /// </summary>
    public static TheoryData<string> BlendedKinds => new() { "transparent renderer", "label", "image", "particle system" };

    [Theory]
    [MemberData(nameof(BlendedKinds))]
    public void BlendedItemsDrawFarthestFirstWithEqualDepthsInCreationOrder(string kind)
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        s.AddBlended(kind, "mid-a", new Vector3(0, 0, 5));
        s.AddBlended(kind, "far-a", new Vector3(1, 0, 10));
        s.AddBlended(kind, "mid-b", new Vector3(-1, 0, 5));
        s.AddBlended(kind, "near", new Vector3(0, 0, 2));
        s.AddBlended(kind, "far-b", new Vector3(0, 1, 10));
        // Particle systems emit their burst during this step; without it they would be empty and
        // left out.
        host.Step();

        var world = new RenderWorld();
        world.Collect();
        world.CollectDraws(s.Camera);
        Assert.Equal(new[] { "far-a", "far-b", "mid-a", "mid-b", "near" }, BlendedNames(world, kind));

        // From the other side, looking back (half a turn about up, exactly): the order reverses, ties still by creation.
        s.Camera.Transform.Position = new Vector3(0, 0, 20);
        // Depths are now 20 - z. A rounding error in the rotation would let x leak into the depth
        // and could break the ties between items at different x, so the quaternion is given
        // directly.
        s.Camera.Transform.Rotation = new Quaternion(0, 1, 0, 0);
        world.CollectDraws(s.Camera);
        Assert.Equal(new[] { "near", "mid-a", "mid-b", "far-a", "far-b" }, BlendedNames(world, kind));
    }

    /// <summary>
    /// Labels and images share one list sorted by depth. Hidden items are left out, as are labels
    /// without text or size, but an image without a texture still counts.
    /// </summary>
    [Fact]
    public void OnlyVisibleLabelsAndImagesAreGatheredAsOneListFacingTheMainCamera()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        var shown = s.Label("shown", new Vector3(0, 0, 5), "1,000");
        shown.Size = 0.4f;
        shown.Color = Color.Yellow;
        shown.BackgroundColor = Color.Black;
        // The signs are dropped and the lengths kept: Right must come out 2 long and Up 3 long.
        shown.Transform.LocalScale = new Vector3(-2, 3, 1);
        shown.Transform.EulerAngles = new Vector3(0, 70, 0); // its own rotation is not used
        s.Label("disabled", new Vector3(0, 0, 5)).Enabled = false;
        s.Label("inactive", new Vector3(0, 0, 5)).SceneObject.SetActive(false);
        s.Label("other-layer", new Vector3(0, 0, 5)).SceneObject.Layer = 9;
        s.Label("no-text", new Vector3(0, 0, 5), "");
        s.Label("no-size", new Vector3(0, 0, 5)).Size = 0f;
        EngineObject.DestroyImmediate(s.Label("destroyed", new Vector3(0, 0, 5)).SceneObject);
        var texture = new Texture2D(2, 2);
        var textured = s.Image("textured", new Vector3(0, 0, 8), texture);
        textured.Size = new Vector2(0.5f, 0.25f);
        textured.Color = Color.Red;
        s.Image("plain", new Vector3(0, 0, 7));
        var dead = new Texture2D(2, 2);
        s.Image("dead-texture", new Vector3(0, 0, 6), dead);
        // The image stays in the list after its texture is gone and reports null, just like one
        // that never had a texture.
        EngineObject.DestroyImmediate(dead);

        s.Camera.CullingMask = ~(1 << 9);
        var world = new RenderWorld();
        world.Collect();
        world.CollectDraws(s.Camera);
        // Depths are 8, 7, 6 and 5, so the label, though created first, comes last.
        Assert.Equal(new[] { "textured", "plain", "dead-texture", "shown" }, BillboardNames(world));

        var image = world.Billboards[0];
        Assert.False(image.IsLabel);
        Assert.Same(texture, image.Texture);
        Assert.Equal(new Vector2(0.5f, 0.25f), image.Size);
        Assert.Equal(Color.Red, image.Color);
        Assert.Null(world.Billboards[1].Texture);
        Assert.Null(world.Billboards[2].Texture);

        var label = world.Billboards[3];
        Assert.True(label.IsLabel);
        Assert.Equal("1,000", label.Text);
        Assert.Equal(0.4f, label.TextSize);
        Assert.Equal(Color.Yellow, label.Color);
        Assert.Equal(Color.Black, label.BackgroundColor);
        Assert.Equal(new Vector3(0, 0, 5), label.Position);
        Assert.Equal(5f, label.Depth, 4);
        // Turned to the camera, each axis as long as the scale on it (a mirrored scale does not flip the text).
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), label.Right) < 1e-4f, $"right is {label.Right}");
        Assert.True(Vector3.Distance(new Vector3(0, 3, 0), label.Up) < 1e-4f, $"up is {label.Up}");

        // A camera looking across the row sees them all at one depth, so in creation order, still facing the main camera.
        var side = new SceneObject("side").AddComponent<Camera>();
        side.CullingMask = ~(1 << 9);
        // From x = 20 looking along -x, items at x = 0 are all 20 away, whatever their z. The z of
        // 6.5 is the middle of the row from 5 to 8.
        side.Transform.Position = new Vector3(20, 0, 6.5f);
        side.Transform.Rotation = VectorMath.Euler(0, -90, 0);
        world.CollectDraws(side);
        Assert.Equal(new[] { "shown", "textured", "plain", "dead-texture" }, BillboardNames(world));
        // Right still runs along x, as for the main camera, although the side camera's own right
        // runs along z.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), world.Billboards[0].Right) < 1e-4f, $"right is {world.Billboards[0].Right}");
        Assert.Equal(20f, world.Billboards[0].Depth, 3);
    }

    [Fact]
    public void OnlyRunningSystemsWithLiveParticlesAreGatheredEachWithItsParticlesInOneRun()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        var near = s.Particles("near", new Vector3(0, 0, 5), 3);
        s.Particles("empty", new Vector3(0, 0, 5), 0);
        var disabled = s.Particles("disabled", new Vector3(0, 0, 5));
        var inactive = s.Particles("inactive", new Vector3(0, 0, 5));
        s.Particles("other-layer", new Vector3(0, 0, 5)).SceneObject.Layer = 9;
        var far = s.Particles("far", new Vector3(1, 2, 9), 2);
        var dot = Texture2D.SoftDot(8);
        far.Texture = dot;
        // Disabled and inactive are switched off after this step, when they already hold
        // particles. They are thus left out for their state and not for being empty.
        host.Step();
        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);

        s.Camera.CullingMask = ~(1 << 9);
        var world = new RenderWorld();
        world.Collect();
        world.CollectDraws(s.Camera);
        var systems = world.Particles;
        // Of the six systems near and far remain, drawn far first because 9 is deeper than 5.
        Assert.Equal(2, systems.Length);
        Assert.Same(far, systems[0].System);
        Assert.Same(near, systems[1].System);
        Assert.Same(dot, systems[0].Texture);
        Assert.Null(systems[1].Texture);
        Assert.Equal(9f, systems[0].Depth, 4);
        // Three particles of near plus two of far; the quads of the skipped systems must not be in
        // the array.
        Assert.Equal(5, world.ParticleQuads.Length);

        // Runs follow gathering (creation) order, whatever the drawing order.
        Assert.Equal((3, 2), (systems[0].Start, systems[0].Count));
        Assert.Equal((0, 3), (systems[1].Start, systems[1].Count));
        foreach (var quad in world.ParticleQuads.Slice(systems[0].Start, systems[0].Count))
        {
            Assert.Equal(new Vector3(1, 2, 9), quad.Position);
            Assert.Equal(0.5f, quad.Size);
            Assert.Equal(Color.Yellow, quad.Color);
        }
        Assert.Equal(VectorMath.Right, world.CameraRight);
        Assert.Equal(VectorMath.Up, world.CameraUp);

        // A system that empties drops out of the next frame's lists.
        near.Clear();
        // With near empty, its run of three goes as well and the two quads of far are what is
        // left.
        world.CollectDraws(s.Camera);
        Assert.Equal(1, world.Particles.Length);
        Assert.Equal(2, world.ParticleQuads.Length);
    }

    /// <summary>
    /// Lower depth draws first: world at -1, then ui and overlay at 10, whose tie is settled by
    /// creation. The disabled camera is not counted, though its depth of 0 would place it second.
    /// </summary>
    [Fact]
    public void CamerasDrawByDepthThenCreationAndTheFirstEnabledLightLights()
    {
        using var host = new HeadlessHost();
        Camera Make(string name, float depth)
        {
            var c = new SceneObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        Make("ui", 10);
        Make("world", -1);
        Make("overlay", 10);
        Make("off", 0).Enabled = false;
        var light1 = new SceneObject("sun").AddComponent<Light>();
        var light2 = new SceneObject("moon").AddComponent<Light>();

        var world = new RenderWorld();
        world.Collect();
        var order = new string[world.CameraCount];
        for (int i = 0; i < order.Length; i++) order[i] = world.GetCamera(i).Name;
        Assert.Equal(new[] { "world", "ui", "overlay" }, order);
        Assert.Same(light1, world.Light);

        light1.Enabled = false;
        // The light is chosen in Collect, so the call is repeated before the next one can take
        // over.
        world.Collect();
        Assert.Same(light2, world.Light);
    }

    /// <summary>
    /// Counts the bytes allocated over ten frames after one warm-up frame and accepts none at all,
    /// so a single array, closure or boxed value per frame fails the test.
    /// </summary>
    [Fact]
    public void CollectingAFrameAllocatesNothingOnceWarm()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        var sphere = PrimitiveMeshes.Sphere();
        var materials = new[] { s.Opaque, new Material("green", Color.Green), new Material("blue", Color.Blue) };
        // More renderers and batches than the lists start with, so they have grown before the counting starts.
        for (int i = 0; i < 200; i++)
        {
            var r = s.Add("r" + i, new Vector3(i % 5, 0, 3 + i % 7), i % 3 == 0 ? s.Glass : materials[i % 3]);
            // Where i % 8 is 4, the renderer gets a box of its own, which no other shares. That is
            // 25 of the 200, and the 17 of them that are not glass need a batch each.
            if (i % 4 == 0) r.Mesh = i % 8 == 0 ? sphere : PrimitiveMeshes.Box();
            if (i % 5 == 0) r.Transform.LocalScale = new Vector3(-1, 1, 1);
        }
        new SceneObject("sun").AddComponent<Light>();
        var world = new RenderWorld();
        void Frame()
        {
            world.Collect();
            for (int c = 0; c < world.CameraCount; c++) world.CollectDraws(world.GetCamera(c));
        }
        // This frame grows the lists to the size the scene needs; later frames have to reuse them.
        Frame();
        Assert.True(world.OpaqueBatches.Length > 16, $"only {world.OpaqueBatches.Length} batches");
        // Read after the check above, because its message string is built even when it passes and
        // would be counted. The counter covers this thread alone, so work on other threads does
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void GatheringLabelsImagesAndParticlesAllocatesNothingOnceWarm()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        // Ten labels, ten images and ten systems of 40 particles, which gives the 20 billboards
        // and 400 quads expected below.
        for (int i = 0; i < 30; i++)
        {
            var at = new Vector3(i % 5, 0, 3 + i % 7);
            if (i % 3 == 0) s.Label("l" + i, at);
            else if (i % 3 == 1) s.Image("i" + i, at, new Texture2D(2, 2));
            else s.Particles("p" + i, at, 40);
        }
        // The bursts are emitted here, outside the measured part, so that just the gathering is
        // counted.
        host.Step();
        var world = new RenderWorld();
        void Frame()
        {
            world.Collect();
            for (int c = 0; c < world.CameraCount; c++) world.CollectDraws(world.GetCamera(c));
        }
        Frame();
        // Shows that the warm-up frame really gathered the whole scene, since ten frames over
        // empty lists would prove nothing.
        Assert.Equal(20, world.Billboards.Length);
        Assert.Equal(400, world.ParticleQuads.Length);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
