namespace Pravok.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step (mass matters).</summary>
    Force = 0,
    /// <summary>A change of momentum, applied at once (mass matters).</summary>
    Impulse = 1,
    /// <summary>A change of velocity, applied at once (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>An acceleration, applied over the next step (mass ignored).</summary>
    Acceleration = 5,
}
