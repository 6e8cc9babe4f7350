/*
 * Follows a coin burst from the world into the HUD and checks when coins vanish, icons fly and
 * money is credited. The constructor builds the game screen, a currency layer with the money icon
 * at Counter and an effects layer that carries the flying icons, then registers them. Tests show
 * the HUD or leave it hidden, fire the burst and move time on with Seconds. The time steps are
 * sums of binary fractions, so the checks fall cleanly on either side of the half-second mark.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Hud;

/// <summary>A coin burst's coins hop out, vanish halfway and fly on as icons into the HUD's money counter.</summary>
public sealed class CoinFlightTests : IDisposable
{
    /// <summary>
    /// An empty marker on the template; each spawned coin carries it, so the scene can be searched
    /// for coins.
    /// </summary>
    private sealed class Coin : Component
    {
    }

    private static readonly Vector2 Counter = new(60, 680);

    private readonly HudKit _kit = new();
    private readonly ScreenLayerCurrency _currency;
    private readonly ScreenLayerUIEffects _effects;
    private readonly CoinExplosion _burst;

    public CoinFlightTests()
    {
        _kit.Screen<ScreenGame>("ScreenGame", 0, isLayer: false);
        _currency = _kit.Screen<ScreenLayerCurrency>("Currency", 10);
        _currency._goldImage = HudKit.Box("Gold", _currency.Transform, Counter, new Vector2(60, 60)).SceneObject.AddComponent<Image>();
        _currency._goldSprite = HudKit.Icon("Coin");
        _effects = _kit.Screen<ScreenLayerUIEffects>("Effects", 40);
        _kit.Register();

        var coin = SceneObject.CreateTemplate("Coin");
        coin.AddComponent<Coin>();
        _burst = new SceneObject("Coin Burst").AddComponent<CoinExplosion>();
        _burst.Transform.Position = new Vector3(1, 0, 1);
        _burst._coinPrefab = coin;
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Destroyed icons are dropped by the SceneObject test, and the name keeps other images on the
    /// layer out.
    /// </summary>
    private List<Image> Icons => _effects.GetComponentsInChildren<Image>().Where(i => i.Name == "ItemCollectEffect" && i.SceneObject).ToList();

    private static List<Coin> Coins => SceneManager.FindAll<Coin>().ToList();

    [Fact]
    public void EachCoinHopsToItsLandingPointAndVanishesHalfway()
    {
        _kit.ShowGame();
        _burst.Burst(350);
        var coins = Coins;
        Assert.Equal(4, coins.Count);

        // 0.46875 s is just before half the jump and 0.53125 s just after it; the last advance
        // completes exactly 1 s, when the coins have landed.
        _kit.Seconds(0.46875f);
        Assert.All(coins, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
        _kit.Seconds(0.0625f);
        Assert.All(coins, c => Assert.Equal(Vector3.Zero, c.Transform.LocalScale));
        _kit.Seconds(0.46875f);
        for (int b = 0; b < 4; b++)
        {
            // Comparing by index relies on the coins being found in the order of their landing
            // points.
            var landing = _burst.GetLandingPoint(new Vector3(1, 0, 1), 3.5f, b);
            Assert.True(Vector3.Distance(landing, coins[b].Transform.Position) < 1e-3f, coins[b].Transform.Position + " vs " + landing);
        }
    }

    [Fact]
    public void HalfAJumpLaterOneIconPerCoinSetsOffAndReachesTheMoneyIconHalfASecondLater()
    {
        _kit.ShowGame();
        _burst.Burst(350);

        _kit.Seconds(0.46875f);
        Assert.Empty(Icons);
        // 0.515625 s have now passed, just beyond half the jump.
        _kit.Seconds(0.046875f);
        var icons = Icons;
        Assert.Equal(4, icons.Count);
        Assert.All(icons, i => Assert.Same(_currency._goldSprite, i.Sprite));
        // The icons must start well away from the counter, or their arrival below would prove
        // nothing.
        Assert.All(icons, i => Assert.True(Vector2.Distance(Counter, new Vector2(i.Transform.Position.X, i.Transform.Position.Y)) > 100f));
        // The full amount is already credited when the icons set off, so it does not wait for them
        // to arrive.
        Assert.Equal(350d, CurrencyController._pMoney);

        _kit.Seconds(0.5f);
        Assert.All(icons, i => Assert.True(Vector2.Distance(Counter, new Vector2(i.Transform.Position.X, i.Transform.Position.Y)) < 1e-3f));
        _kit.Seconds(0.25f);
        Assert.Empty(Icons);
    }

    [Fact]
    public void WithTheHudHiddenTheMoneyStillComesWithoutIconsOrComplaints()
    {
        // The game screen was not shown first, so there is no visible counter to fly to.
        _burst.Burst(350);
        _kit.Seconds(2.1f);

        Assert.Equal(350d, CurrencyController._pMoney);
        Assert.Empty(Icons);
        Assert.Empty(Coins);
        Assert.Empty(_kit.Scope.Warnings);
    }
}
