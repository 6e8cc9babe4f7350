/*
 * Checks how money turns into a lower chunk cost, and under which save key the rest is stored.
 * Some tests let a buyer facing the chunk pay while the world steps; others call Buy directly to
 * isolate a single payment. Saved costs and the buy interval must be set before StartLevel, and
 * direct calls come some steps after it, so that the first payment is already due. Remaining costs
 * are read back from both the chunk and the save data.
 */
using System.Globalization;
using KelvorEngine.SaveData;
using Pravok.Game.Tests.SaveData;

namespace Pravok.Game.Tests.Gameplay.Chunks;

public sealed class LevelChunkPurchaseTests : IDisposable
{
    private readonly ChunkWorld _world;

    public LevelChunkPurchaseTests() => _world = new ChunkWorld();

    public void Dispose() => _world.Dispose();

    // Physics steps of 0.02 s, the buyer facing the chunk from the first step; the rate starts at 1 and grows 1 %
    // a step. An interval of 0.05 s lets every third step pay, 0.03 s every second one, 0 every step.
    [Theory]
    [InlineData(1, 0, 10d, 100d, 0.05f, 30, 90d, 0d, true, "chunk_14-0", "")]
    [InlineData(1, 0, 10d, 100d, 0.05f, 29, 91d, 1d, false, "chunk_14-0", "1")]
    [InlineData(0, 1, 10d, 3d, 0.05f, 60, 0d, 7d, false, "chunk_0-14", "7")]
    [InlineData(-1, 2, 500d, 1000d, 0f, 100, 870d, 370d, false, "chunk_-14-29", "370")]
    [InlineData(2, -3, 50d, 20.5d, 0f, 40, 0d, 29.5d, false, "chunk_29--44", "30")]
    [InlineData(0, 0, 1000d, 1000d, 0.03f, 200, 729d, 729d, false, "chunk_0-0", "729")]
    [InlineData(3, 3, 300d, 5000d, 0f, 160, 4700d, 0d, true, "chunk_44-44", "")]
    public void PaymentsFollowTheGrowingRateWithinTheMoneyAndTheCostAndAreSavedUnderTheChunksKey(int kx, int kz, double cost,
        double money, float interval, int steps, double moneyLeft, double costLeft, bool unlocked, string key, string costText)
    {
        _world.Data._chunkBuyInterval = interval;
        // Cells are 15 units apart but the keys say 14, 29 and 44 for cells 1, 2 and 3. The dash
        // also separates the two numbers, so cell (2,-3) gives "chunk_29--44".
        var chunk = ChunkWorld.AddChunk(kx, kz, cost);
        // The buyer stands in the open chunk south of it; a locked chunk with no open neighbour is hidden.
        ChunkWorld.AddChunk(kx, kz - 1, 0);
        ChunkWorld.BuyerFacing(chunk);
        CurrencyController.AddMoney(money);

        // With interval 0, the rate is below 2 for 70 steps and below 3 for the next 41. So 100
        // steps pay 70 * 1 + 30 * 2 = 130, leaving 870 of 1000. In the 300-coin case the last
        // payment is cut to the coin still owed.
        _world.StartLevel(steps);

        Assert.Equal(moneyLeft, CurrencyController._pMoney);
        Assert.Equal(costLeft, chunk.GetCost());
        Assert.Equal(unlocked, chunk._pIsUnLocked);
        Assert.True(SaveDataFacade.HasKey(key));
        // The fallback of -1 cannot pass for a real remainder, so a missing key fails here.
        Assert.Equal(costLeft, SaveDataFacade.GetDouble(key, -1));
        Assert.Equal(unlocked ? 1 : 0, _world.Scope.Feedback.Count(f => f == "sound UnlockChunk"));
        // The label shows whole coins while the cost keeps its fraction: 29.5 left reads "30".
        if (!unlocked) Assert.Equal(costText, ChunkWorld.CostText(chunk));
    }

    [Theory]
    [InlineData(10d, 3d, 5.7f, 3d)]
    [InlineData(10d, 0d, 5.7f, 0d)]
    [InlineData(10d, 100d, 5.7f, 5d)]
    [InlineData(2.5d, 100d, 5.7f, 2.5d)]
    [InlineData(10d, 100d, 0.9f, 0d)]
    [InlineData(10d, 100d, -3f, 0d)]
    [InlineData(10d, -5d, 3f, 0d)]
    [InlineData(10d, 0.1d, 5f, 0.1d)]
    [InlineData(10d, 100d, float.NaN, 0d)]
    [InlineData(10d, 16777217.5d, 20f, 10d)]
    public void OnePaymentIsTheWholeRateButNeverMoreThanTheMoneyOrTheCostNorBelowZero(double cost, double money, float speed, double paid)
    {
        var chunk = ChunkWorld.AddChunk(1, 0, cost);
        CurrencyController.AddMoney(money);
        _world.StartLevel(5);

        Assert.True(chunk.Buy(speed));
        // No step passes between the two calls, so the second falls within the same interval: it
        // still returns true but takes nothing.
        Assert.True(chunk.Buy(speed));

        // The rate is cut to whole coins before the limits apply: 5.7 pays 5, while a purse of 0.1
        // or a cost of 2.5 is paid out with its fraction. Negative and NaN rates pay nothing, and
        // a debt of 5 stays a debt of 5.
        Assert.Equal(money - paid, CurrencyController._pMoney);
        Assert.Equal(cost - paid, chunk.GetCost());
        Assert.Equal(cost - paid, SaveDataFacade.GetDouble("chunk_14-0", -1));
        Assert.True(CurrencyController._pMoney >= 0 || money < 0);
    }

    [Fact]
    public void APaymentOfNothingStillCountsAsThePaymentOfItsInterval()
    {
        var chunk = ChunkWorld.AddChunk(1, 0, 10);
        _world.StartLevel(5);

        // The purse is empty, so this pays 0 but starts the interval; the next call finds 50 coins
        // and must still wait.
        chunk.Buy(3);
        CurrencyController.AddMoney(50);
        chunk.Buy(3);
        Assert.Equal(50d, CurrencyController._pMoney);
        Assert.Equal(10d, SaveDataFacade.GetDouble("chunk_14-0", -1));

        // Three steps of 0.02 s make 0.06 s, past the 0.05 s interval.
        _world.Step(3);
        chunk.Buy(3);
        Assert.Equal(47d, CurrencyController._pMoney);
    }

    [Theory]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    [InlineData("en-US")]
    public void KeysCarryTheCoordinatesInTheInvariantFormWhateverTheCulture(string culture)
    {
        SaveDataScope.SetCulture(culture);
        var west = ChunkWorld.AddChunk(-1, 2, 10);
        var south = ChunkWorld.AddChunk(3, -2, 10);
        // Stored before StartLevel, which loads it: this covers reading a key with a negative
        // part, and the payment on the west chunk covers writing one.
        SaveDataFacade.SetDouble("chunk_44--29", 4);
        CurrencyController.AddMoney(100);
        _world.StartLevel(5);

        west.Buy(2);

        Assert.Equal(8d, SaveDataFacade.GetDouble("chunk_-14-29", -1));
        Assert.Equal(4d, south.GetCost());
    }

    [Fact]
    public void ANegativeCultureSignWouldHaveChangedTheKey()
    {
        // The culture case above only bites where the culture's minus is not the ASCII one.
        Assert.NotEqual("-", new CultureInfo("sv-SE").NumberFormat.NegativeSign);
    }

    [Fact]
    public void TheSnapPutsTheChunkOnTheGridAtGroundLevelWithItsTriggerJustInsideTheCell()
    {
        var chunk = ChunkWorld.AddChunk(2, -1, 25);
        _world.StartLevel();

        var position = chunk.Transform.Position;
        Assert.Equal(30f, position.X, 4);
        Assert.Equal(-15f, position.Z, 4);
        Assert.Equal(0f, position.Y);
        Assert.Equal((30, -15), (chunk._pXPos, chunk._pZPos));
        // A 14.25 trigger in a 15-unit cell leaves 0.375 free on each side, so the triggers of
        // neighbouring chunks do not touch.
        Assert.Equal(new System.Numerics.Vector3(14.25f, 1f, 14.25f), chunk._collider!.Size);
        Assert.Equal(System.Numerics.Quaternion.Identity, chunk._lockedChunk!.Transform.Rotation);
        Assert.True(ChunkWorld.LockShown(chunk));
        Assert.Equal("25", ChunkWorld.CostText(chunk));
    }
}
