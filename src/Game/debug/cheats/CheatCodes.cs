using KelvorEngine.SaveData;
using Pravok.Engine;

/// <summary>
/// Developer shortcuts for the buttons of a cheats canvas: give money or gems (any amount, negative ones lower the
/// currency), clear both currencies, or empty the inventory and delete the saved game. Nothing is validated.
/// </summary>
public class CheatCodes : Component
{
    public void GiveMoney(int amount) => CurrencyController.AddMoney(amount);

    public void GiveGems(int amount) => CurrencyController.AddGems(amount);

    /// <summary>Gems first, then money; the argument is only there so every button passes the same kind of value.</summary>
    public void ClearCurrency(int amount)
    {
        CurrencyController.DeductGems(CurrencyController._pGems);
        CurrencyController.DeductMoney(CurrencyController._pMoney);
    }

    /// <summary>
    /// Empties every inventory slot, announcing each removal, then deletes the global group's keys. The money held
    /// in memory stays and is written back at the next save.
    /// </summary>
    public void ClearSaveData()
    {
        int slots = Player.GetInventoryStorage()?.GetSize() ?? 0;
        for (int i = 0; i < slots; i++) Player.GetInventoryStorage()?.RemoveAt(i);
        SaveDataFacade.DeleteAll();
    }
}
