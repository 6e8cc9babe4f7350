/*
 * Checks keyboard focus, typed text and key repeat of immediate-mode text fields. Start wires a
 * Fields object into the probe; Tap then gives a field the focus, scripted keys follow, and each
 * step runs a pass that feeds the strings through GUI.TextField and stores what comes back. Input
 * is queued on the scripted source first and takes effect only when the scope steps.
 */
using Pravok.Engine.UI.Immediate;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.UI.Immediate;

public class GuiTextFieldTests
{
    /// <summary>
    /// The fields cover rows 100 to 124 and 200 to 224, so taps at (150, 110) and (150, 210) hit
    /// one each.
    /// </summary>
    private static readonly Rect s_first = new(100, 100, 200, 24), s_second = new(100, 200, 200, 24);

    /// <summary>
    /// Holds the text between passes, since each pass hands in the current string and must keep the
    /// returned one.
    /// </summary>
    private sealed class Fields
    {
        public string First = "", Second = "";

        public void Draw()
        {
            First = GUI.TextField(s_first, First);
            Second = GUI.TextField(s_second, Second);
        }
    }

    // 1/64 s frames add up exactly, so the repeat's half-second delay falls on a frame boundary.
    private static (TestScope Scope, Fields Fields, ScriptedInputSource Input) Start()
    {
        var (scope, probe, input) = GuiProbe.Start(1f / 64f);
        var fields = new Fields();
        probe.Draw = fields.Draw;
        return (scope, fields, input);
    }

    /// <summary>
    /// Queues press and release before a single step, so focus has to move even when both fall in
    /// one frame. The pointer stays at the tapped point afterwards.
    /// </summary>
    private static void Tap(TestScope scope, ScriptedInputSource input, float x, float y)
    {
        GuiProbe.PointAt(input, x, y);
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false);
        scope.Step();
    }

    [Fact]
    public void TypingGoesToTheFieldLastClickedAndNowhereBefore()
    {
        var (scope, fields, input) = Start();
        using var _ = scope;
        // Text typed without a focused field is dropped, not saved up: the first field later holds
        // "abc" without "lost".
        input.Type("lost");
        scope.Step();
        Assert.Equal(("", ""), (fields.First, fields.Second));

        Tap(scope, input, 150, 110);
        // The line break and the tab are filtered out of the typed text, leaving "abc" in a single
        // line.
        input.Type("ab\r\n\tc");
        scope.Step();
        Assert.Equal(("abc", ""), (fields.First, fields.Second));

        Tap(scope, input, 150, 210);
        input.Type("z");
        scope.Step();
        Assert.Equal(("abc", "z"), (fields.First, fields.Second));

        // A press on nothing takes the keyboard away.
        Tap(scope, input, 700, 600);
        input.Type("q");
        scope.Step();
        Assert.Equal(("abc", "z"), (fields.First, fields.Second));
    }

    [Fact]
    public void HeldBackspaceDeletesOnceThenRepeatsAfterTheDelay()
    {
        var (scope, fields, input) = Start();
        using var _ = scope;
        fields.First = "abcdefghijklmnop";
        Tap(scope, input, 150, 110);

        // The key stays down until ReleaseKey below. The first deletion comes at once, taking 16
        // characters to 15.
        input.PressKey(KeyCode.Backspace);
        scope.Step();
        Assert.Equal(15, fields.First.Length);
        scope.Step(30); // 31 frames since the press: just under half a second
        Assert.Equal(15, fields.First.Length);
        scope.Step(9); // 39 frames, 0.61 s: repeats at 0.5, 0.55 and 0.6
        Assert.Equal(12, fields.First.Length);
        input.ReleaseKey(KeyCode.Backspace);
        // Forty frames are 0.625 s, longer than the repeat delay, so a repeat surviving the
        // release would show up as a shorter text.
        scope.Step(40);
        Assert.Equal("abcdefghijkl", fields.First);
    }

    [Fact]
    public void BackspaceStopsAtAnEmptyFieldAndSparesAnUnfocusedOne()
    {
        var (scope, fields, input) = Start();
        using var _ = scope;
        fields.First = "ab";
        fields.Second = "keep";
        Tap(scope, input, 150, 110);
        input.PressKey(KeyCode.Backspace);
        // Eighty frames are 1.25 s. Two deletions empty the field, and the remaining repeats must
        // do nothing to the empty string.
        scope.Step(80);
        Assert.Equal(("", "keep"), (fields.First, fields.Second));
    }

    [Fact]
    public void ADisabledFieldTakesNoFocus()
    {
        var (scope, probe, input) = GuiProbe.Start();
        using var _ = scope;
        string text = "x";
        probe.Draw = () =>
        {
            // Set inside the handler, so it applies to the field drawn right after it in every
            // pass.
            GUI.enabled = false;
            text = GUI.TextField(s_first, text);
        };
        GuiProbe.PointAt(input, 150, 110);
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false);
        input.Type("y");
        scope.Step(2);
        Assert.Equal("x", text);
        // Unchanged text alone could mean that the typing was lost; the control staying 0 shows
        // that the click gave no focus.
        Assert.Equal(0, ImmediateGui.KeyboardControl);
    }
}
