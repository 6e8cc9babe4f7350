namespace Pravok.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (its alpha is used only by transparent materials) lit by the scene's directional
/// light and ambient light. Opaque materials draw first; transparent ones after them, back to front, without
/// writing depth.
/// </summary>
public sealed class Material : EngineObject
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color color, bool transparent = false) : this(name)
    {
        Color = color;
        Transparent = transparent;
    }

    /// <summary>A copy of <paramref name="source"/>, named like it.</summary>
    public Material(Material source) : this(source.Name, source.Color, source.Transparent) { }

    public Color Color { get; set; } = Color.White;

    /// <summary>Blended by its alpha and drawn after the opaque surfaces, farthest first.</summary>
    public bool Transparent { get; set; }
}
