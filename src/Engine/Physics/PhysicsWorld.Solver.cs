/*
 * RunSolver moves all bodies through one step in fixed phases that share state on the bodies and
 * in _solverContacts. PrepareBody caches mass, rotation and centre of mass and updates velocities;
 * the contact phases read those caches, and SolveContact changes velocities in place while poses
 * stay fixed. Only Integrate then writes the poses of dynamic bodies. Swapping phases would make
 * contacts work from stale velocities or centres. RefreshMass recomputes the mass data only when
 * it is flagged dirty.
 */
using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// The solver, one pass per step: kinematic bodies take their targets, dynamic bodies gather gravity, forces and
/// drag, contacts against everything solid are collected, a fixed number of sequential-impulse rounds settle them
/// (depth beyond a small slop is pushed out gradually; points still apart may close only by their gap, so nothing
/// fast passes through), then positions advance and quiet bodies fall asleep.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private const int SolverIterations = 10;
    private const float SpeculativeMargin = 0.02f;
    private const float PenetrationSlop = 0.005f;
    /// <summary>
    /// Share of the depth beyond the slop that is pushed out per step. At depth 0.055 and dt 0.02
    /// the target speed is 0.2 * 0.05 / 0.02 = 0.5.
    /// </summary>
    private const float Baumgarte = 0.2f;
    private const int WakePasses = 4;

    /// <summary>
    /// Reused between steps and doubled when full; only the first _solverCount entries belong to
    /// the current step.
    /// </summary>
    private SolverContact[] _solverContacts = new SolverContact[64];
    private int _solverCount;
    private readonly List<Collider> _solverCandidates = new();
    private readonly ManifoldPoint[] _manifold = new ManifoldPoint[ContactBuilder.MaxPoints];

    private void RunSolver(float dt)
    {
        // Later phases divide by dt, so a zero step must stop here.
        if (dt <= 0f) return;
        for (int i = 0; i < _bodies.Count; i++) PrepareBody(_bodies[i], dt);
        // Runs after all bodies are prepared, because it needs their current velocities. A body
        // woken here joins contacts and integration this step, but PrepareBody has already passed
        // it by, so gravity and forces reach it from the next step.
        WakeTouchedSleepers(dt);

        _solverCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDynamic && b._awakeAtStepStart) CollectContacts(b, dt);
        }
        PrepareContacts(dt);
        // An impulse at one contact disturbs the others on the same body, so the whole list is
        // revisited and the error shrinks from round to round.
        for (int k = 0; k < SolverIterations; k++)
            for (int i = 0; i < _solverCount; i++) SolveContact(ref _solverContacts[i]);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDynamic && b._awakeAtStepStart) Integrate(b, dt);
        }
        // Drops the references to bodies, so the reused array does not keep removed ones alive.
        Array.Clear(_solverContacts, 0, _solverCount);
    }

    private void PrepareBody(Rigidbody b, float dt)
    {
        RefreshMass(b);
        var t = b.Transform;
        if (b._isKinematic)
        {
            var pos = b._hasTargetPosition ? b._targetPosition : t.Position;
            var rot = b._hasTargetRotation ? b._targetRotation : t.Rotation;
            if (b._hasTargetPosition || b._hasTargetRotation) t.SetPositionAndRotation(pos, rot);
            b._hasTargetPosition = b._hasTargetRotation = false;
            // Velocity comes from the pose change, so a platform moved through its transform also
            // pushes and carries others: 0.1 in a step of 0.02 gives 5. Without a previous pose
            // there is nothing to compare, and the velocity is zero.
            if (b._hasLastPose)
            {
                b._velocity = (pos - b._lastPosition) / dt;
                b._angularVelocity = AngularVelocity(b._lastRotation, rot, dt);
            }
            else
            {
                b._velocity = Vector3.Zero;
                b._angularVelocity = Vector3.Zero;
            }
            b._lastPosition = pos;
            b._lastRotation = rot;
            b._hasLastPose = true;
            b._rotation = rot;
            b._comWorld = pos + Vector3.Transform(b._localCenterOfMass, rot);
            // Keeps the body out of contact collection and integration; contacts see it as an
            // immovable partner with a velocity.
            b._awakeAtStepStart = false;
            return;
        }

        b._rotation = t.Rotation;
        b._comWorld = t.Position + Vector3.Transform(b._localCenterOfMass, b._rotation);
        b._awakeAtStepStart = !b._sleeping;
        if (b._sleeping) return;
        var v = b._velocity;
        var w = b._angularVelocity;
        if (b._useGravity) v += Physics.Gravity * dt;
        v += b._force * (b._invMass * dt);
        w += b.InverseInertiaTimes(b._rotation, b._torque) * dt;
        // Dividing instead of subtracting means positive drag slows the body but cannot reverse
        // it: speed 10 with drag 5 and dt 0.02 becomes 10 / 1.1, about 9.09.
        v /= 1f + b._drag * dt;
        w /= 1f + b._angularDrag * dt;
        b.ApplyConstraints(ref v, ref w);
        b._velocity = v;
        b._angularVelocity = w;
        // Forces and torques act for one step and must be added again for the next.
        b._force = Vector3.Zero;
        b._torque = Vector3.Zero;
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Conjugate(from);
        // q and -q are the same rotation. Choosing W >= 0 takes the shorter way round, so a turn
        // of 350 degrees reads as 10 degrees the other way.
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        // With almost no rotation the axis is undefined, and dividing by its length would blow up.
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }

    /// <summary>Sleeping bodies wake when something moving (an awake body, a moving kinematic body or character) reaches them.</summary>
    private void WakeTouchedSleepers(float dt)
    {
        // A body woken in one pass can wake its neighbours in the next, if it moves fast enough
        // itself. The pass limit bounds how far this spreads in one step.
        for (int pass = 0; pass < WakePasses; pass++)
        {
            bool woke = false;
            for (int i = 0; i < _active.Count; i++)
            {
                var a = _active[i];
                if (!a._inWorld || a._isTrigger) continue;
                Vector3 velocity;
                if (a is CharacterController cc) velocity = cc.Velocity;
                else if (a._body is { } body && !body._sleeping) velocity = body._velocity + Vector3.Cross(body._angularVelocity, a._shape.Center - body._comWorld);
                else continue;
                if (velocity.LengthSquared() < 1e-6f) continue;
                // Reach covers the distance travelled this step, so a sleeper is awake before the
                // mover arrives.
                float margin = SpeculativeMargin + velocity.Length() * dt;
                var grow = new Vector3(margin);
                Candidates(a._shape.Min - grow, a._shape.Max + grow, _solverCandidates);
                foreach (var c in _solverCandidates)
                {
                    if (c._body is not { } other || !other._sleeping || ReferenceEquals(other, a._body) || c._isTrigger) continue;
                    if (!Physics.LayersCollide(a.SceneObject.Layer, c.SceneObject.Layer)) continue;
                    if (ShapeMath.Distance(a._shape, c._shape, out _, out _) > margin) continue;
                    other.WakeUp();
                    // PrepareBody left this false for the sleeper; without it RunSolver would skip
                    // the body when collecting and integrating.
                    other._awakeAtStepStart = true;
                    woke = true;
                }
            }
            if (!woke) break;
        }
    }

    private void CollectContacts(Rigidbody a, float dt)
    {
        float speedA = a._velocity.Length() + a._angularVelocity.Length() * 0.5f;
        foreach (var ca in a._colliders)
        {
            if (!ca._inWorld || ca._isTrigger) continue;
            // The margin grows with speed so a contact exists before the shapes meet: speed 10 at
            // dt 0.02 gives 0.02 + 0.2 = 0.22. Spin counts as if it acted on an arm of 0.5.
            float margin = SpeculativeMargin + speedA * dt;
            var grow = new Vector3(margin + 0.5f * SpeculativeMargin);
            Candidates(ca._shape.Min - grow, ca._shape.Max + grow, _solverCandidates);
            int layerA = ca.SceneObject.Layer;
            foreach (var cb in _solverCandidates)
            {
                if (ReferenceEquals(ca, cb) || cb._isTrigger || ReferenceEquals(cb._body, a)) continue;
                if (!Physics.LayersCollide(layerA, cb.SceneObject.Layer)) continue;
                var b = cb._body;
                // False for static, kinematic and sleeping partners; these take no impulse, and
                // only this body's side collects the pair.
                bool bDynamic = b is not null && b.IsDynamic && b._awakeAtStepStart;
                if (bDynamic && b!.InstanceId < a.InstanceId) continue; // collected from b's side already
                Vector3 otherVelocity = Vector3.Zero, otherAngular = Vector3.Zero, otherCenter = cb._shape.Center;
                if (b is not null)
                {
                    otherVelocity = b._sleeping ? Vector3.Zero : b._velocity;
                    otherAngular = b._sleeping ? Vector3.Zero : b._angularVelocity;
                    otherCenter = b._comWorld;
                }
                else if (cb is CharacterController character) otherVelocity = character.Velocity;
                float pairMargin = margin + otherVelocity.Length() * dt;
                int n = ContactBuilder.Build(ca._shape, cb._shape, pairMargin, _manifold);
                for (int k = 0; k < n; k++)
                {
                    // Must come before the ref is taken, since a ref into the old array would
                    // write to a discarded copy.
                    if (_solverCount == _solverContacts.Length) Array.Resize(ref _solverContacts, _solverContacts.Length * 2);
                    ref var sc = ref _solverContacts[_solverCount++];
                    sc.A = a;
                    // With B null the solver uses the Other fields below, which stay fixed through
                    // all rounds.
                    sc.B = bDynamic ? b : null;
                    sc.OtherVelocity = otherVelocity;
                    sc.OtherAngular = otherAngular;
                    sc.OtherCenter = otherCenter;
                    sc.Point = _manifold[k].Point;
                    sc.Normal = _manifold[k].Normal;
                    sc.Depth = _manifold[k].Depth;
                }
            }
        }
    }

    private void PrepareContacts(float dt)
    {
        float friction = Physics.DefaultFriction;
        for (int i = 0; i < _solverCount; i++)
        {
            ref var c = ref _solverContacts[i];
            var a = c.A;
            var n = c.Normal;
            c.RA = c.Point - a._comWorld;
            c.RB = c.Point - (c.B is { } b0 ? b0._comWorld : c.OtherCenter);
            c.NormalMass = InverseEffectiveMass(ref c, n);
            // The helper axis must not be nearly parallel to the normal, or the cross product
            // vanishes and normalizing gives NaN. For a floor normal (0,1,0) X is used, giving
            // tangents (0,0,-1) and (-1,0,0).
            c.Tangent1 = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            c.Tangent1 = Vector3.Normalize(c.Tangent1);
            c.Tangent2 = Vector3.Cross(n, c.Tangent1);
            c.TangentMass1 = friction > 0f ? InverseEffectiveMass(ref c, c.Tangent1) : 0f;
            c.TangentMass2 = friction > 0f ? InverseEffectiveMass(ref c, c.Tangent2) : 0f;

            float target;
            // The target is the wanted speed along the normal, positive when parting. A gap of
            // 0.01 at dt 0.02 gives -0.5, the closing speed that just uses up the gap.
            if (c.Depth > PenetrationSlop) target = Baumgarte * (c.Depth - PenetrationSlop) / dt;
            else if (c.Depth < 0f) target = c.Depth / dt;
            else target = 0f;
            float vn = Vector3.Dot(RelativeVelocity(ref c), n);
            float bounce = Physics.DefaultBounciness;
            // Measured before any impulse changes the closing speed. Closing at 5 with bounciness
            // 0.4 asks for 2 apart; the larger target wins, so a bounce does not weaken the
            // push-out.
            if (bounce > 0f && -vn > Physics.BounceThreshold) target = MathF.Max(target, -bounce * vn);
            c.Target = target;
            c.NormalImpulse = c.TangentImpulse1 = c.TangentImpulse2 = 0f;
        }
    }

    private static float InverseEffectiveMass(ref SolverContact c, Vector3 dir)
    {
        var a = c.A;
        var raxn = Vector3.Cross(c.RA, dir);
        float k = a._invMass + Vector3.Dot(Vector3.Cross(a.InverseInertiaTimes(a._rotation, raxn), c.RA), dir);
        if (c.B is { } b)
        {
            var rbxn = Vector3.Cross(c.RB, dir);
            k += b._invMass + Vector3.Dot(Vector3.Cross(b.InverseInertiaTimes(b._rotation, rbxn), c.RB), dir);
        }
        // Turns a wanted velocity change into an impulse. Two 2 kg bodies hit through their
        // centres give 1 / (0.5 + 0.5) = 1; against an immovable partner it is 2. Zero makes the
        // contact do nothing in this direction.
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static Vector3 RelativeVelocity(ref SolverContact c)
    {
        var a = c.A;
        var va = a._velocity + Vector3.Cross(a._angularVelocity, c.RA);
        var vb = c.B is { } b
            ? b._velocity + Vector3.Cross(b._angularVelocity, c.RB)
            : c.OtherVelocity + Vector3.Cross(c.OtherAngular, c.RB);
        // Velocity of A as seen from B at the contact; along the normal, positive means parting.
        return va - vb;
    }

    private static void SolveContact(ref SolverContact c)
    {
        var n = c.Normal;
        float vn = Vector3.Dot(RelativeVelocity(ref c), n);
        float lambda = c.NormalMass * (c.Target - vn);
        // The accumulated impulse is clamped, not the single correction, so a later round may take
        // back an earlier excess: with 3 stored and -5 wanted, the total stops at 0 and -3 is
        // applied. Contacts therefore push but do not pull.
        float total = MathF.Max(c.NormalImpulse + lambda, 0f);
        lambda = total - c.NormalImpulse;
        c.NormalImpulse = total;
        if (lambda != 0f) ApplyImpulse(ref c, n * lambda);

        // Friction may use only the normal impulse gathered so far, so the normal part has to be
        // solved first.
        float limit = Physics.DefaultFriction * c.NormalImpulse;
        if (limit <= 0f) return;
        var rel = RelativeVelocity(ref c);
        float l1 = -c.TangentMass1 * Vector3.Dot(rel, c.Tangent1);
        float t1 = Math.Clamp(c.TangentImpulse1 + l1, -limit, limit);
        l1 = t1 - c.TangentImpulse1;
        c.TangentImpulse1 = t1;
        float l2 = -c.TangentMass2 * Vector3.Dot(rel, c.Tangent2);
        float t2 = Math.Clamp(c.TangentImpulse2 + l2, -limit, limit);
        l2 = t2 - c.TangentImpulse2;
        c.TangentImpulse2 = t2;
        var impulse = c.Tangent1 * l1 + c.Tangent2 * l2;
        if (impulse != Vector3.Zero) ApplyImpulse(ref c, impulse);
    }

    private static void ApplyImpulse(ref SolverContact c, Vector3 impulse)
    {
        var a = c.A;
        a._velocity += impulse * a._invMass;
        a._angularVelocity += a.InverseInertiaTimes(a._rotation, Vector3.Cross(c.RA, impulse));
        // Constraints are applied again after each impulse, so the next contact already sees the
        // permitted velocity.
        a.ApplyConstraints(ref a._velocity, ref a._angularVelocity);
        if (c.B is { } b)
        {
            b._velocity -= impulse * b._invMass;
            b._angularVelocity -= b.InverseInertiaTimes(b._rotation, Vector3.Cross(c.RB, impulse));
            b.ApplyConstraints(ref b._velocity, ref b._angularVelocity);
        }
    }

    private static void Integrate(Rigidbody b, float dt)
    {
        var com = b._comWorld + b._velocity * dt;
        var w = b._angularVelocity;
        var q = b._rotation;
        if (w != Vector3.Zero)
        {
            var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
            // Adds half of dt * w * q to the rotation; this stretches the quaternion a little,
            // hence the normalizing.
            q = VectorMath.NormalizeSafe(new Quaternion(q.X + 0.5f * dt * spin.X, q.Y + 0.5f * dt * spin.Y, q.Z + 0.5f * dt * spin.Z, q.W + 0.5f * dt * spin.W));
        }
        b._rotation = q;
        b._comWorld = com;
        // The body turns about its centre of mass, so the transform's position is worked back from
        // that centre.
        b.Transform.SetPositionAndRotation(com - Vector3.Transform(b._localCenterOfMass, q), q);

        // Mass is left out, so heavy and light bodies fall asleep at the same speeds. One step
        // above the threshold restarts the count.
        float energy = 0.5f * (b._velocity.LengthSquared() + b._angularVelocity.LengthSquared());
        if (energy < b._sleepThreshold)
        {
            if (++b._lowEnergySteps >= Rigidbody.StepsToSleep) b.Sleep();
        }
        else b._lowEnergySteps = 0;
    }

    /// <summary>Centre of mass and inertia from the body's solid colliders, each weighted by its volume.</summary>
    internal void RefreshMass(Rigidbody b)
    {
        if (!b._massDirty) return;
        if (_attachmentsDirty) Sync();
        b._massDirty = false;
        var t = b.Transform;
        var pos = t.Position;
        // World shapes are brought into the body's frame, so the results stay valid as the body
        // moves.
        var inv = Quaternion.Conjugate(t.Rotation);
        float totalVolume = 0f;
        var weighted = Vector3.Zero;
        // Inverted infinite bounds let the first point set both corners.
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        bool singleSphere = false;
        float sphereRadius = 0f;
        int solid = 0;
        foreach (var c in b._colliders)
        {
            if (!c._inWorld || c._isTrigger) continue;
            if (c._shapeDirty) RefreshCollider(c);
            var s = c._shape;
            solid++;
            float volume;
            if (s.Kind == ShapeKind.Box)
            {
                volume = 8f * s.Half.X * s.Half.Y * s.Half.Z;
                for (int i = 0; i < 8; i++) Grow(ref lo, ref hi, Vector3.Transform(ShapeMath.BoxCorner(s, i) - pos, inv));
            }
            else
            {
                float r = s.Radius;
                // A cylinder plus two half spheres; for a sphere P0 equals P1 and only 4/3 * pi *
                // r^3 is left. Radius 0.5 with length 1 gives about 1.31.
                volume = MathF.PI * r * r * (4f / 3f * r + Vector3.Distance(s.P0, s.P1));
                var rr = new Vector3(r);
                var l0 = Vector3.Transform(s.P0 - pos, inv);
                var l1 = Vector3.Transform(s.P1 - pos, inv);
                Grow(ref lo, ref hi, l0 - rr);
                Grow(ref lo, ref hi, l0 + rr);
                Grow(ref lo, ref hi, l1 - rr);
                Grow(ref lo, ref hi, l1 + rr);
                // Only read when there is exactly one solid collider, so being overwritten by
                // later ones does no harm.
                singleSphere = s.P0 == s.P1;
                sphereRadius = r;
            }
            // A flat or zero-sized collider still gets some weight, which keeps the division by
            // totalVolume below defined.
            volume = MathF.Max(volume, 1e-9f);
            totalVolume += volume;
            weighted += Vector3.Transform(s.Center - pos, inv) * volume;
        }
        float m = b._mass;
        b._invMass = 1f / m;
        if (solid == 0)
        {
            b._localCenterOfMass = Vector3.Zero;
            float i0 = 0.4f * m * 0.25f; // a unit-diameter sphere
            b._invInertiaLocal = new Vector3(1f / i0);
            return;
        }
        // Volumes 1 and 3 at x = 0 and x = 4 put the centre at 12 / 4 = 3.
        b._localCenterOfMass = weighted / totalVolume;
        if (solid == 1 && singleSphere)
        {
            float i = 0.4f * m * sphereRadius * sphereRadius;
            // A zero inverse stands for endless inertia: torques and contacts cannot spin a
            // vanishing sphere.
            b._invInertiaLocal = new Vector3(i > 1e-9f ? 1f / i : 0f);
            return;
        }
        // Other shapes count as one solid box around all colliders. The minimum size keeps the
        // divisions below finite. Mass 12 and size (1,2,3) give inertias 13, 10 and 5.
        var size = Vector3.Max(hi - lo, new Vector3(1e-3f));
        float ix = m / 12f * (size.Y * size.Y + size.Z * size.Z);
        float iy = m / 12f * (size.X * size.X + size.Z * size.Z);
        float iz = m / 12f * (size.X * size.X + size.Y * size.Y);
        b._invInertiaLocal = new Vector3(1f / ix, 1f / iy, 1f / iz);
    }

    private static void Grow(ref Vector3 lo, ref Vector3 hi, Vector3 p)
    {
        lo = Vector3.Min(lo, p);
        hi = Vector3.Max(hi, p);
    }
}
