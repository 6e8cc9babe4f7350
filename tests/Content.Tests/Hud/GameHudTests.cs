/*
 * Boots the game on a headless host and checks the HUD it brings up: the layers, the inventory
 * bar's link to the player, the named panels and buttons, and their layout at several window
 * sizes. Input goes through a scripted touch source that the constructor puts in place of the
 * static one, and the Touch helper plays one phase per frame. Log messages that count as problems
 * gather in a list, which some tests require to be empty at the end. Since the touch source, log
 * and engine state are static, Dispose must put them back for the tests that follow.
 */
using System.Numerics;
using Pravok.Content.Hud;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Tests.Hud;

/// <summary>The game's HUD as the boot scene brings it up, on the default 1280 × 720 screen.</summary>
public sealed class GameHudTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _problems = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the source that was in
    /// place before the test's own replaces it.
    /// </summary>
    private readonly ITouchSource _oldTouches = InputSource.TouchSource;
    /// <summary>
    /// The same object is both the installed source and the list the tests edit, so a change to
    /// Current is what the next read of the touches sees.
    /// </summary>
    private readonly Touches _touches = new();

    private sealed class Touches : ITouchSource
    {
        public readonly List<PointerTouch> Current = new();

        public int TouchCount => Current.Count;

        public PointerTouch GetTouch(int index) => Current[index];
    }

    /// <summary>
    /// The saved preferences are cleared before any test boots the game, so a test that needs a
    /// saved value must set it after this and before Boot. The log handler is attached after the
    /// host is made and so records nothing from its construction.
    /// </summary>
    public GameHudTests()
    {
        Log.WriteToConsole = false;
        _host = new HeadlessHost();
        // A new game: what an earlier test saved (its close time among it) stays out.
        PreferenceStore.DeleteAll();
        Log.MessageReceived += OnLog;
        InputSource.TouchSource = _touches;
    }

    /// <summary>
    /// The handler comes off before the host goes down, so messages from the teardown are not
    /// recorded, and it does not stay on the static event after the test.
    /// </summary>
    public void Dispose()
    {
        InputSource.TouchSource = _oldTouches;
        Log.MessageReceived -= OnLog;
        _host.Dispose();
        EngineRuntime.Reset();
        Log.WriteToConsole = true;
    }

    /// <summary>
    /// Only warnings get the exemption: an error or exception with the same prefix is still a
    /// problem.
    /// </summary>
    private void OnLog(string message, string stackTrace, LogType type)
    {
        // The boot's internet-time check has no network here.
        if (type is LogType.Error or LogType.Exception || (type == LogType.Warning && !message.StartsWith("[InternetTime]", StringComparison.Ordinal)))
            _problems.Add(message);
    }

    /// <summary>Boots into the world, taps the title away and waits until the game screen is in; returns the world's player.</summary>
    private Player Boot(int slots = 6)
    {
        HudScreen.BootIntoTheGame(_host);
        var player = Player.GetInstance();
        Assert.NotNull(player);
        Assert.Equal(slots, player!._inventoryStorage!.GetSize());
        return player;
    }

    [Fact]
    public void AfterStartUpTheGameScreenShowsWithItsFiveLayers()
    {
        Boot();

        var facade = Facades<ScreenFacade>.Instance!;
        Assert.Same(ScreenGame._pInstance, facade._pCurrentScreen);
        var layers = new ScreenBase[]
        {
            ScreenLayerCurrency._pInstance!, ScreenLayerPlayerControl._pInstance!, ScreenLayerInventory._pInstance!,
            ScreenLayerDynamicGroups._pInstance!, ScreenLayerUIEffects._pInstance!,
        };
        // The comparison covers order as well as content, so a layer added, dropped or moved fails
        // here.
        Assert.Equal(layers, ScreenGame._pInstance!._pLayers);
        Assert.All(layers, l => Assert.True(l._pIsShowing, l.Name));
        Assert.Equal(GlobalDefines.DoubleToFormattedString(Pravok.Content.Settings.GameSettings.StartMoney, null, false, false, 2), ScreenLayerCurrency._pInstance!._moneyText!.Value); // the start money
        Assert.Empty(_problems);
    }

    [Fact]
    public void ThePlayerWakesAfterTheHudIsRegisteredSoItsInventoryBarIsThere()
    {
        var player = Boot(slots: 6);

        var bar = ScreenLayerInventory._pInstance!;
        // Being the same object matters more than the slot count: a bar with six slots bound to
        // another storage would never show what this player picks up.
        Assert.Same(player._inventoryStorage, bar._storage);
        Assert.Equal(6, bar._inventorySlots.Length);
        Assert.All(bar._inventorySlots, s => Assert.Same(bar._inventoryPanel!.Transform, s!.Transform.Parent));
    }

    [Fact]
    public void EveryNamedPanelAndButtonIsThereAndThePanelsStartHidden()
    {
        // A new game's tutorial shows its hint at once; a player past it starts with every panel hidden.
        KelvorEngine.SaveData.SaveDataFacade.SetBool(Tutorial.SAVE_KEY_COMPLETE, true);
        // The flag must be saved before the boot, which is when the tutorial decides whether to
        // show its hint.
        Boot();
        var groups = ScreenLayerDynamicGroups._pInstance!;

        foreach (var name in HudTemplates.PanelNames)
        {
            var (found, panel) = groups.GetElement(name);
            Assert.True(found, name);
            Assert.Equal(0f, panel!.Alpha);
            // Zero alpha only hides a panel. One that still blocked raycasts would swallow drags
            // meant for the player.
            Assert.False(panel.Interactable || panel.BlocksRaycasts, name);
        }
        foreach (var name in HudTemplates.ButtonNames)
        {
            var (found, button) = groups.GetButton(name);
            Assert.True(found, name);
            Assert.False(button!.IsInteractable(), name);
        }
        var (_, card) = groups.GetElement("SmashCompletePanel");
        Assert.NotNull(card!.Transform.Find("ItemText")!.SceneObject.GetComponent<Text>());
        Assert.Empty(_problems);
    }

    [Fact]
    public void ADragAnywhereOnTheScreenSteersThePlayerAndLiftingTheFingerStopsIt()
    {
        var player = Boot();
        var start = new Vector2(640, 300);

        Touch(start, PointerPhase.Began);
        Touch(start + new Vector2(0, 30), PointerPhase.Moved);
        // Screen up becomes world +Z, and the 30 pixels become a direction of length 1.
        Assert.Equal(new Vector3(0, 0, 1), Player._moveDirection);

        Touch(start + new Vector2(0, 30), PointerPhase.Ended);
        Assert.Equal(Vector3.Zero, Player._moveDirection);
        Assert.Same(player, Player.GetInstance());
    }

    [Fact]
    public void AShownButtonTakesTheTapAndAHiddenOneLetsTheDragThrough()
    {
        Boot();
        var groups = ScreenLayerDynamicGroups._pInstance!;
        var (_, dig) = groups.GetButton("DigButton");
        int clicks = 0;
        dig!.OnClick.AddListener(() => clicks++);
        var centre = HudScreen.ScreenRect(dig.GetComponent<RectTransform>()!).center;

        // This drag begins and ends on the button while its panel is hidden. It must steer the
        // player, and it adds no click to the count checked at the end.
        Touch(centre, PointerPhase.Began);
        Touch(centre + new Vector2(-20, 0), PointerPhase.Moved);
        Assert.Equal(new Vector3(-1, 0, 0), Player._moveDirection);
        Touch(centre + new Vector2(-20, 0), PointerPhase.Ended);

        groups.ShowElement("DigPanel");
        // Gives the panel time to come in before the tap.
        _host.StepSeconds(0.3f);
        Touch(centre, PointerPhase.Began);
        Touch(centre, PointerPhase.Ended);

        // Exactly one click from both halves: the tap on the shown button counted, the earlier
        // drag over the hidden one did not.
        Assert.Equal(1, clicks);
        Assert.Equal(Vector3.Zero, Player._moveDirection);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 720)]
    [InlineData(1024, 768)]
    public void AtAnyWindowSizeEveryPanelIsOnScreenClearOfTheCounterAndTheBarAndItsButtonsAreFingerSized(int width, int height)
    {
        Boot();
        // The boot laid the canvas out for the default screen, so the layout is redone here before
        // the scale and any rectangle is read; values taken earlier would belong to the old size.
        Canvas.UpdateLayouts(width, height);
        float scale = Facades<ScreenFacade>.Instance!.GetComponent<Canvas>()!.ScaleFactor;
        var screen = new Rect(0, 0, width, height);
        var money = HudScreen.MoneyPanel;
        var bar = HudScreen.InventoryBar;
        var groups = ScreenLayerDynamicGroups._pInstance!;

        foreach (var name in HudTemplates.PanelNames)
        {
            var rect = HudScreen.ScreenRect(groups.GetElement(name).element!.GetComponent<RectTransform>()!);
            Assert.True(HudScreen.Inside(screen, rect), $"{name} {rect} leaves the {width}x{height} screen");
            Assert.False(HudScreen.Overlaps(rect, money), $"{name} covers the money counter");
            Assert.False(HudScreen.Overlaps(rect, bar), $"{name} covers the inventory bar");
        }
        Assert.True(HudScreen.Inside(screen, money) && HudScreen.Inside(screen, bar));
        foreach (var name in HudTemplates.ButtonNames)
        {
            var rect = HudScreen.ScreenRect(groups.GetButton(name).element!.GetComponent<RectTransform>()!);
            // In canvas units: at the reference height of 720 a finger needs about 100.
            Assert.True(rect.width / scale >= 200f && rect.height / scale >= 100f, $"{name} is {rect.width / scale}x{rect.height / scale}");
        }
    }

    /// <summary>
    /// Plays one frame of a single finger, with the same id throughout so that successive calls
    /// form one gesture. After any phase but Ended it leaves the finger resting where it was, so
    /// frames stepped between calls see it held still; after Ended the list stays empty.
    /// </summary>
    private void Touch(Vector2 at, PointerPhase phase)
    {
        _touches.Current.Clear();
        _touches.Current.Add(new PointerTouch(0, at, phase));
        _host.Step();
        _touches.Current.Clear();
        if (phase is not PointerPhase.Ended) _touches.Current.Add(new PointerTouch(0, at, PointerPhase.Stationary));
    }

}
