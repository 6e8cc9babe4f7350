/*
 * Pins the default values of a new game's data asset and checks that instantiating an asset keeps
 * edited ones. The tests write the backing fields and read the matching properties.
 */
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Constants;

public sealed class GameDataTests
{
    [Fact]
    public void NewGameStartsWithHundredCoinsNoGemsAndFastChunkPayments()
    {
        using var scope = new GameplayScope();
        var data = DataAsset.Create<GameData>();

        Assert.Equal(100d, data._pStartMoney);
        Assert.Equal(0d, data._pStartGems);
        Assert.Equal(0.05f, data._pChunkBuyInterval);
    }

    [Fact]
    public void CopiesCarryTheAuthoredValues()
    {
        using var scope = new GameplayScope();
        var data = DataAsset.Create<GameData>();
        data._startMoney = 2500;
        data._startGems = 3;
        data._chunkBuyInterval = 0.2f;

        // Each value set above differs from its default, so a copy that fell back to defaults
        // would fail.
        var copy = EngineObject.Instantiate(data);

        Assert.Equal((2500d, 3d, 0.2f), (copy._pStartMoney, copy._pStartGems, copy._pChunkBuyInterval));
    }
}
