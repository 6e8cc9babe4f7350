using System.Globalization;
using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Engine;

/// <summary>
/// The game's money and gems. A start-up job reads them once from the save data and hooks their write to every
/// save of the global group; everything else is static and lasts the whole run. Nothing bounds either figure:
/// callers that must not overdraw limit the amount themselves.
/// </summary>
public class CurrencyController : InitialisationObject
{
    private const string DEBUG_LOG_PREFIX = "[CurrencyController] ";

    private static double _money;
    private static double _gems;
    private static Action? s_onCurrencyValueChanged;

    public static double _pMoney => _money;

    public static double _pGems => _gems;

    /// <summary>Raised after every change; subscribers read <see cref="_pMoney"/> and <see cref="_pGems"/>.</summary>
    public static event Action _OnCurrencyValueChanged
    {
        add => AtomicSubscription.Add(ref s_onCurrencyValueChanged, value);
        remove => AtomicSubscription.Remove(ref s_onCurrencyValueChanged, value);
    }

    public static void AddMoney(double amount)
    {
        _money += amount;
        RaiseChanged();
    }

    public static void DeductMoney(double amount)
    {
        _money -= amount;
        RaiseChanged();
    }

    public static void AddGems(double amount)
    {
        _gems += amount;
        RaiseChanged();
    }

    public static void DeductGems(double amount)
    {
        _gems -= amount;
        RaiseChanged();
    }

    private static void RaiseChanged() => s_onCurrencyValueChanged?.Invoke();

    public override void startInitialising()
    {
        base.startInitialising();
        _currentState = InitialisationState.INITIALISING;
        // Never removed: the figures are written before every save for the rest of the run.
        SaveDataFacade._pOnPreSave += Save;
        Load();
        _currentState = InitialisationState.FINISHED;
    }

    private static void Load()
    {
        var gameData = KelvorScriptableObjectReference.GetScriptableObject<GameData>();
        double defaultMoney = gameData != null ? gameData._pStartMoney : 0;
        double defaultGems = gameData != null ? gameData._pStartGems : 0;
        _money = LoadFigure(GlobalDefines.SAVE_KEY_CURR_MONEY, "money", defaultMoney);
        _gems = LoadFigure(GlobalDefines.SAVE_KEY_CURR_GEMS, "gems", defaultGems);
    }

    // A purse of no number, or a debt carried over from a past run, would break every price; a new game's figure
    // is used instead, and the pre-save writes it back.
    private static double LoadFigure(string key, string name, double defaultValue)
    {
        double value = SaveDataFacade.GetDouble(key, defaultValue);
        if (double.IsFinite(value) && value >= 0) return value;
        Log.Warning(DEBUG_LOG_PREFIX + "Load: the saved " + name + " \"" + key + "\" of " + value.ToString(CultureInfo.InvariantCulture)
            + " is impossible; a new game's " + defaultValue.ToString(CultureInfo.InvariantCulture) + " is used");
        return defaultValue;
    }

    private static void Save()
    {
        SaveDataFacade.SetDouble(GlobalDefines.SAVE_KEY_CURR_MONEY, _money);
        SaveDataFacade.SetDouble(GlobalDefines.SAVE_KEY_CURR_GEMS, _gems);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _money = 0;
        _gems = 0;
        s_onCurrencyValueChanged = null;
    }
}
