using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>
/// Finds paths over one baked grid: A* over the 8-connected cells (no cutting past a blocked corner) and the
/// surface's links, then a line-of-sight shortcut over each walked stretch so walkers head straight for the next
/// corner instead of stepping from cell to cell. A destination that cannot be reached gives a path to the
/// reachable point nearest to it. The search state lives in arrays kept between queries (one search at a time,
/// on the main thread), so a query allocates nothing once they exist.
/// </summary>
internal sealed class NavigationPathfinder
{
    private static readonly int[] s_dx = { 1, -1, 0, 0, 1, -1, 1, -1 };
    private static readonly int[] s_dz = { 0, 0, 1, -1, 1, 1, -1, -1 };

    private readonly NavigationGrid _grid;
    private float[] _g = Array.Empty<float>();
    private float[] _f = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _via = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _heapIndex = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private int _heapCount;
    private int _generation;
    private readonly List<int> _cells = new();
    private readonly List<Vector3> _stretch = new();

    public NavigationPathfinder(NavigationGrid grid) => _grid = grid;

    /// <summary>
    /// Fills <paramref name="path"/> from <paramref name="start"/> (on the surface, in cell <paramref name="startCell"/>)
    /// towards <paramref name="target"/>. False when the start is not walkable for the radius.
    /// </summary>
    public bool FindPath(Vector3 start, int startCell, Vector3 target, float radius, NavigationPath path)
    {
        path.Clear();
        if (startCell < 0 || !_grid.IsWalkable(startCell, radius)) return false;
        EnsureBuffers();

        // The goal is the walkable point nearest the target; when the search cannot reach it, the reached
        // cell nearest the target in plan stands in.
        bool hasGoal = _grid.Sample(target, float.PositiveInfinity, radius, out var goalPoint, out int goalCell);
        var goalCentre = hasGoal ? _grid.Centre(goalCell) : target;

        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            _generation = 1;
        }
        _heapCount = 0;
        Open(startCell, 0f, -1, -1, goalCentre);
        int bestCell = startCell;
        double bestDistance = _grid.PlanDistanceSquared(startCell, target);
        bool reached = false;
        int width = _grid.Width;
        float cell = _grid.CellSize, diagonal = cell * MathF.Sqrt(2f);

        while (_heapCount > 0)
        {
            int current = Pop();
            if (current == goalCell) { reached = true; break; }
            double d = _grid.PlanDistanceSquared(current, target);
            if (d < bestDistance) { bestDistance = d; bestCell = current; }
            int cx = current % width, cz = current / width;
            float g = _g[current];
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + s_dx[k], nz = cz + s_dz[k];
                if (!_grid.IsWalkable(nx, nz, radius)) continue;
                // Diagonal steps only where both side cells are open, so a walker never clips a blocked corner.
                if (k >= 4 && (!_grid.IsWalkable(cx + s_dx[k], cz, radius) || !_grid.IsWalkable(cx, cz + s_dz[k], radius))) continue;
                Relax(nz * width + nx, g + (k < 4 ? cell : diagonal), current, -1, goalCentre);
            }
            for (int l = _grid.FirstLink(current); l >= 0; l = _grid.NextLink(l))
            {
                var link = _grid.GetLink(l);
                if (!_grid.IsWalkable(link.ToCell, radius)) continue;
                Relax(link.ToCell, g + link.Cost, current, l, goalCentre);
            }
        }

        int endCell = reached ? goalCell : bestCell;
        var end = reached ? goalPoint : _grid.ClampToCell(bestCell, target);
        Assemble(start, startCell, endCell, end, radius, path);
        path.IsComplete = reached && Vector2.DistanceSquared(new Vector2(end.X, end.Z), new Vector2(target.X, target.Z)) < 1e-6f;
        return true;
    }

    private void EnsureBuffers()
    {
        int n = _grid.CellCount;
        if (_g.Length == n) return;
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _via = new int[n];
        _seen = new int[n];
        _heapIndex = new int[n];
        _heap = new int[n];
        _generation = 0;
    }

    private void Open(int cell, float g, int parent, int via, Vector3 goal)
    {
        _seen[cell] = _generation;
        _g[cell] = g;
        // In plan, as the steps are costed, so the estimate never overshoots.
        var c = _grid.Centre(cell);
        _f[cell] = g + new Vector2(c.X - goal.X, c.Z - goal.Z).Length();
        _parent[cell] = parent;
        _via[cell] = via;
        _heapIndex[cell] = _heapCount;
        _heap[_heapCount++] = cell;
        SiftUp(_heapCount - 1);
    }

    private void Relax(int cell, float g, int parent, int via, Vector3 goal)
    {
        if (_seen[cell] != _generation)
        {
            Open(cell, g, parent, via, goal);
            return;
        }
        // Closed cells carry heap index -1; with a consistent heuristic they never improve.
        if (_heapIndex[cell] < 0 || g >= _g[cell]) return;
        _f[cell] -= _g[cell] - g;
        _g[cell] = g;
        _parent[cell] = parent;
        _via[cell] = via;
        SiftUp(_heapIndex[cell]);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapIndex[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    // Lower f first; on a tie the cell further along (higher g), which keeps open ground from being flooded.
    private bool Before(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _g[a] > _g[b]);

    private void SiftUp(int i)
    {
        int cell = _heap[i];
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (!Before(cell, _heap[up])) break;
            _heap[i] = _heap[up];
            _heapIndex[_heap[i]] = i;
            i = up;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = _heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child])) child++;
            if (!Before(_heap[child], cell)) break;
            _heap[i] = _heap[child];
            _heapIndex[_heap[i]] = i;
            i = child;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }

    /// <summary>Walks the parents back from the end, then writes the corners stretch by stretch, links between.</summary>
    private void Assemble(Vector3 start, int startCell, int endCell, Vector3 end, float radius, NavigationPath path)
    {
        _cells.Clear();
        for (int c = endCell; c != startCell; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();

        _stretch.Clear();
        _stretch.Add(start);
        bool lastIsCentre = false;
        for (int i = 0; i < _cells.Count; i++)
        {
            int c = _cells[i];
            int via = _via[c];
            if (via >= 0)
            {
                var link = _grid.GetLink(via);
                if (lastIsCentre) _stretch.RemoveAt(_stretch.Count - 1);
                _stretch.Add(link.From);
                Shortcut(radius, path);
                path.MarkLastAsLink(via, link.Link);
                _stretch.Clear();
                _stretch.Add(link.To);
                lastIsCentre = false;
            }
            else if (i < _cells.Count - 1)
            {
                _stretch.Add(_grid.Centre(c));
                lastIsCentre = true;
            }
        }
        _stretch.Add(end);
        Shortcut(radius, path);
    }

    /// <summary>Adds the stretch's corners to the path, skipping every point the previous corner can see past.</summary>
    private void Shortcut(float radius, NavigationPath path)
    {
        int n = _stretch.Count;
        path.Add(_stretch[0]);
        int anchor = 0;
        for (int j = 1; j < n - 1; j++)
        {
            if (_grid.LineOfSight(_stretch[anchor], _stretch[j + 1], radius)) continue;
            path.Add(_stretch[j]);
            anchor = j;
        }
        if (n > 1) path.Add(_stretch[n - 1]);
    }
}
