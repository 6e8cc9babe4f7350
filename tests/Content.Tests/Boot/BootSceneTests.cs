/*
 * Boots the whole game on a headless host and steps it frame by frame to check the startup
 * sequence. GameContent.Boot only begins the work; the startup jobs, the facades and the world
 * scene come up during the steps that follow, so the tests assert between steps or step until a
 * condition holds. They cover the order of jobs and world, the save facade, the debug object, the
 * sound facade and the scene loader. Handlers put on static events are removed in finally blocks,
 * so a failed assertion does not leave them behind.
 */
using Pravok.Content.Audio;
using Pravok.Content.Startup;
using Pravok.Engine;

namespace Pravok.Content.Tests.Boot;

public sealed class BootSceneTests : IDisposable
{
    private readonly HeadlessHost _host;

    public BootSceneTests()
    {
        Log.WriteToConsole = false;
        _host = new HeadlessHost();
        // A new game: what an earlier test saved (its close time among it) stays out.
        PreferenceStore.DeleteAll();
    }

    public void Dispose()
    {
        _host.Dispose();
        // These tests boot the full game, so the engine state is reset as well once the host is
        // gone.
        EngineRuntime.Reset();
        Log.WriteToConsole = true;
    }

    [Fact]
    public void StartupJobsRunInOrderAndThenTheWorldShows()
    {
        // The job states are copied at the moment the world scene loads. Read after the wait they
        // would be finished in any case and would say nothing about the order.
        var jobsWhenTheWorldLoaded = new List<string>();
        void OnLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.Name != GameContent.WorldSceneName) return;
            // Inactive jobs are included, and each is noted as name and state, for example "2
            // Currency:FINISHED".
            foreach (var job in SceneManager.FindAll<InitialisationObject>(true)) jobsWhenTheWorldLoaded.Add(job.Name + ":" + job._pInitialisationState);
        }
        SceneManager.SceneLoaded += OnLoaded;
        try
        {
            GameContent.Boot();
            _host.Step();
            Assert.Equal(GameContent.BootSceneName, SceneManager.ActiveScene!.Name); // the world waits for its job

            var report = SceneManager.FindFirst<StartupReport>();
            Assert.NotNull(report);
            bool finished = _host.StepUntil(() => report!.HasFinished, 30);
            // On a timeout the failure message lists every job with its state, which shows the one
            // that is stuck.
            Assert.True(finished, string.Join(", ", SceneManager.FindAll<InitialisationObject>(true).Select(o => o.Name + ":" + o._pInitialisationState)));
            Assert.Equal(GameContent.WorldSceneName, SceneManager.ActiveScene!.Name);
            // Contains is used rather than an exact list because the loader job that brings the
            // world in is itself among the jobs noted.
            Assert.Contains("1 Warm Up:FINISHED", jobsWhenTheWorldLoaded);
            Assert.Contains("2 Currency:FINISHED", jobsWhenTheWorldLoaded);
            Assert.True(InitialisationFacade._pInstance!._pHasFinished);
            Assert.Equal(SceneManager.SurviveLoadsSceneName, report!.SceneObject.Scene!.Name); // the facade survives loads
            Assert.Equal(Pravok.Content.Settings.GameSettings.StartMoney, CurrencyController._pMoney);
        }
        finally
        {
            SceneManager.SceneLoaded -= OnLoaded;
        }
    }

    [Fact]
    public void TheSaveFacadeIsSetUpBeforeTheBootSceneAndTheFirstFrameOpensTheApp()
    {
        GameContent.Boot();
        // Boot alone must not create the instance. It appears in the first step, which must also
        // have handled the app opening by the time it returns.
        Assert.Null(KelvorEngine.AppOpenCloseEvents._pInstance);
        _host.Step();
        Assert.NotNull(KelvorEngine.AppOpenCloseEvents._pInstance);
        Assert.True(KelvorEngine.AppOpenCloseEvents._pHasHandledAppOpen);
    }

    [Fact]
    public void TheDebugObjectLogsFirstThenRunsTheMenuAndTheFrameRateIsALabelInTheCorner()
    {
        GameContent.Boot();
        _host.Step();
        var manager = KelvorDebugMenuManager._pInstance!;
        var components = manager.SceneObject.GetComponents<Component>();
        // The sequence comparison makes component order count: the log serializer has to come
        // before the menu manager. The Transform is filtered out, leaving just the added
        // components.
        Assert.Equal(new[] { typeof(DebugLogSerializer), typeof(KelvorDebugMenuManager) }, components.Select(c => c.GetType()).Where(t => t != typeof(Transform)));
        Assert.Equal(("Debug", SceneManager.SurviveLoadsSceneName), (manager.Name, manager.SceneObject.Scene!.Name));
        Assert.Equal(1f, manager._holdTimeToShowMenu);
        Assert.NotNull(manager._debugMenuSkin);
        Assert.Equal(Pravok.Engine.UI.Font.DefaultMonospace, manager._infoTextStyle.font);

        var frameRate = SceneManager.FindFirst<DebugFPSDisplay>(true)!;
        Assert.Equal("Frame Rate", frameRate.Name);
        // Only one frame rate readout may exist, so the engine's own display must be absent even
        // as an inactive object.
        Assert.Null(SceneManager.FindFirst<Pravok.Engine.Rendering.FrameRateDisplay>(true));
        Assert.Equal((DebugFPSDisplay.EDisplayType.ONGUI, Pravok.Engine.UI.TextAnchor.UpperRight, 20),
            (frameRate._displayType, frameRate._onGuiTextPos, frameRate._onGuiFontSize));
    }

    [Fact]
    public void TheSoundFacadeStartsWithTheOtherJobsAndPlaysEverySound()
    {
        var warnings = new List<string>();
        void OnLog(string message, string stackTrace, LogType type)
        {
            if (type is LogType.Warning or LogType.Error or LogType.Exception) warnings.Add(message);
        }
        // Listening starts before Boot, so the empty check at the end covers warnings from startup
        // as well as from playing the sounds.
        Log.MessageReceived += OnLog;
        try
        {
            GameContent.Boot();
            _host.Step(2);

            var sound = SoundFacade._pInstance;
            Assert.NotNull(sound);
            Assert.Equal("Startup", sound!.Transform.Parent!.Name);
            Assert.Equal(InitialisationState.FINISHED, sound._pInitialisationState);
            // Every id in the library must come back as a source holding the clip of that same
            // name, which ties the facade's sound groups to the library's ids.
            foreach (var id in SoundLibrary.SoundIds)
                Assert.Equal(id, sound.PlayOneShotSFX(id, 0f, null, null, nameof(SoundSpawnBehaviourBase))!.Clip!.Name);
            // Goes through the game's own entry point instead of the facade, then looks for the
            // clip among the sources that are playing.
            GameFeedback.PlaySound("Pickup", System.Numerics.Vector3.UnitX);
            Assert.NotNull(sound.GetPlayingAudioSourceByClipName("Pickup"));
            Assert.Empty(warnings);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void TheWorldComesInThroughTheSceneLoaderAndClearingLeavesTheEmptyScene()
    {
        GameContent.Boot();
        _host.Step();
        var loader = SceneManager.FindFirst<SceneLoader>()!;
        Assert.Equal("3 World", loader.SceneObject.Name);
        // The proxy on the loader's object must point at that same loader, since that is how the
        // loader takes part as a startup job.
        Assert.Same(loader, loader.GetComponent<InitialisationProxy>()!._targetScript);

        Assert.True(_host.StepUntil(() => SceneLoader.IsSceneLoadedLast(GameContent.WorldSceneName), 30));
        Assert.Equal(GameContent.WorldSceneName, SceneManager.ActiveScene!.Name);
        Assert.Equal(InitialisationState.FINISHED, loader._pInitialisationState);

        // Completion is reported by the callback, so the test steps until this flag flips; the
        // returned bool alone does not show that the scene has been emptied.
        bool cleared = false;
        Assert.True(DefaultSceneLoader.ClearScene(onComplete: () => cleared = true));
        Assert.True(_host.StepUntil(() => cleared, 10));
        Assert.Equal(DefaultSceneLoader.EMPTY_SCENE_NAME, SceneManager.ActiveScene!.Name);
        // Being the active scene is not enough: no root object of the world may have been carried
        // over.
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
    }
}
