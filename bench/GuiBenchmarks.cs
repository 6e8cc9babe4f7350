using Pravok.Engine;
using Pravok.Engine.UI.Immediate;

namespace Pravok.Bench;

/// <summary>
/// The figure of the immediate GUI: a pass of 40 layout labels and 20 buttons in fixed rectangles, unchanged frame
/// after frame, measured in bytes allocated per frame once running. Headless: the draw list is built, not drawn.
/// </summary>
internal static class GuiBenchmarks
{
    public static readonly Benchmark FrameAllocations = new(
        "GUI frame with 40 labels and 20 buttons, allocated per steady-state frame", "bytes", "0", () =>
        {
            var host = new HeadlessHost(1f / 60f);
            new SceneObject("Panel").AddComponent<Panel>();
            host.Step(60);
            return () =>
            {
                const int frames = 240;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(frames);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            };
        });

    private sealed class Panel : Component
    {
        private static readonly string[] s_labels = Enumerable.Range(0, 40).Select(i => "Label " + i + "\tvalue").ToArray();
        private static readonly string[] s_buttons = Enumerable.Range(0, 20).Select(i => "Button " + i).ToArray();

        protected internal override void OnGuiPass()
        {
            for (int i = 0; i < s_buttons.Length; i++) GUI.Button(new Rect(10 + i % 5 * 110, 10 + i / 5 * 40, 100, 30), s_buttons[i]);
            GUILayout.BeginArea(new Rect(600, 10, 400, 700));
            for (int i = 0; i < s_labels.Length; i++) GUILayout.Label(s_labels[i]);
            GUILayout.EndArea();
        }
    }
}
