namespace Pravok.Engine.Cameras;

/// <summary>
/// The lens settings a <see cref="CameraRig"/> writes each frame besides the pose: the rendering camera implements it,
/// so the rig never needs to know the camera itself.
/// </summary>
public interface ICameraLens
{
    /// <summary>Vertical field of view in degrees.</summary>
    float FieldOfView { get; set; }

    float NearClip { get; set; }

    float FarClip { get; set; }
}
