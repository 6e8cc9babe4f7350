/*
 * Tests the debug menu manager from input to drawing: opening by a held gesture, page navigation,
 * layout and blocking the game's UI. DebugMenuFixture supplies a screen size, scripted input and a
 * frame length, and has already run one frame when a test starts. Tests set input or navigate,
 * step frames and then read the manager's state or the draw list. A step is needed before Click,
 * which looks for text drawn by the last GUI pass.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.DebugMenu;

public class KelvorDebugMenuManagerTests
{
    /// <summary>
    /// FourFingers never opens the menu, so the gesture is exactly three fingers and not three or
    /// more; ThreeThenAFourth checks that breaking it restarts the timer.
    /// </summary>
    public enum Hold { ThreeFingers, ThreeThenAFourth, FourFingers, F12 }

    // Quarter-second frames add up exactly, so four of them reach the hold time of one second and no more.
    [Theory]
    [InlineData(Hold.ThreeFingers, 4, false)]
    [InlineData(Hold.ThreeFingers, 5, true)]
    [InlineData(Hold.F12, 4, false)]
    [InlineData(Hold.F12, 5, true)]
    [InlineData(Hold.FourFingers, 12, false)]
    [InlineData(Hold.ThreeThenAFourth, 8, false)]
    [InlineData(Hold.ThreeThenAFourth, 9, true)]
    public void TheMenuOpensOnceTheHoldOutlastsTheHoldTime(Hold hold, int frames, bool opens)
    {
        using var f = new DebugMenuFixture(frameDelta: 0.25f);
        if (hold == Hold.F12) f.Input.SetKey(KeyCode.F12, true);
        else
            for (int i = 0; i < (hold == Hold.FourFingers ? 4 : 3); i++) f.Input.SetTouch(i, new Vector2(100 + 50 * i, 100));
        // In the interrupted case frames 5 to 8 add up to 1.0, which is not past the hold time;
        // frame 9 makes 1.25 and opens the menu.
        for (int frame = 1; frame <= frames; frame++)
        {
            // A fourth finger after two frames of three, lifted a frame later (a lifted finger still counts in the
            // frame it comes up): the hold starts again from the fifth frame.
            if (hold == Hold.ThreeThenAFourth && frame == 3) f.Input.SetTouch(3, new Vector2(300, 100));
            if (hold == Hold.ThreeThenAFourth && frame == 4) f.Input.LiftTouch(3);
            f.Step();
        }
        Assert.Equal(opens, f.Manager._pIsShowing);
    }

    [Fact]
    public void EachOpeningRebuildsTheMainPageOnce()
    {
        using var f = new DebugMenuFixture();
        var extra = new KelvorDebugMenu("EXTRA");
        // Registered pages come after the built-in entries and are listed again in each rebuild.
        KelvorDebugMenuManager.RegisterRootDebugMenu(extra);
        string[] expected = { "...", "PROFILER [ ]", "SYSTEM INFO", "BUILD INFO", "SCENE HIERARCHY", "SCENE LOADER", "ASSET REPORT", "EXTRA" };

        f.Manager.OnShow();
        Assert.Equal(expected, f.Labels);
        Assert.IsType<KelvorDebugMenu_MainMenu>(f.Top);
        f.Manager.ExitAllMenus();
        f.Manager.OnShow();
        Assert.Equal(expected, f.Labels);
        // The counter goes on across the rebuilds: the page's first "..." was 0, the first opening's buttons 1 to 8.
        Assert.Equal("MAIN DEBUG MENU_Button_9", f.Top._pButtons[0]._pButtonId);
        // The second opening replaced the page's buttons and did not stack another page.
        Assert.Single(f.Manager._pNavigationStack);

        f.Top._pButtons[1].Press();
        Assert.True(MainProfiler._pInstance._pIsEnabled);
        Assert.Equal("PROFILER [X]", f.Top._pButtons[1]._pButtonText);
        f.Top._pButtons[^1].Press();
        Assert.Same(extra, f.Top);
    }

    /// <summary>
    /// Widths are (1024 - 7 · 5) / 6 = 989 / 6 and heights (384 - 5 · 5) / 4 = 359 / 4. Positions
    /// are relative to the button area, so cell 0 is at (5, 5). Cell 6 wraps to the second row.
    /// Cell 25 is row 4, column 1 counted from zero, below the four visible rows, where the same
    /// spacing carries on.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 5f)]
    [InlineData(5, 5f + 5 * (989f / 6 + 5), 5f)]
    [InlineData(6, 5f, 5f + 359f / 4 + 5)]
    [InlineData(23, 5f + 5 * (989f / 6 + 5), 5f + 3 * (359f / 4 + 5))]
    [InlineData(25, 5f + 989f / 6 + 5, 5f + 4 * (359f / 4 + 5))]
    public void GridCellsAt1024x768(int cell, float x, float y)
    {
        using var f = new DebugMenuFixture(1024, 768);
        // The button area is the lower half: 1024 x 384, five pixels around and between six columns and four rows.
        Assert.Equal(new Rect(0, 384, 1024, 384), f.Manager._menuButtonArea);
        var rect = f.Manager.GetButtonPosition(cell, null);
        Assert.Equal(x, rect.x, 3);
        Assert.Equal(y, rect.y, 3);
        Assert.Equal(989f / 6, rect.width, 3);
        Assert.Equal(359f / 4, rect.height, 3);
    }

    [Fact]
    public void ASingleColumnPageSpansTheAreaAndItsContentStopsShortOfTheScrollBar()
    {
        using var f = new DebugMenuFixture(1024, 768);
        var page = new KelvorDebugMenu("LIST") { _pIsSingleColumn = true };
        // Together with the page's own "..." these make seven buttons.
        for (int i = 0; i < 6; i++) page.AddButton(new KelvorDebugMenuButton(page, "b" + i, () => { }));
        f.Manager.NavigateTo(page);
        // Index 6 is the seventh row; the width is 1024 less 5 on both sides.
        Assert.Equal(new Rect(5, 5 + 6 * (359f / 4 + 5), 1014, 359f / 4), f.Manager.GetButtonPosition(6, page));
        // Seven buttons, the bounding box of their cells, narrowed by the scroll bar and five pixels.
        Assert.Equal(new Rect(5, 5, 1014 - 25, 7 * (359f / 4 + 5) - 5), page._pButtonRect);
    }

    [Fact]
    public void SizesScaleWithTheScreenHeightAndFollowAResize()
    {
        using var f = new DebugMenuFixture(1024, 768);
        f.Manager._debugMenuSkin = new Pravok.Engine.UI.Immediate.GUISkin();
        f.Manager.OnShow();
        // A scroll position other than zero, so that the reset on resize can be seen.
        f.Top._infoScrollPosition = new Vector2(0, 40);
        HostBridge.ReportScreen(2048, 1536, 96f);
        f.Step();

        Assert.Equal((56, 32, 36), (f.Manager._titleTextStyle.fontSize, f.Manager._infoTextStyle.fontSize, f.Manager._buttonTextStyle.fontSize));
        var skin = f.Manager._debugMenuSkin;
        Assert.Equal((40f, 40f, 36f, 36f), (skin.verticalScrollbar.fixedWidth, skin.horizontalScrollbarThumb.fixedHeight, skin.verticalSlider.fixedWidth, skin.horizontalSliderThumb.fixedHeight));
        Assert.Equal(new Rect(0, 0, 2048, 1536 * 0.08f), f.Manager._menuTitleArea);
        // The title takes 8% of the height and the information area 42%, which leaves the lower
        // half for buttons. The 5 pixel inset on both sides takes 10 off each dimension.
        Assert.Equal(new Rect(5, 1536 * 0.08f + 5, 2038, 1536 * 0.42f - 10), f.Manager._infoTextDisplayArea);
        Assert.Equal(Vector2.Zero, f.Top._infoScrollPosition);
        // The main page's two columns follow: each half of the new information area.
        Assert.Equal(new Rect(5 + 1019, 1536 * 0.08f + 5, 1019, 1536 * 0.42f - 10), ((KelvorDebugMenu_MainMenu)f.Top)._rightSide);
    }

    [Fact]
    public void TheMenuDrawsOverGreyedCellsAndAClickPressesAButton()
    {
        using var f = new DebugMenuFixture();
        var page = new KelvorDebugMenu("PAGE");
        int presses = 0;
        page.AddButton(new KelvorDebugMenuButton(page, "Press me", () => presses++));
        f.Manager.NavigateTo(page);
        f.Step();
        Assert.NotNull(DebugMenuFixture.FindText("PAGE"));
        // Every empty cell of the 6 x 4 grid is drawn, dimmed: 22 buttons at half alpha beyond "..." and "Press me".
        int dimmed = 0;
        // Only quads with an alpha between 0.2 and 0.3 count, which leaves out the two real
        // buttons: 24 - 2 = 22.
        foreach (var c in Pravok.Engine.UI.Immediate.ImmediateGui.DrawList.Commands)
            if (c.Kind == UiDrawKind.Quad && c.Color.a is > 0.2f and < 0.3f) dimmed++;
        Assert.Equal(22, dimmed);

        f.Click("Press me");
        Assert.Equal(1, presses);
        // "..." steps back, and from the only page on the stack that closes the menu.
        f.Click("...");
        Assert.False(f.Manager._pIsShowing);
    }

    [Fact]
    public void APressThatRebuildsTheButtonsWhileTheyDrawDoesNotBreakTheLoop()
    {
        using var f = new DebugMenuFixture();
        var page = new KelvorDebugMenu("LIVE");
        int generation = 0;
        void Rebuild()
        {
            generation++;
            // Runs inside the press, while the page's buttons are still being drawn, so the list
            // changes in the middle of that loop.
            page.RemoveAllButtons();
            page.AddButton(new KelvorDebugMenuButton(page, "Again", Rebuild));
            page.AddButton(new KelvorDebugMenuButton(page, "Gen " + generation, () => { }));
        }
        page.AddButton(new KelvorDebugMenuButton(page, "Again", Rebuild));
        page.AddButton(new KelvorDebugMenuButton(page, "After", () => { }));
        f.Manager.NavigateTo(page);
        f.Step();

        f.Click("Again");
        // The second click finds the "Again" button made by the first one, and a count of 2 means
        // one press per click.
        f.Click("Again");
        Assert.Equal(2, generation);
        Assert.DoesNotContain(f.Scope.Logs, l => l.Type == LogType.Exception);
        Assert.NotNull(DebugMenuFixture.FindText("Gen 2"));
    }

    [Fact]
    public void MissingTextsDrawAndMeasureEmpty()
    {
        using var f = new DebugMenuFixture();
        var page = new KelvorDebugMenu("NULLS");
        page.AddInfoTextFunction(() => null);
        page.AddButton(new KelvorDebugMenuButton(page, () => null!, () => { }));
        var columns = new KelvorDebugMenu_TwoInfoColumns("COLUMNS");
        columns.AddInfoTextFunction(() => null, () => null);
        // A button built from a page shows that page's title and opens it when pressed, which is
        // how the click below reaches the columns.
        page.AddButton(new KelvorDebugMenuButton(page, columns));
        f.Manager.NavigateTo(page);
        f.Step();
        f.Click("COLUMNS");
        f.Step();

        Assert.Same(columns, f.Top);
        Assert.Equal("", page._pDebugText);
        Assert.Equal("", columns._pSecondColumnText);
        Assert.DoesNotContain(f.Scope.Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void WhileOpenTheGameUiIsBlockedAndEscapeStepsBack()
    {
        using var f = new DebugMenuFixture();
        new SceneObject("Events").AddComponent<EventSystem>();
        var sub = new KelvorDebugMenu("SUB");
        KelvorDebugMenuManager.RegisterRootDebugMenu(sub);
        f.Manager.OnShow();
        // Opens SUB, so the stack has two pages and it takes two Escapes to close the menu.
        f.Top._pButtons[^1].Press();
        f.Step();
        Assert.True(UGUIInputBlocker._pIsInputBlocked);

        f.Input.PressKey(KeyCode.Escape);
        f.Step();
        // Let go between the two presses, so that the second one counts as a new press.
        f.Input.ReleaseKey(KeyCode.Escape);
        Assert.IsType<KelvorDebugMenu_MainMenu>(f.Top);
        f.Input.PressKey(KeyCode.Escape);
        f.Step();
        f.Input.ReleaseKey(KeyCode.Escape);
        Assert.False(f.Manager._pIsShowing);
        // Given back a frame later, so the Escape that closed the menu is not also the game's back button.
        Assert.True(UGUIInputBlocker._pIsInputBlocked);
        f.Step();
        Assert.False(UGUIInputBlocker._pIsInputBlocked);
    }
}
