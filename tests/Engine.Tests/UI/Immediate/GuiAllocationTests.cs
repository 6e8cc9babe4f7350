/*
 * Shows that a busy immediate-mode GUI allocates no managed memory once it is running. Panel draws
 * buttons, a scrolling column of labels and a text field in each GUI pass, and the test compares
 * the thread's allocation counter before and after a hundred frames.
 */
using Pravok.Engine.UI.Immediate;

namespace Pravok.Engine.Tests.UI.Immediate;

/// <summary>Counted in bytes, never timed.</summary>
public class GuiAllocationTests
{
    private sealed class Panel : Component
    {
        /// <summary>
        /// Built once, because joining strings during the pass would itself allocate and spoil the
        /// count.
        /// </summary>
        private static readonly string[] s_labels = Enumerable.Range(0, 40).Select(i => "Label number " + i + "\twith a tab").ToArray();
        private static readonly string[] s_buttons = Enumerable.Range(0, 20).Select(i => "Button " + i).ToArray();
        private System.Numerics.Vector2 _scroll;
        public string Field = "typed";
        public int Clicks;

        protected internal override void OnGuiPass()
        {
            GUI.color = new Color(1, 1, 1, 0.9f);
            for (int i = 0; i < s_buttons.Length; i++)
                if (GUI.Button(new Rect(10 + i % 5 * 110, 10 + i / 5 * 40, 100, 30), s_buttons[i])) Clicks++;
            GUILayout.BeginArea(new Rect(600, 10, 400, 600));
            _scroll = GUILayout.BeginScrollView(_scroll);
            // 40 labels of 20 need at least 800 units in an area 600 high, so the view has
            // something to scroll.
            for (int i = 0; i < s_labels.Length; i++) GUILayout.Label(s_labels[i], GUILayout.Width(300), GUILayout.Height(20));
            GUILayout.BeginHorizontal();
            Field = GUILayout.TextField(Field, GUILayout.Width(200));
            GUILayout.EndHorizontal();
            GUILayout.EndScrollView();
            GUILayout.EndArea();
        }
    }

    [Fact]
    public void AGuiOfFortyLabelsAndTwentyButtonsAllocatesNothingOnceRunning()
    {
        var (scope, _, input) = GuiProbe.Start();
        using var __ = scope;
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        GuiProbe.PointAt(input, 700, 100);
        input.Scroll(new System.Numerics.Vector2(0, -1));
        // Warm-up, so growing buffers and first-use costs fall outside the measured frames.
        scope.Step(100);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scope.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: a GUI that drew nothing would allocate nothing too.
        Assert.True(ImmediateGui.DrawList.Count > 400);
        Assert.Equal("typed", panel.Field);
    }
}
