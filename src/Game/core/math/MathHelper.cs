using System.Numerics;
using Pravok.Engine;

/// <summary>
/// The framework's small float-math routines. Everything is a stateless function except the exponent table and
/// the scratch of <see cref="ClosestPointOnLines"/>, which is shared and so not re-entrant. Angles are radians
/// unless a member says degrees; NaN and infinity pass through the formulas (only <see cref="CheckNan(float, string)"/>
/// reports them).
/// </summary>
public static partial class MathHelper
{
    public const float TAU = 6.2831855f;

    private const float Rad2Deg = 57.29578f;

    // The straight line used in place of 0.5^p by EaseTowards: cheap, and exact at p = 0.
    private const float _halfToPowerGradient = -0.68520063f;

    private readonly struct ExponentInfo
    {
        public readonly float _exp;
        public readonly float _rec;

        public ExponentInfo(float exp, float rec)
        {
            _exp = exp;
            _rec = rec;
        }
    }

    private static readonly ExponentInfo[] _exponents =
    {
        new(1f, 1f), new(10f, 0.1f), new(100f, 0.01f), new(1000f, 0.001f), new(10000f, 0.0001f),
        new(100000f, 1e-5f), new(1e6f, 1e-6f), new(1e7f, 1e-7f), new(1e8f, 1e-8f), new(1e9f, 1e-9f),
    };

    private static readonly SimEqSolver _sClosestPointOnLinesSolver = new(2, 2);
    private static readonly float[,] _sClosestPointOnLinesEqs = new float[2, 3];

    private static float Sign(float x) => x >= 0f ? 1f : -1f;

    // ---- Rounding ----

    /// <summary>Halves round away from zero; decimalPlaces is 0 to 9. The reciprocal multiplies, so 1.23456 to 2 places is 123 · 0.01f.</summary>
    public static float RoundToPrecision(float n, int decimalPlaces)
    {
        var e = _exponents[decimalPlaces];
        return e._rec * (int)(e._exp * n + Sign(n) * 0.5f);
    }

    /// <summary>Halves round to even; decimalPlaces is 0 to 15.</summary>
    public static double RoundToPrecision(double n, int decimalPlaces) => Math.Round(n, decimalPlaces);

    public static Vector3 RoundVector3ToPrecision(Vector3 v, int decimalPlaces) => new(
        RoundToPrecision(v.X, decimalPlaces), RoundToPrecision(v.Y, decimalPlaces), RoundToPrecision(v.Z, decimalPlaces));

    // ---- Comparisons and ranges ----

    public static bool ApproxEquals(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;

    public static bool ApproxEquals(Vector2 a, Vector2 b, float tolerance) => (a - b).Length() <= tolerance;

    public static bool ApproxEquals(Vector3 a, Vector3 b, float tolerance) => (a - b).Length() <= tolerance;

    public static bool IsInOpenRange(float val, float min, float max) => min < val && val < max;

    public static bool IsInClosedRange(float val, float min, float max) => min <= val && val <= max;

    public static bool IsBetween01(float val) => 0f < val && val < 1f;

    /// <summary>A zero is on neither side.</summary>
    public static bool SameSideOfZero(float a, float b) => (a < 0f && b < 0f) || (a > 0f && b > 0f);

    public static bool OppositeSidesOfZero(float a, float b) => (a < 0f && b > 0f) || (a > 0f && b < 0f);

    public static void CheckNan(float num, string message = "")
    {
        if (!float.IsFinite(num)) Log.Error("NaN: " + message);
    }

    public static void CheckNan(Vector2 vec, string message = "")
    {
        CheckNan(vec.X, "vec.x: " + message);
        CheckNan(vec.Y, "vec.y: " + message);
    }

    public static void CheckNan(Vector3 vec, string message = "")
    {
        CheckNan(vec.X, "vec.x: " + message);
        CheckNan(vec.Y, "vec.y: " + message);
        CheckNan(vec.Z, "vec.z: " + message);
    }

    // ---- Wrapping ----

    /// <summary>
    /// val moved by whole ranges into [closedMin, openMax). A value just below closedMin would round up to openMax
    /// when the range is added back, so that case lands on closedMin. An empty range divides by zero (NaN).
    /// </summary>
    public static float Wrap(float val, float closedMin, float openMax)
    {
        float range = openMax - closedMin;
        float r = (val - closedMin) % range + closedMin;
        if (r < closedMin) r += range;
        if (range > 0f && r >= openMax) r = closedMin;
        return r;
    }

    /// <summary>val moved by whole ranges into [closedMin, openMax); an empty range returns val.</summary>
    public static int Wrap(int val, int closedMin, int openMax)
    {
        int range = openMax - closedMin;
        if (range == 0) return val;
        int r = (val - closedMin) % range + closedMin;
        if (r < closedMin) r += range;
        return r;
    }

    /// <summary>val moved by whole units into [0, 1); never a negative zero.</summary>
    public static float Wrap01(float val)
    {
        float r = val % 1f;
        if (r < 0f) r += 1f;
        return r >= 1f || r == 0f ? 0f : r;
    }

    /// <summary>Each angle (degrees) moved by whole turns into [-180, 180).</summary>
    public static Vector3 WrapAngles(Vector3 angles) => new(
        Wrap(angles.X, -180f, 180f), Wrap(angles.Y, -180f, 180f), Wrap(angles.Z, -180f, 180f));

    // ---- Interpolation and smoothing ----

    /// <summary>The line through (x1, y1) and (x2, y2) at x, not clamped.</summary>
    public static float Lerp(float x1, float y1, float x2, float y2, float x) => (y2 - y1) / (x2 - x1) * (x - x1) + y1;

    public static double Lerp(double x1, double y1, double x2, double y2, double x) => (y2 - y1) / (x2 - x1) * (x - x1) + y1;

    public static Vector2 LerpVector2(float x1, Vector2 y1, float x2, Vector2 y2, float x) => y1 + (y2 - y1) / (x2 - x1) * (x - x1);

    public static Vector3 LerpVector3(float x1, Vector3 y1, float x2, Vector3 y2, float x) => y1 + (y2 - y1) / (x2 - x1) * (x - x1);

    /// <summary>The share of the way covered in dt when half of what remains is covered every lambda seconds; 1 for lambda ≤ 0.</summary>
    public static float LambdaDecay(float lambda, float dt) => lambda <= 0f ? 1f : 1f - MathF.Pow(2f, -dt / lambda);

    public static float LambdaDecay(float value, float lambda, float dt) => value * LambdaDecay(lambda, dt);

    public static float LambdaApproach(float value, float target, float lambda, float dt) =>
        LerpClamped(value, target, LambdaDecay(lambda, dt));

    public static Vector3 LambdaApproach(Vector3 value, Vector3 target, float lambda, float dt)
    {
        float t = LambdaDecay(lambda, dt);
        return new Vector3(LerpClamped(value.X, target.X, t), LerpClamped(value.Y, target.Y, t), LerpClamped(value.Z, target.Z, t));
    }

    public static Quaternion LambdaApproach(Quaternion value, Quaternion target, float lambda, float dt) =>
        Quaternion.Lerp(value, target, Math.Clamp(LambdaDecay(lambda, dt), 0f, 1f));

    public static float LambdaApproach(float value, float target, float lambda) => LambdaApproach(value, target, lambda, Time.DeltaTime);

    public static Vector3 LambdaApproach(Vector3 value, Vector3 target, float lambda) => LambdaApproach(value, target, lambda, Time.DeltaTime);

    public static Quaternion LambdaApproach(Quaternion value, Quaternion target, float lambda) => LambdaApproach(value, target, lambda, Time.DeltaTime);

    /// <summary>
    /// a + (b − a)·t with t clamped to 0..1, kept between a and b: float rounding of b − a could otherwise step past
    /// b (or short of a) when the two differ greatly in size.
    /// </summary>
    private static float LerpClamped(float a, float b, float t)
    {
        if (!(t > 0f)) return a;
        if (t >= 1f) return b;
        float r = a + (b - a) * t;
        return a <= b ? Math.Clamp(r, a, b) : Math.Clamp(r, b, a);
    }

    private static float HalfToPowerApprox(float p) => 1f + _halfToPowerGradient * p;

    public static float EaseTowards(float value, float to, float lambda, float dt) =>
        value + (to - value) * (1f - HalfToPowerApprox(dt / lambda));

    public static float EaseTowards(float value, float to, float lambda) => EaseTowards(value, to, lambda, Time.DeltaTime);

    public static void EaseTowards(ref float value, float to, float lambda, float dt) => value = EaseTowards(value, to, lambda, dt);

    public static void EaseTowards(ref float value, float to, float lambda) => value = EaseTowards(value, to, lambda, Time.DeltaTime);

    /// <summary>One step of a damped spring about 0; returns the change of its energy.</summary>
    public static float StepSpring(ref float pos, ref float vel, float spring, float damping, float extForce, float mass, float dt)
    {
        float oldPos = pos, oldVel = vel;
        float a = (extForce - pos * spring - vel * damping) / mass;
        pos += vel * dt + 0.5f * a * dt * dt;
        vel += a * dt;
        return 0.5f * (pos * pos * spring + vel * vel * mass) - 0.5f * (oldVel * oldVel * mass + oldPos * oldPos * spring);
    }

    public static float Square(float n) => n * n;

    // ---- Angles and rotations ----

    /// <summary>Degrees from v1 to v2, signed about normal.</summary>
    public static float GetAngle(Vector3 v1, Vector3 v2, Vector3 normal) =>
        MathF.Atan2(Vector3.Dot(normal, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * Rad2Deg;

    /// <summary>The axis and angle that turn A towards B; parallel or opposite vectors give the right axis and 0.</summary>
    public static float GetAxisAndAngle(Vector3 fromVecA, Vector3 toVecB, out Vector3 axis)
    {
        float s = MathF.Sqrt(fromVecA.LengthSquared() * toVecB.LengthSquared());
        var c = Vector3.Cross(fromVecA, toVecB) / s;
        float cLength = c.Length();
        if (cLength == 0f)
        {
            axis = VectorMath.Right;
            return 0f;
        }
        axis = c / cLength;
        return MathF.Atan2(cLength, Vector3.Dot(fromVecA, toVecB) / s);
    }

    /// <summary>v turned by angle about a unit axis.</summary>
    public static Vector3 RotateVector3(Vector3 v, Vector3 axis, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        return cos * v + (1f - cos) * Vector3.Dot(v, axis) * axis - sin * Vector3.Cross(v, axis);
    }

    public static Vector2 RotateVector2(Vector2 v, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.Y * cos + v.X * sin);
    }

    /// <summary>The half sizes of the box that holds a box of half sizes e turned by angle.</summary>
    public static Vector2 RotateExtents2(Vector2 e, float angle)
    {
        float cos = MathF.Abs(MathF.Cos(angle)), sin = MathF.Abs(MathF.Sin(angle));
        return new Vector2(e.X * cos + e.Y * sin, e.Y * cos + e.X * sin);
    }

    /// <summary>The columns of q's rotation matrix.</summary>
    public static void GetAxesFromQuaternion(Quaternion q, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        right = new Vector3(1f - 2f * y * y - 2f * z * z, 2f * x * y + 2f * z * w, 2f * x * z - 2f * y * w);
        up = new Vector3(2f * x * y - 2f * z * w, 1f - 2f * x * x - 2f * z * z, 2f * y * z + 2f * x * w);
        forward = new Vector3(2f * x * z + 2f * y * w, 2f * y * z - 2f * x * w, 1f - 2f * x * x - 2f * y * y);
    }

    /// <summary>The rotation r with from · r = to.</summary>
    public static Quaternion GetRelativeQuaternion(Quaternion from, Quaternion to) => Quaternion.Inverse(from) * to;

    public static void QuaternionToAxisAngleRad(Quaternion q, out Vector3 axis, out float angle)
    {
        if (MathF.Abs(q.W) > 1f) q = Quaternion.Normalize(q);
        angle = 2f * MathF.Acos(q.W);
        float s = MathF.Sqrt(1f - q.W * q.W);
        axis = s > 0.0001f ? new Vector3(q.X, q.Y, q.Z) / s : new Vector3(1f, 0f, 0f);
    }

    /// <summary>A point on the unit circle in the xy plane. The turn is 360 · r taken as radians, which covers the circle many times over.</summary>
    public static Vector3 RandomOnUnitCircle()
    {
        float a = 360f * RandomSource.Shared.Value;
        return new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
    }

    // ---- Vector operations ----

    /// <summary>The part of v along a unit axis.</summary>
    public static Vector3 ProjectVector3(Vector3 v, Vector3 axis) => Vector3.Dot(v, axis) * axis;

    public static Vector2 ProjectVector2(Vector2 v, Vector2 axis) => Vector2.Dot(v, axis) * axis;

    /// <summary>v without its part along a unit axis.</summary>
    public static Vector3 ClipVector3(Vector3 v, Vector3 axis) => v - ProjectVector3(v, axis);

    public static Vector2 ClipVector2(Vector2 v, Vector2 axis) => v - ProjectVector2(v, axis);

    public static float Vector2Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static Vector2 Vector2Perp(Vector2 a) => new(-a.Y, a.X);

    /// <summary>A unit vector at right angles to a, crossed with the axis least aligned with it.</summary>
    public static Vector3 GeneratePerpVector3(Vector3 a)
    {
        float x = MathF.Abs(a.X), y = MathF.Abs(a.Y), z = MathF.Abs(a.Z);
        Vector3 chosen = x > y ? (x > z ? VectorMath.Forward : VectorMath.Up) : (y > z ? VectorMath.Right : VectorMath.Up);
        return VectorMath.SafeNormalize(Vector3.Cross(chosen, a));
    }

    /// <summary>a × (b × c).</summary>
    public static Vector3 TripleProduct(Vector3 a, Vector3 b, Vector3 c) => b * Vector3.Dot(a, c) - c * Vector3.Dot(a, b);

    public static Vector3 GetUphillVector(Vector3 groundNormal) =>
        VectorMath.SafeNormalize(VectorMath.Up - groundNormal * groundNormal.Y);

    /// <summary>The corner of a unit box, in box axes, that lies furthest along direction.</summary>
    public static Vector3 GetBoxMaxCorner(Quaternion boxRot, Vector3 direction)
    {
        GetAxesFromQuaternion(boxRot, out var right, out var up, out var forward);
        return new Vector3(Sign(Vector3.Dot(right, direction)), Sign(Vector3.Dot(up, direction)), Sign(Vector3.Dot(forward, direction)));
    }

    public static float ExtentInDirection(Vector2 extents, Vector2 direction) =>
        MathF.Abs(extents.X * direction.X) + MathF.Abs(extents.Y * direction.Y);

    public static float ExtentInDirection(Vector3 extents, Vector3 direction) =>
        MathF.Abs(extents.Z * direction.Z) + (MathF.Abs(extents.X * direction.X) + MathF.Abs(extents.Y * direction.Y));

    // ---- Transforms, boxes and planes ----

    /// <summary>B placed inside A.</summary>
    public static void CombineTransforms(Vector3 posA, Quaternion rotA, Vector3 posB, Quaternion rotB, out Vector3 posR, out Quaternion rotR)
    {
        posR = posA + Vector3.Transform(posB, rotA);
        rotR = rotA * rotB;
    }

    public static void InvertTransform(Vector3 pos, Quaternion rot, out Vector3 invPos, out Quaternion invRot)
    {
        invRot = Quaternion.Inverse(rot);
        invPos = Vector3.Transform(-pos, invRot);
    }

    public static Vector3 TransformExtents(Transform transform, Vector3 extents) => transform.LocalToWorldMatrix.TransformExtents(extents);

    public static Vector3 TransformExtents(Matrix4 m, Vector3 extents) => m.TransformExtents(extents);

    public static Vector3 TransformExtents(SimpleTransform tm, Vector3 extents) =>
        SumOfColumns(tm.right, tm.up, tm.forward, extents);

    public static Bounds TransformBounds(Transform transform, Bounds bounds) => transform.LocalToWorldMatrix.TransformBounds(bounds);

    public static Bounds TransformBounds(Matrix4 m, Bounds bounds) => m.TransformBounds(bounds);

    public static Bounds TransformBounds(SimpleTransform tm, Bounds bounds) => new()
    {
        center = tm.TransformPoint(bounds.center),
        extents = TransformExtents(tm, bounds.extents),
    };

    /// <summary>Extents carried back through the transposed matrix: an inverse only for rotation without scale.</summary>
    public static Vector3 InverseTransformExtents(Transform transform, Vector3 extents)
    {
        var m = transform.LocalToWorldMatrix;
        // The rows of M as the columns of its transpose.
        return SumOfColumns(
            new Vector3(m[0, 0], m[0, 1], m[0, 2]), new Vector3(m[1, 0], m[1, 1], m[1, 2]), new Vector3(m[2, 0], m[2, 1], m[2, 2]), extents);
    }

    public static Vector3 InverseTransformExtents(SimpleTransform tm, Vector3 extents) => new(
        AbsDot(extents, tm.right), AbsDot(extents, tm.up), AbsDot(extents, tm.forward));

    public static Bounds InverseTransformBounds(Transform transform, Bounds bounds) => new()
    {
        center = transform.InverseTransformPoint(bounds.center),
        extents = InverseTransformExtents(transform, bounds.extents),
    };

    public static Bounds InverseTransformBounds(SimpleTransform tm, Bounds bounds) => new()
    {
        center = tm.InverseTransformPoint(bounds.center),
        extents = InverseTransformExtents(tm, bounds.extents),
    };

    /// <summary>
    /// The plane carried into the transform's parent space (unchanged without a transform). The point −D·normal,
    /// which lies on the plane (normal · x + D = 0), is carried as a point and the normal as a direction, so planes
    /// away from the origin move with the translation too.
    /// </summary>
    public static Plane TransformPlane(Transform? transform, Plane plane)
    {
        if (transform == null) return plane;
        var point = transform.TransformPoint(-plane.D * plane.Normal);
        return PlaneThrough(point, transform.TransformDirection(plane.Normal));
    }

    /// <summary>The mirror of <see cref="TransformPlane"/>: the point on the plane and its normal carried back.</summary>
    public static Plane InverseTransformPlane(Transform? transform, Plane plane)
    {
        if (transform == null) return plane;
        var point = transform.InverseTransformPoint(-plane.D * plane.Normal);
        return PlaneThrough(point, transform.InverseTransformDirection(plane.Normal));
    }

    private static Plane PlaneThrough(Vector3 point, Vector3 normal) => new(normal, -Vector3.Dot(normal, point));

    // Row i of M·|e| with |M| taken entrywise, M given by its columns.
    private static Vector3 SumOfColumns(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 e) => new(
        MathF.Abs(e.X * c0.X) + MathF.Abs(e.Y * c1.X) + MathF.Abs(e.Z * c2.X),
        MathF.Abs(e.X * c0.Y) + MathF.Abs(e.Y * c1.Y) + MathF.Abs(e.Z * c2.Y),
        MathF.Abs(e.X * c0.Z) + MathF.Abs(e.Y * c1.Z) + MathF.Abs(e.Z * c2.Z));

    private static float AbsDot(Vector3 e, Vector3 axis) => MathF.Abs(e.X * axis.X) + MathF.Abs(e.Y * axis.Y) + MathF.Abs(e.Z * axis.Z);

    // ---- Lines and equations ----

    /// <summary>pointB + coeffB · dirB is the point of that line nearest pointA; false with 0 for a zero direction.</summary>
    public static bool ClosestPointOnLine(Vector3 pointA, Vector3 pointB, Vector3 dirB, out float coeffB)
    {
        float lengthSquared = dirB.LengthSquared();
        if (lengthSquared == 0f)
        {
            coeffB = 0f;
            return false;
        }
        coeffB = Vector3.Dot(pointA - pointB, dirB) / lengthSquared;
        return true;
    }

    /// <summary>
    /// The coefficients of the mutually nearest points pointA + coeffA · dirA and pointB + coeffB · dirB; false with
    /// both 0 for parallel lines. Shares one grid and solver across calls, so it is not re-entrant.
    /// </summary>
    public static bool ClosestPointOnLines(Vector3 pointA, Vector3 dirA, Vector3 pointB, Vector3 dirB, out float coeffA, out float coeffB)
    {
        var eqs = _sClosestPointOnLinesEqs;
        float ab = Vector3.Dot(dirA, dirB);
        eqs[0, 0] = Vector3.Dot(dirA, dirA);
        eqs[0, 1] = -ab;
        eqs[0, 2] = Vector3.Dot(pointB, dirA) - Vector3.Dot(pointA, dirA);
        eqs[1, 0] = ab;
        eqs[1, 1] = -Vector3.Dot(dirB, dirB);
        eqs[1, 2] = Vector3.Dot(pointB, dirB) - Vector3.Dot(pointA, dirB);
        var solution = _sClosestPointOnLinesSolver.Solve(eqs);
        if (solution is null)
        {
            coeffA = coeffB = 0f;
            return false;
        }
        coeffA = solution[0];
        coeffB = solution[1];
        return true;
    }

    /// <summary>The real roots of a·t² + b·t + c, r1 = (−b − √disc) / 2a first; false with both 0 when a is 0 or there are none.</summary>
    public static bool SolveQuadratic(float a, float b, float c, out float r1, out float r2)
    {
        float disc = b * b - 4f * a * c;
        if (a == 0f || !(disc >= 0f))
        {
            r1 = r2 = 0f;
            return false;
        }
        float root = MathF.Sqrt(disc);
        r1 = (-b - root) / (2f * a);
        r2 = (root - b) / (2f * a);
        return true;
    }

    // ---- Arcs and cornering speeds ----
    // A vehicle at originPosition facing originRotation's forward that turns towards destinationPosition.

    public static float GetCircleRadius(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition)
    {
        float d = Vector3.Distance(originPosition, destinationPosition);
        float theta = VectorMath.Angle(Vector3.Transform(VectorMath.Forward, originRotation), destinationPosition - originPosition) / Rad2Deg;
        return MathF.Abs(d * MathF.Cos(theta) / MathF.Sin(theta));
    }

    public static Vector3 GetCircleCenter(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition)
    {
        float side = Sign(GetAngle(Vector3.Transform(VectorMath.Forward, originRotation), destinationPosition - originPosition,
            Vector3.Transform(VectorMath.Up, originRotation)));
        float radius = GetCircleRadius(originPosition, originRotation, destinationPosition);
        return originPosition + Vector3.Transform(VectorMath.Left, originRotation) * side * radius;
    }

    /// <summary>The length of the arc to the destination; +∞ when the destination lies straight ahead.</summary>
    public static float GetArcDistance(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition)
    {
        float radius = GetCircleRadius(originPosition, originRotation, destinationPosition);
        if (!float.IsFinite(radius)) return float.PositiveInfinity;
        var centre = GetCircleCenter(originPosition, originRotation, destinationPosition);
        return radius * TAU * VectorMath.Angle(originPosition - centre, destinationPosition - centre) / 360f;
    }

    public static float GetCircleRadius(float maxSpeed, float grip, float gravity) => MathF.Abs(maxSpeed * maxSpeed / (grip * gravity));

    /// <summary>The fastest speed that holds a circle of that radius; an unbounded radius counts as 10000.</summary>
    public static float GetMaxSpeed(float radius, float grip, float gravity)
    {
        if (!float.IsFinite(radius)) radius = 10000f;
        return MathF.Sqrt(MathF.Abs(radius * grip * gravity));
    }

    public static float GetMaxSpeed(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition,
        float destinationSpeed, float grip, float deceleration, float gravity)
    {
        float radius = GetCircleRadius(originPosition, originRotation, destinationPosition);
        float arc = GetArcDistance(originPosition, originRotation, destinationPosition);
        return MathF.Max(1f, MathF.Min(GetMaxSpeed(radius, grip, gravity), arc * deceleration + destinationSpeed));
    }
}
