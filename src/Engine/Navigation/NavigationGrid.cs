using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>
/// The baked walkable surface: a square grid over the authored regions. Each cell keeps its height and its
/// clearance, the distance from any point of its square to the nearest blocked ground (outside every region, or
/// inside an obstacle), capped at the surface's largest agent radius. A cell is walkable for an agent of radius r
/// when its clearance is at least r, so one bake serves every agent size and every walkable square keeps the whole
/// disc of the agent clear. The walkable area is the union of those squares; region edges are honoured to within
/// one cell. One level only: where regions overlap, a cell takes the highest one.
/// </summary>
internal sealed class NavigationGrid
{
    /// <summary>Grids larger than this are baked with coarser cells, so a huge region cannot exhaust memory.</summary>
    public const int MaxCells = 4_000_000;

    private const float Blocked = -1f;

    // Points handed out lie this far inside their square (a fraction of a cell), so a point on a shared edge is
    // never read as lying in the blocked neighbour.
    private const float Inset = 1e-3f;

    private readonly float[] _clearance;
    private readonly float[] _height;
    private readonly List<NavigationGridLink> _links = new();
    private readonly Dictionary<int, int> _firstLink = new();
    private readonly List<int> _nextLink = new();

    private NavigationGrid(Vector2 origin, float cellSize, int width, int depth, float maxClearance)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxClearance = maxClearance;
        _clearance = new float[width * depth];
        _height = new float[width * depth];
        Array.Fill(_clearance, Blocked);
    }

    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public int CellCount => _clearance.Length;

    public float MaxClearance { get; }

    public IReadOnlyList<NavigationGridLink> Links => _links;

    /// <summary>The authored extent of the regions (no margin): destinations outside it are off the surface.</summary>
    public Vector2 RegionMin { get; private set; }

    public Vector2 RegionMax { get; private set; }

    public static NavigationGrid Bake(IReadOnlyList<NavigationOutline> regions, IReadOnlyList<NavigationOutline> obstacles,
        float cellSize, float maxClearance)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize)) cellSize = 0.25f;
        if (!(maxClearance >= 0f) || float.IsInfinity(maxClearance)) maxClearance = 1f;
        if (regions.Count == 0) return new NavigationGrid(Vector2.Zero, cellSize, 0, 0, maxClearance);

        Vector2 min = regions[0].Min, max = regions[0].Max;
        foreach (var r in regions)
        {
            min = Vector2.Min(min, r.Min);
            max = Vector2.Max(max, r.Max);
        }

        // One blocked cell all round, so the clearance search always finds the outside.
        int width, depth;
        while (true)
        {
            width = (int)MathF.Ceiling((max.X - min.X) / cellSize) + 2;
            depth = (int)MathF.Ceiling((max.Y - min.Y) / cellSize) + 2;
            if ((long)width * depth <= MaxCells) break;
            cellSize *= 1.5f;
        }
        var grid = new NavigationGrid(min - new Vector2(cellSize), cellSize, width, depth, maxClearance)
        {
            RegionMin = min,
            RegionMax = max,
        };
        grid.Fill(regions, obstacles);
        return grid;
    }

    private void Fill(IReadOnlyList<NavigationOutline> regions, IReadOnlyList<NavigationOutline> obstacles)
    {
        var inside = new bool[CellCount];
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                var centre = CentreXZ(x, z);
                float height = float.NegativeInfinity;
                foreach (var r in regions)
                    if (r.Height > height && r.Contains(centre)) height = r.Height;
                if (float.IsNegativeInfinity(height)) continue;
                int i = z * Width + x;
                inside[i] = true;
                _height[i] = height;
                _clearance[i] = MaxClearance;
            }
        }

        ApplyOutsideDistance(inside);

        float halfDiagonal = CellSize * MathF.Sqrt(0.5f);
        foreach (var o in obstacles)
        {
            // Only cells within the clearance cap of the obstacle can be affected.
            float reach = MaxClearance + halfDiagonal + CellSize;
            int x0 = Math.Max(0, CellX(o.Min.X - reach)), x1 = Math.Min(Width - 1, CellX(o.Max.X + reach));
            int z0 = Math.Max(0, CellZ(o.Min.Y - reach)), z1 = Math.Min(Depth - 1, CellZ(o.Max.Y + reach));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * Width + x;
                    if (_clearance[i] < 0f) continue;
                    var centre = CentreXZ(x, z);
                    if (o.Contains(centre)) { _clearance[i] = Blocked; continue; }
                    // Measured from the centre less half the diagonal: every point of the square is at least this clear.
                    float d = MathF.Max(o.Distance(centre) - halfDiagonal, 0f);
                    if (d < _clearance[i]) _clearance[i] = d;
                }
            }
        }
    }

    /// <summary>
    /// Lowers each inside cell's clearance to its distance from the nearest outside square: per row the nearest
    /// outside column first, then the rows around it (exact for squares, and linear in the window height).
    /// </summary>
    private void ApplyOutsideDistance(bool[] inside)
    {
        int reach = (int)MathF.Ceiling(MaxClearance / CellSize) + 1;
        var gap = new int[CellCount];
        for (int z = 0; z < Depth; z++)
        {
            int row = z * Width, last = -1_000_000;
            for (int x = 0; x < Width; x++)
            {
                if (!inside[row + x]) last = x;
                gap[row + x] = x - last;
            }
            last = 1_000_000;
            for (int x = Width - 1; x >= 0; x--)
            {
                if (!inside[row + x]) last = x;
                gap[row + x] = Math.Min(gap[row + x], last - x);
            }
        }
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (!inside[i]) continue;
                float best = MaxClearance;
                for (int dz = -reach; dz <= reach; dz++)
                {
                    int zz = z + dz;
                    int dx = zz < 0 || zz >= Depth ? 0 : gap[zz * Width + x];
                    if (dx > reach + 1) continue;
                    float gx = MathF.Max(dx - 1, 0), gz = MathF.Max(Math.Abs(dz) - 1, 0);
                    float d = CellSize * MathF.Sqrt(gx * gx + gz * gz);
                    if (d < best) best = d;
                }
                _clearance[i] = best;
            }
        }
    }

    /// <summary>Adds one direction of a link between two cells (both already checked walkable).</summary>
    public void AddLink(NavigationGridLink link)
    {
        int index = _links.Count;
        _links.Add(link);
        _nextLink.Add(_firstLink.TryGetValue(link.FromCell, out int head) ? head : -1);
        _firstLink[link.FromCell] = index;
    }

    /// <summary>The first link leaving <paramref name="cell"/>, or -1; go on with <see cref="NextLink"/>.</summary>
    public int FirstLink(int cell) => _firstLink.Count > 0 && _firstLink.TryGetValue(cell, out int head) ? head : -1;

    public int NextLink(int link) => _nextLink[link];

    public NavigationGridLink GetLink(int index) => _links[index];

    public int CellX(float worldX) => (int)MathF.Floor((worldX - Origin.X) / CellSize);

    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - Origin.Y) / CellSize);

    public Vector2 CentreXZ(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    public Vector3 Centre(int cell)
    {
        var c = CentreXZ(cell % Width, cell / Width);
        return new Vector3(c.X, _height[cell], c.Y);
    }

    public float Clearance(int cell) => _clearance[cell];

    public float Height(int cell) => _height[cell];

    public bool IsWalkable(int cell, float radius) => _clearance[cell] >= 0f && _clearance[cell] >= radius;

    public bool IsWalkable(int x, int z, float radius) =>
        x >= 0 && z >= 0 && x < Width && z < Depth && IsWalkable(z * Width + x, radius);

    /// <summary>Whether the point lies over the authored regions' extent (any height).</summary>
    public bool Covers(Vector3 p) =>
        p.X >= RegionMin.X && p.X <= RegionMax.X && p.Z >= RegionMin.Y && p.Z <= RegionMax.Y;

    /// <summary>The walkable cell whose square holds the point, or -1.</summary>
    public int CellAt(Vector3 p, float radius)
    {
        int x = CellX(p.X), z = CellZ(p.Z);
        return IsWalkable(x, z, radius) ? z * Width + x : -1;
    }

    /// <summary>The point of <paramref name="cell"/>'s square nearest to p (in plan), at the cell's height.</summary>
    public Vector3 ClampToCell(int cell, Vector3 p)
    {
        int x = cell % Width, z = cell / Width;
        float inset = CellSize * Inset;
        float x0 = Origin.X + x * CellSize, z0 = Origin.Y + z * CellSize;
        return new Vector3(Inside(p.X, x0, inset), _height[cell], Inside(p.Z, z0, inset));
    }

    // A point already in the square (its low edge included, as cells are found by rounding down) stays as it is.
    private float Inside(float v, float low, float inset) =>
        v < low ? low + inset : v >= low + CellSize ? low + CellSize - inset : v;

    /// <summary>Squared distance in plan from p to the cell's square, in double so that far points still rank
    /// cells a fraction of a unit apart.</summary>
    public double PlanDistanceSquared(int cell, Vector3 p)
    {
        int x = cell % Width, z = cell / Width;
        double x0 = Origin.X + x * CellSize, z0 = Origin.Y + z * CellSize;
        double dx = Math.Max(Math.Max(x0 - p.X, p.X - (x0 + CellSize)), 0.0);
        double dz = Math.Max(Math.Max(z0 - p.Z, p.Z - (z0 + CellSize)), 0.0);
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// The nearest walkable point (for an agent of <paramref name="radius"/>) within <paramref name="maxDistance"/>
    /// of p, measured in 3D; searched ring by ring outwards, so a near hit costs little.
    /// </summary>
    public bool Sample(Vector3 p, float maxDistance, float radius, out Vector3 hit, out int hitCell)
    {
        hit = default;
        hitCell = -1;
        if (CellCount == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            return false;
        // The search starts from the grid's point nearest p: no cell lies nearer p than it does to that point,
        // so the rings' distance bound holds, and a point far outside costs no more than one inside.
        int cx = Math.Clamp(CellX(Math.Clamp(p.X, Origin.X, Origin.X + Width * CellSize)), 0, Width - 1);
        int cz = Math.Clamp(CellZ(Math.Clamp(p.Z, Origin.Y, Origin.Y + Depth * CellSize)), 0, Depth - 1);
        double best = (double)maxDistance * maxDistance;
        // Far enough out that every cell of the grid has been seen.
        int rings = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(Width - 1 - cx)), Math.Max(Math.Abs(cz), Math.Abs(Depth - 1 - cz)));
        if (!float.IsInfinity(maxDistance)) rings = Math.Min(rings, (int)MathF.Ceiling(maxDistance / CellSize) + 1);
        for (int k = 0; k <= rings; k++)
        {
            if (k >= 2)
            {
                float near = (k - 1) * CellSize;
                if (near * near > best) break;
            }
            int z0 = cz - k, z1 = cz + k;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Depth - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : Math.Max(2 * k, 1);
                int x = edgeRow ? Math.Max(cx - k, 0) : cx - k;
                int xEnd = edgeRow ? Math.Min(cx + k, Width - 1) : cx + k;
                for (; x <= xEnd; x += step)
                {
                    if (x < 0 || x >= Width) continue;
                    int i = z * Width + x;
                    if (!IsWalkable(i, radius)) continue;
                    var q = ClampToCell(i, p);
                    double d = DistanceSquared(p, q);
                    if (d < best || (hitCell < 0 && d <= best))
                    {
                        best = d;
                        hit = q;
                        hitCell = i;
                    }
                }
            }
        }
        return hitCell >= 0;
    }

    private static double DistanceSquared(Vector3 a, Vector3 b)
    {
        double dx = (double)a.X - b.X, dy = (double)a.Y - b.Y, dz = (double)a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Whether the straight segment a to b (in plan) crosses only cells walkable for the radius. Every cell the
    /// segment touches is checked, both side cells too where it passes exactly through a corner.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b, float radius)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Y) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z, radius) || !IsWalkable(ex, ez, radius)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z);
        while (steps > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-5f)
            {
                if (!IsWalkable(x + sx, z, radius) || !IsWalkable(x, z + sz, radius)) return false;
                x += sx;
                z += sz;
                tx += tdx;
                tz += tdz;
                steps -= 2;
            }
            else if (tx < tz)
            {
                x += sx;
                tx += tdx;
                steps--;
            }
            else
            {
                z += sz;
                tz += tdz;
                steps--;
            }
            if (!IsWalkable(x, z, radius)) return false;
        }
        return true;
    }
}
