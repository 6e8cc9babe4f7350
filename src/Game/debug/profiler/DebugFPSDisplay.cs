using System.Globalization;
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;
using Pravok.Engine.UI.Immediate;

/// <summary>
/// The frame-rate read-out: the rate measured by a <see cref="FrameRateTracker"/>, drawn as an immediate-mode label
/// hanging off one of nine screen anchors, or written into one of three text labels. It reads 0 until the first
/// measuring period has passed.
/// </summary>
public class DebugFPSDisplay : Component
{
    public enum EDisplayType
    {
        NULL = 0,
        ONGUI = 1,
        UITEXT = 2,
        TEXT_3D = 3,
        TEXT_UI = 4,
    }

    public const float FPS_MEASURE_PERIOD_DEFAULT = 0.5f;
    public const int FPS_DECIMAL_PLACES_DEFAULT = 0;
    public const TextAnchor FPS_ONGUI_TEXT_POS_DEFAULT = TextAnchor.UpperCenter;
    public const int FPS_ONGUI_FONT_SIZE_DEFAULT = 40;
    internal const string LOG_TAG = "[DebugFPSDisplay] ";
    public static readonly Color FPS_ONGUI_TEXT_COLOUR_DEFAULT = Color.White;

    /// <summary>Each anchor's point in screen fractions, x right and y down, in the anchors' order.</summary>
    private static readonly Vector2[] _sOnGuiTextPosNorm =
    {
        new(0f, 0f), new(0.5f, 0f), new(1f, 0f),
        new(0f, 0.5f), new(0.5f, 0.5f), new(1f, 0.5f),
        new(0f, 1f), new(0.5f, 1f), new(1f, 1f),
    };

    [Serialized] internal float _measurePeriod = FPS_MEASURE_PERIOD_DEFAULT;
    [Serialized] internal int _decimalPlaces = FPS_DECIMAL_PLACES_DEFAULT;
    [Serialized] internal EDisplayType _displayType = EDisplayType.ONGUI;
    [Serialized] internal TextAnchor _onGuiTextPos = FPS_ONGUI_TEXT_POS_DEFAULT;
    [Serialized] internal Vector2 _onGuiTextPosAdjustNorm;
    [Serialized] internal int _onGuiFontSize = FPS_ONGUI_FONT_SIZE_DEFAULT;
    [Serialized] internal Color _onGuiTextColour = FPS_ONGUI_TEXT_COLOUR_DEFAULT;
    [Serialized] internal Text? _motraUIText;
    [Serialized] internal Text? _text3D;
    [Serialized] internal Text? _textUi;
    [Serialized] internal SceneObject? _uiRoot;

    private FrameRateTracker? _frameRateTracker;
    private GUISkin? _onGuiSkin;
    // The last rate's text, made again only when the rate or the format changed, so steady frames allocate nothing.
    private float _textFps = float.NaN;
    private int _textDecimals = -1;
    private string _text = string.Empty;

    public float _pCurrentFps => _frameRateTracker?._pCurrentFps ?? 0f;

    // Whole rates come back again and again, so each one's text is made once: the read-out then allocates nothing.
    [SurvivesReset]
    private static readonly string?[] s_wholeRates = new string?[1001];

    private string? WholeRateText(float fps)
    {
        if (_decimalPlaces != 0 || !(fps >= 0f) || fps > 1000f || fps != MathF.Floor(fps)) return null;
        int rate = (int)fps;
        // "F0" of a whole number is the same digits in every culture.
        return s_wholeRates[rate] ??= rate.ToString("F0", CultureInfo.InvariantCulture);
    }

    internal string _pCurrentFpsString
    {
        get
        {
            float fps = _pCurrentFps;
            if (fps != _textFps || _decimalPlaces != _textDecimals)
            {
                _text = WholeRateText(fps) ?? fps.ToString("F" + _decimalPlaces.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);
                _textFps = fps;
                _textDecimals = _decimalPlaces;
            }
            return _text;
        }
    }

    protected override void OnCreated()
    {
        _frameRateTracker = new FrameRateTracker(_measurePeriod);
        _frameRateTracker.Reset();
        _onGuiSkin = new GUISkin { Name = "DebugFPSDisplaySkin" };
        _onGuiSkin.label.fontSize = _onGuiFontSize;
        _onGuiSkin.label.alignment = _onGuiTextPos;
        _onGuiSkin.label.normal.textColor = _onGuiTextColour;
    }

    protected override void OnAfterUpdates()
    {
        _frameRateTracker?.Update();
        var label = _displayType switch
        {
            EDisplayType.UITEXT => _motraUIText,
            EDisplayType.TEXT_3D => _text3D,
            EDisplayType.TEXT_UI => _textUi,
            _ => null,
        };
        if (label is not null && label) label.Value = _pCurrentFpsString;
    }

    protected override void OnGuiPass()
    {
        if (_displayType != EDisplayType.ONGUI || _onGuiSkin is null) return;
        var skin = GUI.skin;
        GUI.skin = _onGuiSkin;
        var anchor = _sOnGuiTextPosNorm[Math.Clamp((int)_onGuiTextPos, 0, _sOnGuiTextPosNorm.Length - 1)] + _onGuiTextPosAdjustNorm;
        GUI.Label(new Rect(anchor.X * Screen.Width, anchor.Y * Screen.Height, 0f, 0f), _pCurrentFpsString);
        GUI.skin = skin;
    }

    protected override void OnDestroyed()
    {
        if (_onGuiSkin is not null && _onGuiSkin) DestroyImmediate(_onGuiSkin);
    }
}
