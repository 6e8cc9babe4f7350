/*
 * Checks the debug menu with pages built by hand: button order and ids, navigation over the
 * manager's stack, labels, info texts and the static list of root pages. A test that needs a
 * manager opens a SaveDataScope first, adds the manager to a scene object, navigates to a page and
 * then presses buttons as a user would. Tests of a lone page need neither scope nor manager.
 */
using Pravok.Engine;
using Pravok.Game.Tests.SaveData;

namespace Pravok.Game.Tests.DebugMenu;

public class KelvorDebugMenuTests
{
    private sealed class CountingPage : KelvorDebugMenu
    {
        /// <summary>
        /// Grows by one at each showing, which lets a test tell a page that was shown again from
        /// one that merely stayed on the stack.
        /// </summary>
        public int PreShows;
        public CountingPage(string name) : base(name) { }
        protected override void OnPreShow() => PreShows++;
    }

    /// <summary>
    /// Single throws when no button or more than one has the label, so labels must be unique on a
    /// page searched this way.
    /// </summary>
    private static KelvorDebugMenuButton Button(KelvorDebugMenu page, string label) =>
        page._pButtons.Single(b => b._pButtonText == label);

    [Fact]
    public void EveryPageStartsWithTheBackButtonAndIdsNeverRepeat()
    {
        var page = new KelvorDebugMenu("P");
        page.AddButton(new KelvorDebugMenuButton(page, "a", () => { }));
        var b = new KelvorDebugMenuButton(page, "b", () => { });
        page.AddButton(b);
        // Adding a button the page already holds changes nothing: "b" is listed once below.
        page.AddButton(b);
        Assert.Equal(new[] { "...", "a", "b" }, page._pButtons.Select(x => x._pButtonText));
        Assert.Equal(new[] { "P_Button_0", "P_Button_1", "P_Button_2" }, page._pButtons.Select(x => x._pButtonId));
        Assert.Equal("P_Button_0 [KelvorDebugMenuButton]", page._pButtons[0].ToString());

        page.RemoveAllButtons();
        // The id counter runs on after a removal. Ids 0 to 2 were used, so the new back button
        // gets 3, which also shows that the repeated add used up no number.
        Assert.Equal("P_Button_3", page._pButtons.Single()._pButtonId);
        Assert.Equal("...", page._pButtons.Single()._pButtonText);
    }

    [Fact]
    public void BackButtonsWalkTheStackAndShownPagesRebuild()
    {
        using var scope = new SaveDataScope();
        var manager = new SceneObject("menu").AddComponent<KelvorDebugMenuManager>();
        var main = new CountingPage("MAIN");
        var sub = new CountingPage("SUB");
        main.AddButton(new KelvorDebugMenuButton(main, sub));

        manager.NavigateTo(main);
        Button(main, "SUB").Press();
        // The covered page stays on the stack and still counts as showing. Depth is the index in
        // the stack, so main is at 0 and sub at 1, and a page off the stack has -1.
        Assert.Equal(new KelvorDebugMenu[] { main, sub }, manager._pNavigationStack);
        Assert.True(main._pIsShowing);
        Assert.Equal(1, sub._pMenuDepth);

        Button(sub, "...").Press();
        Assert.False(sub._pIsShowing);
        Assert.Equal(-1, sub._pMenuDepth);
        // One showing came from NavigateTo, the second from sub being closed above it.
        Assert.Equal(2, main.PreShows);

        Button(main, "...").Press();
        Assert.False(manager._pIsShowing);
        Assert.False(main._pIsShowing);
    }

    [Fact]
    public void AnActionWinsOverATargetAndLabelsAreReread()
    {
        using var scope = new SaveDataScope();
        var manager = new SceneObject("menu").AddComponent<KelvorDebugMenuManager>();
        var page = new KelvorDebugMenu("P");
        bool on = false;
        var toggle = new KelvorDebugMenuButton(page, () => on ? "ON" : "OFF", () => on = !on);
        page.AddButton(toggle);
        manager.NavigateTo(page);
        Assert.Equal("OFF", toggle._pButtonText);
        toggle.Press();
        Assert.Equal("ON", toggle._pButtonText);
        Assert.Single(manager._pNavigationStack);
    }

    [Fact]
    public void AnInfoTextSetByHandStaysUntilTheNextRefresh()
    {
        var page = new KelvorDebugMenu("P");
        page.AddInfoTextFunction(() => "live");
        Assert.Equal("Refresh Info", page._pButtons[^1]._pButtonText);
        page._pInfoText = "once";
        // The two properties differ on purpose here: _pDebugText holds the text last set, while
        // reading _pInfoText asks the function again. Pressing the refresh button brings the live
        // text back into _pDebugText.
        Assert.Equal("once", page._pDebugText);
        Assert.Equal("live", page._pInfoText);
        page._pButtons[^1].Press();
        Assert.Equal("live", page._pDebugText);
    }

    [Fact]
    public void RootPagesRegisterOnceAndASecondManagerRemovesItself()
    {
        using var scope = new SaveDataScope();
        var page = new KelvorDebugMenu("ROOT");
        KelvorDebugMenuManager.RegisterRootDebugMenu(page);
        KelvorDebugMenuManager.RegisterRootDebugMenu(page);
        Assert.Single(KelvorDebugMenuManager._pRootMenus);
        Assert.True(KelvorDebugMenuManager.HasRootDebugMenu("ROOT"));
        KelvorDebugMenuManager.UnregisterRootDebugMenu("ROOT");
        Assert.Empty(KelvorDebugMenuManager._pRootMenus);

        var first = new SceneObject("a").AddComponent<KelvorDebugMenuManager>();
        var second = new SceneObject("b").AddComponent<KelvorDebugMenuManager>();
        scope.Host.Step();
        Assert.Same(first, KelvorDebugMenuManager._pInstance);
        // An engine object converts to false once destroyed, so this checks that the second
        // manager is gone after the step while the first stays the instance.
        Assert.False(second);
        Assert.Contains("[KelvorDebugMenuManager] Singleton instance already exists", scope.Errors);
    }
}
