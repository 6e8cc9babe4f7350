namespace Pravok.Engine.UI;

/// <summary>
/// Scales a screen-space canvas so that a layout made for the reference resolution fits any window: the scale is
/// the width ratio and the height ratio blended in log space by <see cref="MatchWidthOrHeight"/> (0 follows the
/// width, 1 the height).
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    [Serialized] internal ScaleMode _uiScaleMode = ScaleMode.ScaleWithScreenSize;
    [Serialized] internal System.Numerics.Vector2 _referenceResolution = new(1280f, 720f);
    [Serialized] internal float _matchWidthOrHeight = 0.5f;
    [Serialized] internal float _scaleFactor = 1f;

    public ScaleMode UiScaleMode
    {
        get => _uiScaleMode;
        set => _uiScaleMode = value;
    }

    public System.Numerics.Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>The canvas scale for a screen of this size; 1 for sizes or references that are not positive.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        if (screenWidth <= 0 || screenHeight <= 0 || _referenceResolution.X <= 0f || _referenceResolution.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(screenWidth / _referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
    }
}
