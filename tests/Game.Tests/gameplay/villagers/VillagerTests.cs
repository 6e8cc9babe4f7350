/*
 * Drives villagers through a VillageWorld and checks where they head, when they pause and how they
 * treat a player who enters their attention zone. Each test lays walkable regions, builds sleeping
 * villagers, sets their remaining fields and then calls Wake; from there the world's frames of
 * 1/64 s move everything. Expected destinations come from VillageWorld.Draws, which replays the
 * seeded random sequence, so an extra or missing draw from the shared source before a villager
 * picks its destination breaks those tests. xUnit builds a new instance for each case, so each
 * starts with its own world and a fresh seed, which Dispose then closes.
 */
using System.Numerics;

namespace Pravok.Game.Tests.Gameplay.Villagers;

public sealed class VillagerTests : IDisposable
{
    private readonly VillageWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Degrees between the villager's facing and the direction to the point, 0 when it looks
    /// straight at it. The point must not be the villager's own position, since normalising a zero
    /// vector gives NaN.
    /// </summary>
    private static float AngleToward(Villager villager, Vector3 point)
    {
        var towards = Vector3.Normalize(point - villager.Transform.Position);
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos would
        // return NaN.
        float dot = System.Math.Clamp(Vector3.Dot(villager.Transform.Forward, towards), -1f, 1f);
        return MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>
    /// A null actual means the villager has no path and fails first; otherwise 0.01 units of
    /// rounding are allowed.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3? actual)
    {
        Assert.NotNull(actual);
        Assert.True(Vector3.Distance(expected, actual!.Value) < 0.01f, $"expected {expected}, got {actual}");
    }

    // -1: no quest line at all.
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void TheSquareIsTheUnlockChunkUntilTheQuestLineHasStartedThenTheHomeChunk(int questIndex, bool home)
    {
        var unlock = VillageWorld.Chunk("Village", Vector3.Zero);
        var homeSquare = VillageWorld.Chunk("Farm", new Vector3(40, 0, 0));
        // Spans x from −20 to 60, so draws of ±5 around either square, at x = 0 or x = 40, land on
        // the surface and the first one is accepted.
        _world.Region(new Vector3(20, 0, 0), new Vector2(80, 30));
        var villager = VillageWorld.Villager(new Vector3(1, 0, 1), unlock, homeSquare);
        // Only −1 leaves the villager without a line; −2 gives it a real line whose index is
        // negative, which must count as not started.
        if (questIndex != -1) villager._questLine = VillageWorld.Line(questIndex);

        _world.Wake(villager);

        // The squares lie 40 apart and a draw strays at most 5 from its square, so a heading
        // chosen around the wrong one cannot match.
        var square = home ? homeSquare._pPosition : unlock._pPosition;
        AssertNear(VillageWorld.Draws(square, 5f, 1, 1)[0], VillageWorld.Heading(villager));
    }

    [Fact]
    public void TheVillagerLivesInItsUnlockChunksContentWhereItWasPut()
    {
        var unlock = VillageWorld.Chunk("Village", new Vector3(15, 0, 0));
        _world.Region(new Vector3(15, 0, 0), new Vector2(30, 30));
        var villager = VillageWorld.Villager(new Vector3(12, 0, 3), unlock);

        _world.Wake(villager);

        // The villager is moved under the chunk's content yet keeps its world position. Had its
        // local position been kept instead, the chunk at x = 15 would have shifted it to x = 27.
        Assert.Same(unlock.GetUnlockGameObject()!.Transform, villager.Transform.Parent);
        Assert.Equal(new Vector3(12, 0, 3), villager._initalPosition);
        Assert.Equal(new Vector3(12, 0, 3), villager.Transform.Position);
    }

    /// <summary>Only the draw at <paramref name="walkable"/> lies on the surface; six draws make one try.</summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(5, 0f)]
    [InlineData(6, 1f)]
    public void UpToSixDestinationsAreTriedThenTheVillagerPausesAndTriesAgain(int walkable, float waitsFor)
    {
        // The first six draws form one try and a pause's draw follows the sixth, so draws[6] is
        // the first destination of the second try.
        var draws = VillageWorld.Draws(Vector3.Zero, 40f, 7, 6);
        // The surface is only a 2 by 2 patch around one draw. An earlier draw close to it could be
        // accepted too soon, so this check tells an unlucky seed from a wrong villager.
        for (int i = 0; i < walkable; i++)
            Assert.True(Vector3.Distance(draws[i], draws[walkable]) > 6f, "fixture: an earlier draw lies near the walkable one");
        _world.Region(draws[walkable], new Vector2(2, 2));
        // Half a unit off the patch's centre on both axes, so the villager itself stands on the
        // surface.
        var villager = VillageWorld.Villager(draws[walkable] + new Vector3(0.5f, 0, 0.5f), VillageWorld.Chunk("Village", Vector3.Zero),
            wanderDistance: 40f);

        _world.Wake(villager);

        // After six misses the villager waits the default pause of 1 s: there is still no heading
        // after about 0.95 s, and one must exist about 0.1 s later.
        if (waitsFor > 0f)
        {
            Assert.Null(VillageWorld.Heading(villager));
            _world.Seconds(waitsFor - 0.05f);
            Assert.Null(VillageWorld.Heading(villager));
            _world.Seconds(0.1f);
        }
        AssertNear(draws[walkable], VillageWorld.Heading(villager));
    }

    [Fact]
    public void APlayerArrivingMidWalkStopsTheVillagerWhoTurnsToThemAndWalksOnAfterAPauseOnceTheyLeave()
    {
        // Reaches ±30 while destinations are drawn within ±20, so the first draw is walkable and
        // the villager sets off at once.
        _world.Region(Vector3.Zero, new Vector2(60, 60));
        var villager = VillageWorld.Villager(Vector3.Zero, VillageWorld.Chunk("Village", Vector3.Zero), wanderDistance: 20f);
        _world.Wake(villager);
        _world.Seconds(0.5f);
        var agent = VillageWorld.Agent(villager);
        Assert.False(agent.IsStopped);
        Assert.True(agent.RemainingDistance > 1f, "the villager is still on its way");

        // Three units out at a right angle to the walking direction: inside the attention radius
        // of 4, and far enough off the facing for a turn to be measurable.
        var side = villager.Transform.Position + Vector3.Normalize(Vector3.Cross(villager.Transform.Forward, Vector3.UnitY)) * 3f;
        _world.MovePlayer(side);
        Assert.Same(_world.Player.SceneObject, villager.attentionObject);
        Assert.True(agent.IsStopped);
        float before = AngleToward(villager, side);
        Assert.True(before > 45f, "the player stands beside the villager's path");
        var stoodAt = villager.Transform.Position;

        // After four frames the angle must have shrunk but not closed, which rules out both a
        // villager that snaps round and one that does not turn.
        _world.Frames(4);
        float turning = AngleToward(villager, side);
        Assert.InRange(turning, 1f, before - 1f);
        _world.Seconds(2f);
        Assert.True(AngleToward(villager, side) < 2f);
        Assert.True(Vector3.Distance(stoodAt, villager.Transform.Position) < 0.05f);

        _world.MovePlayer(VillageWorld.FarAway);
        Assert.Null(villager.attentionObject);
        Assert.Contains("Left attention", _world.Scope.InfoMessages);
        // Slightly longer than the 1 s pause that has to pass before the villager walks on.
        _world.Seconds(1.1f);
        Assert.False(agent.IsStopped);
        var from = villager.Transform.Position;
        _world.Seconds(0.25f);
        Assert.True(Vector3.Distance(from, villager.Transform.Position) > 0.3f, "it walks again");
    }

    [Fact]
    public void ABodyThatIsNotThePlayerCrossingTheZoneTakesNoAttention()
    {
        _world.Region(Vector3.Zero, new Vector2(60, 60));
        var villager = VillageWorld.Villager(Vector3.Zero, VillageWorld.Chunk("Village", Vector3.Zero), wanderDistance: 20f);
        _world.Wake(villager);
        _world.Frames(2);

        // Appears 1 unit from the villager, well inside the zone, and the frames that follow give
        // the physics step time to report it.
        VillageWorld.Walker(villager.Transform.Position + new Vector3(1, 0, 0));
        _world.Frames(5);

        Assert.Null(villager.attentionObject);
        Assert.False(VillageWorld.Agent(villager).IsStopped);
    }

    public static TheoryData<bool, int> MissingSquares => new()
    {
        { false, -1 }, // no unlock square, no quest line
        { true, 2 },   // the line has started, no home square
    };

    [Theory]
    [MemberData(nameof(MissingSquares))]
    public void AVillagerWhoseSquareIsMissingNeverWalksButStillTurnsToThePlayer(bool unlockSquare, int questIndex)
    {
        _world.Region(Vector3.Zero, new Vector2(60, 60));
        // No home square is ever passed. In the second case the unlock square exists, but the
        // started line selects the home square, which is null.
        var villager = VillageWorld.Villager(new Vector3(2, 0, 2), unlockSquare ? VillageWorld.Chunk("Village", Vector3.Zero) : null);
        if (questIndex >= 0) villager._questLine = VillageWorld.Line(questIndex);
        _world.Wake(villager);
        // Three times the default pause, so a villager that merely waited before trying again
        // would have been caught walking.
        _world.Seconds(3f);
        Assert.Null(VillageWorld.Heading(villager));
        Assert.Equal(new Vector3(2, 0, 2), villager.Transform.Position);

        // Three units to the side of the villager, inside its zone; with no walk to steer it, only
        // the player can cause the turn.
        var player = new Vector3(-1, 0, 2);
        _world.MovePlayer(player);
        float before = AngleToward(villager, player);
        _world.Seconds(2f);
        Assert.True(before > 45f);
        Assert.True(AngleToward(villager, player) < 2f);
        Assert.Equal(new Vector3(2, 0, 2), villager.Transform.Position);
    }

    [Fact]
    public void AVillagerThatMustNotWanderIsHeldAtItsStartAndFacesThePlayerEvenWithoutAWalker()
    {
        // No region is laid and no walker is attached, so holding the position and turning must
        // work without any navigation.
        var villager = VillageWorld.Villager(new Vector3(2, 0, 2), VillageWorld.Chunk("Village", Vector3.Zero), walker: false);
        villager._disableWander = true;
        _world.Wake(villager);

        // Displaced by hand, the villager must be back at its start after a single frame. Left at
        // (5, 0, 5), it would be about 6.7 units from the player placed below, out of the zone's
        // reach.
        villager.Transform.Position = new Vector3(5, 0, 5);
        _world.Frames();
        Assert.Equal(new Vector3(2, 0, 2), villager.Transform.Position);

        var player = new Vector3(2, 0, -1);
        _world.MovePlayer(player);
        _world.Seconds(2f);
        Assert.True(AngleToward(villager, player) < 2f);
    }

    [Fact]
    public void HiddenWithItsChunksContentTheVillagerStopsAndShownAgainItWalksOn()
    {
        var unlock = VillageWorld.Chunk("Village", Vector3.Zero);
        _world.Region(Vector3.Zero, new Vector2(60, 60));
        var villager = VillageWorld.Villager(Vector3.Zero, unlock, wanderDistance: 20f);
        _world.Wake(villager);
        var draws = VillageWorld.Draws(Vector3.Zero, 20f, 2, int.MaxValue); // cut off mid-walk: no pause between the two
        _world.Seconds(0.5f);

        // Waking put the villager under this content, so hiding the content deactivates the
        // villager too.
        unlock.GetUnlockGameObject()!.SetActive(false);
        _world.Seconds(1f);
        unlock.GetUnlockGameObject()!.SetActive(true);

        // No frame has run since the content was shown, so the new destination is chosen on
        // activation itself. It must be the second draw, which also shows that nothing was drawn
        // while hidden.
        AssertNear(draws[1], VillageWorld.Heading(villager));
        var from = villager.Transform.Position;
        _world.Seconds(0.25f);
        Assert.True(Vector3.Distance(from, villager.Transform.Position) > 0.3f);
    }

    [Fact]
    public void WalkingPausingAndFacingThePlayerAllocateNothingFrameAfterFrame()
    {
        _world.Region(Vector3.Zero, new Vector2(60, 60));
        // The player will stand 2 units from the second villager and almost 30 from this one, so
        // one keeps walking while the other faces the player.
        var walking = VillageWorld.Villager(Vector3.Zero, VillageWorld.Chunk("Village", Vector3.Zero), wanderDistance: 20f, idle: 5f);
        var facing = VillageWorld.Villager(new Vector3(20, 0, -20), VillageWorld.Chunk("Yard", new Vector3(20, 0, -20)), wanderDistance: 20f, idle: 5f);
        _world.Wake(walking, facing);
        // These frames and the ones inside MovePlayer take the costs of waking and of the player's
        // arrival before measuring starts.
        _world.Frames(2);
        _world.MovePlayer(new Vector3(22, 0, -20));

        // The runtime's own tier-up work can land in a window on a busy machine; a steady window allocates nothing.
        long fewest = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // Counts this thread's allocations only, so it relies on the frames being stepped on
            // the test's own thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.Frames(20);
            fewest = System.Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Confirms that both behaviours really were running, as idle villagers would make a zero
        // count meaningless.
        Assert.Same(_world.Player.SceneObject, facing.attentionObject);
        Assert.True(VillageWorld.Agent(walking).RemainingDistance > 0.5f, "still walking");
    }
}
