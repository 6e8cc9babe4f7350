using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>Ray casts, sphere casts and overlap tests against the synced shapes; hits sorted by distance, then instance id.</summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>Longest stretch a query's broad phase looks along; beyond it every collider is a candidate anyway.</summary>
    private const float FarReach = 1e7f;

    private readonly List<Collider> _queryCandidates = new();
    private readonly List<RaycastHit> _hits = new();

    public List<RaycastHit> Hits => _hits;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.SceneObject.Layer)) != 0 && (hitTriggers || !c._isTrigger);

    private static void SweptBounds(Vector3 origin, Vector3 dir, float distance, float radius, out Vector3 min, out Vector3 max)
    {
        float reach = MathF.Min(distance, FarReach);
        var end = origin + dir * reach;
        var r = new Vector3(radius);
        min = Vector3.Min(origin, end) - r;
        max = Vector3.Max(origin, end) + r;
    }

    /// <summary>Fills <see cref="Hits"/> with the ray's hits, nearest first; colliders containing the origin are skipped.</summary>
    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        _hits.Clear();
        var dir = VectorMath.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f) || !IsFinite(origin)) return 0;
        Sync();
        SweptBounds(origin, dir, maxDistance, 0f, out var min, out var max);
        Candidates(min, max, _queryCandidates);
        foreach (var c in _queryCandidates)
        {
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (ShapeMath.SignedDistance(c._shape, origin) <= 0f) continue;
            if (!ShapeMath.Ray(c._shape, origin, dir, out float t, out var n) || t > maxDistance) continue;
            _hits.Add(new RaycastHit { Point = origin + dir * t, Normal = n, Distance = t, Collider = c });
        }
        SortHits();
        return _hits.Count;
    }

    /// <summary>
    /// Fills <see cref="Hits"/> with the sphere's hits, nearest first. A collider the sphere already overlaps at its
    /// start is reported at distance 0 with the sphere's centre as the point and the reverse direction as the normal.
    /// </summary>
    public int SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        _hits.Clear();
        var dir = VectorMath.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f) || !IsFinite(origin) || !float.IsFinite(radius)) return 0;
        radius = MathF.Max(0f, radius);
        Sync();
        SweptBounds(origin, dir, maxDistance, radius, out var min, out var max);
        Candidates(min, max, _queryCandidates);
        foreach (var c in _queryCandidates)
        {
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (ShapeMath.SignedDistance(c._shape, origin) <= radius)
            {
                _hits.Add(new RaycastHit { Point = origin, Normal = -dir, Distance = 0f, Collider = c });
                continue;
            }
            if (!ShapeMath.SweepSphere(c._shape, origin, dir, radius, out float t, out var n) || t > maxDistance) continue;
            _hits.Add(new RaycastHit { Point = origin + dir * t - n * radius, Normal = n, Distance = t, Collider = c });
        }
        SortHits();
        return _hits.Count;
    }

    /// <summary>Every collider overlapping the probe, in instance-id order; results is cleared first.</summary>
    public void Overlap(in WorldShape probe, int layerMask, bool hitTriggers, List<Collider> results)
    {
        results.Clear();
        if (!IsFinite(probe.Min) || !IsFinite(probe.Max)) return;
        Sync();
        Candidates(probe.Min, probe.Max, _queryCandidates);
        foreach (var c in _queryCandidates)
        {
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (ShapeMath.Distance(probe, c._shape, out _, out _) <= 0f) results.Add(c);
        }
    }

    /// <summary>Insertion sort by distance, then id: stable, no allocation, and hit lists are short.</summary>
    private void SortHits()
    {
        for (int i = 1; i < _hits.Count; i++)
        {
            var h = _hits[i];
            int j = i - 1;
            while (j >= 0 && Before(h, _hits[j]))
            {
                _hits[j + 1] = _hits[j];
                j--;
            }
            _hits[j + 1] = h;
        }
    }

    private static bool Before(in RaycastHit a, in RaycastHit b)
    {
        if (a.Distance != b.Distance) return a.Distance < b.Distance;
        return a.Collider!.InstanceId < b.Collider!.InstanceId;
    }
}
