using System.Numerics;
using KelvorEngine;
using Pravok.Content.Audio;
using Pravok.Content.Settings;
using Pravok.Content.Startup;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Audio;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Scenes;

/// <summary>
/// The first scene: a camera, the start-up facade with its jobs (the sound facade among them) and the settings
/// registry. The numbered jobs warm up, load the currency and finally load the world in place of this scene; the
/// facade, its jobs and the registry survive the load and serve the whole run.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearColor = WorldPalette.Sky;
        camera.FieldOfView = CameraBuilder.FieldOfView;
        camera.Transform.Position = WorldLayout.PlayerStart + CameraBuilder.MapOffset;
        camera.Transform.LookAt(WorldLayout.PlayerStart);

        var registry = new SceneObject("Scriptable Objects").AddComponent<KelvorScriptableObjectReference>();
        registry._scriptableObjects = new DataAsset[] { GameSettings.GameData };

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
        AddJob<CurrencyController>(startup, "2 Currency");
        AddJob<LoadSceneJob>(startup, "3 World")._sceneName = WorldScene.Name;
        AddSoundFacade(startup);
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
