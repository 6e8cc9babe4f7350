using System.Numerics;
using Pravok.Engine;

/// <summary>Bobs its object up and down about where it stood when created, each bobber at its own phase.</summary>
public class WaterBob : Component
{
    [Serialized] internal float height = 0.1f;

    /// <summary>Angular speed of the bob, radians per second.</summary>
    [Serialized] internal float period = 1f;

    private Vector3 _position;
    private float _offset;

    protected override void OnCreated()
    {
        _position = Transform.Position;
        _offset = 1f - 2f * RandomSource.Shared.Value;
    }

    protected override void OnFrame() =>
        Transform.Position = _position - VectorMath.Up * (MathF.Sin((Time.TimeSinceStart + _offset) * period) * height);
}
