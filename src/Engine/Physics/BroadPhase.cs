using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane (x and z; the world is wide and flat): each collider is listed in the cells
/// its bounds cover. Colliders wider than a few dozen cells stay in a list that every query reads, and a query
/// spanning too many cells reads every collider instead. Results come back in instance-id order.
/// </summary>
internal sealed class BroadPhase
{
    private const float CellSize = 4f;
    private const int MaxCellsPerCollider = 64;
    private const int MaxCellsPerQuery = 256;
    private const int CoordLimit = 1 << 20;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _pool = new();
    private readonly List<Collider> _large = new();
    private readonly List<Collider> _all;
    private int _stamp;

    public BroadPhase(List<Collider> all) => _all = all;

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -CoordLimit, CoordLimit);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>Files the collider under the cells of its current shape bounds.</summary>
    public void Update(Collider c)
    {
        var s = c._shape;
        int x0 = Cell(s.Min.X), z0 = Cell(s.Min.Z), x1 = Cell(s.Max.X), z1 = Cell(s.Max.Z);
        bool large = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (large)
        {
            if (c._inLarge) return;
            Remove(c);
            c._inLarge = true;
            _large.Add(c);
            return;
        }
        if (c._inGrid && c._cellMinX == x0 && c._cellMinZ == z0 && c._cellMaxX == x1 && c._cellMaxZ == z1) return;
        Remove(c);
        c._cellMinX = x0;
        c._cellMinZ = z0;
        c._cellMaxX = x1;
        c._cellMaxZ = z1;
        c._inGrid = true;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _pool.Count > 0 ? _pool.Pop() : new List<Collider>(8);
                    _cells.Add(key, list);
                }
                list.Add(c);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (c._inLarge)
        {
            _large.Remove(c);
            c._inLarge = false;
        }
        if (!c._inGrid) return;
        for (int x = c._cellMinX; x <= c._cellMaxX; x++)
        {
            for (int z = c._cellMinZ; z <= c._cellMaxZ; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) continue;
                list.Remove(c);
                if (list.Count == 0)
                {
                    _cells.Remove(key);
                    _pool.Push(list);
                }
            }
        }
        c._inGrid = false;
    }

    public void Clear()
    {
        foreach (var list in _cells.Values)
        {
            foreach (var c in list) c._inGrid = false;
            list.Clear();
            _pool.Push(list);
        }
        _cells.Clear();
        foreach (var c in _large) c._inLarge = false;
        _large.Clear();
    }

    /// <summary>Every collider whose bounds meet the box min-max, in instance-id order; results is cleared first.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        results.Clear();
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        if (float.IsNaN(min.X + min.Z + max.X + max.Z) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery)
        {
            // _all is kept in id order already.
            foreach (var c in _all)
                if (c._shape.BoundsOverlap(min, max)) results.Add(c);
            return;
        }
        int stamp = ++_stamp;
        foreach (var c in _large)
        {
            if (!c._shape.BoundsOverlap(min, max)) continue;
            c._queryStamp = stamp;
            results.Add(c);
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c._queryStamp == stamp) continue;
                    c._queryStamp = stamp;
                    if (c._shape.BoundsOverlap(min, max)) results.Add(c);
                }
            }
        }
        results.Sort(ColliderOrder.ById);
    }
}
