using KelvorEngine.SaveData;

namespace Pravok.Game.Tests.Gameplay.Chunks;

/// <summary>A chunk's ground takes dropped stacks only while the chunk is open: it is out of reach until then.</summary>
public sealed class LevelChunkGroundTests : IDisposable
{
    private readonly ChunkWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("open from the start", true)]
    [InlineData("locked", false)]
    [InlineData("paid off", true)]
    [InlineData("opened by a reward", true)]
    [InlineData("saved as paid off", true)]
    [InlineData("following a locked master", false)]
    [InlineData("following a master that opened", true)]
    public void TheGroundIsOnTheDropLayerExactlyWhileTheChunkIsOpen(string state, bool drops)
    {
        if (state == "saved as paid off") SaveDataFacade.SetDouble("chunk_0-14", 0);
        ChunkWorld.AddChunk(0, 0, 0);
        var master = ChunkWorld.AddChunk(1, 0, 40);
        var chunk = ChunkWorld.AddChunk(0, 1, state == "open from the start" ? 0 : 10, state.StartsWith("following", StringComparison.Ordinal) ? master : null);
        _world.StartLevel(2);

        switch (state)
        {
            case "paid off":
                CurrencyController.AddMoney(10);
                for (int i = 0; i < 10 && !chunk._pIsUnLocked; i++)
                {
                    _world.Step();
                    chunk.Buy(100);
                }
                Assert.True(chunk._pIsUnLocked);
                // At once, before the content shows: the walls towards it are already down.
                Assert.False(ChunkWorld.ContentShown(chunk));
                break;
            case "opened by a reward":
                chunk.BuyFree();
                break;
            case "following a master that opened":
                master.BuyFree();
                _world.Step(30);
                Assert.True(chunk._pIsUnLocked);
                break;
        }

        Assert.Equal(drops, ChunkWorld.DropsOn(chunk));
        // Off the drop layer the ground still holds up the player and whatever falls on it.
        Assert.False(chunk._ground!.GetComponent<Pravok.Engine.Physics.BoxCollider>()!.IsTrigger);
        Assert.True(chunk._ground.ActiveInHierarchy);
    }
}
