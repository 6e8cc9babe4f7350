using KelvorEngine;
using Pravok.Content.Audio;
using Pravok.Content.Debug;
using Pravok.Content.Hud;
using Pravok.Content.Screens;
using Pravok.Content.Settings;
using Pravok.Content.Startup;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Audio;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

namespace Pravok.Content.Scenes;

/// <summary>
/// The first scene: the UI's event system, a camera, the screens, the start-up facade with its jobs (the sound
/// facade among them) and the settings registry. The numbered jobs warm up, load the currency, load the world in
/// place of this scene, then register the screens and bring in the title; the event system, the screens, the
/// facade with its jobs and the registry survive the load and serve the whole run.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        // Before anything else, so everything start-up says reaches the log file.
        var debug = new SceneObject("Debug");
        debug.AddComponent<DebugLogSerializer>();
        DebugMenuLooks.Apply(debug.AddComponent<KelvorDebugMenuManager>());
        SceneObject.DontDestroyOnLoad(debug);

        // Built first, so the UI's touches are delivered before any other per-frame handler runs.
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        SceneObject.DontDestroyOnLoad(events);

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearColor = WorldPalette.Sky;
        camera.FieldOfView = CameraBuilder.FieldOfView;
        camera.Transform.Position = WorldLayout.PlayerStart + CameraBuilder.MapOffset;
        camera.Transform.LookAt(WorldLayout.PlayerStart);

        var registry = new SceneObject("Scriptable Objects").AddComponent<KelvorScriptableObjectReference>();
        registry._scriptableObjects = new DataAsset[] { GameSettings.GameData };

        // The root canvas of every screen: the title and the game screen with its HUD layers.
        var hud = new SceneObject("HUD");
        var hudCanvas = hud.AddComponent<Canvas>();
        hud.AddComponent<CanvasScaler>();
        hud.AddComponent<ScreenFacade>()._uguiMainCanvas = hudCanvas;
        hud.AddComponent<BackButtonHandler>();

        // Numbered jobs run one after another in numeric order.
        var startup = new SceneObject("Startup");
        var facade = startup.AddComponent<InitialisationFacade>();
        facade._orderByNumberPrefix = true;
        startup.AddComponent<StartupReport>();
        // The services run in parallel with the numbered chain.
        AddJob<SessionFacade>(startup, "Session");
        var timedEvents = AddJob<TimedEventManager>(startup, "Timed Events");
        timedEvents.SceneObject.AddComponent<TimedEventController>();
        AddProxiedJob<FirstLaunchChecker>(startup, "First Launch");
        AddProxiedJob<InternetTime>(startup, "Internet Time");
        var fidelity = AddProxiedJob<FidelityFacade>(startup, "Fidelity");
        fidelity._lowFidelityQuality = QualityLevels.Low;
        fidelity._isApplyFullLoFiQualitySettings = true;
        fidelity._targetFrameRate = 0; // the display's rate: an unsynced window would spin at any fixed high rate
        AddJob<WebGLBootParams>(startup, "Boot Params");
        AddJob<WarmUpJob>(startup, "1 Warm Up");
        AddJob<CurrencyController>(startup, "2 Currency");
        // The HUD's layers are registered before the world (and the player in it) wakes.
        var hudScreens = AddJob<ScreenLoader>(startup, "HUD Screens");
        hudScreens.dontDestroyOnLoad = false; // the start-up object it lives under survives loads already
        hudScreens.screensToLoad = HudTemplates.LoaderEntries(showGameScreen: false);
        var world = AddProxiedJob<SceneLoader>(startup, "3 World");
        world.levelName = WorldScene.Name;
        world._dontDestroyOnLoad = false; // the start-up object it lives under survives loads already
        world.GetComponent<InitialisationProxy>()!._initDepends.Add(hudScreens);
        AddSoundFacade(startup);
        var loader = AddJob<ScreenLoader>(startup, "4 Screen Loader");
        foreach (var name in GameScreens.Names) loader.screensToLoad.Add(new ScreenLoaderInfo(GameScreens.Load(name)));
        var title = AddJob<ScreenFlowInit>(startup, "5 Title Screen");
        title._screenName = GameScreens.TitleName;
        title._doClearHistory = true;

        // It keeps to the top right corner, clear of the money counter.
        var frameRate = new SceneObject("Frame Rate");
        var fps = frameRate.AddComponent<DebugFPSDisplay>();
        fps._onGuiTextPos = TextAnchor.UpperRight;
        fps._onGuiTextPosAdjustNorm = new System.Numerics.Vector2(-0.01f, 0.01f);
        fps._onGuiFontSize = 20;
        SceneObject.DontDestroyOnLoad(frameRate);
    }

    // Unnumbered, so it starts in the first frame alongside the first numbered job.
    private static void AddSoundFacade(SceneObject startup)
    {
        var sound = AddJob<SoundFacade>(startup, "SoundFacade");
        var mixer = Resources.Load<AudioMixer>(SoundLibrary.MixerPath);
        sound._mixerProject = mixer;
        sound._saveLevels = true;
        sound._mixerGroupMusicTrack1 = mixer?.FindGroup("Music1");
        sound._mixerGroupMusicTrack2 = mixer?.FindGroup("Music2");
        var game = mixer?.FindGroup("Game");
        var gui = mixer?.FindGroup("GUI");
        var groups = new SoundFacadeSoundEffectInfo[SoundLibrary.SoundIds.Count];
        for (int i = 0; i < groups.Length; i++)
        {
            string id = SoundLibrary.SoundIds[i];
            groups[i] = new SoundFacadeSoundEffectInfo
            {
                soundGroupName = id,
                audioClips = new[] { SoundLibrary.LoadEffect(id) },
                mixer = id == "Press" ? gui : game,
            };
        }
        sound._soundEffectGroups = groups;
        sound._music = new[]
        {
            new SoundFacadeMusicInfo { musicGroupName = SoundLibrary.ThemeMusic, audioClips = new[] { SoundLibrary.LoadMusic(SoundLibrary.ThemeMusic) } },
        };
    }

    private static T AddJob<T>(SceneObject facade, string name) where T : InitialisationObject, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(facade.Transform, false);
        return obj.AddComponent<T>();
    }

    /// <summary>A service with a base class of its own joins start-up through a proxy beside it.</summary>
    private static T AddProxiedJob<T>(SceneObject facade, string name) where T : Component, InitialisationProxy.ITarget, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(facade.Transform, false);
        var service = obj.AddComponent<T>();
        obj.AddComponent<InitialisationProxy>()._targetScript = service;
        return service;
    }
}
