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
        if (gameData is not null) GameplayScope.Register(gameData);
        var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
        var job = new SceneObject("Currency");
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
        CurrencyController._OnCurrencyValueChanged += () => changes++;

        var controller = StartUp(withSettings ? Settings(100, 0) : null);

        Assert.Equal(InitialisationState.FINISHED, controller._pInitialisationState);
        Assert.Equal((money, gems), (CurrencyController._pMoney, CurrencyController._pGems));
        Assert.Equal(0, changes);
    }

    [Fact]
    public void EverySaveWritesBothFiguresAndARestartReadsThemBack()
    {
        StartUp(Settings(100, 0));
        CurrencyController.AddMoney(1234.5);
        CurrencyController.AddGems(3);
        Assert.False(SaveDataFacade.HasKey("skcm"));

        _scope.SaveAndRestart();
        Assert.Equal("1334.5", _scope.Backend.Memory["skcm"]);
        Assert.Equal("3", _scope.Backend.Memory["skcg"]);

        StartUp(Settings(100, 0));
        CurrencyController.DeductMoney(34.5);
        _scope.SaveAndRestart();
        StartUp(Settings(100, 0));

        Assert.Equal((1300d, 3d), (CurrencyController._pMoney, CurrencyController._pGems));
    }

    [Fact]
    public void FiguresWrittenUnderOneCultureReadBackUnderAnother()
    {
        Pravok.Game.Tests.SaveData.SaveDataScope.SetCulture("de-DE");
        StartUp(null);
        CurrencyController.AddMoney(1234.75);
        _scope.SaveAndRestart();

        Pravok.Game.Tests.SaveData.SaveDataScope.SetCulture("en-US");
        StartUp(null);

        Assert.Equal(1234.75, CurrencyController._pMoney);
    }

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
