/*
 * Compares the world that stands after start-up with its plan: chunks, prices, walls, layers,
 * visibility, camera and spawners. The WorldRun field brings the world up before each test, and
 * the tests then read it through static entry points such as LevelController, SceneManager and
 * Camera.Main. Two units meet here: WorldLayout.Planned counts in cells, while a chunk's _pXPos
 * and _pZPos are in world units, 15 to a cell. Cell (-1, 0) is thus the chunk at x = -15, and
 * comparisons must convert one side first.
 */
using System.Numerics;
using Pravok.Content.Settings;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Cameras;
using Pravok.Engine.Physics;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Tests.World;

/// <summary>The world as it stands after start-up: what is in it, where, and how it is wired.</summary>
public sealed class WorldBuildTests : IDisposable
{
    private readonly WorldRun _run = new(tutorialDone: true);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void TheBootSceneLoadsTheWorldAndItRunsWithoutWarningsOrErrors()
    {
        _run.Step(300);

        // Read after 300 steps, so it covers trouble from the running world as well as from
        // loading it.
        Assert.Empty(_run.Problems);
        Assert.Equal(SceneCatalogue.IndexOf("Boot") + 1, SceneCatalogue.IndexOf(WorldScene.Name));
        Assert.Equal(1, SceneManager.ActiveScene!.BuildIndex);
        Assert.Equal(WorldScene.PhysicsStep, Time.FixedDeltaTime);

        // The settings, the currency and the start-up jobs came with the boot scene and outlived it.
        var data = KelvorScriptableObjectReference.GetScriptableObject<GameData>();
        Assert.NotNull(data);
        Assert.Equal((GameSettings.StartMoney, GameSettings.StartGems, GameSettings.ChunkBuyInterval), (data!._pStartMoney, data._pStartGems, data._pChunkBuyInterval));
        Assert.Same(GameSettings.GameData, data);
        Assert.Equal(GameSettings.StartMoney, CurrencyController._pMoney);
        Assert.Equal(0d, CurrencyController._pGems);

        Assert.NotNull(LevelController._pInstance);
        Assert.Equal(WorldLayout.Chunks.Count, LevelController._levelChunks!.Length);
        Assert.Equal(WorldLayout.PlayerStart, LevelController._pInstance!._pPlayerStart!.Position);
    }

    [Fact]
    public void ThePlannedChunksStandOnTheirCellsAtTheirPrices()
    {
        foreach (var plan in WorldLayout.Planned)
        {
            var chunk = WorldRun.ChunkAt(plan.X, plan.Z);
            double cost = plan.Cost;

            Assert.Equal(cost, chunk._costGold);
            Assert.Equal(cost, chunk.GetCost());
            // A price of zero is what makes a chunk open from the start; there is no separate flag
            // for it in the plan.
            Assert.Equal(cost == 0, chunk._pIsUnLocked);
            // Cell to world position: the plan for cell (0, -1) must stand at (0, 0, -15).
            WorldRun.Near(new Vector3(plan.X, 0, plan.Z) * 15f, chunk.Transform.Position, 0.01f);
            Assert.Equal(cost == 0, chunk.GetUnlockGameObject()!.ActiveSelf);
            // A chunk that opens with its master shows no lock of its own.
            Assert.Equal(cost > 0 && chunk._masterLevelChunk == null, chunk._lockedChunk!.SceneObject.ActiveSelf);
            // The label is formatted in the current culture, so the expected text is too; 1000
            // reads "1,000" on an American system and has another separator elsewhere. A fixed
            // string would pass only on some machines.
            if (cost > 0) Assert.Equal(cost.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), chunk._lockedChunk._costText!.Text);
        }
        Assert.Equal(0d, WorldRun.ChunkAt(0, 0)._costGold);
    }

    // Planned land and the frontier around it are priced apart (the frontier from 300 up); within each, land farther
    // from the start never costs less.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LandCostsMoreTheFartherItLiesFromTheStart(bool planned)
    {
        // Distance in whole cells along both axes, without diagonals: with a chunk size of 15, a
        // chunk at (15, -30) is (15 + 30) / 15 = 3 steps away.
        static int Steps(LevelChunk c) => (Math.Abs(c._pXPos) + Math.Abs(c._pZPos)) / GlobalDefines.CHUNK_SIZE;
        var plannedCells = WorldLayout.Planned.Select(p => (p.X * 15, p.Z * 15)).ToHashSet();
        // Comparing the lookup with the parameter picks planned land for true and the frontier for
        // false. Free chunks are left out, since they have no price to rank.
        var locked = LevelController._levelChunks!
            .Where(c => c._costGold > 0 && plannedCells.Contains((c._pXPos, c._pZPos)) == planned).ToList();
        Assert.NotEmpty(locked);
        // Only strictly farther chunks are paired, so two chunks at the same distance may differ
        // in price either way.
        foreach (var near in locked)
            foreach (var far in locked.Where(f => Steps(f) > Steps(near)))
                Assert.True(near._costGold <= far._costGold, $"{near.Name} costs {near._costGold}, more than {far.Name} at {far._costGold}");
    }

    [Fact]
    public void ALockedFrontierFromThreeHundredToAThousandSurroundsThePlannedChunks()
    {
        var planned = WorldLayout.Planned.Select(p => (p.X, p.Z)).ToHashSet();
        var cells = LevelController._levelChunks!.Select(c => (X: c._pXPos / 15, Z: c._pZPos / 15)).ToList();
        // Two chunks on one cell would overlap in the world and make a lookup by cell ambiguous.
        Assert.Equal(cells.Count, cells.Distinct().Count());
        Assert.All(cells, c => Assert.True(Math.Abs(c.X) <= 8 && Math.Abs(c.Z) <= 8));

        // Looks at all nine cells of the block around each planned chunk, itself and the diagonals
        // included, so planned land nowhere borders on nothing, not even at a corner.
        foreach (var (x, z) in planned)
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                    Assert.Contains((x + dx, z + dz), cells);

        var frontier = LevelController._levelChunks!.Where(c => !planned.Contains((c._pXPos / 15, c._pZPos / 15))).ToList();
        Assert.NotEmpty(frontier);
        Assert.All(frontier, c =>
        {
            // InRange includes both ends, so a frontier chunk may cost exactly the minimum or the
            // maximum.
            Assert.InRange(c._costGold, WorldLayout.FrontierMinCost, WorldLayout.FrontierMaxCost);
            Assert.False(c._pIsUnLocked);
        });
    }

    [Fact]
    public void EveryChunkHasItsTriggerGroundWallsLockAndContentOnTheirLayers()
    {
        foreach (var chunk in LevelController._levelChunks!)
        {
            var root = chunk.SceneObject;
            Assert.Equal(GameLayers.CHUNK, root.Layer);
            Assert.Same(root, chunk._collider!.SceneObject);
            Assert.True(chunk._collider.IsTrigger);
            // The trigger is 0.75 narrower than the 15-unit cell, which leaves a gap of that width
            // between the triggers of adjacent chunks instead of an overlap.
            Assert.Equal(new Vector3(14.25f, 1f, 14.25f), chunk._collider.Size);

            // The ground takes dropped stacks only where the player can reach: in open chunks.
            var ground = root.Transform.Find("Ground")!.SceneObject;
            Assert.Same(ground, chunk._ground);
            Assert.Equal(chunk._pIsUnLocked ? GameLayers.GROUND : 0, ground.Layer);
            var groundBox = ground.GetComponent<BoxCollider>()!;
            Assert.False(groundBox.IsTrigger);
            // The ground hangs outside the unlocked content, so hiding that content on a locked
            // chunk leaves the ground in place.
            Assert.NotSame(chunk._unlocked, ground.Transform.Parent!.SceneObject);

            // Walls are solid and on no layer the player's purchase ray looks at.
            Assert.All(chunk._boundry!._boundingColliders, wall =>
            {
                Assert.False(wall!.IsTrigger);
                Assert.NotEqual(GameLayers.CHUNK, wall.SceneObject.Layer);
                Assert.NotEqual(GameLayers.GROUND, wall.SceneObject.Layer);
            });
            Assert.NotNull(chunk._lockedChunk!._costText);
            Assert.NotNull(chunk._unlocked);
        }
    }

    /// <summary>
    /// The letters name the walls standing, in the order of _boundingColliders: 0 north, 1 east, 2
    /// south, 3 west, with a dash for one that is down. In these cases a wall is down where the
    /// chunk on that side is open. The hall at (0, -1) is itself locked, yet its north wall is
    /// down: the start lies there, and the start's own south wall closes that edge.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "N-SW")]
    [InlineData(1, 0, "N-S-")]
    [InlineData(3, 0, "NES-")]
    [InlineData(0, -1, "-ESW")]
    [InlineData(-1, 0, "N-SW")]
    public void WallsStandWhereOpenLandMeetsClosedLand(int x, int z, string walls)
    {
        var chunk = WorldRun.ChunkAt(x, z);
        var standing = string.Concat(Enumerable.Range(0, 4).Select(i => chunk._boundry!._boundingColliders[i]!.SceneObject.ActiveSelf ? "NESW"[i] : '-'));
        Assert.Equal(walls, standing);
    }

    [Fact]
    public void OnlyOpenChunksAndTheLockedOnesBesideThemAreShown()
    {
        foreach (var chunk in LevelController._levelChunks!)
        {
            // GetNeighbours can return null entries for sides without a chunk, hence the check
            // before the lock state is read.
            bool besideOpen = LevelController.GetNeighbours(chunk).Any(n => n != null && n._pIsUnLocked);
            Assert.Equal(chunk._pIsUnLocked || besideOpen, chunk.SceneObject.ActiveSelf);
        }
        // Two fixed cells besides the general rule: the hall is locked but touches the open start,
        // while (-2, 2) touches no open land. They would catch a world that shows everything.
        Assert.True(WorldRun.ChunkAt(0, -1).SceneObject.ActiveSelf);
        Assert.False(WorldRun.ChunkAt(-2, 2).SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheMapCameraLooksDownAtThePlayerFromBehindWithWorldNorthUpTheScreen()
    {
        _run.Step(5);
        var camera = Camera.Main!;
        Assert.NotNull(camera.SceneObject.GetComponent<CameraRig>());
        Assert.NotNull(CameraManager._instance);
        Assert.Same(CameraManager._instance!._mapCamera, camera.SceneObject.GetComponent<CameraRig>()!.LiveCamera);
        Assert.NotNull(CameraManager._instance._toolCamera);
        Assert.NotNull(CameraManager._instance._unlockCamera);
        Assert.Same(camera.SceneObject.GetComponent<CameraImpulseSource>(), CameraManager._instance._impulse);

        var player = WorldRun.ThePlayer.Transform.Position;
        WorldRun.Near(player + CameraBuilder.MapOffset, camera.Transform.Position, 0.05f);
        Assert.True(CameraBuilder.MapOffset.Y > 0f && CameraBuilder.MapOffset.Z < 0f, "the map view is not behind and above the player");
        // No sideways part in the up vector means the view is neither rolled nor turned off north.
        // For such a camera looking down, Up.Z is the sine of its pitch, so the 0.5 below asks for
        // more than 30 degrees.
        Assert.Equal(0f, camera.Transform.Up.X, 3);
        Assert.True(camera.Transform.Up.Z > 0.5f);
        var screen = camera.WorldToViewportPoint(player);
        Assert.Equal(0.5f, screen.X, 2);
        Assert.Equal(0.5f, screen.Y, 2);
        // World +z goes up the screen.
        Assert.True(camera.WorldToViewportPoint(player + VectorMath.Forward).Y > screen.Y);
    }

    [Fact]
    public void TheStartHasAShellSpawnerWithItsSignAndTheVillageABoneSpawner()
    {
        // Inactive objects must be included, because the bone spawner sits in the hidden content
        // of a locked chunk. The Single calls below also fail if a second spawner starts with the
        // same item.
        var spawners = SceneManager.FindAll<TimedSpawnArea>(includeInactive: true);
        var shell = spawners.Single(s => s._spawnItems![0]!.id == "Shell");
        var bone = spawners.Single(s => s._spawnItems![0]!.id == "Bone");

        // Being a child of the unlocked content ties each spawner to its chunk: it becomes active
        // when the chunk's content is shown, with no switch of its own.
        Assert.Same(WorldRun.ChunkAt(0, 0).GetUnlockGameObject(), shell.Transform.Parent!.SceneObject);
        Assert.Same(WorldRun.ChunkAt(-1, 0).GetUnlockGameObject(), bone.Transform.Parent!.SceneObject);
        Assert.True(shell.IsActiveAndEnabled);
        Assert.False(bone.SceneObject.ActiveInHierarchy); // the village is still locked

        Assert.Same(shell._spawnItems![0]!.uiSpace, shell.icon!.Sprite);
        // The spawner accepts only the ground layer, which the ground of a locked chunk is not on.
        Assert.Equal(GameLayers.GROUND_MASK, (int)shell._validLayers);
        Assert.NotNull(shell.countTextFg);
        Assert.NotNull(shell.countTextBg);
        var canvas = shell.SceneObject.GetComponent<WorldSpaceUI>()!._canvas!;
        Assert.Same(Camera.Main, canvas.WorldCamera);
    }
}
