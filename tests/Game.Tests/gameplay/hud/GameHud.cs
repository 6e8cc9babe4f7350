using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Hud;

/// <summary>
/// The game screen as gameplay sees it, registered and shown: the player-control layer, the dynamic-groups layer
/// with the named panels (canvas groups) and buttons (each on its panel), and the UI-effects layer with one
/// celebration particle system. Whatever else belongs on the layers is added by <c>extra</c> before registration.
/// </summary>
internal sealed class GameHud
{
    private readonly Dictionary<string, CanvasGroup> _panels = new();
    private readonly Dictionary<string, Button> _buttons = new();
    private readonly string[] _panelNames;
    private readonly string[] _buttonNames;

    /// <summary>Builds the layers; <paramref name="buttons"/> names each button with the panel it stands on.</summary>
    public GameHud(HudKit kit, string[] panels, (string button, string panel)[] buttons, Action<GameHud>? extra = null)
    {
        _panelNames = panels;
        _buttonNames = buttons.Select(b => b.button).ToArray();
        kit.Screen<ScreenGame>("ScreenGame", 0, isLayer: false);
        Control = kit.Screen<ScreenLayerPlayerControl>("Control", 1);
        Groups = kit.Screen<ScreenLayerDynamicGroups>("Groups", 30);
        foreach (var name in panels)
        {
            var rect = HudKit.Box(name, Groups.Transform, new Vector2(640, 200), new Vector2(200, 100));
            _panels[name] = rect.SceneObject.AddComponent<CanvasGroup>();
        }
        foreach (var (name, panel) in buttons)
        {
            var b = HudKit.Box(name, _panels[panel].Transform, new Vector2(100, 50), new Vector2(200, 100)).SceneObject;
            b.AddComponent<Image>();
            _buttons[name] = b.AddComponent<Button>();
        }
        Groups._uiElements = _panels.Values.ToArray();
        Groups._uiButtons = _buttons.Values.ToArray();

        var effects = kit.Screen<ScreenLayerUIEffects>("Effects", 40);
        Celebration = new SceneObject("Confetti").AddComponent<ParticleSystem>();
        Celebration.Transform.SetParent(effects.Transform, false);
        effects.celebrationParticles = new[] { Celebration };

        extra?.Invoke(this);
        kit.Register();
        kit.ShowGame();
    }

    public ScreenLayerPlayerControl Control { get; }

    public ScreenLayerDynamicGroups Groups { get; }

    public ParticleSystem Celebration { get; }

    public CanvasGroup Panel(string name) => _panels[name];

    public Button Button(string name) => _buttons[name];

    /// <summary>The names of the panels that show now.</summary>
    public string Showing() => string.Join(",", _panelNames.Where(n => _panels[n].Interactable));

    /// <summary>The names of the buttons that have click listeners.</summary>
    public string Listening() => string.Join(",", _buttonNames.Where(n => _buttons[n].OnClick.ListenerCount > 0));

    public void Click(string button) => _buttons[button].OnClick.Invoke();
}
