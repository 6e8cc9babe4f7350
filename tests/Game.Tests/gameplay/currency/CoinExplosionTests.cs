/*
 * Runs a coin burst inside a hosted scene and checks how many coins appear, where they land, when
 * the money arrives and when everything is removed. MakeBurst prepares the component, Burst starts
 * it, and the frames stepped afterwards drive the payout and the clean-up. Results are read from
 * the static money figure, the live Coin components and the ordered feedback list in the scope.
 * The scope is created for each test and disposed after it, which matters because the money figure
 * is static and the tests expect it to start at zero.
 */
using System.Numerics;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Currency;

public sealed class CoinExplosionTests : IDisposable
{
    /// <summary>Marks the coins a burst spawns.</summary>
    private sealed class Coin : Component
    {
    }

    private readonly GameplayScope _scope = new();
    private readonly SceneObject _coinTemplate;

    public CoinExplosionTests()
    {
        _coinTemplate = SceneObject.CreateTemplate("Coin");
        _coinTemplate.AddComponent<Coin>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Leaves the template unset when withCoins is false, which is how the missing template case is
    /// reached. The position has to be set before Burst, because the payout sound is expected at
    /// that place.
    /// </summary>
    private CoinExplosion MakeBurst(Vector3 position, bool withCoins = true)
    {
        var burst = new SceneObject("Coin Burst").AddComponent<CoinExplosion>();
        burst.Transform.Position = position;
        if (withCoins) burst._coinPrefab = _coinTemplate;
        return burst;
    }

    /// <summary>
    /// The template carries a Coin as well, yet the tests expect zero while it exists, so the count
    /// covers spawned copies and not the template.
    /// </summary>
    private static int LiveCoins => SceneManager.FindAll<Coin>().Count;

    /// <summary>Steps whole frames of 1/60 s until <paramref name="seconds"/> have passed since the start.</summary>
    private void StepTo(ref float clock, float seconds)
    {
        // The target is absolute and the clock carries over between calls. The small tolerance
        // absorbs rounding in the summed frame times: 0.45 s is 27 frames, and a sum just under it
        // would otherwise run a 28th.
        while (clock + 1e-4f < seconds)
        {
            _scope.Host.Step();
            clock += _scope.Host.FrameDelta;
        }
    }

    /// <summary>
    /// The rows fit one coin per 100 held between 3 and 10: 1 is raised to 3, 350 gives 3.5 and so
    /// a fourth coin, 999 gives 9.99 and so ten, and 2000 is cut from 20 to 10.
    /// </summary>
    [Theory]
    [InlineData(1d, 3)]
    [InlineData(50d, 3)]
    [InlineData(300d, 3)]
    [InlineData(350d, 4)]
    [InlineData(999d, 10)]
    [InlineData(2000d, 10)]
    [InlineData(100000d, 10)]
    public void CoinsShownFollowTheAmountAndTheWholeAmountIsPaidHalfAJumpLater(double amount, int coins)
    {
        var burst = MakeBurst(new Vector3(2, 0, -3));
        float clock = 0;

        burst.Burst(amount);

        Assert.Equal(coins, LiveCoins);
        Assert.Equal(new[] { "sound CoinsSpawned", "haptic 1" }, _scope.Feedback);
        StepTo(ref clock, 0.45f);
        // The checks at 0.45 s and 0.55 s bracket a payout at half a second, and the whole amount
        // must arrive in one go.
        Assert.Equal(0d, CurrencyController._pMoney);
        StepTo(ref clock, 0.55f);
        Assert.Equal(amount, CurrencyController._pMoney);
        Assert.Equal("sound CashRecieved at 2,0,-3", _scope.Feedback[^1]);

        StepTo(ref clock, 1.95f);
        // A destroyed engine object compares equal to null although the variable still holds a
        // reference, so the operator is used here; a plain reference check would not notice the
        // removal.
        Assert.True(burst != null);
        Assert.Equal(coins, LiveCoins);
        StepTo(ref clock, 2.05f);
        Assert.True(burst == null);
        Assert.Equal(0, LiveCoins);
        Assert.Equal(amount, CurrencyController._pMoney);
        // The spawn sound, the haptic and the cash sound make three, so the clean-up adds no
        // feedback and the payout sounds once.
        Assert.Equal(3, _scope.Feedback.Count);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a test for zero
    /// or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0d)]
    [InlineData(-25d)]
    [InlineData(double.NaN)]
    public void NothingToPayRemovesTheBurstWithoutCoinsSoundOrMoney(double amount)
    {
        var burst = MakeBurst(Vector3.Zero);

        burst.Burst(amount);
        _scope.Host.Step(120);

        Assert.True(burst == null);
        Assert.Equal(0, LiveCoins);
        Assert.Empty(_scope.Feedback);
        Assert.Equal(0d, CurrencyController._pMoney);
    }

    /// <summary>
    /// The quotient keeps its fraction, so 350 at 100 per coin is 3.5. 5000 at 250 gives 20 inside
    /// the limits, and a zero coin value ends at the upper limit, here 100.
    /// </summary>
    [Theory]
    [InlineData(100d, 3, 10, 100, 3f)]
    [InlineData(350d, 3, 10, 100, 3.5f)]
    [InlineData(5000d, 3, 10, 100, 10f)]
    [InlineData(5000d, 1, 100, 250, 20f)]
    [InlineData(10d, 1, 100, 0, 100f)]
    public void CoinCountIsTheAmountInCoinsWithinTheLimits(double amount, int min, int max, int perCoin, float expected)
    {
        var burst = MakeBurst(Vector3.Zero);
        burst.minCoins = min;
        burst.maxCoins = max;
        burst.coinRepresentsGold = perCoin;

        Assert.Equal(expected, burst.GetCoinCount(amount));
    }

    /// <summary>
    /// The angle step is 360 divided by the unrounded count. For 3.5 that is about 102.86 degrees,
    /// so four coins lie at 0, 102.86, 205.71 and 308.57, and the last gap is half a step.
    /// </summary>
    [Theory]
    [InlineData(4f, 4)]
    [InlineData(3.5f, 4)]
    [InlineData(10f, 10)]
    public void CoinsLandEvenlyRoundTheCentreTheFirstStraightAhead(float count, int coins)
    {
        var burst = MakeBurst(Vector3.Zero);
        burst._distance = 2f;
        var centre = new Vector3(5, 1, 5);

        var points = Enumerable.Range(0, coins).Select(b => burst.GetLandingPoint(centre, count, b)).ToArray();

        Assert.True(Vector3.Distance(centre + new Vector3(0, 0, 2), points[0]) < 1e-4f);
        for (int b = 0; b < coins; b++)
        {
            var offset = points[b] - centre;
            Assert.Equal(2f, offset.Length(), 4);
            Assert.Equal(0f, offset.Y, 4);
            // Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the
            // clamp.
            float angle = MathF.Acos(System.Math.Clamp(Vector3.Dot(Vector3.Normalize(offset), Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
            float expected = 360f / count * b % 360f;
            // Acos reports only 0 to 180 degrees, so an expected angle beyond that is folded back:
            // 205.71 is compared as 154.29.
            Assert.Equal(System.Math.Min(expected, 360f - expected), angle, 2);
        }
    }

    [Fact]
    public void DestroyingTheBurstBeforeThePayoutCancelsIt()
    {
        var burst = MakeBurst(Vector3.Zero);
        burst.Burst(500);
        // Ten frames are about 0.17 s, well before the payout at half a second.
        _scope.Host.Step(10);

        EngineObject.Destroy(burst.SceneObject);
        _scope.Host.Step(120);

        Assert.Equal(0d, CurrencyController._pMoney);
        Assert.DoesNotContain(_scope.Feedback, f => f.StartsWith("sound CashRecieved", StringComparison.Ordinal));
    }

    [Fact]
    public void PayoutWaitsWhileGameTimeStands()
    {
        var burst = MakeBurst(Vector3.Zero);
        burst.Burst(500);

        Time.TimeScale = 0f;
        _scope.Host.Step(120);
        Assert.Equal(0d, CurrencyController._pMoney);

        Time.TimeScale = 1f;
        // Half a second takes 30 frames, and one more covers rounding. The 120 frames at time
        // scale zero must have counted for nothing.
        _scope.Host.Step(31);
        Assert.Equal(500d, CurrencyController._pMoney);
    }

    [Fact]
    public void LongerJumpsPayLaterAndAKeptBurstStays()
    {
        var burst = MakeBurst(Vector3.Zero);
        // Payout and coin removal both scale with the duration: 3 s pays at 1.5 s and clears the
        // coins at 6 s.
        burst._duration = 3f;
        float clock = 0;

        burst.Burst(120, autoDestroy: false);

        StepTo(ref clock, 1.45f);
        Assert.Equal(0d, CurrencyController._pMoney);
        StepTo(ref clock, 1.55f);
        Assert.Equal(120d, CurrencyController._pMoney);
        StepTo(ref clock, 5.95f);
        Assert.Equal(3, LiveCoins);
        StepTo(ref clock, 6.05f);
        Assert.Equal(0, LiveCoins);
        StepTo(ref clock, 10f);
        Assert.True(burst != null);
    }

    [Fact]
    public void AMissingCoinTemplateStillPaysAndSaysSo()
    {
        var burst = MakeBurst(Vector3.Zero, withCoins: false);

        burst.Burst(75);
        _scope.Host.Step(40);

        Assert.Equal(75d, CurrencyController._pMoney);
        Assert.Contains("[CoinExplosion] Burst: no coin template, paying 75 without coins", _scope.Errors);
    }
}
