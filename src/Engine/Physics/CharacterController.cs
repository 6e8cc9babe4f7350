using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// An upright capsule moved by code with collide-and-slide: <see cref="Move"/> sweeps the capsule along the motion,
/// stops a skin's width short of whatever solid collider it meets and slides the rest along it, up to four passes.
/// It climbs steps up to <see cref="StepOffset"/>, walks up slopes up to <see cref="SlopeLimit"/> degrees and treats
/// steeper ones as walls. It is its own collider (triggers see it, queries hit it, bodies meet it as something that
/// does not yield) and, for contacts, its own body. The capsule ignores the object's rotation; its radius scales with
/// the larger of the x and z scale, its height with the y scale.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int SlidePasses = 4;
    private const float MinMove = 1e-5f;

    [Serialized] internal Vector3 _center;
    [Serialized] internal float _radius = 0.5f;
    [Serialized] internal float _height = 2f;
    [Serialized] internal float _skinWidth = 0.08f;
    [Serialized] internal float _stepOffset = 0.3f;
    [Serialized] internal float _slopeLimit = 45f;

    private static readonly List<Collider> s_candidates = new();

    private bool _isGrounded;
    private Vector3 _velocity;
    private CollisionSides _flags;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    /// <summary>The gap kept between the capsule and what it stands on or against.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = MathF.Max(0.0001f, value);
    }

    /// <summary>Tallest ledge the character steps onto while walking.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = MathF.Max(0f, value);
    }

    /// <summary>Steepest walkable slope, degrees from level.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0f, 90f);
    }

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded => _isGrounded;

    /// <summary>The last move's displacement over the time step it ran in.</summary>
    public Vector3 Velocity => _velocity;

    public CollisionSides CollisionSides => _flags;

    internal override bool IsCharacter => true;

    internal override WorldShape ComputeShape() => ShapeAt(SceneObject.Transform.Position);

    /// <summary>
    /// Moves by <paramref name="motion"/>, blocked and deflected by solid colliders on layers that collide with its
    /// own; returns where it was touched. A controller that is not enabled on an active object does not move.
    /// </summary>
    public CollisionSides Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Move called on the character controller of '{Name}', which is not active.", this);
            return CollisionSides.None;
        }
        var world = PhysicsWorld.Get();
        world.Sync();
        var transform = SceneObject.Transform;
        var start = transform.Position;
        var pos = Depenetrate(world, start);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        var flat = Attempt(world, pos, horizontal, vertical, 0f, out var flags, out bool lowSideHit);
        if (lowSideHit && _stepOffset > 0f && vertical <= 0f && (_isGrounded || (flags & CollisionSides.Below) != 0))
        {
            var stepped = Attempt(world, pos, horizontal, vertical, _stepOffset, out var stepFlags, out _);
            float flatProgress = Horizontal(flat - pos).Length(), stepProgress = Horizontal(stepped - pos).Length();
            if (stepProgress > flatProgress + 1e-4f && (stepFlags & CollisionSides.Below) != 0 && WalkableUnder(world, stepped))
            {
                flat = stepped;
                flags = stepFlags;
            }
        }

        transform.Position = flat;
        world.RefreshCollider(this);
        float dt = Time.DeltaTime;
        _velocity = dt > 0f ? (flat - start) / dt : Vector3.Zero;
        _flags = flags;
        _isGrounded = (flags & CollisionSides.Below) != 0;
        return flags;
    }

    /// <summary>One try at the move: lift (the step height and any upward motion), slide sideways, then settle down.</summary>
    private Vector3 Attempt(PhysicsWorld world, Vector3 pos, Vector3 horizontal, float vertical, float stepUp, out CollisionSides flags, out bool lowSideHit)
    {
        flags = CollisionSides.None;
        lowSideHit = false;
        float lifted = 0f;
        float up = stepUp + MathF.Max(vertical, 0f);
        if (up > 0f)
        {
            if (Sweep(world, pos, Vector3.UnitY, up + _skinWidth, out var hit))
            {
                lifted = MathF.Max(0f, hit.Distance - _skinWidth);
                if (vertical > 0f) flags |= CollisionSides.Above;
            }
            else lifted = up;
            pos += Vector3.UnitY * lifted;
        }

        SlideSideways(world, ref pos, horizontal, ref flags, ref lowSideHit);

        float down = MathF.Min(stepUp, lifted) + MathF.Max(-vertical, 0f);
        if (down > 0f) SettleDown(world, ref pos, down, stepUp > 0f, ref flags);
        return pos;
    }

    private void SlideSideways(PhysicsWorld world, ref Vector3 pos, Vector3 motion, ref CollisionSides flags, ref bool lowSideHit)
    {
        var remaining = motion;
        var intent = motion;
        var lastNormal = Vector3.Zero;
        float walkable = MathF.Cos(_slopeLimit * VectorMath.Deg2Rad);
        for (int pass = 0; pass < SlidePasses; pass++)
        {
            if (remaining.Length() < MinMove) break;
            if (!MoveUntilHit(world, ref pos, remaining, ref flags, out var hit, out var left)) break;
            var n = hit.Normal;
            if (n.Y < walkable)
            {
                // Too steep to walk: a wall. A low one may be a step.
                if (hit.Point.Y - FootY(pos) <= _stepOffset + 1e-4f) lowSideHit = true;
                var flatNormal = VectorMath.SafeNormalize(new Vector3(n.X, 0f, n.Z));
                if (flatNormal != Vector3.Zero) n = flatNormal;
            }
            remaining = left - n * Vector3.Dot(left, n);
            if (lastNormal != Vector3.Zero && Vector3.Dot(remaining, lastNormal) < 0f)
            {
                // Pressed into a corner: follow the crease, or stop.
                var crease = VectorMath.SafeNormalize(Vector3.Cross(lastNormal, n));
                remaining = crease * Vector3.Dot(left, crease);
            }
            if (Vector3.Dot(remaining, intent) <= 0f) break;
            lastNormal = n;
        }
    }

    /// <summary>Lowers the capsule; walkable ground holds it, steeper ground lets it slide off, except after a step up, where the ledge's edge holds it.</summary>
    private void SettleDown(PhysicsWorld world, ref Vector3 pos, float distance, bool afterStep, ref CollisionSides flags)
    {
        float walkable = MathF.Cos(_slopeLimit * VectorMath.Deg2Rad);
        var remaining = new Vector3(0f, -distance, 0f);
        for (int pass = 0; pass < SlidePasses; pass++)
        {
            if (remaining.Length() < MinMove) break;
            if (!MoveUntilHit(world, ref pos, remaining, ref flags, out var hit, out var left)) break;
            if (afterStep || hit.Normal.Y >= walkable) break;
            remaining = left - hit.Normal * Vector3.Dot(left, hit.Normal);
            if (remaining.Y >= 0f) break;
        }
    }

    /// <summary>After a step up: the ground under the capsule's axis must be walkable, or there must be none within reach (a ledge's edge).</summary>
    private bool WalkableUnder(PhysicsWorld world, Vector3 pos)
    {
        var shape = ShapeAt(pos);
        float reach = shape.Radius + _stepOffset + _skinWidth * 2f;
        if (!RaySolid(world, shape.P0, -Vector3.UnitY, reach, out var normal)) return true;
        return normal.Y >= MathF.Cos(_slopeLimit * VectorMath.Deg2Rad) - 1e-4f;
    }

    private bool RaySolid(PhysicsWorld world, Vector3 origin, Vector3 dir, float distance, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        float best = float.PositiveInfinity;
        var end = origin + dir * distance;
        world.Candidates(Vector3.Min(origin, end), Vector3.Max(origin, end), s_candidates);
        int layer = SceneObject.Layer;
        foreach (var c in s_candidates)
        {
            if (!Blocks(c, layer)) continue;
            if (ShapeMath.SignedDistance(c._shape, origin) <= 0f) continue;
            if (ShapeMath.Ray(c._shape, origin, dir, out float t, out var n) && t <= distance && t < best)
            {
                best = t;
                normal = n;
            }
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>Pushes the capsule out of solid colliders it overlaps (something moved into it, or it was placed inside).</summary>
    private Vector3 Depenetrate(PhysicsWorld world, Vector3 pos)
    {
        int layer = SceneObject.Layer;
        for (int pass = 0; pass < 4; pass++)
        {
            var shape = ShapeAt(pos);
            world.Candidates(shape.Min, shape.Max, s_candidates);
            bool moved = false;
            foreach (var c in s_candidates)
            {
                if (!Blocks(c, layer)) continue;
                float d = ShapeMath.Distance(shape, c._shape, out var n, out _);
                if (d >= 0f) continue;
                pos += n * (-d + _skinWidth * 0.5f);
                shape = ShapeAt(pos);
                moved = true;
            }
            if (!moved) break;
        }
        return pos;
    }

    /// <summary>
    /// Sweeps the capsule from <paramref name="pos"/> along a unit direction: the nearest solid hit within the
    /// distance. The capsule is swept as a row of spheres spaced a quarter of the radius apart along its axis.
    /// </summary>
    /// <summary>
    /// Moves along <paramref name="remaining"/> up to the first hit, keeping the skin gap (a negative travel backs
    /// off to restore it); false when nothing was in the way and the whole move was made. <paramref name="left"/> is
    /// the part of the move not made.
    /// </summary>
    private bool MoveUntilHit(PhysicsWorld world, ref Vector3 pos, Vector3 remaining, ref CollisionSides flags, out RaycastHit hit, out Vector3 left)
    {
        float len = remaining.Length();
        var dir = remaining / len;
        if (!Sweep(world, pos, dir, len + _skinWidth, out hit))
        {
            pos += remaining;
            left = Vector3.Zero;
            return false;
        }
        float travel = Math.Clamp(hit.Distance - _skinWidth, -_skinWidth, len);
        pos += dir * travel;
        flags |= Classify(pos, hit.Point);
        left = remaining * (1f - MathF.Max(travel, 0f) / len);
        return true;
    }

    private bool Sweep(PhysicsWorld world, Vector3 pos, Vector3 dir, float distance, out RaycastHit hit)
    {
        hit = default;
        var shape = ShapeAt(pos);
        var end = dir * distance;
        var min = Vector3.Min(shape.Min, shape.Min + end);
        var max = Vector3.Max(shape.Max, shape.Max + end);
        world.Candidates(min, max, s_candidates);
        float segment = Vector3.Distance(shape.P0, shape.P1);
        float spacing = MathF.Max(shape.Radius * 0.25f, 1e-3f);
        int spheres = Math.Max(1, (int)MathF.Ceiling(segment / spacing) + 1);
        float best = float.PositiveInfinity;
        int layer = SceneObject.Layer;
        foreach (var c in s_candidates)
        {
            if (!Blocks(c, layer)) continue;
            for (int i = 0; i < spheres; i++)
            {
                var centre = spheres == 1 ? shape.P0 : Vector3.Lerp(shape.P0, shape.P1, i / (float)(spheres - 1));
                float sd = ShapeMath.SignedDistance(c._shape, centre, out var surface, out var outward);
                float t;
                Vector3 n, point;
                if (sd < shape.Radius + 1e-4f)
                {
                    // Already touching: only motion into the surface is blocked.
                    if (Vector3.Dot(dir, outward) >= -1e-4f) continue;
                    t = 0f;
                    n = outward;
                    point = surface;
                }
                else
                {
                    if (!ShapeMath.SweepSphere(c._shape, centre, dir, shape.Radius, out t, out n) || t > distance) continue;
                    point = centre + dir * t - n * shape.Radius;
                }
                if (t < best || (t == best && hit.Collider is { } prev && c.InstanceId < prev.InstanceId))
                {
                    best = t;
                    hit = new RaycastHit { Distance = t, Normal = n, Point = point, Collider = c };
                }
            }
        }
        return best < float.PositiveInfinity;
    }

    private bool Blocks(Collider c, int layer) =>
        !ReferenceEquals(c, this) && c._inWorld && !c._isTrigger && Physics.LayersCollide(layer, c.SceneObject.Layer);

    private CollisionSides Classify(Vector3 pos, Vector3 point)
    {
        var shape = ShapeAt(pos);
        float tolerance = shape.Radius * 0.05f + 1e-4f;
        if (point.Y < shape.P0.Y - tolerance) return CollisionSides.Below;
        if (point.Y > shape.P1.Y + tolerance) return CollisionSides.Above;
        return CollisionSides.Sides;
    }

    private float FootY(Vector3 pos)
    {
        var shape = ShapeAt(pos);
        return shape.P0.Y - shape.Radius;
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The capsule with its object at <paramref name="position"/>: P0 the bottom sphere's centre, P1 the top's.</summary>
    private WorldShape ShapeAt(Vector3 position)
    {
        var s = Vector3.Abs(SceneObject.Transform.LossyScale);
        float radius = _radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0f, _height * s.Y * 0.5f - radius);
        var c = position + _center * s;
        return WorldShape.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, radius);
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (!running)
        {
            _isGrounded = false;
            _velocity = Vector3.Zero;
        }
        base.EngineRunningChanged(running);
    }
}
