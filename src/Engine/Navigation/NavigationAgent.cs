using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>
/// Walks its object over a <see cref="NavigationSurface"/>. Once per frame, on scaled time (see
/// <see cref="NavigationSystem"/>), it follows its path: it speeds up by <see cref="Acceleration"/> to
/// <see cref="Speed"/>, brakes so that it comes to rest <see cref="StoppingDistance"/> short of the destination,
/// and turns its object towards where it walks at up to <see cref="AngularSpeed"/>. It moves along the path's legs
/// only, so it never leaves ground that keeps its <see cref="Radius"/> clear. Agents do not avoid one another.
/// <para>Positions it is given or reports (<see cref="NextPosition"/>, <see cref="Warp"/>, its object's position) are
/// the object's: the point on the surface plus <see cref="BaseOffset"/> upwards. Destinations and link ends are
/// points on the surface.</para>
/// <para>Placement: the agent stands on the nearest walkable point within <see cref="PlacementRange"/> of its
/// object, on whichever surface that is; until there is one (no surface baked yet) it tries again each frame and
/// refuses destinations. Moving the object by hand while <see cref="UpdatePosition"/> is on places it again, and it
/// re-plans to its destination. Disabling the agent drops its path.</para>
/// <para>Paths are found at once (<see cref="PathPending"/> is always false). A destination that cannot be reached
/// gives a path to the reachable point nearest it, which then is <see cref="Destination"/>. An agent that reaches
/// the start of an off-mesh link stops there, reports it through <see cref="IsOnLink"/> and
/// <see cref="CurrentLink"/>, and waits until <see cref="CompleteLink"/> puts it at the link's end, from where it
/// walks on; while it waits, <see cref="NextPosition"/> may place it anywhere, off the surface too.</para>
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>How far from the surface an agent's object (less its base offset) may be and still stand on it.</summary>
    public const float PlacementRange = 2f;

    private const float ArriveEpsilon = 1e-4f;

    [Serialized] internal float _speed = 3.5f;
    [Serialized] internal float _angularSpeed = 120f;
    [Serialized] internal float _acceleration = 8f;
    [Serialized] internal float _stoppingDistance;
    [Serialized] internal float _radius = 0.5f;
    [Serialized] internal float _baseOffset;
    [Serialized] internal bool _updatePosition = true;
    [Serialized] internal bool _updateRotation = true;

    private NavigationSurface? _surface;
    private int _surfaceVersion;
    private Vector3 _position;
    private NavigationPath _path = new();
    private NavigationPath _scratch = new();
    private bool _hasPath;
    private Vector3 _requested;
    private int _next;
    private int _stop;
    private bool _onLink;
    private NavigationLinkData _link;
    private float _currentSpeed;
    private Vector3 _velocity;
    private bool _isStopped;
    private Vector3 _written;
    private Vector3 _writtenTarget;
    private bool _hasWritten;

    /// <summary>Top speed, units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = MathF.Max(value, 0f);
    }

    /// <summary>Degrees per second the object turns towards its walking direction.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = MathF.Max(value, 0f);
    }

    /// <summary>Units per second squared, speeding up and braking; 0 changes speed at once.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = MathF.Max(value, 0f);
    }

    /// <summary>How far short of the destination the agent comes to rest.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = MathF.Max(value, 0f);
    }

    /// <summary>The clearance the agent keeps from obstacles and the surface's edges (at most the surface's largest).</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(value, 0f);
    }

    /// <summary>Height of the object's pivot above the surface.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set
        {
            _baseOffset = value;
            SyncTransform();
        }
    }

    /// <summary>Whether the agent moves its object; when off, it walks on by itself and the game places the object.</summary>
    public bool UpdatePosition
    {
        get => _updatePosition;
        set
        {
            if (_updatePosition == value) return;
            _updatePosition = value;
            // Handing the object back puts it where the agent is.
            _hasWritten = false;
            SyncTransform();
        }
    }

    /// <summary>Whether the agent turns its object towards where it walks.</summary>
    public bool UpdateRotation
    {
        get => _updateRotation;
        set => _updateRotation = value;
    }

    /// <summary>A stopped agent stands still and keeps its path; unstopped, it walks on along it.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) Halt();
        }
    }

    /// <summary>Always false: paths are found at once.</summary>
    public bool PathPending => false;

    public bool HasPath => _hasPath;

    /// <summary>The current path (empty without one). Read it; the agent rebuilds it in place.</summary>
    public NavigationPath Path => _path;

    /// <summary>Whether the agent stands on a surface.</summary>
    public bool IsOnSurface => _surface != null;

    public NavigationSurface? Surface => _surface;

    /// <summary>Where the path ends: the point asked for, or the reachable point nearest it; the agent's own
    /// surface point without a path.</summary>
    public Vector3 Destination => _hasPath && _path.Count > 0 ? _path.End : _position;

    /// <summary>Length of the path still ahead (0 without one), link crossings counted as straight legs. It
    /// belongs to a new path from the moment that is set, and a refused destination leaves it as it was.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _path.Count < 2) return 0f;
            int last = _path.Count - 1;
            return Vector3.Distance(_position, _path[_next].Position) + _path.LengthTo(last) - _path.LengthTo(_next);
        }
    }

    /// <summary>Units per second, along the leg being walked; zero while stopped, waiting or crossing a link.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>
    /// Where the agent is, as an object position. Setting it moves the agent there: onto the nearest walkable
    /// point (re-planning its path), or anywhere while it is on a link, so the game can carry it across.
    /// </summary>
    public Vector3 NextPosition
    {
        get => _position + new Vector3(0f, _baseOffset, 0f);
        set
        {
            var ground = value - new Vector3(0f, _baseOffset, 0f);
            if (_onLink && IsOnSurface)
            {
                _position = ground;
            }
            else if (Place(ground))
            {
                if (_hasPath) Replan();
            }
            SyncTransform();
        }
    }

    public bool IsOnLink => _onLink;

    /// <summary>The link the agent waits on or is being carried across; an invalid value when none.</summary>
    public NavigationLinkData CurrentLink => _onLink ? _link : default;

    /// <summary>
    /// Walks to the nearest walkable point of <paramref name="target"/>. False, with the old path kept, when the
    /// agent is disabled, not on a surface, on a link, or the target lies outside its surface's regions.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        Refresh();
        if (!IsOnSurface || _onLink) return false;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (!_surface!.Grid!.Covers(target)) return false;
        if (!FindPath(target)) return false;
        _requested = target;
        return true;
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _onLink = false;
        _path.Clear();
        Halt();
    }

    /// <summary>
    /// Puts the agent at the nearest walkable point of <paramref name="position"/> (an object position), on any
    /// surface, dropping its path. False, with nothing changed, when no surface lies within reach.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var ground = position - new Vector3(0f, _baseOffset, 0f);
        if (!NavigationSurfaces.Sample(ground, PlacementRange, _radius, out _, out _, out _)) return false;
        Place(ground);
        ResetPath();
        _hasWritten = false;
        SyncTransform();
        return true;
    }

    /// <summary>Ends the link crossing: the agent stands at the link's end and walks on along its path.</summary>
    public void CompleteLink()
    {
        if (!_onLink) return;
        _onLink = false;
        _position = _link.EndPosition;
        _link = default;
        _stop = FindStop(_next);
        SyncTransform();
    }

    /// <summary>One frame of walking; the navigation system calls it.</summary>
    internal void Step(float dt)
    {
        Refresh();
        if (!IsOnSurface)
        {
            _velocity = Vector3.Zero;
            return;
        }
        if (_onLink || _isStopped || !_hasPath || _path.Count < 2)
        {
            Halt();
            SyncTransform();
            return;
        }
        Walk(dt);
        SyncTransform();
        if (_updateRotation) Turn(dt);
    }

    private void Walk(float dt)
    {
        int last = _path.Count - 1;
        bool final = _stop == last;
        float toStop = Vector3.Distance(_position, _path[_next].Position) + _path.LengthTo(_stop) - _path.LengthTo(_next);
        float left = toStop - (final ? _stoppingDistance : 0f);
        if (left <= ArriveEpsilon)
        {
            Halt();
            if (!final) EnterLink();
            return;
        }

        // Braking: never faster than what still stops within the ground left.
        float cap = _acceleration > 0f ? MathF.Min(_speed, MathF.Sqrt(2f * _acceleration * left)) : _speed;
        _currentSpeed = _acceleration > 0f ? MathF.Min(_currentSpeed + _acceleration * dt, cap) : cap;
        float step = _currentSpeed * dt;
        bool arrive = step >= left;
        if (arrive) step = left;

        var direction = Vector3.Zero;
        while (step > 0f)
        {
            var corner = _path[_next].Position;
            var leg = corner - _position;
            float length = leg.Length();
            if (length > 1e-6f) direction = leg / length;
            if (length <= step)
            {
                _position = corner;
                step -= length;
                if (_next == _stop) break;
                _next++;
            }
            else
            {
                _position += direction * step;
                step = 0f;
            }
        }

        if (arrive)
        {
            Halt();
            if (!final) EnterLink();
            else if (_stoppingDistance <= 0f)
            {
                _position = _path[last].Position;
                _next = last;
            }
        }
        else
        {
            _velocity = direction * _currentSpeed;
        }
    }

    private void Turn(float dt)
    {
        var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var target = VectorMath.LookRotation(flat);
        var current = Transform.Rotation;
        float angle = VectorMath.Angle(current, target);
        if (angle <= 0f) return;
        float most = _angularSpeed * dt;
        Transform.Rotation = angle <= most ? target : Quaternion.Slerp(current, target, most / angle);
    }

    private void EnterLink()
    {
        var corner = _path[_stop];
        _onLink = true;
        _position = corner.Position;
        _link = new NavigationLinkData(corner.Position, _path[_stop + 1].Position, corner.Link);
        _next = _stop + 1;
        _stop = _next;
    }

    /// <summary>The first corner from <paramref name="from"/> on where walking must pause: a link's start, or the end.</summary>
    private int FindStop(int from)
    {
        int last = _path.Count - 1;
        for (int i = Math.Max(from, 0); i < last; i++)
            if (_path[i].StartsLink) return i;
        return last;
    }

    /// <summary>Follows a rebuilt or destroyed surface, and places an agent that stands on none yet.</summary>
    private void Refresh()
    {
        if (_surface is not null)
        {
            if (_surface == null)
            {
                Drop();
            }
            else if (_surface.Version != _surfaceVersion)
            {
                _onLink = false;
                if (!Place(_position)) Drop();
                else if (_hasPath) Replan();
            }
            else if (_updatePosition && !_onLink && _hasWritten && Vector3.DistanceSquared(Transform.Position, _written) > 1e-6f)
            {
                // Moved by hand: stand where it was put and find the way again from there.
                if (!Place(Transform.Position - new Vector3(0f, _baseOffset, 0f))) Drop();
                else if (_hasPath) Replan();
            }
        }
        if (_surface is null) Place(Transform.Position - new Vector3(0f, _baseOffset, 0f));
    }

    /// <summary>Stands the agent on the nearest walkable point within reach of <paramref name="ground"/>; false when there is none.</summary>
    private bool Place(Vector3 ground)
    {
        if (!NavigationSurfaces.Sample(ground, PlacementRange, _radius, out var point, out _, out var surface)) return false;
        if (!ReferenceEquals(surface, _surface))
        {
            _surface = surface;
            _onLink = false;
        }
        _surfaceVersion = surface!.Version;
        _position = point;
        return true;
    }

    private bool FindPath(Vector3 target)
    {
        var grid = _surface!.Grid!;
        float r = _surface.ClampRadius(_radius);
        int cell = grid.CellAt(_position, r);
        if (cell < 0)
        {
            // Walking can end a hair outside its cell; the nearest walkable point is as good a start.
            if (!grid.Sample(_position, grid.CellSize * 2f, r, out var snapped, out cell)) return false;
            _position = snapped;
        }
        if (!_surface.Pathfinder!.FindPath(_position, cell, target, r, _scratch)) return false;
        (_path, _scratch) = (_scratch, _path);
        _hasPath = true;
        _next = 0;
        _stop = FindStop(0);
        return true;
    }

    private void Replan()
    {
        if (!FindPath(_requested)) ResetPath();
    }

    private void Drop()
    {
        _surface = null;
        _onLink = false;
        _hasPath = false;
        _path.Clear();
        Halt();
    }

    private void Halt()
    {
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
    }

    /// <summary>Puts the object where the agent is, when the agent moves it and it is not there already.</summary>
    private void SyncTransform()
    {
        if (!_updatePosition || !IsOnSurface) return;
        var target = NextPosition;
        if (_hasWritten && target == _writtenTarget) return;
        Transform.Position = target;
        _writtenTarget = target;
        // Read back, so rounding through a parent's matrix is not taken for a move by hand.
        _written = Transform.Position;
        _hasWritten = true;
    }

    protected internal override void OnEnabled()
    {
        NavigationSystem.Instance.Add(this);
        _hasWritten = false;
        Refresh();
        SyncTransform();
    }

    protected internal override void OnDisabled()
    {
        NavigationSystem.Instance.Remove(this);
        Drop();
    }
}
