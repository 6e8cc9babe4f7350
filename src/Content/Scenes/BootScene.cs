using System.Numerics;
using KelvorEngine;
using Pravok.Content.Audio;
using Pravok.Content.Hud;
using Pravok.Content.Startup;
using Pravok.Engine;
using Pravok.Engine.Audio;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

namespace Pravok.Content.Scenes;

/// <summary>
/// The first scene: the UI's event system, a camera, the sun, the HUD's root canvas with the screen facade, the
/// start-up facade with its jobs (the sound facade and the HUD's screen loader among them), and a small lit yard
/// that the last job switches on once the HUD is registered.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        // First, so the pointer's events of a frame reach the HUD before anything reads what they set.
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearColor = new Color(0.53f, 0.77f, 0.93f);
        camera.FieldOfView = 45f;
        camera.Transform.Position = new Vector3(0, 14, -11);
        camera.Transform.LookAt(Vector3.Zero);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = VectorMath.Euler(50, -30, 0);
        sun.Intensity = 0.9f;

        var hud = new SceneObject("HUD");
        var hudCanvas = hud.AddComponent<Canvas>();
        hud.AddComponent<CanvasScaler>();
        hud.AddComponent<ScreenFacade>()._uguiMainCanvas = hudCanvas;

        var world = new SceneObject("World");
        world.SetActive(false);
        AddShape(world, "Ground", PrimitiveMeshes.Plane(), new Color(0.87f, 0.78f, 0.56f), new Vector3(0, 0, 0), new Vector3(2, 1, 2));
        AddShape(world, "Box", PrimitiveMeshes.Box(), new Color(0.9f, 0.12f, 0.12f), new Vector3(-4, 0.75f, 1), new Vector3(1.5f));
        AddShape(world, "Sphere", PrimitiveMeshes.Sphere(), new Color(0.12f, 0.35f, 0.95f), new Vector3(-2, 0.75f, -1.5f), new Vector3(1.5f));
        AddShape(world, "Cylinder", PrimitiveMeshes.Cylinder(), new Color(0.1f, 0.75f, 0.2f), new Vector3(0, 1, 1.5f), Vector3.One);
        AddShape(world, "Capsule", PrimitiveMeshes.Capsule(), new Color(1f, 0.65f, 0.05f), new Vector3(2, 1, -1.5f), Vector3.One);
        AddShape(world, "Rock", PrimitiveMeshes.Rock(seed: 7), new Color(0.7f, 0.2f, 0.85f), new Vector3(4, 0.45f, 1), new Vector3(2f));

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
        AddJob<WarmUpJob>(startup, "1 Warm Up");
        var screens = AddJob<ScreenLoader>(startup, "Screens");
        screens.dontDestroyOnLoad = false; // the start-up object it lives under survives loads already
        screens.screensToLoad = HudTemplates.LoaderEntries();
        var reveal = AddJob<RevealWorldJob>(startup, "2 Reveal World");
        reveal._world = world;
        // The world (and whoever lives in it) wakes only once the HUD's layers are registered.
        reveal._initDepends.Add(screens);
        AddSoundFacade(startup);

        // Top right, clear of the money counter.
        new SceneObject("Frame Rate").AddComponent<FrameRateDisplay>().Position = new Vector2(Screen.Width - 110, 10);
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

    private static void AddShape(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, color);
    }
}
