namespace Pravok.Engine.Rendering;

/// <summary>
/// The engine's frame-rate read-out: frames counted over <see cref="MeasurePeriod"/> real seconds, shown as
/// "FPS: N" in a corner of the screen through <see cref="ScreenText"/>. Until the first period has passed it shows
/// "FPS: -".
/// </summary>
public sealed class FrameRateDisplay : Component
{
    private const int CachedTexts = 1000;
    private static readonly string[] s_texts = new string[CachedTexts];
    private const string NoValueText = "FPS: -";

    private int _frames;
    private double _periodStart = -1;
    private string _text = NoValueText;

    /// <summary>Real seconds per measurement; at least a hundredth of a second.</summary>
    public float MeasurePeriod { get; set; } = 0.5f;

    /// <summary>Top-left corner of the text in GUI pixels (origin top left, y down).</summary>
    public System.Numerics.Vector2 Position { get; set; } = new(10, 10);

    public int FontSize { get; set; } = 20;

    public Color TextColor { get; set; } = Color.White;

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
        ScreenText.Draw(Position.X, Position.Y, _text, FontSize, TextColor);
    }

    // Each rate's text is made once, so the read-out allocates nothing frame after frame.
    private static string TextFor(int fps)
    {
        if (fps < 0 || fps >= CachedTexts) return "FPS: " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s_texts[fps] ??= "FPS: " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
