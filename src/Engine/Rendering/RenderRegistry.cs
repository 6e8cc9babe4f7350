namespace Pravok.Engine.Rendering;

/// <summary>The running cameras, renderers and lights; each joins while it is enabled on an active object.</summary>
internal static class RenderRegistry
{
    public static readonly CreationOrderedList<Camera> Cameras = new();
    public static readonly CreationOrderedList<MeshRenderer> Renderers = new();
    public static readonly CreationOrderedList<Light> Lights = new();

    /// <summary>A reset marks every component destroyed without running its handlers, so the lists are dropped here.</summary>
    [StaticReset]
    internal static void ResetStatics()
    {
        Cameras.Clear();
        Renderers.Clear();
        Lights.Clear();
    }
}
