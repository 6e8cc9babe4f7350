using System.Numerics;
using Inventory;
using Pravok.Content.Ui;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Hud;

/// <summary>
/// The game screen and its five HUD layers as screen templates, registered in the resources under "Hud/" and the
/// screen's name, plus the inventory slot widget. Laid out for 1280 × 720 canvas units (the root canvas scales them
/// with the window):
/// <list type="bullet">
/// <item>currency: the money counter with its gold coin, top left;</item>
/// <item>player control: a see-through drag area over the whole screen, below everything else;</item>
/// <item>inventory: the slot row along the bottom edge;</item>
/// <item>dynamic groups: every named panel and button, hidden until gameplay shows them: the action buttons
/// bottom right, hints and banners top centre, the find card in the middle, the confirm button bottom centre;</item>
/// <item>UI effects: an empty full-screen layer over the rest for flying icons.</item>
/// </list>
/// Only buttons, slots and the drag area take the pointer, so drags that start on a read-out still steer.
/// Registering again keeps templates that are still alive.
/// </summary>
public static class HudTemplates
{
    public const string PathPrefix = "Hud/";
    public const string SlotPath = PathPrefix + "InventorySlot";

    /// <summary>The panels of the dynamic-groups layer, by the names gameplay looks them up with.</summary>
    public static readonly string[] PanelNames =
    {
        "DetectorPanel", "BrushPanel", "DigPanel", "TreasurePanel", "SmashPanel", "SmashCompletePanel", "ItemPlacePanel",
        "QuestCompletePanel", "ConfirmPanel", "SellPanel", "TutorialMovementPanel",
    };

    /// <summary>The buttons of the dynamic-groups layer, by name.</summary>
    public static readonly string[] ButtonNames =
    {
        "DetectorButton", "BrushButton", "DigButton", "TreasureButton", "SmashButton", "ItemPlaceButton", "ConfirmButton", "SellButton",
    };

    /// <summary>The screens in loading order; the game screen comes first and is the one shown.</summary>
    public static readonly string[] ScreenNames =
    {
        nameof(ScreenGame), nameof(ScreenLayerCurrency), nameof(ScreenLayerPlayerControl), nameof(ScreenLayerInventory),
        nameof(ScreenLayerDynamicGroups), nameof(ScreenLayerUIEffects),
    };

    // Depths order the screens under the root canvas: the drag area lowest, the flying icons on top.
    private const int GameDepth = 0, ControlDepth = 1, CurrencyDepth = 10, InventoryDepth = 20, GroupsDepth = 30, EffectsDepth = 40;

    private const float Margin = 24f;
    private const float ActionButtonBottom = 150f;
    private static readonly Vector2 ActionButtonSize = new(260f, 120f);

    public static void RegisterAll()
    {
        var slot = Resources.Load<SceneObject>(SlotPath);
        if (slot is null)
        {
            slot = BuildSlot();
            Resources.Register(SlotPath, slot);
        }
        RegisterMissing(nameof(ScreenGame), BuildGameScreen);
        RegisterMissing(nameof(ScreenLayerCurrency), BuildCurrency);
        RegisterMissing(nameof(ScreenLayerPlayerControl), BuildPlayerControl);
        RegisterMissing(nameof(ScreenLayerInventory), () => BuildInventory(slot.GetComponent<InventorySlotUI>()!));
        RegisterMissing(nameof(ScreenLayerDynamicGroups), BuildDynamicGroups);
        RegisterMissing(nameof(ScreenLayerUIEffects), BuildUIEffects);
    }

    /// <summary>The screen loader's list: every HUD template, the game screen shown once all are registered.</summary>
    /// <param name="showGameScreen">Show the game screen as soon as it is registered (else the title brings it in).</param>
    public static List<ScreenLoaderInfo> LoaderEntries(bool showGameScreen = true)
    {
        RegisterAll();
        var entries = new List<ScreenLoaderInfo>(ScreenNames.Length);
        foreach (var name in ScreenNames)
        {
            var template = Resources.Load<SceneObject>(PathPrefix + name)!.GetComponent<ScreenBase>();
            entries.Add(new ScreenLoaderInfo(template) { immediatelyShowOnLoad = showGameScreen && name == nameof(ScreenGame) });
        }
        return entries;
    }

    private static void RegisterMissing(string name, Func<SceneObject> build)
    {
        if (Resources.Load<SceneObject>(PathPrefix + name) is null) Resources.Register(PathPrefix + name, build());
    }

    // ---- Screens ----

    public static SceneObject BuildGameScreen() => ScreenRoot<ScreenGame>(nameof(ScreenGame), GameDepth, false).SceneObject;

    public static SceneObject BuildPlayerControl()
    {
        var layer = ScreenRoot<ScreenLayerPlayerControl>(nameof(ScreenLayerPlayerControl), ControlDepth, true);
        var area = UiParts.Child(layer.SceneObject, "DragArea", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // See-through, yet it takes every press that nothing above it takes.
        area.AddComponent<Image>().Color = Color.Clear;
        area.AddComponent<DragAreaRelay>()._control = layer;
        return layer.SceneObject;
    }

    public static SceneObject BuildCurrency()
    {
        var layer = ScreenRoot<ScreenLayerCurrency>(nameof(ScreenLayerCurrency), CurrencyDepth, true);
        var panel = UiParts.Child(layer.SceneObject, "Money", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(300f, 80f));
        Backing(panel, HudArt.Panel());

        var coin = HudArt.Coin();
        var icon = UiParts.Child(panel, "GoldIcon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(60f, 60f)).AddComponent<Image>();
        icon.Sprite = coin;
        icon.RaycastTarget = false;

        var money = UiParts.Child(panel, "MoneyText", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        money.RectTransform.OffsetMin = new Vector2(84f, 0f);
        money.RectTransform.OffsetMax = new Vector2(-14f, 0f);
        UiParts.Style(money, 42, TextAnchor.MiddleLeft, HudArt.Cream, bold: true);
        money.Value = "0";

        layer._moneyText = money;
        layer._goldImage = icon;
        layer._goldSprite = coin;
        return layer.SceneObject;
    }

    public static SceneObject BuildInventory(InventorySlotUI slotTemplate)
    {
        ArgumentNullException.ThrowIfNull(slotTemplate);
        var layer = ScreenRoot<ScreenLayerInventory>(nameof(ScreenLayerInventory), InventoryDepth, true);
        // As wide as the screen allows, so a narrow window still holds the whole row; the slots sit in its middle.
        var panel = UiParts.Child(layer.SceneObject, "InventoryPanel", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(-2f * Margin, 110f));
        var rect = panel.GetComponent<RectTransform>()!;
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 16f);
        var row = panel.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 10f;
        layer._inventoryPanel = rect;
        layer._inventorySlotPrefab = slotTemplate;
        return layer.SceneObject;
    }

    /// <summary>One slot: a fixed cell, so the row stays put while a frame grows inside it.</summary>
    public static SceneObject BuildSlot()
    {
        var root = SceneObject.CreateTemplate("InventorySlot");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(104f, 104f);

        var frame = UiParts.Child(root, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)).AddComponent<Image>();
        frame.Sprite = HudArt.SlotFrame();
        frame.Type = ImageType.Sliced;

        var icon = UiParts.Child(frame.SceneObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(78f, 78f)).AddComponent<Image>();
        icon.Color = Color.White.WithAlpha(0f);
        // The frame under a dragged icon must stay what the pointer finds.
        icon.RaycastTarget = false;

        var count = UiParts.Child(frame.SceneObject, "Count", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-9f, 5f), new Vector2(60f, 34f)).AddComponent<Text>();
        UiParts.Style(count, 28, TextAnchor.LowerRight, HudArt.Ink, bold: true);
        count.Enabled = false;

        var slot = root.AddComponent<InventorySlotUI>();
        slot._reactToPointer = true;
        slot._slotImage = frame;
        slot._itemImage = icon;
        slot._stackText = count;
        return root;
    }

    public static SceneObject BuildDynamicGroups()
    {
        var layer = ScreenRoot<ScreenLayerDynamicGroups>(nameof(ScreenLayerDynamicGroups), GroupsDepth, true);
        var root = layer.SceneObject;
        var panels = new List<CanvasGroup>();
        var buttons = new List<Button>();

        // One action at a time is on offer, so the action buttons share the spot above the bar's right end.
        ActionPanel(root, "DetectorPanel", "DetectorButton", "Detect", panels, buttons);
        ActionPanel(root, "BrushPanel", "BrushButton", "Brush", panels, buttons);
        ActionPanel(root, "DigPanel", "DigButton", "Dig", panels, buttons);
        ActionPanel(root, "TreasurePanel", "TreasureButton", "Open", panels, buttons);
        ActionPanel(root, "ItemPlacePanel", "ItemPlaceButton", "Place", panels, buttons);
        ActionPanel(root, "SellPanel", "SellButton", "Sell", panels, buttons);

        Banner(root, "SmashPanel", "Tap to smash the rock!", 36, panels);
        Banner(root, "TutorialMovementPanel", "Drag anywhere to walk", 36, panels);
        Banner(root, "QuestCompletePanel", "Quest complete!", 52, panels).Color = new Color(1f, 0.85f, 0.3f);

        // The find card: what came out of the rock, and the button that takes it; low, so the find shows over it.
        var card = Panel(root, "SmashCompletePanel", new Vector2(0.5f, 0f), new Vector2(0f, ActionButtonBottom - 20f), new Vector2(520f, 300f), panels);
        Backing(card, HudArt.Panel());
        var title = UiParts.Child(card, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(480f, 48f)).AddComponent<Text>();
        UiParts.Style(title, 34, TextAnchor.MiddleCenter, HudArt.Cream, bold: false);
        title.Value = "You found";
        var itemText = UiParts.Child(card, "ItemText", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(480f, 70f)).AddComponent<Text>();
        UiParts.Style(itemText, 48, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f), bold: true);
        buttons.Add(Button(card, "SmashButton", "Collect", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(260f, 110f)));

        var confirm = Panel(root, "ConfirmPanel", new Vector2(0.5f, 0f), new Vector2(0f, ActionButtonBottom), new Vector2(300f, 120f), panels);
        buttons.Add(Button(confirm, "ConfirmButton", "Continue", Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true));

        layer._uiElements = panels.ToArray();
        layer._uiButtons = buttons.ToArray();
        return root;
    }

    /// <summary>The effects layer, with screen confetti as its celebration.</summary>
    public static SceneObject BuildUIEffects()
    {
        var layer = ScreenRoot<ScreenLayerUIEffects>(nameof(ScreenLayerUIEffects), EffectsDepth, true);
        layer.celebrationParticles = Effects.Confetti.Build(layer.SceneObject);
        return layer.SceneObject;
    }

    // ---- Building blocks ----

    /// <summary>A full-screen screen template with a canvas of its own, so its depth is also its drawing order.</summary>
    private static T ScreenRoot<T>(string name, int depth, bool isLayer) where T : ScreenBase, new()
    {
        var root = SceneObject.CreateTemplate(name);
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>();
        var screen = root.AddComponent<T>();
        screen._uguiScreenDepth = depth;
        screen._isLayer = isLayer;
        return screen;
    }

    private static void ActionPanel(SceneObject layer, string panelName, string buttonName, string label, List<CanvasGroup> panels, List<Button> buttons)
    {
        var panel = Panel(layer, panelName, new Vector2(1f, 0f), new Vector2(-Margin - 16f, ActionButtonBottom), ActionButtonSize, panels);
        buttons.Add(Button(panel, buttonName, label, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true));
    }

    /// <summary>A hint along the top edge; it takes no pointer, so the player can still be steered under it.</summary>
    private static Text Banner(SceneObject layer, string name, string text, int fontSize, List<CanvasGroup> panels)
    {
        var panel = Panel(layer, name, new Vector2(0.5f, 1f), new Vector2(0f, -Margin - 90f), new Vector2(620f, 96f), panels);
        Backing(panel, HudArt.Panel());
        var label = UiParts.Child(panel, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        UiParts.Style(label, fontSize, TextAnchor.MiddleCenter, HudArt.Cream, bold: true);
        label.Value = text;
        return label;
    }

    /// <summary>A named panel, hidden as the layer keeps it until it is shown: see-through, inert and letting the pointer pass.</summary>
    private static SceneObject Panel(SceneObject layer, string name, Vector2 anchor, Vector2 position, Vector2 size, List<CanvasGroup> panels)
    {
        var panel = UiParts.Child(layer, name, anchor, anchor, position, size);
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        panels.Add(group);
        return panel;
    }

    private static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, bool stretch = false)
    {
        var obj = stretch
            ? UiParts.Child(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
            : UiParts.Child(parent, name, anchor, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = HudArt.Button();
        image.Type = ImageType.Sliced;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;

        var text = UiParts.Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        UiParts.Style(text, 44, TextAnchor.MiddleCenter, HudArt.Ink, bold: true);
        text.Value = label;
        return button;
    }

    private static void Backing(SceneObject panel, Sprite sprite)
    {
        // The backing sits under the panel's other children: it is added first.
        var image = UiParts.Child(panel, "Backing", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
    }
}
