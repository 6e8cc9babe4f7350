namespace Pravok.Engine.Navigation;

/// <summary>
/// A walkable surface, baked from the <see cref="NavigationRegion"/>s, <see cref="NavigationObstacle"/>s and
/// <see cref="NavigationLink"/>s on its own object and every object below it, inactive ones included.
/// <para>It bakes in its created handler: at a scene load that is after the whole scene is built, inside
/// <c>Instantiate</c> after the whole copy is built. A surface put together in code bakes when its component is
/// added, so add the regions first, or call <see cref="Build"/> once they are in place. What it baked stays fixed
/// for the run, whatever is activated, moved or destroyed later, until <see cref="Build"/> is called again: a
/// rebuild replaces the grid, and every agent on it is placed again and re-plans to its destination on its next
/// frame.</para>
/// <para>Several surfaces (several scenes, or several in one) stand side by side: sampling looks at all of them
/// and takes the nearest point, an agent belongs to the surface it was placed on, and no path leaves its surface.
/// A surface goes away with its object, for instance when its scene is unloaded.</para>
/// </summary>
public sealed class NavigationSurface : Component
{
    /// <summary>How far a link's authored end may lie from the walkable ground it is snapped to.</summary>
    public const float LinkSnapRange = 1f;

    [Serialized] internal float _cellSize = 0.25f;
    [Serialized] internal float _agentRadius = 0.5f;
    [Serialized] internal float _maxAgentRadius = 1f;

    private readonly List<NavigationRegion> _regions = new();
    private readonly List<NavigationObstacle> _obstacles = new();
    private readonly List<NavigationLink> _links = new();

    /// <summary>Side of a grid cell: finer follows the authored shapes more closely and costs more to search.</summary>
    public float CellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    /// <summary>The radius that sampling and link snapping keep clear (agents use their own).</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set => _agentRadius = value;
    }

    /// <summary>The largest radius the bake measures clearance to; larger agents walk as if this size.</summary>
    public float MaxAgentRadius
    {
        get => _maxAgentRadius;
        set => _maxAgentRadius = value;
    }

    public bool IsBuilt => Grid is not null;

    /// <summary>Counts the bakes, so agents notice a rebuild.</summary>
    public int Version { get; private set; }

    internal NavigationGrid? Grid { get; private set; }

    internal NavigationPathfinder? Pathfinder { get; private set; }

    /// <summary>Radius used for an agent of <paramref name="radius"/>: no larger than the bake measured.</summary>
    internal float ClampRadius(float radius) => Grid is null ? radius : Math.Clamp(radius, 0f, Grid.MaxClearance);

    internal float SampleRadius => ClampRadius(_agentRadius);

    /// <summary>Bakes (again) from the shapes below this object and makes the surface available to queries and agents.</summary>
    public void Build()
    {
        var so = SceneObject;
        so.GetComponentsInChildren(true, _regions);
        so.GetComponentsInChildren(true, _obstacles);
        so.GetComponentsInChildren(true, _links);

        var regions = new List<NavigationOutline>(_regions.Count);
        foreach (var r in _regions) regions.Add(r.ToOutline());
        var obstacles = new List<NavigationOutline>(_obstacles.Count);
        foreach (var o in _obstacles) obstacles.Add(o.ToOutline());

        var grid = NavigationGrid.Bake(regions, obstacles, _cellSize, MathF.Max(_maxAgentRadius, _agentRadius));
        if (grid.CellSize > _cellSize)
            Log.Warning($"Navigation surface '{Name}' is too large for cells of {_cellSize}; baked with cells of {grid.CellSize}.", this);
        Grid = grid;
        Pathfinder = new NavigationPathfinder(grid);
        foreach (var link in _links) AddLink(grid, link);
        _regions.Clear();
        _obstacles.Clear();
        _links.Clear();
        Version++;
        NavigationSurfaces.Register(this);
    }

    private void AddLink(NavigationGrid grid, NavigationLink link)
    {
        float radius = SampleRadius;
        if (!grid.Sample(link.WorldStart, LinkSnapRange, radius, out var from, out int fromCell)
            || !grid.Sample(link.WorldEnd, LinkSnapRange, radius, out var to, out int toCell))
        {
            Log.Warning($"Navigation link '{link.Name}' has an end away from the walkable ground; it is left out.", link);
            return;
        }
        if (fromCell == toCell) return;
        // Never cheaper than the straight step between the cells, so the search estimate stays a lower bound.
        float cost = MathF.Max(System.Numerics.Vector3.Distance(from, to), System.Numerics.Vector3.Distance(grid.Centre(fromCell), grid.Centre(toCell)));
        grid.AddLink(new NavigationGridLink(fromCell, toCell, from, to, cost, link));
        if (link.Bidirectional) grid.AddLink(new NavigationGridLink(toCell, fromCell, to, from, cost, link));
    }

    protected internal override void OnCreated() => Build();

    protected internal override void OnDestroyed() => NavigationSurfaces.Unregister(this);
}
