/*
 * Tests the debug page that walks through an object's fields and list elements by pressing
 * buttons. SetTarget gives the page a starting value; each press goes one level deeper and "<--"
 * goes back, with title, text and buttons following the current level. Values are read at the time
 * of the press, and the page does not keep a browsed class instance alive, so a target may vanish
 * while it is still on the walk. The nested types supply one example of each shape the page has to
 * deal with.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Pravok.Engine;
using Pravok.Game.Tests.SaveData;

namespace Pravok.Game.Tests.DebugMenu;

public sealed class SystemObjectPageTests : IDisposable
{
    private sealed class Inner
    {
        public string Label = "inner";
        public override string ToString() => "Inner(" + Label + ")";
    }

    /// <summary>
    /// A value type: reading it through its field yields a boxed copy, which no other object refers
    /// to.
    /// </summary>
    private struct Point
    {
        public int X;
        public int Y;
        public override readonly string ToString() => X + "," + Y;
    }

    /// <summary>
    /// One field for each kind of walk. Numbers states its element type and Untyped does not, which
    /// changes the title of an opened element.
    /// </summary>
    private sealed class Sample
    {
        public int Count = 3;
        public List<int> Numbers = new() { 10, 20 };
        public List<int> Empty = new();
        public Inner[] Inners = { new() { Label = "first" } };
        public ArrayList Untyped = new() { new Inner { Label = "loose" } };
        public Inner Child = new();
        public Point Where = new() { X = 4, Y = 5 };
        public override string ToString() => "Sample";
    }

    private sealed class Probe : Component
    {
    }

    /// <summary>
    /// A target may add buttons of its own; this one counts presses to show that its action really
    /// runs.
    /// </summary>
    private sealed class Custom : KelvorDebugMenu_SystemObject.ITarget
    {
        public int Presses;

        public void OnRefreshButtons(Action<KelvorDebugMenuButton> addButton, KelvorDebugMenu parentMenuForButtonConstructor) =>
            addButton(new KelvorDebugMenuButton(parentMenuForButtonConstructor, "Custom", () => Presses++));
    }

    /// <summary>
    /// Listed in the order of declaration, which is the order in which the page offers them.
    /// </summary>
    private static readonly string[] Fields = { "Count", "Numbers", "Empty", "Inners", "Untyped", "Child", "Where" };

    private readonly SaveDataScope _scope = new();
    private readonly KelvorDebugMenu_SystemObject _page = new("COMPONENT");
    private readonly Sample _sample = new();

    public void Dispose() => _scope.Dispose();

    private static string[] Labels(KelvorDebugMenu page) => page._pButtons.Select(b => b._pButtonText!).ToArray();

    private void Press(string label) => _page._pButtons.Single(b => b._pButtonText == label).Press();

    /// <summary>
    /// Puts the two fixed buttons in front, so that the expectations name only what depends on the
    /// target.
    /// </summary>
    private static string[] Own(params string[] labels) => new[] { "...", "Refresh Info" }.Concat(labels).ToArray();

    [Fact]
    public void AFreshPageHasOnlyItsBackAndRefreshButtonsAndShowsNull()
    {
        Assert.Equal(Own(), Labels(_page));
        Assert.Equal("COMPONENT", _page._pDebugMenuName);
        Press("Refresh Info");
        Assert.Equal("null", _page._pDebugText);
    }

    /// <summary>
    /// Each row holds the presses, then the expected title, text and buttons. The title grows as a
    /// path, with .Name for a field and [1] for an element, and ends in the type's short name, so a
    /// list reads List`1. An Int32 or an empty list offers nothing but the way back.
    /// </summary>
    public static TheoryData<string[], string, string, string[]> Walks => new()
    {
        { Array.Empty<string>(), "root (Sample)", "Sample", Fields },
        { new[] { "Count" }, "root.Count (Int32)", "3", new[] { "<--" } },
        { new[] { "Numbers" }, "root.Numbers (List`1)", "System.Collections.Generic.List`1[System.Int32]", new[] { "<--", "Element 0", "Element 1" } },
        { new[] { "Numbers", "Element 1" }, "root.Numbers[1] (Int32)", "20", new[] { "<--" } },
        { new[] { "Empty" }, "root.Empty (List`1)", "System.Collections.Generic.List`1[System.Int32]", new[] { "<--" } },
        { new[] { "Inners", "Element 0" }, "root.Inners[0] (Inner)", "Inner(first)", new[] { "<--", "Label" } },
        // A list that does not say what it holds: the element's own fields are offered.
        { new[] { "Untyped", "Element 0" }, "root.Untyped[0]", "Inner(loose)", new[] { "<--", "Label" } },
        { new[] { "Where" }, "root.Where (Point)", "4,5", new[] { "<--", "X", "Y" } },
        { new[] { "Where", "Y" }, "root.Where.Y (Int32)", "5", new[] { "<--" } },
        { new[] { "Child", "<--" }, "root (Sample)", "Sample", Fields },
        { new[] { "Numbers", "Element 0", "<--", "<--" }, "root (Sample)", "Sample", Fields },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void WalkingFieldsElementsAndBackShowsWhereTheWalkStands(string[] presses, string title, string text, string[] buttons)
    {
        _page.SetTarget("root", typeof(Sample), _sample);
        // Each press rebuilds the buttons, so every label is looked up in the set left by the
        // press before.
        foreach (var label in presses) Press(label);

        Assert.Equal(title, _page._pDebugMenuName);
        Assert.Equal(text, _page._pDebugText);
        Assert.Equal(Own(buttons), Labels(_page));
    }

    [Fact]
    public void FieldsAndElementsAreReadWhenPressedAndTheSameButtonTwiceStaysOneLevelDeep()
    {
        _page.SetTarget("root", typeof(Sample), _sample);
        // Keeps the button of the first level, although pressing it replaces the page's buttons.
        // Its second press must return to that level before going down, so the depth is 2 and not
        // 3.
        var count = _page._pButtons.Single(b => b._pButtonText == "Count");
        // Changed after the button was made: showing 42 instead of 3 proves that the value is read
        // on the press.
        _sample.Count = 42;
        count.Press();
        count.Press();
        Assert.Equal(2, _page._pDepth);
        Assert.Equal("42", _page._pDebugText);

        Press("<--");
        Press("Numbers");
        _sample.Numbers[1] = 99;
        Press("Element 1");
        Assert.Equal("99", _page._pDebugText);
    }

    [Fact]
    public void ResetEmptiesTheWalkAndABrowsedTargetAddsItsOwnButtons()
    {
        var custom = new Custom();
        _page.SetTarget("custom", typeof(Custom), custom);
        // The public field Presses gets a button like any other field, and the target's own button
        // follows it.
        Assert.Equal(Own("Presses", "Custom"), Labels(_page));
        Press("Custom");
        Assert.Equal(1, custom.Presses);

        _page.Reset();
        Assert.Equal(0, _page._pDepth);
        // After a reset the title is empty; it does not go back to the name given to the
        // constructor.
        Assert.Equal("", _page._pDebugMenuName);
        Assert.Equal(Own(), Labels(_page));
        Assert.Equal("null", _page._pDebugText);
    }

    /// <summary>
    /// Kept out of line so that no reference to the new Inner lingers in the caller's frame, where
    /// it could survive the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void BrowseSomethingNothingElseHolds() => _page.SetTarget("gone", typeof(Inner), new Inner());

    [Fact]
    public void ACollectedTargetReadsAsNullWithNoFieldButtons()
    {
        BrowseSomethingNothingElseHolds();
        Assert.Equal(Own("Label"), Labels(_page));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // A second SetTarget without a reset adds a level on top of the first, so "<--" leads back
        // to the collected target. That is the bottom level, hence no "<--" in the final list.
        _page.SetTarget("root", typeof(Sample), _sample);
        Press("<--");

        Assert.Equal("null", _page._pDebugText);
        Assert.Equal(Own(), Labels(_page));
    }

    // Mended: a boxed value had nothing but the weak reference holding it, so a collection emptied the page.
    [Fact]
    public void AValueOfAValueTypeFieldSurvivesACollection()
    {
        _page.SetTarget("root", typeof(Sample), _sample);
        Press("Where");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Goes on from the struct into X and back after the collection, so the boxed Point is
        // needed twice: to read 4 and to show 4,5 again.
        Press("X");
        Assert.Equal("4", _page._pDebugText);
        Press("<--");

        Assert.Equal("4,5", _page._pDebugText);
        Assert.Equal(Own("<--", "X", "Y"), Labels(_page));
    }

    [Fact]
    public void ADestroyedComponentReadsAsNull()
    {
        var marker = new SceneObject("obj").AddComponent<Probe>();
        _page.SetTarget("/obj/Probe", marker.GetType(), marker);
        // No collection is forced, so the destroy alone must make the target read as null on the
        // next refresh.
        EngineObject.DestroyImmediate(marker);
        Press("Refresh Info");
        Assert.Equal("null", _page._pDebugText);
    }
}
