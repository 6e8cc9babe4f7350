/*
 * Tests the debug page that browses scene objects: a root list, then for a chosen object its
 * toggle, parent, children and components. The constructor builds a small scene and opens the page
 * through a real menu manager, so presses go through the same navigation stack as in use. The page
 * builds its buttons when it is shown or pressed, which is why tests that alter the scene directly
 * must reshow it. Choosing a component passes control to a second page, which the hierarchy page
 * owns and reuses.
 */
using Pravok.Engine;
using Pravok.Game.Tests.SaveData;

namespace Pravok.Game.Tests.DebugMenu;

public sealed class SceneHierarchyPageTests : IDisposable
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Gives the component page one field to list and walk into.
        /// </summary>
        internal int _count = 7;
    }

    private readonly SaveDataScope _scope = new();
    private readonly KelvorDebugMenuManager _manager;
    private readonly KelvorDebugMenu_SceneHierarchy _page = new("SCENE HIERARCHY");
    private readonly SceneObject _level;
    private readonly SceneObject _player;

    public SceneHierarchyPageTests()
    {
        // The manager's own object survives loads, so it is a root too: its name sorts after every other here.
        _manager = new SceneObject("~menu").AddComponent<KelvorDebugMenuManager>();
        // The scene is Level with the children Player and Camera, attached in that order. Children
        // are listed in that order and not by name, so Player comes first.
        _level = new SceneObject("Level");
        _player = new SceneObject("Player");
        _player.Transform.SetParent(_level.Transform);
        _player.AddComponent<Marker>();
        new SceneObject("Camera").Transform.SetParent(_level.Transform);
        // Comes last because showing the page reads the scene; objects made afterwards appear only
        // after another show.
        _manager.NavigateTo(_page);
    }

    public void Dispose() => _scope.Dispose();

    private static string[] Labels(KelvorDebugMenu page) => page._pButtons.Select(b => b._pButtonText!).ToArray();

    private static void Press(KelvorDebugMenu page, string label) => page._pButtons.Single(b => b._pButtonText == label).Press();

    /// <summary>
    /// Leaving and entering again makes the page rebuild its buttons from the scene as it is now.
    /// </summary>
    private void Reshow()
    {
        _manager.ExitAllMenus();
        _manager.NavigateTo(_page);
    }

    [Fact]
    public void TheRootViewListsRootObjectsByNameIgnoringCaseAndLeavesOutHiddenOnes()
    {
        // Of these flag values only 8 and 61 contain the bit 8 (61 = 32 + 16 + 8 + 4 + 1), and
        // just those two objects are missing from the expected list; 1 and 52 lack it and stay.
        foreach (var (name, hideFlags) in new[] { ("b", 0), ("not editable", 8), ("hidden and unsaved", 61), ("hidden in hierarchy", 1), ("unsaved", 52) })
            _ = new SceneObject(name) { HideFlags = hideFlags };
        // Being inactive does not hide an object, so A is listed, while the template made next is
        // not.
        new SceneObject("A").SetActive(false);
        SceneObject.CreateTemplate("template");
        Reshow();

        Assert.Equal(new[] { "...", "A", "b", "hidden in hierarchy", "Level", "unsaved", "~menu" }, Labels(_page));
        Assert.Equal("SCENE HIERARCHY", _page._pDebugMenuName);
    }

    [Fact]
    public void ChoosingAnObjectListsItsToggleParentChildrenAndComponentsAndTitlesThePageWithItsPath()
    {
        Press(_page, "Level");
        Assert.Equal("SCENE HIERARCHY: /Level", _page._pDebugMenuName);
        // The order is fixed: back, toggle, parent, children, then components marked with #. Other
        // tests rely on it when they read a button by index.
        Assert.Equal(new[] { "...", "[ON]", "^", "Player", "Camera", "# Transform" }, Labels(_page));

        Press(_page, "Player");
        Assert.Equal("SCENE HIERARCHY: /Level/Player", _page._pDebugMenuName);
        Assert.Equal(new[] { "...", "[ON]", "^", "# Transform", "# Marker" }, Labels(_page));

        Press(_page, "^");
        Assert.Same(_level.Transform, _page._pCurrentObject);
        // Level has no parent, so going up clears the current object and brings back the root list
        // and the plain title.
        Press(_page, "^");
        Assert.Null(_page._pCurrentObject);
        Assert.Equal("SCENE HIERARCHY", _page._pDebugMenuName);
        Assert.Equal(new[] { "...", "Level", "~menu" }, Labels(_page));
    }

    [Fact]
    public void TheToggleFlipsTheObjectsOwnActiveFlagAndItsLabelFollows()
    {
        Press(_page, "Level");
        Press(_page, "Player");
        Press(_page, "[ON]");
        Assert.False(_player.ActiveSelf);
        // Read by index because the label has just changed; the toggle sits right after the back
        // button.
        Assert.Equal("[OFF]", _page._pButtons[1]._pButtonText);

        // Under an inactive parent the object's own flag still decides the label.
        _player.SetActive(true);
        _level.SetActive(false);
        Reshow();
        Assert.Equal("[ON]", _page._pButtons[1]._pButtonText);
        // Level is inactive, so Player is not active in the scene either way; the press must still
        // flip Player's own flag from on to off.
        Press(_page, "[ON]");
        Assert.False(_player.ActiveSelf);
    }

    [Fact]
    public void AComponentOpensTheComponentPageAtItsPath()
    {
        Press(_page, "Level");
        Press(_page, "Player");
        Press(_page, "# Marker");

        var component = _page._pComponentMenu;
        // The component page is pushed on top of the manager's stack, so its back button returns
        // to the hierarchy.
        Assert.Same(component, _manager._pNavigationStack[^1]);
        Assert.Equal("/Level/Player/Marker (Marker)", component._pDebugMenuName);
        Assert.Contains("_count", Labels(component));
        // Depth 1 is the component itself; each field walked into adds one.
        Assert.Equal(1, component._pDepth);

        // Walking into a field and back out to the hierarchy, then opening another component, starts afresh.
        Press(component, "_count");
        Assert.Equal(2, component._pDepth);
        Press(component, "...");
        Press(_page, "# Transform");
        Assert.Equal(1, component._pDepth);
        Assert.Equal("/Level/Player/Transform (Transform)", component._pDebugMenuName);
    }

    [Fact]
    public void AnObjectDestroyedWhileThePageIsAwayGivesTheRootViewAndKeepsTheOldTitle()
    {
        Press(_page, "Level");
        Press(_page, "Player");
        var other = new KelvorDebugMenu("OTHER");
        _manager.NavigateTo(other);
        EngineObject.DestroyImmediate(_player);

        // Going back shows the hierarchy page again, and only then does it find that its current
        // object is gone.
        Press(other, "...");

        Assert.Null(_page._pCurrentObject);
        Assert.Equal(new[] { "...", "Level", "~menu" }, Labels(_page));
        Assert.Equal("SCENE HIERARCHY: /Level/Player", _page._pDebugMenuName);
        Press(_page, "Level");
        Assert.Equal(new[] { "...", "[ON]", "^", "Camera", "# Transform" }, Labels(_page));
    }

    [Fact]
    public void ARootDestroyedAfterTheListWasMadeIsNotOffered()
    {
        var gone = new SceneObject("Gone");
        // Puts Gone into the root list before it is destroyed, so going up from Level must skip an
        // entry that was valid when listed.
        Reshow();
        EngineObject.DestroyImmediate(gone);
        Press(_page, "Level");
        Press(_page, "^");
        Assert.Equal(new[] { "...", "Level", "~menu" }, Labels(_page));
    }

    // Mended: a press rebuilt the buttons in the very list the menu was walking to draw them.
    [Fact]
    public void APressThatRebuildsTheButtonsLeavesTheListACallerIsWalkingIntact()
    {
        var walked = new List<string>();
        // Pressing Level replaces the buttons midway, yet the loop must still reach ~menu from the
        // old set. Only the next read of _pButtons shows Level's own buttons, with Player at index
        // 3.
        foreach (var button in _page._pButtons)
        {
            walked.Add(button._pButtonText!);
            if (button._pButtonText == "Level") button.Press();
        }

        Assert.Equal(new[] { "...", "Level", "~menu" }, walked);
        Assert.Equal("Player", _page._pButtons[3]._pButtonText);
    }
}
