using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>The topmost graphic under a screen point.</summary>
public readonly record struct RaycastResult(SceneObject? SceneObject, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, Vector3 WorldPosition)
{
    public bool IsValid => Graphic is not null && Graphic;
}
