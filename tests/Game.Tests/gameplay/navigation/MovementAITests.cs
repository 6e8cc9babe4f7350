/*
 * Exercises the walkers that steer a NavigationAgent: taking destinations, reporting arrival,
 * stopping, crossing an off-mesh link and wandering between chunks. The constructor builds the
 * ground that each test walks on, Walker places a mover with its agent and animator, and Frames or
 * Until drives the simulation through the scope's host. Nothing moves between those calls, so a
 * test can read the state before and after a chosen frame. The animator's MoveSpeed serves as a
 * second witness: it shows what the walker believes it is doing, while the transform shows what
 * happened.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Navigation;

namespace Pravok.Game.Tests.Gameplay.Navigation;

/// <summary>
/// Walkers on two rooms, x from −6 to −1 and from 1 to 6 (10 deep), joined only by an off-mesh link over the gap
/// at z = 0; each walker has an agent (2 units/s, no acceleration) and an animator with "MoveSpeed". Frames are
/// 1/64 s.
/// </summary>
public sealed class MovementAITests : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary floating point, so adding up steps brings in no rounding.
    /// </summary>
    private const float Step = 1f / 64f;
    /// <summary>
    /// Both ends lie half a unit inside their rooms, whose facing edges are at x = −1 and x = 1.
    /// The crossing is thus 3 units long, or 96 frames at 2 units a second.
    /// </summary>
    private static readonly Vector3 LinkStart = new(-1.5f, 0, 0);
    private static readonly Vector3 LinkEnd = new(1.5f, 0, 0);

    private readonly GameplayScope _scope = new();
    private readonly AnimatorController _controller = new("Walker");

    /// <summary>
    /// The parameter is declared before any animator uses the controller. The surface is added
    /// last, when both rooms and the link are already children of the ground, as nothing here asks
    /// for a build afterwards.
    /// </summary>
    public MovementAITests()
    {
        _controller.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        var ground = new SceneObject("Ground");
        Region(ground, new Vector3(-3.5f, 0, 0));
        Region(ground, new Vector3(3.5f, 0, 0));
        var link = new SceneObject("Link");
        link.Transform.SetParent(ground.Transform, false);
        var l = link.AddComponent<NavigationLink>();
        l.StartPoint = LinkStart;
        l.EndPoint = LinkEnd;
        ground.AddComponent<NavigationSurface>();
    }

    public void Dispose() => _scope.Dispose();

    private static void Region(SceneObject ground, Vector3 at)
    {
        var obj = new SceneObject("Room");
        obj.Transform.SetParent(ground.Transform, false);
        obj.Transform.Position = at;
        obj.AddComponent<NavigationRegion>().Size = new Vector2(5, 10);
    }

    /// <summary>
    /// Wires the agent and animator into the mover by hand before any frame runs. Without a ramp in
    /// speed, distances turn straight into frame counts: 2 units take 64 frames.
    /// </summary>
    private T Walker<T>(Vector3 at) where T : NavigationMover, new()
    {
        var obj = new SceneObject("Walker");
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavigationAgent>();
        agent.Speed = 2f;
        agent.Acceleration = 0f;
        var animator = obj.AddComponent<Animator>();
        animator.Controller = _controller;
        var walker = obj.AddComponent<T>();
        walker._navAgent = agent;
        walker._animator = animator;
        return walker;
    }

    private MovementAI Mover(Vector3 at) => Walker<MovementAI>(at);

    private void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) _scope.Host.StepDelta(Step);
    }

    /// <summary>
    /// Checks before each frame and once more after the last, so a condition that already holds
    /// costs no frame. The default of 2000 frames is 31.25 s; running out returns false and fails
    /// the caller's assertion instead of hanging.
    /// </summary>
    private bool Until(Func<bool> done, int frames = 2000)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Frames();
        }
        return done();
    }

    private static float MoveSpeed(NavigationMover walker) => walker._animator!.GetFloat(GlobalDefines.ANIM_MOVESPEED_STRINGTOHASH);

    /// <summary>
    /// The walk is 3 units long, so 2.5 units or about 80 frames pass before arrival is reported.
    /// That leaves about 220 of the 300 frames, hence the bound of 200 below.
    /// </summary>
    [Fact]
    public void ArrivalIsReportedOnEveryFrameWithinHalfAUnitOfPathLeft()
    {
        var walker = Mover(new Vector3(-5, 0, 3));
        int calls = 0;
        walker._ponReachDestination += () => calls++;
        Frames();
        Assert.True(walker.SetDestination(new Vector3(-2, 0, 3)));
        Assert.False(walker.HasReachedDestination());
        // Drops anything counted before the walk, so that calls and expected start level.
        calls = 0;

        var agent = walker._navAgent!;
        int expected = 0;
        for (int i = 0; i < 300; i++)
        {
            // The walker reads the agent before the agent walks on in the frame: it judges what was left after the last.
            bool within = agent.RemainingDistance <= 0.5f;
            Frames();
            Assert.Equal(within, walker.HasReachedDestination());
            if (within) expected++;
            Assert.Equal(expected, calls);
        }
        Assert.True(expected > 200, "arrival is reported frame after frame while it stays");
        Assert.Equal(0f, MoveSpeed(walker));
    }

    /// <summary>
    /// The rooms end at z = ±5 and x = ±6, so 7.2 and −8.2 are each 2.2 units outside and −10 is 4
    /// outside. 7.9 is only 2.9 outside and still refused, so the limit cannot be read off the
    /// room's rectangle alone. The point over the gap is 1 unit from either room.
    /// </summary>
    [Theory]
    [InlineData(-3.5f, 7.2f, true)]
    [InlineData(-3.5f, 7.9f, false)]
    [InlineData(-8.2f, 0f, true)]
    [InlineData(-10f, 0f, false)]
    [InlineData(0f, 3f, true)]
    public void DestinationsAreSnappedOntoTheSurfaceFromAtMostThreeUnits(float x, float z, bool accepted)
    {
        var walker = Mover(new Vector3(-5, 0, 0));
        Frames();

        Assert.Equal(accepted, walker.SetDestination(new Vector3(x, 0, z)));
        Assert.False(walker.HasReachedDestination());
        if (accepted) Assert.True(walker._navAgent!.HasPath);
        else Assert.False(walker._navAgent!.HasPath);
    }

    [Fact]
    public void AWalkerWithoutAnAgentRefusesDestinationsAndCountsAsStopped()
    {
        // Neither the agent nor the animator is set, so the three frames below also show that
        // updating gets by without them.
        var walker = new SceneObject("Nobody").AddComponent<MovementAI>();
        Assert.False(walker.SetDestination(Vector3.Zero));
        Assert.True(walker.IsStopped());
        Frames(3);
        Assert.False(walker.HasReachedDestination());
    }

    [Fact]
    public void ALinkIsCrossedLevelAtTheAgentsSpeedWhileNewDestinationsAreRefused()
    {
        var walker = Mover(new Vector3(-4, 0, 0));
        // Lifts the body above the surface, so the level crossing and both end positions must keep
        // the 0.25 instead of dropping to the ground.
        walker._navAgent!.BaseOffset = 0.25f;
        Frames();
        var goal = new Vector3(4, 0, 0);
        Assert.True(walker.SetDestination(goal));

        Assert.True(Until(() => walker._isMovingAcrossNavMeshLink));
        var body = walker.Transform;
        float height = body.Position.Y;
        Frames();
        // On the link the parameter is 1, not the agent's speed of 2 that it shows while walking.
        Assert.Equal(1f, MoveSpeed(walker));
        Assert.False(walker.SetDestination(new Vector3(-5, 0, 2)));

        // Counting starts one frame into the crossing and may end on the frame that lands, so the
        // range below allows 0.05 s, about 3 frames, either way. The cap of 500 ends the loop if
        // the crossing never does.
        int frames = 0;
        while (walker._isMovingAcrossNavMeshLink && frames < 500)
        {
            Frames();
            frames++;
            if (walker._isMovingAcrossNavMeshLink) Assert.Equal(height, body.Position.Y, 4);
        }
        // 3 units at 2 units a second.
        Assert.InRange(frames * Step, 1.45f, 1.55f);
        Assert.True(Vector3.Distance(LinkEnd + new Vector3(0, 0.25f, 0), body.Position) < 0.05f);
        // The agent must be back in charge of the position after landing, or the rest of the way
        // to the goal would not be walked.
        Assert.False(walker._navAgent.IsStopped);
        Assert.True(walker._navAgent.UpdatePosition);

        Assert.True(Until(() => walker.HasReachedDestination()));
        // Arrival is already reported with half a unit left, so the exact end position can be
        // compared only after the agent has used up its path.
        Assert.True(Until(() => walker._navAgent.RemainingDistance < 1e-3f));
        Assert.True(Vector3.Distance(goal + new Vector3(0, 0.25f, 0), body.Position) < 0.01f);
    }

    [Fact]
    public void AStopPausesACrossingUntilTheNextDestinationIsAskedFor()
    {
        var walker = Mover(new Vector3(-4, 0, 0));
        Frames();
        Assert.True(walker.SetDestination(new Vector3(4, 0, 0)));
        Assert.True(Until(() => walker._isMovingAcrossNavMeshLink));
        Frames(20);

        walker.Stop();
        Assert.True(walker.IsStopped());
        // One frame passes after the stop before the position is taken; from then on it must stay
        // exactly equal.
        Frames();
        var held = walker.Transform.Position;
        Frames(60);
        Assert.Equal(held, walker.Transform.Position);
        Assert.Equal(0f, MoveSpeed(walker));
        Assert.True(walker._isMovingAcrossNavMeshLink);

        // Refused while crossing, but it lets the crossing go on.
        Assert.False(walker.SetDestination(new Vector3(-5, 0, 0)));
        Frames();
        Assert.NotEqual(held, walker.Transform.Position);
        Assert.True(Until(() => !walker._isMovingAcrossNavMeshLink));
        Assert.True(Until(() => walker._navAgent!.RemainingDistance < 1e-3f));
        // The goal at x = 4 outlives both the stop and the refused request, which would have led
        // to x = −5.
        Assert.True(walker.Transform.Position.X > 3.9f);
    }

    [Fact]
    public void AStoppedWalkerStandsAndTheNextDestinationSetsItGoing()
    {
        var walker = Mover(new Vector3(-5, 0, -3));
        Frames();
        walker.SetDestination(new Vector3(-2, 0, 3));
        Frames(10);
        // Ten frames cover about 0.3 of the 6.7 units, so the walker is stopped well short of
        // arriving.
        Assert.True(MoveSpeed(walker) > 1.9f);

        walker.Stop();
        Frames();
        var at = walker.Transform.Position;
        Frames(30);
        Assert.Equal(at, walker.Transform.Position);
        Assert.Equal(0f, MoveSpeed(walker));
        Assert.False(walker._isMovingAcrossNavMeshLink);

        Assert.True(walker.SetDestination(new Vector3(-2, 0, 3)));
        Assert.False(walker.IsStopped());
        Assert.True(Until(() => walker.HasReachedDestination()));
    }

    /// <summary>
    /// Allocation is counted for the calling thread only, after a few frames that let first-time
    /// work finish. The link is over 5 units away, so the first 65 frames are pure walking; the
    /// later 32 fit inside the 96 of the crossing.
    /// </summary>
    [Fact]
    public void WalkingAndCrossingAllocateNothingFrameAfterFrame()
    {
        var walker = Mover(new Vector3(-5.5f, 0, 4));
        walker._ponReachDestination += static () => { };
        Frames();
        walker.SetDestination(new Vector3(5, 0, -4));
        Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.True(Until(() => walker._isMovingAcrossNavMeshLink));
        Frames(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheWandererWalksFromChunkToChunkAndCrossesLinksOnTheWay()
    {
        var left = new SceneObject("West");
        left.SetActive(false);
        left.Transform.Position = new Vector3(-4, 0, -3);
        var right = new SceneObject("East");
        right.SetActive(false);
        right.Transform.Position = new Vector3(4, 0, 3);
        // The chunk list is static and is filled, like the seed, before the wanderer runs its
        // first frame, so that its choices repeat from run to run.
        LevelController._levelChunks = new[] { left.AddComponent<LevelChunk>(), right.AddComponent<LevelChunk>() };
        RandomSource.Shared.Seed(11);

        var wanderer = Walker<TestAI>(new Vector3(-4, 0, 3));
        var body = wanderer._navAgent!.Transform;
        var visits = new List<string>();
        bool crossed = false;
        // Gives up after 60 simulated seconds. The radius of 0.6 is a little wider than the 0.5 at
        // which arrival is reported, and a chunk counts again only after the other one was
        // visited.
        for (int i = 0; i < 64 * 60 && visits.Count < 4; i++)
        {
            Frames();
            crossed |= wanderer._isMovingAcrossNavMeshLink;
            foreach (var chunk in new[] { left, right })
            {
                if (Vector3.Distance(chunk.Transform.Position, body.Position) < 0.6f && (visits.Count == 0 || visits[^1] != chunk.Name))
                    visits.Add(chunk.Name);
            }
        }

        // Consecutive visits always differ, so three of them, such as West, East, West, take two
        // trips over the gap.
        Assert.True(visits.Count >= 3, "visits: " + string.Join(",", visits));
        Assert.Contains("West", visits);
        Assert.Contains("East", visits);
        Assert.True(crossed);
    }
}
