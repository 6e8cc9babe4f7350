/*
 * Tests the money counter and the lookups of the currency layer. The constructor only builds and
 * wires the layer; each test registers it itself, which leaves the layer hidden until the game
 * screen is shown. Money is changed through the static controller, and the text is read back from
 * the widget.
 */
using System.Numerics;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Hud;

public sealed class ScreenLayerCurrencyTests : IDisposable
{
    private readonly HudKit _kit = new();
    private readonly ScreenLayerCurrency _layer;
    private readonly Text _money;
    private readonly Image _gold;

    public ScreenLayerCurrencyTests()
    {
        _kit.Screen<ScreenGame>("ScreenGame", 0, isLayer: false);
        _layer = _kit.Screen<ScreenLayerCurrency>("Currency", 10);
        _money = HudKit.Box("Money", _layer.Transform, new Vector2(200, 680), new Vector2(200, 60)).SceneObject.AddComponent<Text>();
        _gold = HudKit.Box("Gold", _layer.Transform, new Vector2(60, 680), new Vector2(60, 60)).SceneObject.AddComponent<Image>();
        _layer._moneyText = _money;
        _layer._goldImage = _gold;
        _layer._goldSprite = HudKit.Icon("Coin");
    }

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(250d, "250")]
    [InlineData(999.6d, "1,000")]
    [InlineData(1234567d, "1,234,567")]
    [InlineData(-50d, "-50")]
    public void TheCounterFollowsEveryChangeInTheMoneyFormatEvenWhileHidden(double money, string shown)
    {
        _kit.Register();
        Assert.False(_layer._pIsShowing);

        // The text is checked without running another frame. It is rounded to whole units and
        // grouped by thousands, so 999.6 becomes "1,000".
        CurrencyController.AddMoney(money);

        Assert.Equal(shown, _money.Value);
    }

    [Fact]
    public void ShowingTheScreenRefreshesTheCounter()
    {
        _kit.Register();
        CurrencyController.AddMoney(40);
        // Spoils the text behind the layer's back. The money does not change afterwards, so only
        // showing the screen can bring "40" back.
        _money.Value = "stale";

        _kit.ShowGame();

        Assert.Equal("40", _money.Value);
    }

    [Fact]
    public void ItAnswersWithItsIconItsSpriteAndTheCanvasAboveIt()
    {
        _kit.Register();

        Assert.Same(_gold.Transform, _layer.GetGoldTransform());
        Assert.Same(_layer._goldSprite, _layer.GetGoldSprite());
        Assert.Same(_layer.GetComponent<Canvas>(), _layer.GetCanvas());
        Assert.Null(_layer.GetGemsTransform());
    }
}
