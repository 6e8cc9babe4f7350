namespace Pravok.Engine.Rendering;

/// <summary>What the vertices between <see cref="ImmediateDraw.Begin"/> and <see cref="ImmediateDraw.End"/> make.</summary>
public enum ImmediateMode
{
    /// <summary>Every two vertices a segment.</summary>
    Lines,

    /// <summary>Every three vertices a triangle.</summary>
    Triangles,

    /// <summary>Every four vertices a quad (two triangles).</summary>
    Quads,
}
