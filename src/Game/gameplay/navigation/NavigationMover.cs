using System.Collections;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Navigation;

/// <summary>
/// What the game's walkers share: a navigation agent (may be absent), an animator whose move-speed float follows the
/// walk (may be absent), and the crossing of off-mesh links, which the agent leaves to the game. A crossing is level
/// (at the character's height), at the agent's speed, and hands the character back to the agent at the link's end.
/// </summary>
public abstract class NavigationMover : Component
{
    /// <summary>Remaining path at which a walker counts as arrived.</summary>
    public const float ARRIVAL_DISTANCE = 0.5f;

    [Serialized] internal NavigationAgent? _navAgent;
    [Serialized] internal Animator? _animator;

    internal bool _isMovingAcrossNavMeshLink;
    /// <summary>The running link crossing, or none.</summary>
    internal Routine? _corountine;

    /// <summary>Whether a running crossing holds still.</summary>
    protected virtual bool IsCrossingPaused => false;

    /// <summary>The agent, when it is there and has its path.</summary>
    protected NavigationAgent? ReadyAgent => _navAgent && !_navAgent!.PathPending ? _navAgent : null;

    /// <summary>The move-speed float: 0 while paused, 1 while crossing, else the agent's speed over the ground.</summary>
    protected void UpdateAnimator(NavigationAgent agent)
    {
        if (!_animator) return;
        float speed = IsCrossingPaused ? 0f : _isMovingAcrossNavMeshLink ? 1f : agent.Velocity.Length();
        _animator!.SetFloat(GlobalDefines.ANIM_MOVESPEED_STRINGTOHASH, speed);
    }

    /// <summary>Starts carrying the character across when the walking agent has come to a link.</summary>
    protected void CrossLinkWhenOnOne(NavigationAgent agent)
    {
        if (agent.IsStopped || !agent.IsOnLink || _isMovingAcrossNavMeshLink) return;
        StopRoutine(_corountine);
        _corountine = StartRoutine(CrossLink(agent));
    }

    private IEnumerator CrossLink(NavigationAgent agent)
    {
        // The character is the object the agent stands for.
        var body = agent.Transform;
        float height = body.Position.Y;
        var start = agent.NextPosition;
        start.Y = height;
        var end = agent.CurrentLink.EndPosition + new Vector3(0f, agent.BaseOffset, 0f);
        end.Y = height;

        _isMovingAcrossNavMeshLink = true;
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.IsStopped = true;
        float length = Vector3.Distance(start, end);
        float step = length > 1e-5f ? agent.Speed / length : float.PositiveInfinity;
        float t = 0f;

        while (true)
        {
            if (IsCrossingPaused)
            {
                yield return WaitForEndOfFrame.Instance;
                continue;
            }
            if (t >= 1f)
            {
                body.Position = end;
                agent.CompleteLink();
                agent.UpdatePosition = true;
                agent.UpdateRotation = true;
                agent.IsStopped = false;
                _isMovingAcrossNavMeshLink = false;
                _corountine = null;
                yield break;
            }
            float dt = Time.DeltaTime;
            var at = Vector3.Lerp(start, end, t);
            body.Position = at;
            agent.NextPosition = at;
            var towards = end - at;
            if (towards.LengthSquared() > 1e-8f)
                body.Rotation = Quaternion.Slerp(body.Rotation, VectorMath.LookRotation(towards), MathF.Min(agent.Speed * dt, 1f));
            t += step * dt;
            yield return null;
        }
    }

    // A crossing cut off by disabling is not resumed: the agent gets the character back where it stands.
    protected override void OnDisabled()
    {
        if (!_isMovingAcrossNavMeshLink) return;
        _isMovingAcrossNavMeshLink = false;
        _corountine = null;
        if (!_navAgent) return;
        _navAgent!.UpdatePosition = true;
        _navAgent.UpdateRotation = true;
        _navAgent.IsStopped = false;
    }
}
