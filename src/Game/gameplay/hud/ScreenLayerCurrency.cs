using Pravok.Engine;
using Pravok.Engine.UI;

/// <summary>
/// The money counter of the HUD, and where flying coins end: the money icon. It follows every currency change
/// from its registration on, shown or not, and refreshes again whenever it is shown.
/// </summary>
public class ScreenLayerCurrency : ScreenBase<ScreenLayerCurrency>
{
    [Serialized] internal Text? _moneyText;
    [Serialized] internal Text? _gemsText;

    /// <summary>The icon of coins flying to the counter.</summary>
    [Serialized] internal Sprite? _goldSprite;

    [Serialized] internal Sprite? _gemSprite;

    /// <summary>The money icon, where flying coins land.</summary>
    [Serialized] internal Image? _goldImage;

    // The canvas above the layer, found at run time (the base's own canvas is the one on the screen's object).
    private new Canvas? _canvas;

    private Action? _onCurrencyChanged;

    public Transform? GetGoldTransform() => _goldImage != null ? _goldImage.Transform : null;

    public Transform? GetGemsTransform() => _gemsText != null ? _gemsText.Transform : null;

    public Sprite? GetGoldSprite() => _goldSprite;

    public Sprite? GetGemSprite() => _gemSprite;

    public Canvas? GetCanvas() => _canvas;

    protected override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        _canvas = FindCanvas();
        if (_onCurrencyChanged is not null) return;
        _onCurrencyChanged = UpdateText;
        CurrencyController._OnCurrencyValueChanged += _onCurrencyChanged;
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        UpdateText();
    }

    /// <summary>Shows the money and gems in the game's money format.</summary>
    public void UpdateText()
    {
        if (!this)
        {
            // A layer that never woke has no destroyed handler to do this.
            Unsubscribe();
            return;
        }
        if (_moneyText != null) _moneyText.Value = GlobalDefines.DoubleToFormattedString(CurrencyController._pMoney, null, false, false, 2);
        if (_gemsText != null) _gemsText.Value = GlobalDefines.DoubleToFormattedString(CurrencyController._pGems, null, false, false, 2);
        _canvas = FindCanvas();
    }

    private Canvas? FindCanvas() => SceneObject.GetComponentInParent<Canvas>(true);

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }

    private void Unsubscribe()
    {
        if (_onCurrencyChanged is null) return;
        CurrencyController._OnCurrencyValueChanged -= _onCurrencyChanged;
        _onCurrencyChanged = null;
    }
}
