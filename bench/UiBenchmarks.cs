using System.Diagnostics;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Bench;

/// <summary>
/// The figures of the UI: a scaled canvas of 200 widgets (images, buttons, texts) with one touch moving across
/// them every frame, so each frame lays the canvas out, hit tests the touch and sends enter, exit, press and click
/// events. Headless: nothing is drawn.
/// </summary>
internal static class UiBenchmarks
{
    private const int Columns = 20, Rows = 10;

    public static readonly Benchmark Frame = new(
        "UI frame with 200 widgets (layout and hit testing, headless)", "µs/frame", "0.0", () =>
        {
            var host = HostWithWidgets();
            return () =>
            {
                const int frames = 500;
                var watch = Stopwatch.StartNew();
                host.Step(frames);
                return watch.Elapsed.TotalMicroseconds / frames;
            };
        });

    public static readonly Benchmark FrameAllocations = new(
        "UI frame with 200 widgets, allocated per steady-state frame", "bytes", "0", () =>
        {
            var host = HostWithWidgets();
            return () =>
            {
                const int frames = 240;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(frames);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            };
        });

    private static HeadlessHost HostWithWidgets()
    {
        var host = new HeadlessHost(1f / 60f);
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();

        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        var cell = new Vector2(1280f / Columns, 720f / Rows);
        for (int i = 0; i < Columns * Rows; i++)
        {
            var obj = new SceneObject("Widget " + i);
            obj.Transform.SetParent(root.Transform, false);
            var rect = obj.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = cell * 0.9f;
            rect.AnchoredPosition = new Vector2(i % Columns * cell.X, i / Columns * cell.Y);
            switch (i % 3)
            {
                case 0:
                    obj.AddComponent<Image>().Color = new Color(0.2f, 0.5f, 0.8f);
                    break;
                case 1:
                    var image = obj.AddComponent<Image>();
                    var button = obj.AddComponent<Button>();
                    button.TargetGraphic = image;
                    button.OnClick.AddListener(static () => { });
                    break;
                default:
                    var text = obj.AddComponent<Text>();
                    text.Value = "Item " + i;
                    text.FontSize = 18;
                    break;
            }
        }

        InputSource.TouchSource = new SweepingTouch();
        host.Step(120); // past the first frames, the first layouts and a whole press
        return host;
    }

    /// <summary>One finger sweeping the screen: down for two seconds, back to where it went down, lifted for a frame.</summary>
    private sealed class SweepingTouch : ITouchSource
    {
        private const int Period = 120;

        public int TouchCount => Time.FrameCount % Period == Period - 1 ? 0 : 1;

        public PointerTouch GetTouch(int index)
        {
            int frame = Time.FrameCount, f = frame % Period;
            var phase = f == 0 ? PointerPhase.Began : f == Period - 2 ? PointerPhase.Ended : PointerPhase.Moved;
            // It lifts where it went down, so a press on a button ends in a click.
            if (phase == PointerPhase.Ended) frame -= f;
            float x = frame * 23 % 1280 + 0.5f;
            float y = frame / 56 * 37 % 720 + 0.5f;
            return new PointerTouch(0, new Vector2(x, y), phase);
        }
    }
}
