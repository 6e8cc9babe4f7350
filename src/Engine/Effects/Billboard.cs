using System.Numerics;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Effects;

/// <summary>
/// The rotation of a quad that faces the camera. A quad lies in its own x-y plane and is read from its back (its
/// forward, +z, points away from the viewer), so a facing quad takes the camera's own rotation: its right is the
/// screen's right and its up the screen's up. Facing the view plane rather than the camera's position keeps every
/// label the same shape wherever it is on screen.
/// </summary>
public static class Billboard
{
    /// <summary>The rotation a billboard takes for a camera turned by <paramref name="cameraRotation"/>.</summary>
    public static Quaternion Rotation(Quaternion cameraRotation, BillboardFacing facing)
    {
        cameraRotation = VectorMath.NormalizeSafe(cameraRotation);
        if (facing == BillboardFacing.Full) return cameraRotation;

        var forward = Vector3.Transform(VectorMath.Forward, cameraRotation);
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f)
        {
            // Looking straight up or down: the camera's up is then level and says which way the screen points.
            forward = Vector3.Transform(VectorMath.Up, cameraRotation);
            forward.Y = 0f;
        }
        return VectorMath.LookRotation(forward, VectorMath.Up);
    }

    /// <summary>The rotation a billboard takes for <paramref name="camera"/>.</summary>
    public static Quaternion Rotation(Camera camera, BillboardFacing facing) => Rotation(camera.Transform.Rotation, facing);
}
