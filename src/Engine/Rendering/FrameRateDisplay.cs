namespace Pravok.Engine.Rendering;

/// <summary>
/// The engine's frame-rate read-out: frames counted over <see cref="MeasurePeriod"/> real seconds, shown as
/// "FPS: N" in the top right corner of the screen through <see cref="ScreenText"/>. Until the first period has passed
/// it shows "FPS: -". The corner is taken from the screen size every frame, so the read-out follows a resized window.
/// </summary>
public sealed class FrameRateDisplay : Component
{
    private const int CachedTexts = 1000;
    private static readonly string[] s_texts = new string[CachedTexts];
    private const string NoValueText = "FPS: -";

    // Screen text is drawn in a bitmap font about 0.44 of its size per letter: room for "FPS: 999". The text starts at
    // the left of that room rather than ending at its right, so it does not shift sideways as the digits change.
    private const float ReservedWidthPerSize = 4.5f;

    private int _frames;
    private double _periodStart = -1;
    private string _text = NoValueText;

    /// <summary>Real seconds per measurement; at least a hundredth of a second.</summary>
    public float MeasurePeriod { get; set; } = 0.5f;

    /// <summary>Distance in pixels of the read-out from the right and the top edge of the screen.</summary>
    public System.Numerics.Vector2 Margin { get; set; } = new(10, 10);

    public int FontSize { get; set; } = 20;

    public Color TextColor { get; set; } = Color.White;

    /// <summary>
    /// Where the read-out sits on the current screen, in GUI pixels (origin top left, y down): as wide as a three-digit
    /// rate, as high as the font, <see cref="Margin"/> away from the top right corner.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            float width = ReservedWidthPerSize * FontSize;
            return new Rect(Screen.Width - Margin.X - width, Margin.Y, width, FontSize);
        }
    }

    /// <summary>The last measured rate, 0 before the first period has passed.</summary>
    public float CurrentFps { get; private set; }

    protected internal override void OnEnabled()
    {
        _frames = 0;
        _periodStart = -1;
        _text = NoValueText;
        CurrentFps = 0f;
    }

    protected internal override void OnFrame()
    {
        double now = Time.RealtimeSinceStartupAsDouble;
        if (_periodStart < 0)
        {
            _periodStart = now;
        }
        else
        {
            _frames++;
            double elapsed = now - _periodStart;
            if (elapsed >= Math.Max(MeasurePeriod, 0.01f))
            {
                CurrentFps = (float)(_frames / elapsed);
                _text = TextFor((int)MathF.Round(CurrentFps));
                _frames = 0;
                _periodStart = now;
            }
        }
        var rect = ScreenRect;
        ScreenText.Draw(rect.x, rect.y, _text, FontSize, TextColor);
    }

    // Each rate's text is made once, so the read-out allocates nothing frame after frame.
    private static string TextFor(int fps)
    {
        if (fps < 0 || fps >= CachedTexts) return "FPS: " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s_texts[fps] ??= "FPS: " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
