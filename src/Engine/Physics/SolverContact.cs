using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>A contact as the solver works it: dynamic body A against a dynamic body B, or against something that does not yield (static, kinematic, character).</summary>
internal struct SolverContact
{
    public Rigidbody A;
    public Rigidbody? B;
    public Vector3 OtherVelocity, OtherAngular, OtherCenter;
    public Vector3 Point, Normal;
    public float Depth;
    public Vector3 RA, RB;
    public Vector3 Tangent1, Tangent2;
    public float NormalMass, TangentMass1, TangentMass2;
    public float Target;
    public float NormalImpulse, TangentImpulse1, TangentImpulse2;
}
