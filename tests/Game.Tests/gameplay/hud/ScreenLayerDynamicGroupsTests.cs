/*
 * Exercises the layer that shows and hides named panels with a fade and finds panels and buttons
 * by name. A test first creates its panels, then calls the local register helper, which hands them
 * to the layer and shows the game screen; the layer hides them at that point. Lookups and show or
 * hide calls answer with a found flag and the element. Fades are observed by stepping frames and
 * reading each panel's alpha.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Hud;

public sealed class ScreenLayerDynamicGroupsTests : IDisposable
{
    private readonly HudKit _kit = new();
    private readonly ScreenLayerDynamicGroups _layer;
    /// <summary>
    /// Kept in creation order, so an index tells apart panels or buttons that share a name.
    /// </summary>
    private readonly List<CanvasGroup> _panels = new();
    private readonly List<Button> _buttons = new();

    public ScreenLayerDynamicGroupsTests()
    {
        _kit.Screen<ScreenGame>("ScreenGame", 0, isLayer: false);
        _layer = _kit.Screen<ScreenLayerDynamicGroups>("Groups", 30);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>A panel as authored: fully visible and interactable, its ray blocking as given.</summary>
    private CanvasGroup Panel(string name, bool blocks = true, string? button = null)
    {
        var rect = HudKit.Box(name, _layer.Transform, new Vector2(1000, 200), new Vector2(260, 120));
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        _panels.Add(group);
        if (button is not null)
        {
            // The button fills its panel exactly: a 260 × 120 box centred at (130, 60) from the
            // panel's lower-left corner.
            var b = HudKit.Box(button, rect.Transform, new Vector2(130, 60), new Vector2(260, 120)).SceneObject;
            b.AddComponent<Image>();
            _buttons.Add(b.AddComponent<Button>());
        }
        return group;
    }

    private void Register()
    {
        // The lists are copied into arrays here, so a panel created after this call would not
        // reach the layer.
        _layer._uiElements = _panels.ToArray();
        _layer._uiButtons = _buttons.ToArray();
        _kit.Register();
        _kit.ShowGame();
    }

    [Fact]
    public void RegisteredPanelsStartHiddenAndAreFoundByName()
    {
        var dig = Panel("DigPanel", blocks: false, button: "DigButton");
        var sell = Panel("SellPanel", blocks: true, button: "SellButton");
        Register();

        foreach (var panel in new[] { dig, sell })
        {
            Assert.Equal(0f, panel.Alpha);
            Assert.False(panel.Interactable);
        }
        Assert.False(dig.BlocksRaycasts); // the authored blocking stays
        Assert.True(sell.BlocksRaycasts);
        Assert.Equal((true, dig), _layer.GetElement("DigPanel"));
        Assert.Equal((true, _buttons[1]), _layer.GetButton("SellButton"));
        Assert.False(_buttons[0].IsInteractable()); // inside a hidden panel
    }

    [Fact]
    public void UnknownNamesAreNotFoundAndChangeNothing()
    {
        var dig = Panel("DigPanel", button: "DigButton");
        Register();

        // The misses cover part of a name, the wrong case, an empty name and a panel's name asked
        // for as a button.
        Assert.Equal((false, null), _layer.GetElement("Dig"));
        Assert.Equal((false, null), _layer.ShowElement("digpanel"));
        Assert.Equal((false, null), _layer.HideElement(""));
        Assert.Equal((false, null), _layer.GetButton("DigPanel"));
        // Leaves time for a fade, so one started by mistake would show in the alpha.
        _kit.Seconds(0.5f);
        Assert.Equal(0f, dig.Alpha);
        Assert.False(dig.Interactable);
    }

    [Fact]
    public void ShowingFadesThePanelInOnceAndHidingFadesItOutOnceEvenWithTheGamePaused()
    {
        var dig = Panel("DigPanel", blocks: false, button: "DigButton");
        Register();
        // Stops scaled game time; the fades below have to progress regardless.
        Time.TimeScale = 0f;

        Assert.Equal((true, dig), _layer.ShowElement("DigPanel"));
        // Input switches on at once, before the fade has advanced. Showing also turns on ray
        // blocking for a panel authored without it.
        Assert.True(dig.Interactable && dig.BlocksRaycasts);
        // Eight frames land in the middle of the fade, and eight more complete it, 0.25 s in all.
        _kit.Seconds(0.125f);
        Assert.InRange(dig.Alpha, 0.1f, 0.99f);
        _kit.Seconds(0.125f);
        Assert.Equal(1f, dig.Alpha);
        Assert.True(_buttons[0].IsInteractable());

        // Shown already: no second fade.
        dig.Alpha = 0.5f;
        _layer.ShowElement("DigPanel");
        _kit.Seconds(0.25f);
        // The halfway alpha set by hand serves as a probe: a second fade would have moved it to 1.
        Assert.Equal(0.5f, dig.Alpha);
        dig.Alpha = 1f;

        Assert.Equal((true, dig), _layer.HideElement("DigPanel"));
        Assert.False(dig.Interactable || dig.BlocksRaycasts);
        _kit.Seconds(0.25f);
        Assert.Equal(0f, dig.Alpha);

        // The same probe for a panel that is already hidden: a repeated fade-out would pull 0.5
        // down to 0.
        dig.Alpha = 0.5f;
        _layer.HideElement("DigPanel");
        _kit.Seconds(0.25f);
        Assert.Equal(0.5f, dig.Alpha);
    }

    [Fact]
    public void HidingAPanelWhileItFadesInFadesItOutForGood()
    {
        var dig = Panel("DigPanel");
        Register();

        _layer.ShowElement("DigPanel");
        // Three frames are about 0.047 s, well inside the 0.25 s fade, so the hide meets a fade-in
        // still running.
        _kit.Frames(3);
        _layer.HideElement("DigPanel");
        // Waits longer than a whole fade, so a fade-in left running would have raised the alpha
        // again by now.
        _kit.Seconds(0.5f);

        Assert.Equal(0f, dig.Alpha);
    }

    [Fact]
    public void ANameMetTwiceIsWarnedAboutAndTheLaterElementTakesIt()
    {
        Panel("SellPanel", button: "SellButton");
        var later = Panel("SellPanel", button: "SellButton");

        Register();

        Assert.Contains("[ScreenLayerDynamicGroups] The panel name \"SellPanel\" is used twice; the later one takes it", _kit.Scope.Warnings);
        Assert.Contains("[ScreenLayerDynamicGroups] The button name \"SellButton\" is used twice; the later one takes it", _kit.Scope.Warnings);
        Assert.Equal((true, later), _layer.GetElement("SellPanel"));
        Assert.Equal((true, _buttons[1]), _layer.GetButton("SellButton"));
        Assert.Equal(0f, _panels[0].Alpha); // both start hidden
    }

    [Fact]
    public void ALaterBatchOfScreensLeavesAShownPanelShown()
    {
        var dig = Panel("DigPanel");
        Register();
        _layer.ShowElement("DigPanel");
        _kit.Seconds(0.25f);

        // An empty batch repeats the registration callbacks. The panel must not go through the
        // initial hiding a second time.
        _kit.Facade.BeginRegisteringScreens();
        _kit.Facade.EndRegisteringScreens();

        Assert.True(dig.Interactable);
        Assert.Equal(1f, dig.Alpha);
        Assert.Equal((true, dig), _layer.GetElement("DigPanel"));
    }
}
