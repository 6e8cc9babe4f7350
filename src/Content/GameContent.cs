using KelvorEngine.SaveData;
using Pravok.Content.Audio;
using Pravok.Content.Bubbles;
using Pravok.Content.Debug;
using Pravok.Content.Items;
using Pravok.Content.Hud;
using Pravok.Content.Scenes;
using Pravok.Content.Screens;
using Pravok.Content.Settings;
using Pravok.Content.World;
using Pravok.Engine;

namespace Pravok.Content;

/// <summary>The authored content: the scene catalogue in build order and the hooks the game needs before its first scene.</summary>
public static class GameContent
{
    public const string BootSceneName = BootScene.Name;
    public const string WorldSceneName = WorldScene.Name;

    /// <summary>Registers scenes, screen templates and start-up hooks; safe to call again (tests reset the engine between runs).</summary>
    public static void RegisterAll()
    {
        SoundLibrary.RegisterAll();
        if (!SceneCatalogue.Contains(BootScene.Name)) SceneCatalogue.Register(BootScene.Name, BootScene.Build);
        if (!SceneCatalogue.Contains(WorldScene.Name)) SceneCatalogue.Register(WorldScene.Name, WorldScene.Build);
        if (!SceneCatalogue.Contains(EmptyScene.Name)) SceneCatalogue.Register(EmptyScene.Name, EmptyScene.Build);
        SpeechBubbleTemplate.RegisterAll();
        GameScreens.RegisterAll();
        ItemCatalogue.RegisterAll();
        HudTemplates.RegisterAll();
        DebugAssets.RegisterAll();
        BuildInfoResource.Register();
        ScramblerSettings.Register();
        LowFidelityLook.Register();
        QualityLevels.Configure();
        EngineRuntime.BeforeFirstScene(SaveDataFacade.InitOnLoad);
    }

    /// <summary>Registers the content and asks for the boot scene, which loads at the next frame boundary.</summary>
    public static void Boot()
    {
        RegisterAll();
        SceneManager.LoadScene(BootScene.Name, LoadSceneMode.Single);
    }
}
