using System.Numerics;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Rendering;

public class RenderWorldTests
{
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

        public MeshRenderer Add(string name, Vector3 position, Material material)
        {
            var r = new SceneObject(name).AddComponent<MeshRenderer>();
            r.Transform.Position = position;
            r.Mesh = Cube;
            r.Material = material;
            return r;
        }
    }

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
        Assert.Equal(new[] { "far-a", "far-b", "mid-a", "mid-b", "near" }, Names(world.Transparent));
        Assert.Equal(new[] { "solid" }, Names(world.Opaque));
        Assert.Equal(10f, world.Transparent[0].Depth, 4);

        // Moving the camera changes the order; the sort is by view depth, not by position.
        s.Camera.Transform.Position = new Vector3(0, 0, 20);
        s.Camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        world.CollectDraws(s.Camera);
        Assert.Equal(new[] { "near", "mid-a", "mid-b", "far-a", "far-b" }, Names(world.Transparent));
    }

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
        EngineObject.DestroyImmediate(deadMaterial);
        s.Add("other-layer", new Vector3(0, 0, 5), s.Opaque).SceneObject.Layer = 9;
        s.Add("edge", new Vector3(5.4f, 0, 5), s.Opaque); // centre just outside the view, a corner inside
        var late = s.Add("z-late", new Vector3(0, 0, 3), s.Opaque);
        var destroyed = s.Add("destroyed", new Vector3(0, 0, 5), s.Opaque);
        EngineObject.DestroyImmediate(destroyed.SceneObject);

        s.Camera.CullingMask = ~(1 << 9);
        var world = new RenderWorld();
        world.Collect();
        world.CollectDraws(s.Camera);
        Assert.Equal(new[] { "a", "edge", "z-late" }, Names(world.Opaque));
        Assert.Empty(world.Transparent.ToArray());

        late.Enabled = false;
        late.Enabled = true;
        world.CollectDraws(s.Camera);
        Assert.Equal(new[] { "a", "edge", "z-late" }, Names(world.Opaque));
    }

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
        world.Collect();
        Assert.Same(light2, world.Light);
    }

    [Fact]
    public void CollectingAFrameAllocatesNothingOnceWarm()
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        for (int i = 0; i < 40; i++) s.Add("r" + i, new Vector3(i % 5, 0, 3 + i % 7), i % 3 == 0 ? s.Glass : s.Opaque);
        new SceneObject("sun").AddComponent<Light>();
        var world = new RenderWorld();
        void Frame()
        {
            world.Collect();
            for (int c = 0; c < world.CameraCount; c++) world.CollectDraws(world.GetCamera(c));
        }
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
