using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

/// <summary>Binds a world-space canvas to the main camera, so pointer events reach it.</summary>
public class WorldSpaceUI : Component
{
    [Serialized] internal Canvas? _canvas;

    protected override void OnCreated()
    {
        if (_canvas) _canvas!.WorldCamera = Camera.Main;
    }
}
