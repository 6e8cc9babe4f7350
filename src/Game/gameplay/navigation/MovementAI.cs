using System.Numerics;
using Pravok.Engine.Navigation;

/// <summary>
/// The walker of museum visitors and villagers, a thin layer over its navigation agent: destinations are snapped
/// onto the walkable surface within 3 units, arrival (0.5 units of path left) is reported every frame it holds,
/// and off-mesh links are crossed by the game. While a crossing runs, new destinations are refused; a stop pauses it.
/// </summary>
public class MovementAI : NavigationMover
{
    /// <summary>How far from the walkable surface a destination may lie.</summary>
    public const float SAMPLE_RADIUS = 3f;

    internal bool _hasReachedDestination;
    internal bool _pauseOffMeshLink;

    /// <summary>Called on every frame in which the walker is within the arrival distance.</summary>
    public Action? _ponReachDestination;

    protected override bool IsCrossingPaused => _pauseOffMeshLink;

    protected override void OnFrame()
    {
        var agent = ReadyAgent;
        if (agent is null) return;

        _hasReachedDestination = agent.RemainingDistance <= ARRIVAL_DISTANCE;
        if (_hasReachedDestination) _ponReachDestination?.Invoke();
        UpdateAnimator(agent);
        CrossLinkWhenOnOne(agent);
    }

    /// <summary>Walks to the walkable point nearest <paramref name="pos"/>; false when there is none within reach,
    /// while a link is being crossed, or without an agent.</summary>
    public bool SetDestination(Vector3 pos)
    {
        if (!_navAgent) return false;
        _hasReachedDestination = false;
        _pauseOffMeshLink = false;
        if (_isMovingAcrossNavMeshLink) return false;
        _navAgent!.IsStopped = false;
        if (!NavigationSurfaces.SamplePosition(pos, out var hit, SAMPLE_RADIUS, NavigationSurfaces.AllAreas)) return false;
        return _navAgent.SetDestination(hit.Position);
    }

    /// <summary>Stops the agent; a running crossing holds still until the next destination is asked for.</summary>
    public void Stop()
    {
        if (_navAgent) _navAgent!.IsStopped = true;
        if (_isMovingAcrossNavMeshLink) _pauseOffMeshLink = true;
    }

    public bool IsStopped() => !_navAgent || _navAgent!.IsStopped;

    public bool HasReachedDestination() => _hasReachedDestination;

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _pauseOffMeshLink = false;
    }
}
