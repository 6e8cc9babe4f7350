using System.Numerics;

namespace Pravok.Engine.Effects;

/// <summary>
/// A picture in the world that faces the camera: an icon over a character, a marker. It shows its
/// <see cref="Texture"/> tinted by <see cref="Color"/>, or a plain quad of that colour when it has no texture.
/// </summary>
public sealed class WorldImage : WorldBillboard
{
    [Serialized] internal Color _color = Color.White;
    [Serialized] internal Vector2 _size = Vector2.One;
    [Serialized] internal Texture2D? _texture;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Width and height in world units; neither below 0.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = new Vector2(float.IsFinite(value.X) ? MathF.Max(value.X, 0f) : 1f, float.IsFinite(value.Y) ? MathF.Max(value.Y, 0f) : 1f);
    }

    /// <summary>Null (or destroyed) for a plain coloured quad.</summary>
    public Texture2D? Texture
    {
        get => _texture;
        set => _texture = value;
    }
}
