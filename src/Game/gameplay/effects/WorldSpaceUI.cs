using Pravok.Engine;
using Pravok.Engine.Rendering;

/// <summary>Binds a world-space canvas to the main camera, so pointer events reach it.</summary>
public class WorldSpaceUI : Component
{
    [Serialized] internal IWorldSpaceCanvas? _canvas;

    protected override void OnCreated()
    {
        if (EngineObject.IsAlive(_canvas)) _canvas!.EventCamera = Camera.Main;
    }
}
