using System.Numerics;
using Pravok.Engine;

namespace Pravok.Bench;

/// <summary>A typical small per-frame component: reads the frame time and moves its object.</summary>
internal sealed class Spinner : Component
{
    private float _angle;

    protected internal override void OnFrame()
    {
        _angle += Time.DeltaTime;
        Transform.LocalPosition = new Vector3(_angle, 0f, 0f);
    }
}
