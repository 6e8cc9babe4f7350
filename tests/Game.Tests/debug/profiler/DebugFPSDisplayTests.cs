/*
 * Checks the frame rate display in its two outputs, a Text component and a label drawn in the
 * immediate GUI pass. Both tests add the component to an inactive object, set its fields, activate
 * it and then step frames, so that it starts up with the fields already set. The first reads the
 * text value, the second the glyph in the draw list.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;
using Pravok.Engine.UI.Immediate;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.DebugProfiling;

public class DebugFPSDisplayTests
{
    // Tenth-of-a-second frames: the first half-second period ends after six of them, counted over the nominal 0.5 s.
    [Theory]
    [InlineData(0, "12")]
    [InlineData(1, "12.0")]
    [InlineData(2, "12.00")]
    public void TheRateShowsWithTheGivenDecimalsAndZeroBeforeTheFirstPeriod(int decimals, string shown)
    {
        using var scope = new TestScope(frameDelta: 0.1f);
        var obj = new SceneObject("fps");
        obj.SetActive(false);
        var display = obj.AddComponent<DebugFPSDisplay>();
        display._decimalPlaces = decimals;
        display._displayType = DebugFPSDisplay.EDisplayType.UITEXT;
        display._motraUIText = new SceneObject("label").AddComponent<Text>();
        obj.SetActive(true);
        scope.Step(5);
        Assert.Equal(0f.ToString("F" + decimals, System.Globalization.CultureInfo.CurrentCulture), display._motraUIText.Value);
        // The sixth frame ends the period: 6 frames / 0.5 s = 12, then written with the asked
        // decimals.
        scope.Step();
        Assert.Equal(shown, display._motraUIText.Value);
    }

    [Theory]
    [InlineData(TextAnchor.UpperRight, 0f, 0f, 1000f, 0f)]
    [InlineData(TextAnchor.LowerLeft, 0.1f, -0.1f, 100f, 540f)]
    public void TheOnGuiLabelHangsOffItsAnchorPoint(TextAnchor anchor, float adjustX, float adjustY, float pointX, float pointY)
    {
        using var scope = new TestScope();
        // The adjustment is a fraction of the screen. For the lower left corner, 0.1 * 1000 gives
        // x = 100 and 600 - 0.1 * 600 gives y = 540, counted downwards.
        HostBridge.ReportScreen(1000, 600, 96f);
        var obj = new SceneObject("fps");
        obj.SetActive(false);
        var display = obj.AddComponent<DebugFPSDisplay>();
        display._onGuiTextPos = anchor;
        display._onGuiTextPosAdjustNorm = new Vector2(adjustX, adjustY);
        display._onGuiFontSize = 20;
        obj.SetActive(true);
        scope.Step();

        // Single holds because the label before the first period is the lone digit 0, with no
        // decimals by default.
        var glyph = ImmediateGui.DrawList.Commands.ToArray().Single(c => c.Kind == UiDrawKind.Glyph);
        Assert.Equal('0', glyph.Codepoint);
        Assert.Equal(20f, glyph.FontSize);
        // Against its corner point: right-aligned text ends at it, bottom-aligned text sits on it (y up on screen).
        float gx = glyph.Baseline.X, gy = 600 - glyph.Baseline.Y;
        // A glyph's baseline point is at its left, so right-aligned text starts a little before
        // the anchor. One font size, 20, is the tolerance.
        if (anchor == TextAnchor.UpperRight) Assert.InRange(gx, pointX - 20f, pointX);
        else Assert.InRange(gx, pointX, pointX + 5f);
        if (anchor == TextAnchor.UpperRight) Assert.InRange(gy, pointY, pointY + 20f);
        else Assert.InRange(gy, pointY - 20f, pointY);
    }
}
