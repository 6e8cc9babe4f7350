/*
 * Runs the currency and save-clearing cheats and reads back the static currency totals, the
 * player's item storage and the save keys. xUnit builds a new instance for each case, so the
 * constructor subscribes the change counter and Dispose takes it off again. That pairing matters
 * because the event is static and would otherwise keep calling the handlers of finished tests.
 */
using System.Numerics;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Game.Tests.Gameplay;
using Pravok.Game.Tests.Gameplay.Players;

namespace Pravok.Game.Tests.DebugCheats;

public sealed class CheatCodesTests : IDisposable
{
    private readonly GameplayScope _scope = new();
    private readonly CheatCodes _cheats = new SceneObject("Cheats").AddComponent<CheatCodes>();
    private int _changes;

    public CheatCodesTests() => CurrencyController._OnCurrencyValueChanged += CountChange;

    public void Dispose()
    {
        CurrencyController._OnCurrencyValueChanged -= CountChange;
        _scope.Dispose();
    }

    private void CountChange() => _changes++;

    [Theory]
    [InlineData(1000, 1000d, 0d)]
    [InlineData(0, 0d, 0d)]
    [InlineData(-30, -30d, 0d)]
    public void GiveMoneyAddsAnyAmountAndAnnouncesIt(int amount, double money, double gems)
    {
        // Zero still raises the event once, and -30 leaves the total at -30, so amounts are
        // neither skipped nor clamped.
        _cheats.GiveMoney(amount);
        Assert.Equal(money, CurrencyController._pMoney);
        Assert.Equal(gems, CurrencyController._pGems);
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void ClearCurrencyEmptiesGemsThenMoneyWhateverItIsGiven()
    {
        _cheats.GiveGems(5);
        _cheats.GiveMoney(120);
        // Both gifts raised the event too, so the counter restarts and the 2 below covers the
        // clear alone.
        _changes = 0;
        var order = new List<(double Money, double Gems)>();
        // Snapshots the totals inside the event: (120, 0) first shows the gems gone while the
        // money is still whole, then (0, 0).
        void Record() => order.Add((CurrencyController._pMoney, CurrencyController._pGems));
        CurrencyController._OnCurrencyValueChanged += Record;
        _cheats.ClearCurrency(777);
        CurrencyController._OnCurrencyValueChanged -= Record;
        Assert.Equal(new[] { (120d, 0d), (0d, 0d) }, order);
        Assert.Equal(2, _changes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClearSaveDataEmptiesEverySlotThenDeletesTheGlobalKeys(bool withItems)
    {
        var world = new PlayerWorld(_scope);
        var player = world.AddPlayer(Vector3.Zero, slots: 4);
        _scope.Host.Step();
        var storage = Player.GetInventoryStorage()!;
        if (withItems)
        {
            storage.Modify(world.Shell, 3);
            storage.Modify(world.Bone, 2);
        }
        var removed = new List<int>();
        // Collects slot indices. All four are expected with or without items, so empty slots are
        // announced as well.
        storage._ponItemRemoved += removed.Add;
        _cheats.GiveMoney(50);
        SaveDataFacade.SetInt("someKey", 4);

        _cheats.ClearSaveData();

        Assert.Equal(new[] { 0, 1, 2, 3 }, removed);
        Assert.Equal((0, 0), (storage.GetItemCount(world.Shell), storage.GetItemCount(world.Bone)));
        Assert.False(SaveDataFacade.HasKey("someKey"));
        Assert.Equal(50d, CurrencyController._pMoney); // kept in memory, written back at the next save
        Assert.NotNull(player);
    }
}
