using Pravok.Engine.Navigation;

/// <summary>
/// A stand-alone wanderer: from its start, and whenever it has come within the arrival distance, it walks straight
/// to a random level chunk's position (not snapped onto the surface), crossing links as the other walkers do.
/// </summary>
public class TestAI : NavigationMover
{
    protected override void OnBeforeFirstFrame()
    {
        if (_navAgent) WalkToRandomChunk(_navAgent!);
    }

    protected override void OnFrame()
    {
        var agent = ReadyAgent;
        if (agent is null) return;
        if (agent.RemainingDistance <= ARRIVAL_DISTANCE) WalkToRandomChunk(agent);
        UpdateAnimator(agent);
        CrossLinkWhenOnOne(agent);
    }

    private static void WalkToRandomChunk(NavigationAgent agent)
    {
        var chunk = LevelController.GetRandomChunk();
        if (chunk) agent.SetDestination(chunk!.Transform.Position);
    }
}
