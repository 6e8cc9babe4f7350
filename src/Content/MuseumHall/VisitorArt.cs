using System.Numerics;
using Pravok.Content.Art;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.MuseumHall;

/// <summary>The visitors' mood icons, painted in code: a smiling face, a frowning face and a question mark.</summary>
public static class VisitorArt
{
    private const int Size = 64;
    private static readonly Vector2 Centre = new(Size * 0.5f);
    private static readonly Color Ink = new(0.25f, 0.16f, 0.08f);
    private static readonly Color Sunny = new(1f, 0.84f, 0.2f);
    private static readonly Color Gloomy = new(0.6f, 0.74f, 0.95f);
    private static readonly Color Curious = new(0.55f, 0.3f, 0.85f);

    public static Sprite Happy() => Face("Visitor Happy", Sunny, smile: true);

    public static Sprite Sad() => Face("Visitor Sad", Gloomy, smile: false);

    public static Sprite Wandering()
    {
        var bowl = new Vector2(32f, 42f);
        var texture = Painter.Paint("Visitor Wandering", Size, Size, p =>
        {
            var d = p - bowl;
            // The hook of the mark: a ring open at its lower left, where the stem drops from.
            float ring = MathF.Abs(d.Length() - 11f) - 4.5f;
            if (d.X < 0f && d.Y < 0f) ring = float.MaxValue;
            float stem = Painter.Segment(p, new Vector2(32f, 31f), new Vector2(32f, 23f), 4.5f);
            float dot = Painter.Circle(p, new Vector2(32f, 11f), 5f);
            float mark = MathF.Min(ring, MathF.Min(stem, dot));
            return mark <= 0f ? (mark > -2f ? Ink : Curious) : Color.Clear;
        });
        return Sprite.Create(texture);
    }

    private static Sprite Face(string name, Color skin, bool smile)
    {
        var mouthCentre = smile ? new Vector2(32f, 32f) : new Vector2(32f, 12f);
        var texture = Painter.Paint(name, Size, Size, p =>
        {
            float face = Painter.Circle(p, Centre, 29f);
            if (face > 0f) return Color.Clear;
            if (face > -3f) return Ink;
            float eyes = MathF.Min(Painter.Circle(p, new Vector2(22f, 39f), 4.5f), Painter.Circle(p, new Vector2(42f, 39f), 4.5f));
            if (eyes <= 0f) return Ink;
            // A smile is the lower part of a ring, a frown the upper part of one lower down.
            bool onArc = smile ? p.Y < 29f : p.Y > 17f;
            float mouth = MathF.Abs(Vector2.Distance(p, mouthCentre) - 14f) - 2.5f;
            return onArc && mouth <= 0f ? Ink : skin;
        });
        return Sprite.Create(texture);
    }
}
