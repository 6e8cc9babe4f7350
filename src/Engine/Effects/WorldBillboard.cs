using System.Numerics;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Effects;

/// <summary>
/// A flat picture in the world, centred on its object's position, that faces the main camera whenever it is drawn
/// (its object's own rotation is not used). Its size in world units is multiplied by the object's world scale (x for
/// width, y for height), so scale tweens grow and shrink it. Drawn after the solid world, tested against its depth
/// but not writing it, for every camera whose culling mask holds the object's layer.
/// </summary>
public abstract class WorldBillboard : Component
{
    [Serialized] internal BillboardFacing _facing = BillboardFacing.Full;

    private protected WorldBillboard() { }

    public BillboardFacing Facing
    {
        get => _facing;
        set => _facing = value;
    }

    /// <summary>The rotation it is drawn with this frame: facing <see cref="Camera.Main"/>, else its own.</summary>
    public Quaternion FacingRotation
    {
        get
        {
            var camera = Camera.Main;
            return camera is null ? Transform.Rotation : Billboard.Rotation(camera, _facing);
        }
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running) EffectsRegistry.Billboards.Add(this);
        else EffectsRegistry.Billboards.Remove(this);
    }

    internal override void EngineRemoved() => EffectsRegistry.Billboards.Remove(this);
}
