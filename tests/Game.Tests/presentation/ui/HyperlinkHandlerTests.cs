/*
 * Checks what a click on a text label with link tags leads to: subscribers of the handler receive
 * the link, and with no subscriber a web address is opened while other schemes are refused with a
 * warning. NewLabel builds the label at a known place and ClickAt turns a distance along its first
 * line into a pointer position, so a test can aim at one link. A recording launcher stands in for
 * the browser and must be set before the click, as UrlOpener holds it statically.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.UI;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Ui;

public class HyperlinkHandlerTests
{
    // Glyphs are 10 wide from the label's left: the first link covers 40 to 80, the second 90 to 110, the third 120 to 140.
    private const string Label = "see <link=\"https://example.org/shop\">shop</link> <link=\"javascript:run()\">qa</link> <link=\"file:///etc\">fs</link>";

    /// <summary>
    /// Zero anchors and pivot put the label's bottom left corner at (100, 100) on the canvas.
    /// ClickAt relies on the width of 400 set here, so the two must change together.
    /// </summary>
    private static HyperlinkHandler NewLabel()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Label");
        obj.Transform.SetParent(canvas.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(400, 40);
        rect.AnchoredPosition = new Vector2(100, 100);
        var text = obj.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = Label;
        return obj.AddComponent<HyperlinkHandler>();
    }

    /// <summary>A click on the first line of the label, <paramref name="x"/> label units from its left edge.</summary>
    private static PointerEventData ClickAt(HyperlinkHandler handler, float x)
    {
        // Corner 0 is the bottom left and corner 2 the top right, so any canvas scale is already
        // in the size. Three quarters of the height falls in the upper half, where the first line
        // of text lies.
        var corners = new Vector3[4];
        handler.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var size = corners[2] - corners[0];
        return new PointerEventData { Position = new Vector2(corners[0].X + size.X * x / 400f, corners[0].Y + size.Y * 0.75f) };
    }

    /// <summary>
    /// At 15 the click hits the plain "see" and at 85 the space between two links, so neither gives
    /// a link. A subscriber gets the script link too, since the scheme only matters to the
    /// fallback.
    /// </summary>
    public static TheoryData<float, bool, string?, string?> Clicks => new()
    {
        // x of the click, whether someone subscribed, the link handled, the address opened
        { 15, false, null, null },
        { 85, true, null, null },
        { 45, false, "https://example.org/shop", "https://example.org/shop" },
        { 45, true, "https://example.org/shop", null },
        { 95, false, "javascript:run()", null },
        { 125, false, "file:///etc", null },
        { 95, true, "javascript:run()", null },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void AClickedLinkGoesToTheSubscribersOrIsOpenedWhenItIsAWebAddress(float x, bool subscribed, string? handled, string? opened)
    {
        using var scope = new TestScope();
        var launcher = new RecordingUrlLauncher();
        UrlOpener.Launcher = launcher;
        var handler = NewLabel();
        var heard = new List<string>();
        if (subscribed) handler._OnHandleLink += heard.Add;
        scope.Step();

        handler.OnPointerClick(ClickAt(handler, x));

        var expectedLogs = handled is null ? Array.Empty<string>() : new[] { "[HyperlinkHandler] HandleLink: " + handled };
        Assert.Equal(expectedLogs, scope.Logs.Where(l => l.Type == LogType.Info).Select(l => l.Message));
        Assert.Equal(subscribed && handled is not null ? new[] { handled } : Array.Empty<string>(), heard);
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, launcher.Launched);
        // Only the fallback can refuse: a link was hit, nobody subscribed and nothing was
        // launched.
        bool refused = handled is not null && !subscribed && opened is null;
        Assert.Equal(refused ? 1 : 0, scope.CountLogsStartingWith(LogType.Warning, "[UrlOpener] Refused"));
        if (handled is null) Assert.Empty(scope.Logs);
    }

    [Fact]
    public void UnsubscribingGivesTheLinkBackToTheFallback()
    {
        using var scope = new TestScope();
        var launcher = new RecordingUrlLauncher();
        UrlOpener.Launcher = launcher;
        var handler = NewLabel();
        var heard = new List<string>();
        handler._OnHandleLink += heard.Add;
        // Both uses of heard.Add make delegates with the same target and method, which compare
        // equal, so this removes the one added above.
        handler._OnHandleLink -= heard.Add;
        scope.Step();
        handler.OnPointerClick(ClickAt(handler, 45));
        Assert.Empty(heard);
        Assert.Equal(new[] { "https://example.org/shop" }, launcher.Launched);
    }

    [Fact]
    public void WithoutALabelOrAScreenFacadeAClickDoesNothing()
    {
        using var scope = new TestScope();
        var handler = new SceneObject("Bare").AddComponent<HyperlinkHandler>();
        Assert.Null(handler._pTextLabel);
        Assert.Null(handler._pCamera);
        // With the canvas unscaled this is where ClickAt(handler, 45) would land on the label of
        // NewLabel: 100 + 45 and 100 + 0.75 * 40.
        handler.OnPointerClick(new PointerEventData { Position = new Vector2(145, 130) });
        Assert.Empty(scope.Logs);
    }
}
