using System.Collections;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.Tweening;

/// <summary>
/// A payout shown as coins bursting from this object. Callers instantiate the burst template where the money is
/// earned and call <see cref="Burst"/>; the money is credited half a jump later, on game time, by a routine on this
/// object, so destroying it earlier cancels the payout.
/// </summary>
public class CoinExplosion : Component
{
    private const string DEBUG_LOG_PREFIX = "[CoinExplosion] ";
    private const float COIN_SHRINK_TIME = 0.01f;
    private const float COIN_FLIGHT_TIME = 0.5f;
    private const float COIN_FLIGHT_DELAY = 0.05f;

    [Serialized] internal SceneObject? _coinPrefab;
    [Serialized] internal float _distance = 1f;
    [Serialized] internal float _jumpPower = 1f;
    [Serialized] internal float _duration = 1f;
    [Serialized] internal int _bounces;
    [Serialized] internal int minCoins = 3;
    [Serialized] internal int maxCoins = 10;
    [Serialized] internal int coinRepresentsGold = 100;

    /// <summary>Shows the coins and credits <paramref name="goldValue"/> (the whole value, not the coins' worth).</summary>
    public void Burst(double goldValue, bool autoDestroy = true)
    {
        // Also refuses NaN, which would make the money NaN for good.
        if (!(goldValue > 0))
        {
            Destroy(SceneObject);
            return;
        }

        float count = GetCoinCount(goldValue);
        GameFeedback.PlaySound("CoinsSpawned", null);
        GameFeedback.Haptic(GameFeedback.HAPTIC_SUCCESS);

        if (_coinPrefab == null)
        {
            Log.Error(DEBUG_LOG_PREFIX + "Burst: no coin template, paying " + goldValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " without coins", this);
        }
        else
        {
            Vector3 centre = Transform.Position;
            for (int b = 0; b < count; b++)
            {
                var coin = Instantiate(_coinPrefab, centre, _coinPrefab.Transform.Rotation);
                LaunchCoin(coin, GetLandingPoint(centre, count, b));
                Destroy(coin, 2f * _duration);
            }
        }

        StartRoutine(PayOut(goldValue));
        if (autoDestroy) Destroy(SceneObject, 2f * _duration);
    }

    /// <summary>How many coins a payout shows, as a float: every started coin is shown, so 3.5 means 4.</summary>
    internal float GetCoinCount(double goldValue) =>
        Math.Clamp((float)(goldValue / coinRepresentsGold), minCoins, maxCoins);

    /// <summary>Where coin <paramref name="b"/> of <paramref name="count"/> lands: evenly round the centre, the first straight ahead.</summary>
    internal Vector3 GetLandingPoint(Vector3 centre, float count, int b)
    {
        var turn = VectorMath.Euler(0f, 360f / count * b, 0f);
        return centre + _distance * VectorMath.Rotate(turn, VectorMath.Forward);
    }

    /// <summary>The coin hops to where it lands and vanishes halfway, when its icon sets off for the money counter.</summary>
    private void LaunchCoin(SceneObject coin, Vector3 landing)
    {
        var t = coin.Transform;
        t.TweenLocalJump(landing, _jumpPower, _bounces, _duration);
        t.TweenScale(Vector3.Zero, COIN_SHRINK_TIME).SetDelay(_duration / 2f);
        StartRoutine(FlyToCounter(t));
    }

    private IEnumerator FlyToCounter(Transform coin)
    {
        yield return new WaitForSeconds(_duration / 2f);
        var effects = ScreenLayerUIEffects._pInstance;
        var currency = ScreenLayerCurrency._pInstance;
        var camera = Camera.Main;
        // Without a HUD or a camera to see the coin through there is nothing to fly; the money still comes.
        if (effects == null || currency == null || camera == null || coin == null) yield break;
        effects.ItemCollectEffect(currency.GetGoldSprite(), Vector3.One, coin, camera, currency.GetGoldTransform(),
            CanvasCameras.Of(currency.GetCanvas()), 1f, COIN_FLIGHT_TIME, COIN_FLIGHT_DELAY);
    }

    private IEnumerator PayOut(double goldValue)
    {
        yield return new WaitForSeconds(_duration / 2f);
        CurrencyController.AddMoney(goldValue);
        GameFeedback.PlaySound("CashRecieved", Transform.Position);
    }
}
