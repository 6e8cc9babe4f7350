namespace Pravok.Engine.Rendering;

/// <summary>
/// A named way of drawing a surface, with a number of passes. Shaders are found by name among the registered
/// resources under <see cref="ResourceFolder"/>; <see cref="Lit"/> is the engine's own lit surface shader.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>Where shaders are registered as resources, so <see cref="Find"/> sees them.</summary>
    public const string ResourceFolder = "Shaders/";

    public Shader(string name, int passCount = 1)
    {
        Name = name;
        PassCount = Math.Max(1, passCount);
    }

    // One object for the whole process: materials made before a reset still name it.
    [SurvivesReset]
    private static readonly Shader s_lit = new("Pravok/Lit");

    /// <summary>The lit surface every material uses unless it names another.</summary>
    public static Shader Lit => s_lit;

    public int PassCount { get; }

    /// <summary>The registered shader of that name, the built-in lit one by its name, or null.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name == Lit.Name) return Lit;
        return Resources.Load<Shader>(ResourceFolder + name);
    }
}
