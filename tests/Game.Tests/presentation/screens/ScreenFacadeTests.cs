/*
 * Tests the component that owns the registered screens and the flows they are shown in. Child puts
 * kit screens under a facade, FacadeWith also steps one frame so that they are registered, and
 * Template makes objects for the facade to copy. The first tests follow registration: batches,
 * order by depth and one instance per class. The later ones open a main flow and popup flows on
 * top of it, then check which screen is current, how the location reads and which screens a walk
 * reaches.
 */
using Pravok.Engine;

namespace Pravok.Game.Tests.Presentation.Screens;

/// <summary>Counts the facade's end-of-batch calls.</summary>
internal sealed class CountingScreen : TestScreen
{
    /// <summary>
    /// Goes up by one per notification, so a screen loaded in a batch of three must read 1 and not
    /// 3.
    /// </summary>
    public int BatchEnds;

    public override void OnNewScreensRegistered() => BatchEnds++;
}

/// <summary>
/// The generic base supplies the static _pInstance, which is separate for each closed type. The
/// tests need only the type, so the body is empty.
/// </summary>
internal sealed class SingletonScreen : ScreenBase<SingletonScreen>
{
}

public sealed class ScreenFacadeTests : IDisposable
{
    private readonly ScreenTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static ScreenFacade NewFacade() => new SceneObject("Screens").AddComponent<ScreenFacade>();

    /// <summary>
    /// Only builds the screen and places it under the facade. Registration follows on the facade's
    /// first frame, or through RegisterScreen once that frame has passed.
    /// </summary>
    private T Child<T>(ScreenFacade facade, string name, int depth = 0) where T : ScreenBase, new()
    {
        var screen = _kit.Screen<T>(name, depth);
        screen.Transform.SetParent(facade.Transform, false);
        return screen;
    }

    /// <summary>A facade whose child screens, named A, B, ..., are registered.</summary>
    private ScreenFacade FacadeWith(out TestScreen[] screens, params int[] depths)
    {
        var facade = NewFacade();
        screens = new TestScreen[depths.Length];
        // Names come from the index, so depths 0 and 10 give screens "A" and "B" in that order.
        for (int i = 0; i < depths.Length; i++) screens[i] = Child<TestScreen>(facade, ((char)('A' + i)).ToString(), depths[i]);
        // This frame registers the children; without it the facade could not find them by name.
        _kit.Frames();
        return facade;
    }

    /// <summary>
    /// The template is not recorded by the kit. Tests hand it to LoadScreenPrefab, and the copy
    /// that comes back keeps its own count of batches.
    /// </summary>
    private static CountingScreen Template(string name, int depth = 0)
    {
        var obj = SceneObject.CreateTemplate(name);
        var screen = obj.AddComponent<CountingScreen>();
        screen._uguiScreenDepth = depth;
        return screen;
    }

    [Fact]
    public void ChildScreensAreRegisteredOnTheFirstFrameAsOneBatchOrderedByDepth()
    {
        var facade = NewFacade();
        // The deeper screen is created first, so order of registration and order by depth give
        // different results.
        var deep = Child<CountingScreen>(facade, "Deep", 5);
        var shallow = Child<CountingScreen>(facade, "Shallow", 1);
        var registered = new List<string>();
        ScreenFacade._pOnRegisterScreen += s => registered.Add(s._pScreenName);

        _kit.Frames();

        Assert.Equal(new[] { "Deep", "Shallow" }, registered);
        Assert.Equal(new ScreenBase[] { deep, shallow }, facade._pScreens);
        // The screen with the smaller depth comes first among the siblings (1 before 5), while
        // _pScreens keeps the order of registration.
        Assert.Equal(0, shallow.Transform.GetSiblingIndex());
        Assert.Equal(1, deep.Transform.GetSiblingIndex());
        Assert.Equal(1, deep.BatchEnds);
        Assert.Equal(1, shallow.BatchEnds);
        Assert.Same(facade, Facades<ScreenFacade>.Instance);
    }

    [Fact]
    public void TemplatesLoadedInOneRegistrationJobEndOneBatch()
    {
        var facade = FacadeWith(out _);
        var templates = new[] { Template("One"), Template("Two"), Template("Three") };

        // Between Begin and End the end-of-batch calls are held back, so loading three templates
        // makes one batch instead of three.
        facade.BeginRegisteringScreens();
        var copies = templates.Select(t => (CountingScreen)facade.LoadScreenPrefab(t)!).ToArray();
        Assert.All(copies, c => Assert.Equal(0, c.BatchEnds));
        facade.EndRegisteringScreens();

        Assert.All(copies, c => Assert.Equal(1, c.BatchEnds));
        Assert.Equal(new[] { "One", "Two", "Three" }, copies.Select(c => c.SceneObject.Name));
        // Loading works on a copy: the copy is inactive and sits under the facade, while the
        // template stays active.
        Assert.All(copies, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(copies, c => Assert.Same(facade.Transform, c.Transform.Parent));
        Assert.All(templates, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Same(copies[1], facade.FindScreen("Two"));
    }

    [Fact]
    public void AScreenOfAClassAlreadyMappedStaysRegisteredButIsNotTheInstance()
    {
        var facade = NewFacade();
        var first = Child<SingletonScreen>(facade, "First");
        var second = Child<SingletonScreen>(facade, "Second");

        // The screens are registered in the order they were created, so First takes the place of
        // the class and Second finds it taken.
        _kit.Frames();

        Assert.Equal(new ScreenBase[] { first, second }, facade._pScreens);
        Assert.Same(first, facade.GetScreenInstance<SingletonScreen>());
        Assert.Null(facade.GetScreenInstance<CountingScreen>());
        Assert.Equal(1, _kit.CountLogs(LogType.Error, "[ScreenFacade] Different SingletonScreen singleton already registered!"));
        // Only the lookup by class is limited to the first screen; by name the second is still
        // found.
        Assert.Same(second, facade.FindScreen("Second"));
    }

    [Fact]
    public void RegisteringAScreenSetsItsStaticInstance()
    {
        var facade = FacadeWith(out _);
        // The instance is static and outlives a test, so this also checks that no earlier test has
        // left one behind.
        Assert.Null(SingletonScreen._pInstance);
        var screen = (SingletonScreen)facade.LoadScreenPrefab(SceneObject.CreateTemplate("Single").AddComponent<SingletonScreen>())!;
        Assert.Same(screen, SingletonScreen._pInstance);
    }

    [Fact]
    public void ADepthChangeReordersAtOnceExceptDuringARegistrationJob()
    {
        var facade = FacadeWith(out var screens, 0, 1);
        var (a, b) = (screens[0], screens[1]);

        facade.BeginRegisteringScreens();
        // Depth 5 puts A above B, which has 1, but the order of the siblings waits for the end of
        // the job.
        a._pDepth = 5;
        Assert.Equal(0, a.Transform.GetSiblingIndex());
        facade.EndRegisteringScreens();
        Assert.Equal(1, a.Transform.GetSiblingIndex());

        // No job is open now, so the order is right as soon as the depth is written: 9 keeps B
        // after A, which has 5.
        b._pDepth = 9;
        Assert.Equal(1, b.Transform.GetSiblingIndex());
    }

    [Fact]
    public void APopupAboveTheMainFlowIsCurrentAndTheLocationNamesBoth()
    {
        var facade = FacadeWith(out var screens, 0, 10);
        var (a, p) = (screens[0], screens[1]);
        int screenChanges = 0, locationChanges = 0;
        ScreenFacade._pOnCurrentScreenChanged += () => screenChanges++;
        ScreenFacade._pOnCurrentLocationChanged += () => locationChanges++;

        facade.ShowScreen("A", false, true, null);
        Assert.Same(a, facade._pCurrentScreen);
        Assert.Equal("A", facade._pCurrentLocation);
        Assert.Null(facade._pPreviousLocation);

        facade.ShowPopupOverlay(p, _kit.Note("popup shown"), null);

        Assert.Same(p, facade._pCurrentScreen);
        // The location joins the names of the screens flow by flow, with a dot between them.
        Assert.Equal("A.B", facade._pCurrentLocation);
        Assert.Equal("A", facade._pPreviousLocation);
        // One change for the first show and one for the popup.
        Assert.Equal((2, 2), (screenChanges, locationChanges));
        Assert.Contains("popup shown", _kit.Trace);
        Assert.True(facade._pMoreThanOneFlowActive);
        Assert.True(facade.IsScreenOnTop(p));
        Assert.False(facade.IsScreenOnTop(a));
    }

    [Fact]
    public void APopupThatIsALayerNeverBecomesTheCurrentScreen()
    {
        var facade = FacadeWith(out var screens, 0, 10);
        // A layer cannot become the current screen, even at the greater depth, but its name is
        // still part of the location.
        screens[1]._isLayer = true;
        facade.ShowScreen(screens[0], false, true, null);

        facade.ShowPopupOverlay(screens[1], null, null);

        Assert.Same(screens[0], facade._pCurrentScreen);
        Assert.Equal("A.B", facade._pCurrentLocation);
    }

    [Fact]
    public void AtMostThreePopupsAreOpenAndAnEndedOneFreesItsFlow()
    {
        var facade = FacadeWith(out var s, 0, 1, 2, 3, 4);
        facade.ShowScreen(s[0], false, true, null);
        for (int i = 1; i <= 3; i++) facade.ShowPopupOverlay(s[i], null, _kit.Note("end " + s[i]._pScreenName));

        // The main flow and three popups already make four flows, so a fifth is refused and its
        // screen stays hidden.
        facade.ShowPopupOverlay(s[4], _kit.Note("never shown"), _kit.Note("never ended"));
        Assert.Equal(1, _kit.CountLogs(LogType.Error, "ScreenFacade: ShowScreenInNewFlow: Failed to create new flow"));
        Assert.False(s[4]._pIsShowing);

        // This is C, in the middle of the stack. The callback given when the popup was opened runs
        // before the one given here, and the location then closes up to A.B.D.
        s[2].EndFlow(_kit.Note("ended"));
        Assert.Equal(new[] { "end C", "ended" }, _kit.Trace.Where(t => t.StartsWith("end", StringComparison.Ordinal)));
        Assert.Equal("A.B.D", facade._pCurrentLocation);

        // The flow that C gave up is free again, so E can open and the count is back to four.
        facade.ShowPopupOverlay(s[4], _kit.Note("shown"), null);
        Assert.Contains("shown", _kit.Trace);
        Assert.Same(s[4], facade._pCurrentScreen);
        Assert.Equal(4, facade._pActiveScreenFlows.Count);
    }

    [Fact]
    public void ShowingByNameIgnoresAnEmptyNameAndReportsAnUnknownOne()
    {
        var facade = FacadeWith(out _, 0);
        // Counted beforehand, so entries made while the facade was set up do not matter.
        int before = _kit.Logs.Count;

        facade.ShowScreen("", false, true, _kit.Note("never"));
        // The cast chooses the overload that takes a name; a bare null would also fit the one that
        // takes a screen.
        facade.ShowScreen((string?)null, false, true, _kit.Note("never"));
        Assert.Equal(before, _kit.Logs.Count);

        facade.ShowScreen("Nope", false, true, _kit.Note("never"));
        Assert.Equal(1, _kit.CountLogs(LogType.Error, "ScreenFacade: Failed to find screen: Nope"));
        Assert.Empty(_kit.Trace);
        Assert.Null(facade._pCurrentScreen);
    }

    [Fact]
    public void NoScreenIsOnTopWhileTheLastFlowShowsNothing()
    {
        var facade = FacadeWith(out var s, 0, 5);
        facade.ShowScreen(s[0], false, true, null);
        facade.ShowPopupOverlay(s[1], null, null);
        Assert.True(facade.IsScreenOnTop(s[1]));

        // A null popup still opens a flow. That flow is now the last one and shows nothing, so the
        // popup below it no longer counts as on top.
        facade.ShowPopupOverlay(null, null, null);

        Assert.False(facade.IsScreenOnTop(s[0]));
        Assert.False(facade.IsScreenOnTop(s[1]));
    }

    [Fact]
    public void ActiveScreensAreWalkedFlowByFlowWithTheirLayers()
    {
        var facade = FacadeWith(out var s, 0, 1, 5);
        s[0].AddLayer(s[1]);
        var single = Child<SingletonScreen>(facade, "Single", 7);
        // The frame that registers children has already passed, so this late child is registered
        // by hand.
        facade.RegisterScreen(single);
        facade.ShowScreen(s[0], false, true, null);
        facade.ShowPopupOverlay(single, null, null);
        var seen = new List<string>();

        facade.ForEachActiveScreen(x => seen.Add(x._pScreenName));

        // The main flow comes first, with A and its layer B, then the popup's flow. C is
        // registered but shown in no flow, so it is left out.
        Assert.Equal(new[] { "A", "B", "Single" }, seen);
        Assert.Same(s[1], facade.FindActiveScreen(x => x == s[1]));
        Assert.Same(single, facade.FindActiveScreenOfType<SingletonScreen>());
        // A null condition finds nothing here, unlike FindLayer, where it accepts the first
        // candidate.
        Assert.Null(facade.FindActiveScreen(null));
    }

    [Fact]
    public void TheFacadeSurvivesSceneLoads()
    {
        var facade = NewFacade();
        // No frame has been stepped, so the move to this scene has happened by the time the
        // component is added.
        Assert.Equal(SceneManager.SurviveLoadsSceneName, facade.SceneObject.Scene!.Name);
    }
}
