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

    /// <summary>A material drawn by <paramref name="shader"/>, named after it.</summary>
    public Material(Shader shader) : this(shader.Name)
    {
        Shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/>, named like it.</summary>
    public Material(Material source) : this(source.Name, source.Color, source.Transparent)
    {
        Shader = source.Shader;
    }

    /// <summary>The shader that draws it; the lit surface unless another was given.</summary>
    public Shader Shader { get; } = Shader.Lit;

    public int PassCount => Shader.PassCount;

    public Color Color { get; set; } = Color.White;

    /// <summary>Blended by its alpha and drawn after the opaque surfaces, farthest first.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// Makes this material the one immediate shapes are drawn with until the next pass is set: they take its colour.
    /// False, changing nothing, for a pass the shader does not have.
    /// </summary>
    public bool SetPass(int pass)
    {
        if (pass < 0 || pass >= PassCount) return false;
        ImmediateDraw.SetColor(Color);
        return true;
    }
}
