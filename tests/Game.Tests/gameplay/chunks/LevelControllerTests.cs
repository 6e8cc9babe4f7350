/*
 * Checks the level controller's static side: which controller is the instance, which chunks it
 * lists and how it finds their neighbours. StartLevel creates the controller and collects the
 * chunks active at that moment; later ones must be added by hand.
 */
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Chunks;

public sealed class LevelControllerTests : IDisposable
{
    private readonly ChunkWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheFirstControllerIsTheInstanceAndLeavesNoneBehindWhenDestroyed()
    {
        var first = _world.StartLevel();
        var second = new SceneObject("Level 2").AddComponent<LevelController>();
        _world.Step();
        Assert.Same(first, LevelController._pInstance);

        // Destroying the second controller must not clear the instance, which belongs to the
        // first.
        EngineObject.Destroy(second.SceneObject);
        _world.Step();
        Assert.Same(first, LevelController._pInstance);
        EngineObject.Destroy(first.SceneObject);
        _world.Step();
        Assert.Null(LevelController._pInstance);
    }

    [Fact]
    public void OnlyActiveChunksAreFoundAndAddedOnesJoinTheNeighbourQueries()
    {
        var start = ChunkWorld.AddChunk(0, 0, 0);
        var hidden = ChunkWorld.AddChunk(1, 0, 0);
        hidden.SceneObject.SetActive(false);
        // Asked before the level starts, when no chunk is listed yet, so the answer is null.
        Assert.Null(LevelController.GetRandomChunk());
        _world.StartLevel();

        Assert.Equal(new[] { start }, LevelController._levelChunks);
        Assert.Same(start, LevelController.GetRandomChunk());
        Assert.Equal(new LevelChunk?[4], LevelController.GetNeighbours(start));

        hidden.SceneObject.SetActive(true);
        // The chunk was inactive at the start, so it is initialised here, then listed, and only
        // then are the walls recomputed from the new neighbours.
        hidden.Initialise();
        LevelController.AddLevelChunk(hidden);
        LevelController.UpdateAllChunkBounds();

        Assert.Equal(new[] { start, hidden }, LevelController._levelChunks);
        // The slots run north, east, south, west, with null where no listed chunk adjoins.
        Assert.Equal(new LevelChunk?[] { null, hidden, null, null }, LevelController.GetNeighbours(start));
        Assert.Equal(new LevelChunk?[] { null, null, null, start }, LevelController.GetNeighbours(hidden));
        Assert.Equal("N-SW", ChunkWorld.Walls(start));
    }

    [Fact]
    public void AChunkWithoutAnyPriceStartsOpenAndNeverShowsItsLock()
    {
        var start = ChunkWorld.AddChunk(0, 0, 0);
        _world.StartLevel(10);

        Assert.True(start._pIsUnLocked);
        Assert.False(ChunkWorld.LockShown(start));
        Assert.True(ChunkWorld.ContentShown(start));
        // Starting open for lack of a price writes no save entry.
        Assert.False(KelvorEngine.SaveData.SaveDataFacade.HasKey("chunk_0-0"));
    }
}
