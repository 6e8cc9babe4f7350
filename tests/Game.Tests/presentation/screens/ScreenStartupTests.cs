/*
 * Runs start-up jobs and the back key frame by frame in a headless engine and checks what the
 * screens report. The constructor makes a screen facade and a start-up object; tests hang jobs
 * under the latter through Job or Loader, step frames, then compare the kit's trace, the log and
 * the job's state. Back-key tests begin with BackKeySetUp, which puts a scripted key source in
 * place of the global input. Many assertions depend on the frame count, so adding or dropping a
 * Frames call changes what later lines see.
 */
using Pravok.Engine;

namespace Pravok.Game.Tests.Presentation.Screens;

/// <summary>The start-up jobs that bring the first screen up, and the back key.</summary>
public sealed class ScreenStartupTests : IDisposable
{
    private readonly ScreenTestKit _kit = new();
    private readonly InitialisationFacade _startup;
    private readonly ScreenFacade _screens;

    public ScreenStartupTests()
    {
        // The kit's field initialiser has already run here, so both objects are made inside its
        // clean engine.
        _screens = new SceneObject("Screens").AddComponent<ScreenFacade>();
        _startup = new SceneObject("Startup").AddComponent<InitialisationFacade>();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The object is parented before the component is added, so the job already sits under the
    /// start-up object when it is created.
    /// </summary>
    private T Job<T>(string name) where T : InitialisationObject, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_startup.Transform, false);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The template carries a CountingScreen, which is what lets tests cast registered screens and
    /// read how many batch ends they were told of.
    /// </summary>
    private static ScreenLoaderInfo Entry(string name, bool show = false) =>
        new(SceneObject.CreateTemplate(name).AddComponent<CountingScreen>()) { immediatelyShowOnLoad = show };

    /// <summary>
    /// Entries go in after the component exists but before any frame is stepped; loading advances
    /// with the frames, so the list is complete in time.
    /// </summary>
    private ScreenLoader Loader(params ScreenLoaderInfo[] entries)
    {
        var loader = Job<ScreenLoader>("Loader");
        loader.screensToLoad.AddRange(entries);
        return loader;
    }

    /// <summary>Registrations as "name@frame", and every registered screen's events in the trace.</summary>
    private List<string> WatchRegistrations()
    {
        var registrations = new List<string>();
        // Subscribe before stepping the first frame, or early screens are missing from the list.
        // Recording a screen at registration also hooks its events before the loader can show it.
        ScreenFacade._pOnRegisterScreen += s =>
        {
            registrations.Add(s._pScreenName + "@" + Time.FrameCount);
            _kit.Record(s);
        };
        return registrations;
    }

    /// <summary>
    /// The kit has already hidden the screen and hooked it to the trace, so it must not be recorded
    /// again, which would double its entries.
    /// </summary>
    private TestScreen ChildScreen(string name)
    {
        var screen = _kit.Screen(name);
        screen.Transform.SetParent(_screens.Transform, false);
        return screen;
    }

    [Fact]
    public void TheLoaderRegistersOneTemplatePerFrameAsOneBatchThenShowsTheFirstMarkedScreen()
    {
        var registrations = WatchRegistrations();
        var loader = Loader(Entry("One"), Entry("Two", show: true), Entry("Three", show: true));

        _kit.Frames(3);
        Assert.Equal(new[] { "One@1", "Two@2", "Three@3" }, registrations);
        // Two is marked and was registered on frame 2, yet nothing has been shown or told of a
        // batch end: both wait until the last entry is in.
        Assert.All(_screens._pScreens, s => Assert.Equal(0, ((CountingScreen)s).BatchEnds));
        Assert.Empty(_kit.Trace);

        _kit.Frames();
        Assert.All(_screens._pScreens, s => Assert.Equal(1, ((CountingScreen)s).BatchEnds));
        // Frame 4 closes the batch. Three is marked as well, but only the first marked entry in
        // list order is shown, and it starts and completes within this frame.
        Assert.Equal(new[] { "Two:show", "Two:shown" }, _kit.Trace);
        Assert.Equal(InitialisationState.FINISHED, loader._pInitialisationState);
        Assert.Equal("Two", _screens._pCurrentLocation);
    }

    [Fact]
    public void AnEmptyLoaderFinishesOnItsFirstFrameShowingNothing()
    {
        // Three entries take frames 1 to 3 and finish on frame 4; with no entries that closing
        // step falls on frame 1.
        var loader = Loader();
        _kit.Frames();
        Assert.Equal(InitialisationState.FINISHED, loader._pInitialisationState);
        Assert.Null(_screens._pCurrentScreen);
    }

    [Fact]
    public void LoadingAgainWhileLoadingIsIgnoredAndTheBatchStillEnds()
    {
        var registrations = WatchRegistrations();
        var loader = Loader(Entry("One"), Entry("Two", show: true));
        _kit.Frames();

        // One is registered and Two still pending at this point, so the second call lands in the
        // middle of the batch.
        loader.LoadScreens();
        _kit.Frames(3);

        Assert.Equal(1, _kit.CountLogs(LogType.Warning, "[ScreenLoader] LoadScreens: Already loading; ignored"));
        // A restart would register One twice; a single batch end per screen shows the first run
        // carried on undisturbed.
        Assert.Equal(new[] { "One@1", "Two@2" }, registrations);
        Assert.All(_screens._pScreens, s => Assert.Equal(1, ((CountingScreen)s).BatchEnds));
        Assert.Equal(InitialisationState.FINISHED, loader._pInitialisationState);
        Assert.Equal("Two", _screens._pCurrentLocation);
    }

    /// <summary>
    /// Third row traced: loader and other both disable, loader re-enables, and the first job shows
    /// nothing because other still holds its request (false). Once other re-enables, the second job
    /// shows Title (true).
    /// </summary>
    [Theory]
    // Each step: "-x" x disables, "+x" x re-enables, "job" starts a flow-init job; the outcome lists which jobs showed.
    [InlineData(new[] { "job" }, new[] { true })]
    [InlineData(new[] { "-loader", "job", "+loader", "job" }, new[] { false, true })]
    [InlineData(new[] { "-loader", "-other", "+loader", "job", "+other", "job" }, new[] { false, true })]
    public void InitialFlowsAreOffWhileAnyRequesterAsks(string[] steps, bool[] showed)
    {
        ChildScreen("Title");
        // One context per name is kept for the whole row, so "+loader" withdraws with the same
        // object that "-loader" asked with.
        var requesters = new Dictionary<string, BooleanStateRequests.Context>();
        var outcome = new List<bool>();
        foreach (var step in steps)
        {
            if (step == "job")
            {
                var job = Job<ScreenFlowInit>("Initial Screen");
                job._screenName = "Title";
                _kit.Frames();
                // The job finishes even when flows are disabled, so a disabled flow does not hold
                // up start-up.
                Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState);
                // Remove both reports whether Title was shown and takes the entry out, so the next
                // job in the row cannot be credited with this one's.
                outcome.Add(_kit.Trace.Remove("Title:show"));
                // Leaves no current screen, so a later job in the row has to show Title afresh.
                if (_screens._pCurrentScreen != null) _screens.ShowNoScreen(true, false, null);
                continue;
            }
            string name = step[1..];
            if (!requesters.TryGetValue(name, out var requester)) requesters[name] = requester = new BooleanStateRequests.Context(name);
            if (step[0] == '-') ScreenFlowInit.DisableAll(requester);
            else ScreenFlowInit.ReenableAll(requester);
        }

        Assert.Equal(showed, outcome);
        // The one-step row disables nothing and so logs nothing; each of the others has exactly
        // one "-loader".
        if (steps.Length > 1) Assert.Equal(1, _kit.CountLogs(LogType.Info, "[ScreenFlowInit] DisableAll: loader"));
    }

    [Fact]
    public void WithoutAScreenFacadeTheInitialFlowNeverFinishes()
    {
        // Destroyed at once, so the facade is gone before the job gets its first frame.
        EngineObject.DestroyImmediate(_screens.SceneObject);
        var job = Job<ScreenFlowInit>("Initial Screen");
        job._screenName = "Title";

        _kit.Frames(3);

        // Three frames give one error, so the message is not repeated per frame while the job
        // stays unfinished.
        Assert.Equal(1, _kit.CountLogs(LogType.Error, "[ScreenFlowInit] Screen Facade not found!"));
        Assert.Equal(InitialisationState.INITIALISING, job._pInitialisationState);
    }

    // ---- Back key ----

    private (TestScreen Screen, ScriptedInputSource Keys, List<string> Trace) BackKeySetUp()
    {
        // This list is separate from the kit's trace and receives only back-key entries, so
        // showing and hiding A does not disturb the counts.
        var trace = new List<string>();
        var a = ChildScreen("A");
        a.BackTrace = trace;
        new SceneObject("Back").AddComponent<BackButtonHandler>();
        _kit.Frames();
        _screens.ShowScreen(a, false, true, null);
        var keys = new ScriptedInputSource();
        // Input is global: the source would outlive the test if the kit's Dispose did not set it
        // back to null.
        Input.SetSource(keys);
        return (a, keys, trace);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the engine sees both and a second Tap
    /// counts as a new press.
    /// </summary>
    private static void Tap(ScreenTestKit kit, ScriptedInputSource keys)
    {
        keys.PressKey(KeyCode.Escape);
        kit.Frames();
        keys.ReleaseKey(KeyCode.Escape);
        kit.Frames();
    }

    [Fact]
    public void TheBackKeyReachesTheCurrentScreenOncePerPress()
    {
        var (a, keys, trace) = BackKeySetUp();
        a.HandlesBack = true;
        var seen = new List<bool>();
        // The subscriber only reads the flag. It sees true because the current screen was asked
        // first and had already set it.
        BackButtonHandler._pOnDeviceBackButtonPressed += (ref bool handled) => seen.Add(handled);

        // The key stays down for all three frames, so a handler reacting to a held key would write
        // three entries instead of one.
        keys.PressKey(KeyCode.Escape);
        _kit.Frames(3);

        Assert.Equal(new[] { "A:back" }, trace);
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void TheBackKeyWithNoCurrentScreenGoesUnhandled()
    {
        var (_, keys, trace) = BackKeySetUp();
        // A remains in the scene but is no longer current. The event is still raised, with the
        // flag left false.
        _screens.ShowNoScreen(false, true, null);
        var seen = new List<bool>();
        BackButtonHandler._pOnDeviceBackButtonPressed += (ref bool handled) => seen.Add(handled);

        Tap(_kit, keys);

        Assert.Empty(trace);
        Assert.Equal(new[] { false }, seen);
    }

    [Fact]
    public void TheBackKeyStaysBlockedWhileAnySourceBlocksIt()
    {
        var (_, keys, trace) = BackKeySetUp();
        var popup = new BooleanStateRequests.Context("popup");
        var tutorial = new BooleanStateRequests.Context("tutorial");

        BackButtonHandler.BlockBackButton(true, popup);
        BackButtonHandler.BlockBackButton(true, tutorial);
        // Popup's withdrawal lifts only its own request; tutorial's still blocks the tap that
        // follows.
        BackButtonHandler.BlockBackButton(false, popup);
        Tap(_kit, keys);
        Assert.Empty(trace);

        BackButtonHandler.BlockBackButton(false, tutorial);
        Tap(_kit, keys);
        // Exactly one entry: the tap made while blocked is dropped, not delivered once the block
        // is lifted.
        Assert.Equal(new[] { "A:back" }, trace);
        Assert.Equal(1, _kit.CountLogs(LogType.Info, "[BackButtonHandler] BlockBackButton: True, popup"));
        Assert.Equal(1, _kit.CountLogs(LogType.Info, "[BackButtonHandler] BlockBackButton: False, tutorial"));
    }

    [Fact]
    public void ThereIsOneBackButtonHandlerAndBlockingNeedsIt()
    {
        // A plain string serves as requester too. With no handler the request only warns and is
        // not kept for later.
        BackButtonHandler.BlockBackButton(true, "early");
        Assert.Equal(1, _kit.CountLogs(LogType.Warning, "[BackButtonHandler] BlockBackButton: No handler"));

        var first = new SceneObject("Back").AddComponent<BackButtonHandler>();
        var secondObject = new SceneObject("Back 2");
        secondObject.AddComponent<BackButtonHandler>();
        _kit.Frames();

        Assert.Equal(1, _kit.CountLogs(LogType.Error, "[BackButtonHandler] Instance already exists"));
        Assert.Same(first, BackButtonHandler._pInstance);
        // The duplicate removes only its component. Its scene object survives, so anything else on
        // that object would stay.
        Assert.Null(secondObject.GetComponent<BackButtonHandler>());
        Assert.True(secondObject);

        // Destroying the surviving handler clears the static instance, which makes room for a new
        // one.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(BackButtonHandler._pInstance);
    }
}
