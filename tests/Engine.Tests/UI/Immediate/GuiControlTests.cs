/*
 * Checks immediate-mode controls by running whole frames and looking at what a handler returned or
 * what was drawn. GuiProbe.Start supplies a scope that steps frames, a probe whose Draw delegate
 * runs inside the GUI pass, and an input to script the pointer. A test sets Draw, steps, then
 * reads ImmediateGui.DrawList or a captured variable. GUI calls belong inside Draw, since controls
 * throw outside the pass. GUI rectangles count y downwards from the top, while drawn commands
 * count it upwards.
 */
using Pravok.Engine.UI;
using Pravok.Engine.UI.Immediate;

namespace Pravok.Engine.Tests.UI.Immediate;

public class GuiControlTests
{
    /// <summary>
    /// Covers x 100..180 and y 100..130, so the script's "in" point (120, 110) is on it and "out"
    /// (400, 400) is not.
    /// </summary>
    private static readonly Rect s_button = new(100, 100, 80, 30);

    /// <summary>
    /// Runs a pointer script: "in" and "out" move the pointer onto and off the button, "down" and "up" press and
    /// release the left button, "step" runs a frame and notes whether the button reported a click (T or F).
    /// </summary>
    private static string Clicks(string script, bool enabled = true)
    {
        var (scope, probe, input) = GuiProbe.Start();
        using var _ = scope;
        // Overwritten by each pass, so a click counts only for the frame that reported it.
        bool clicked = false;
        probe.Draw = () =>
        {
            GUI.enabled = enabled;
            clicked = GUI.Button(s_button, "OK");
        };
        var seen = new System.Text.StringBuilder();
        foreach (var word in script.Split(' '))
        {
            switch (word)
            {
                case "in": GuiProbe.PointAt(input, 120, 110); break;
                case "out": GuiProbe.PointAt(input, 400, 400); break;
                case "down": input.SetMouseButton(0, true); break;
                case "up": input.SetMouseButton(0, false); break;
                case "step":
                    // Input words between two steps reach the GUI together in one frame, and only
                    // a step adds a letter. "in down up step step" therefore gives two letters,
                    // TF: a press and release within one frame still click, but once.
                    scope.Step();
                    seen.Append(clicked ? 'T' : 'F');
                    break;
                // A misspelt word fails the test; skipping it would silently change the script.
                default: throw new ArgumentException(word);
            }
        }
        return seen.ToString();
    }

    /// <summary>
    /// Both press and release must be over the button. In the fifth script the pointer leaves and
    /// comes back while held, and the release still clicks, so leaving does not cancel the press.
    /// </summary>
    [Theory]
    [InlineData("in down step up step", "FT")]
    [InlineData("in down step out up step", "FF")]
    [InlineData("out down step in up step", "FF")]
    [InlineData("in down up step step", "TF")]
    [InlineData("in down step out step in up step", "FFT")]
    [InlineData("in step step", "FF")]
    public void AButtonIsClickedWhenPressedAndReleasedOverIt(string script, string expected) =>
        Assert.Equal(expected, Clicks(script));

    [Theory]
    [InlineData("in down step up step")]
    [InlineData("in down up step")]
    public void ADisabledButtonIsNeverClicked(string script) =>
        Assert.DoesNotContain('T', Clicks(script, enabled: false));

    [Fact]
    public void ADisabledButtonIsStillDrawnAtHalfItsAlpha()
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        // Captured by the handler, so one handler draws both the bright and the dim frame.
        bool enabled = true;
        probe.Draw = () =>
        {
            GUI.enabled = enabled;
            GUI.Button(s_button, "OK");
        };
        scope.Step();
        // Copied out before the next step, because the second frame is read through the same
        // DrawList.
        var bright = ImmediateGui.DrawList.Commands.ToArray();
        enabled = false;
        scope.Step();
        var dim = ImmediateGui.DrawList.Commands.ToArray();

        Assert.Equal(bright.Length, dim.Length);
        Assert.Equal("OK", GuiProbe.DrawnText());
        // Compares command by command, so the background and the glyphs must both fade, whatever
        // alpha the style gave them.
        for (int i = 0; i < bright.Length; i++) Assert.Equal(bright[i].Color.a * 0.5f, dim[i].Color.a, 4);
    }

    [Fact]
    public void TintsMultiplyIntoBackgroundsAndText()
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        // White background tint and text colour leave only the GUI colours in the result:
        // GUI.color supplies the 0.5 alpha for both, backgroundColor the red quad and contentColor
        // the blue glyph.
        var style = new GUIStyle { normal = { background = new Texture2D(1, 1), textColor = Color.White } };
        probe.Draw = () =>
        {
            GUI.color = new Color(1, 1, 1, 0.5f);
            GUI.backgroundColor = Color.Red;
            GUI.contentColor = Color.Blue;
            GUI.Box(new Rect(0, 0, 50, 50), "x", style);
        };
        scope.Step();
        var commands = ImmediateGui.DrawList.Commands;
        Assert.Equal(UiDrawKind.Quad, commands[0].Kind);
        Assert.Equal(new Color(1, 0, 0, 0.5f), commands[0].Color);
        Assert.Equal(UiDrawKind.Glyph, commands[1].Kind);
        Assert.Equal(new Color(0, 0, 1, 0.5f), commands[1].Color);
    }

    /// <summary>
    /// Changes the shared GUI state and opens a scroll view and an area, then throws before closing
    /// them, leaving as much as possible to be cleaned up.
    /// </summary>
    private sealed class Thrower : Component
    {
        public GUISkin? Skin;

        protected internal override void OnGuiPass()
        {
            GUI.color = Color.Red;
            GUI.backgroundColor = Color.Green;
            GUI.contentColor = Color.Blue;
            GUI.enabled = false;
            GUI.skin = Skin!;
            GUI.BeginScrollView(new Rect(300, 300, 50, 50), default, new Rect(0, 0, 50, 500));
            GUILayout.BeginArea(new Rect(20, 20, 10, 10));
            throw new InvalidOperationException("handler failed");
        }
    }

    [Fact]
    public void AThrowingHandlerLeavesTheNextOneDefaultColoursSkinAndNoOpenViews()
    {
        var (scope, _, _) = GuiProbe.Start();
        using var __ = scope;
        var thrower = new SceneObject("Thrower").AddComponent<Thrower>();
        thrower.Skin = new GUISkin();
        string seen = "";
        // Relies on running after the thrower, which is created first.
        var after = new SceneObject("After").AddComponent<GuiProbe>();
        after.Draw = () =>
        {
            // Read inside the pass and kept as text, to be compared once the frame is over.
            seen = $"{GUI.color}|{GUI.backgroundColor}|{GUI.contentColor}|{GUI.enabled}|{ReferenceEquals(GUI.skin, GUISkin.Default)}";
            // An area left open would shift the label by 20 and a view left open would move or
            // clip it. GUIStyle.none keeps the glyph at the rectangle's own left edge, 10.
            GUI.Label(new Rect(10, 10, 100, 20), "a", GUIStyle.none);
        };

        scope.Step();

        Assert.Equal($"{Color.White}|{Color.White}|{Color.White}|True|True", seen);
        // The exception ends up in the log and does not leave Step, so the frame goes on to the
        // next handler.
        Assert.Contains(scope.Logs, l => l.Type == LogType.Exception && l.Message.Contains("handler failed", StringComparison.Ordinal));
        var glyph = ImmediateGui.DrawList.Commands[^1];
        Assert.Equal(10f, glyph.Baseline.X);
        Assert.False(glyph.Clipped);
    }

    [Fact]
    public void ThePassIsOneRepaintAndControlsOutsideItThrow()
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        var types = new List<EventType?>();
        probe.Draw = () => types.Add(Event.current?.type);
        scope.Step(2);

        // Two frames give exactly two events, so a handler runs once per frame and gets no
        // separate layout event.
        Assert.Equal(new EventType?[] { EventType.Repaint, EventType.Repaint }, types);
        Assert.Null(Event.current);
        Assert.Throws<InvalidOperationException>(() => GUI.Label(new Rect(0, 0, 10, 10), "x"));
    }

    [Fact]
    public void ATextureFillsItsRectangleTintedByTheColour()
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        var pixel = new Texture2D(1, 1);
        probe.Draw = () =>
        {
            GUI.color = new Color(0, 0, 0, 0.75f);
            GUI.DrawTexture(new Rect(10, 20, 30, 40), pixel);
        };
        scope.Step();
        // The one pixel texture is stretched over the whole rectangle as a single quad. P0 is the
        // bottom left, so it uses the lower edge, 20 + 40 = 60 from the top.
        var quad = Assert.Single(ImmediateGui.DrawList.Commands.ToArray());
        Assert.Same(pixel, quad.Texture);
        Assert.Equal(new Color(0, 0, 0, 0.75f), quad.Color);
        // Screen pixels have y up: the GUI's top edge at 20 is 720 - 20 from the bottom.
        Assert.Equal(new System.Numerics.Vector2(10, 720 - 60), quad.P0);
        Assert.Equal(new System.Numerics.Vector2(40, 720 - 20), quad.P2);
    }
}
