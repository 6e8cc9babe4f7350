namespace Pravok.Engine.Rendering;

/// <summary>
/// The directional light (sun): it shines along its object's forward axis. The renderer uses the first enabled
/// light in creation order; surfaces facing away from it receive only the ambient light.
/// </summary>
public sealed class Light : Component
{
    [field: Serialized]
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>Multiplies <see cref="Color"/>; 0 switches the light off without disabling it.</summary>
    [field: Serialized]
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    internal override void EngineRunningChanged(bool running)
    {
        if (running) RenderRegistry.Lights.Add(this);
        else RenderRegistry.Lights.Remove(this);
    }

    internal override void EngineRemoved() => RenderRegistry.Lights.Remove(this);
}
