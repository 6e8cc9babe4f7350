using System.Numerics;
using Pravok.Engine;

/// <summary>Eases its object's scale towards each of a list of scales in turn, a fixed time per scale.</summary>
public class Scaler : Component
{
    [Serialized] public Vector3[]? _scales;
    [Serialized] public float _time = 0.5f;
    [Serialized] public float _power = 4f;

    private int _index;
    private float _elapsed;

    protected override void OnFrame()
    {
        if (_scales is null || _scales.Length == 0) return;
        if (_index >= _scales.Length) _index = 0;
        float dt = Time.DeltaTime;
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, _scales[_index], Math.Clamp(dt * _power, 0f, 1f));
        _elapsed += dt;
        if (_elapsed > _time)
        {
            _elapsed -= _time;
            _index = (_index + 1) % _scales.Length;
        }
    }
}
