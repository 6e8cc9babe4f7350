/*
 * Walks a tagged player through a small level and reads the "Enter chunk : " lines from the info
 * log, since that log is how the tests see an entry. Chunks and player are placed first, then
 * StartLevel builds the level and runs some steps, and later moves take effect only as the world
 * is stepped. One test guards against false entries while a neighbour opens, the other against
 * missed or repeated ones.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.Physics;

namespace Pravok.Game.Tests.Gameplay.Chunks;

/// <summary>The player is told of each entry into a chunk once, and of nothing while it stands still.</summary>
public sealed class LevelChunkEntryTests : IDisposable
{
    private readonly ChunkWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Evaluated afresh on each read, so it holds the chunk names logged up to that moment, in
    /// order.
    /// </summary>
    private IEnumerable<string> Entries =>
        _world.Scope.InfoMessages.Where(m => m.StartsWith("Enter chunk : ", StringComparison.Ordinal)).Select(m => m["Enter chunk : ".Length..]);

    private static SceneObject PlayerAt(Vector3 position)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = position;
        player.AddComponent<CharacterController>();
        return player;
    }

    private static Outline GlowingProp(LevelChunk chunk)
    {
        var propObject = new SceneObject("Prop");
        var prop = propObject.AddComponent<ChuckItemBase>();
        chunk._chunkItem = prop;
        return prop._outline!;
    }

    [Fact]
    public void StandingBesideAChunkWhileItPopsOpenIsNoEntry()
    {
        var start = ChunkWorld.AddChunk(0, 0, 0);
        var north = ChunkWorld.AddChunk(0, 1, 10);
        var glow = GlowingProp(north);
        // Against the start's northern edge: 0.8 short of the north chunk's trigger, which the pop would sweep over.
        PlayerAt(new Vector3(3f, 0f, 6.575f));
        _world.StartLevel(2);
        Assert.Equal(new[] { "Chunk 0,0" }, Entries);

        north.BuyFree();
        // Checked after each step, because a glow that came and went within the 50 steps would
        // escape a single check at the end.
        for (int i = 0; i < 50; i++)
        {
            _world.Step();
            Assert.False(glow.Enabled, $"step {i}");
        }

        Assert.Equal(new[] { "Chunk 0,0" }, Entries);
        Assert.Same(start, Player._levelChunk);
        Assert.Equal(Vector3.One, north.Transform.LocalScale);
        Assert.Equal(new Vector3(14.25f, 1f, 14.25f), north._collider!.Size);
    }

    [Fact]
    public void EveryEntryIsToldOnceAndLeavingAChunkAndComingBackIsANewEntry()
    {
        ChunkWorld.AddChunk(0, 0, 0);
        var north = ChunkWorld.AddChunk(0, 1, 0);
        var player = PlayerAt(new Vector3(3f, 0f, 0f));
        _world.StartLevel(2);

        // At z = 40 the player is outside both chunks, so that stop logs nothing, yet the return
        // to 15 counts as new: hence "Chunk 0,1" twice at the end.
        foreach (var z in new[] { 15f, 0f, 15f, 40f, 15f })
        {
            player.Transform.Position = new Vector3(3f, 0f, z);
            _world.Step(5);
        }

        Assert.Equal(new[] { "Chunk 0,0", "Chunk 0,1", "Chunk 0,0", "Chunk 0,1", "Chunk 0,1" }, Entries);
        Assert.Same(north, Player._levelChunk);
    }
}
