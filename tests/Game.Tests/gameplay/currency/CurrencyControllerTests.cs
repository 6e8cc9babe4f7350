/*
 * Checks how the static money and gem figures are loaded, changed, announced and saved. StartUp
 * runs the controller as a child job of the start-up facade for one frame, after which the figures
 * come from the save data under "skcm" and "skcg", or from the registered settings when nothing
 * usable is stored. SaveAndRestart ends one run and begins the next, so a test that crosses it has
 * to call StartUp again before reading the figures. The scope is disposed after each test because
 * figures and event are static.
 */
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Currency;

public sealed class CurrencyControllerTests : IDisposable
{
    private readonly GameplayScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>The boot's start-up jobs with the currency job among them, run for one frame.</summary>
    private CurrencyController StartUp(GameData? gameData)
    {
        // The settings must be registered before the frame below, which is when the job looks for
        // its start values. Passing null leaves them out, and the figures then start at zero
        // unless some are stored.
        if (gameData is not null) GameplayScope.Register(gameData);
        var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
        var job = new SceneObject("Currency");
        // The job is parented before the first frame so that the facade has it among its children
        // when the start-up jobs run.
        job.Transform.SetParent(facade.Transform, false);
        var controller = job.AddComponent<CurrencyController>();
        _scope.Host.Step();
        return controller;
    }

    private static GameData Settings(double money, double gems)
    {
        var data = DataAsset.Create<GameData>();
        data._startMoney = money;
        data._startGems = gems;
        return data;
    }

    /// <summary>
    /// Stored figures win over the settings and are used even without any; the settings count only
    /// when nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(true, false, 100d, 0d)]
    [InlineData(true, true, 250.5d, 7d)]
    [InlineData(false, false, 0d, 0d)]
    [InlineData(false, true, 250.5d, 7d)]
    public void StartUpReadsStoredFiguresElseTheStartValues(bool withSettings, bool stored, double money, double gems)
    {
        if (stored)
        {
            SaveDataFacade.SetDouble("skcm", 250.5);
            SaveDataFacade.SetDouble("skcg", 7);
            _scope.SaveAndRestart();
        }
        int changes = 0;
        // Subscribed before start-up so that a raise during loading would be counted. Loading sets
        // the figures silently, so the count stays at zero.
        CurrencyController._OnCurrencyValueChanged += () => changes++;

        var controller = StartUp(withSettings ? Settings(100, 0) : null);

        Assert.Equal(InitialisationState.FINISHED, controller._pInitialisationState);
        Assert.Equal((money, gems), (CurrencyController._pMoney, CurrencyController._pGems));
        Assert.Equal(0, changes);
    }

    // Stored figures of a past run; the start values are 100 money and 5 gems.
    [Theory]
    [InlineData(double.NaN, 7d, 100d, 7d, "money \"skcm\" of NaN", "100")]
    [InlineData(double.PositiveInfinity, 7d, 100d, 7d, "money \"skcm\" of Infinity", "100")]
    [InlineData(double.NegativeInfinity, 7d, 100d, 7d, "money \"skcm\" of -Infinity", "100")]
    [InlineData(-0.5d, 7d, 100d, 7d, "money \"skcm\" of -0.5", "100")]
    [InlineData(-1e300d, 7d, 100d, 7d, "money \"skcm\" of -1E+300", "100")]
    [InlineData(40d, double.NaN, 40d, 5d, "gems \"skcg\" of NaN", "5")]
    [InlineData(40d, double.PositiveInfinity, 40d, 5d, "gems \"skcg\" of Infinity", "5")]
    [InlineData(40d, -3d, 40d, 5d, "gems \"skcg\" of -3", "5")]
    [InlineData(0d, 0d, 0d, 0d, null, null)]
    [InlineData(1e300d, 12.25d, 1e300d, 12.25d, null, null)]
    public void ImpossibleStoredFiguresGiveTheStartValuesWithAWarningAndAreWrittenBackCorrected(double storedMoney, double storedGems,
        double money, double gems, string? refused, string? startValue)
    {
        // Each figure is judged by itself: 40 money beside NaN gems keeps the 40 and replaces only
        // the gems with 5. Zero and 1e300 are both accepted, so finite figures from zero up to
        // that size pass unchanged.
        SaveDataFacade.SetDouble("skcm", storedMoney);
        SaveDataFacade.SetDouble("skcg", storedGems);
        _scope.SaveAndRestart();

        StartUp(Settings(100, 5));

        Assert.Equal((money, gems), (CurrencyController._pMoney, CurrencyController._pGems));
        var expected = refused is null ? Array.Empty<string>() : new[] { "[CurrencyController] Load: the saved " + refused + " is impossible; a new game's " + startValue + " is used" };
        Assert.Equal(expected, _scope.Warnings);

        _scope.SaveAndRestart();
        // The default of -1 is a figure that loading refuses, so a missing key cannot pass for a
        // stored value.
        Assert.Equal((money, gems), (SaveDataFacade.GetDouble("skcm", -1), SaveDataFacade.GetDouble("skcg", -1)));
    }

    [Fact]
    public void EverySaveWritesBothFiguresAndARestartReadsThemBack()
    {
        StartUp(Settings(100, 0));
        CurrencyController.AddMoney(1234.5);
        CurrencyController.AddGems(3);
        // A change touches only the figure in memory; the key first appears with the save in the
        // next step.
        Assert.False(SaveDataFacade.HasKey("skcm"));

        _scope.SaveAndRestart();
        // 100 from the settings plus 1234.5 gives 1334.5, stored as text with a point as the
        // decimal sign.
        Assert.Equal("1334.5", _scope.Backend.Memory["skcm"]);
        Assert.Equal("3", _scope.Backend.Memory["skcg"]);

        StartUp(Settings(100, 0));
        CurrencyController.DeductMoney(34.5);
        _scope.SaveAndRestart();
        StartUp(Settings(100, 0));

        // 1334.5 less 34.5 leaves 1300. The gems were not touched in the second run, so their 3
        // shows that a save writes both figures and not just the changed one.
        Assert.Equal((1300d, 3d), (CurrencyController._pMoney, CurrencyController._pGems));
    }

    [Fact]
    public void FiguresWrittenUnderOneCultureReadBackUnderAnother()
    {
        // German text would write 1234,75, and an English reader takes that comma as a group
        // separator and gets 123475. The stored text must therefore not depend on the current
        // culture.
        Pravok.Game.Tests.SaveData.SaveDataScope.SetCulture("de-DE");
        StartUp(null);
        CurrencyController.AddMoney(1234.75);
        _scope.SaveAndRestart();

        Pravok.Game.Tests.SaveData.SaveDataScope.SetCulture("en-US");
        StartUp(null);

        Assert.Equal(1234.75, CurrencyController._pMoney);
    }

    /// <summary>
    /// Each row holds the operation, its amount, and the money and gems expected after one change
    /// from 100 and 5. Deducting may go below zero, and adding zero still raises the event.
    /// </summary>
    public static TheoryData<string, double, double, double> Operations => new()
    {
        { "AddMoney", 40, 140, 5 },
        { "DeductMoney", 40, 60, 5 },
        { "DeductMoney", 150, -50, 5 },
        { "AddGems", 2.5, 100, 7.5 },
        { "DeductGems", 8, 100, -3 },
        { "AddMoney", 0, 100, 5 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachChangeRaisesTheEventOnceAfterTheFigureMoved(string operation, double amount, double money, double gems)
    {
        StartUp(Settings(100, 5));
        var seen = new List<(double, double)>();
        // Records the figures at the moment of the event, so a raise before the change would show
        // the old values.
        void OnChanged() => seen.Add((CurrencyController._pMoney, CurrencyController._pGems));
        CurrencyController._OnCurrencyValueChanged += OnChanged;

        Action<double> change = operation switch
        {
            "AddMoney" => CurrencyController.AddMoney,
            "DeductMoney" => CurrencyController.DeductMoney,
            "AddGems" => CurrencyController.AddGems,
            _ => CurrencyController.DeductGems,
        };
        change(amount);
        // The second change runs after unsubscribing. It moves the figure again but must leave the
        // list at one entry.
        CurrencyController._OnCurrencyValueChanged -= OnChanged;
        change(amount);

        Assert.Equal(new[] { (money, gems) }, seen);
    }

    [Fact]
    public void AnOverdrawnPurseShowsTheNegativeAmount()
    {
        StartUp(Settings(100, 0));
        CurrencyController.DeductMoney(1350);

        Assert.Equal("-1,250", GlobalDefines.DoubleToFormattedString(CurrencyController._pMoney));
    }
}
