using System.Numerics;
using Pravok.Content.Ui;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Bubbles;

/// <summary>
/// The speech-bubble templates, registered in the resources:
/// <list type="bullet">
/// <item>"Bubbles/SpeechBubble": a request bubble (quest givers): a row of item entries, a "SELL" caption for sale
/// requests, and below them the money figure and the reward figure.</item>
/// <item>"Bubbles/SpeechBubbleSprite": a bubble showing one sprite (visitors' moods, the player's alert).</item>
/// <item>"Bubbles/SpeechBubbleItem": one item entry of the row, an icon over its count or price.</item>
/// </list>
/// A bubble's root carries the <see cref="SpeechBubble"/>, which turns it to look at the camera; the world-space
/// canvas below it is turned round so that its face, not its back, is what the camera sees. The canvas stands on
/// the root's position with its tail there, so a bubble placed over a head grows upwards from it. Registering again
/// keeps templates that are still alive.
/// </summary>
public static class SpeechBubbleTemplate
{
    public const string RequestBubblePath = "Bubbles/SpeechBubble";
    public const string SpriteBubblePath = "Bubbles/SpeechBubbleSprite";
    public const string ItemEntryPath = "Bubbles/SpeechBubbleItem";

    /// <summary>World units per canvas unit.</summary>
    public const float CanvasScale = 0.01f;

    private const float TailHeight = BubbleArt.TailHeight;

    private static readonly Color Ink = new(0.24f, 0.17f, 0.11f);
    private static readonly Color Caption = new(0.85f, 0.42f, 0.08f);

    public static void RegisterAll()
    {
        var entry = Resources.Load<SceneObject>(ItemEntryPath);
        if (entry is null)
        {
            entry = BuildItemEntry();
            Resources.Register(ItemEntryPath, entry);
        }
        if (Resources.Load<SceneObject>(RequestBubblePath) is null) Resources.Register(RequestBubblePath, BuildRequestBubble(entry));
        if (Resources.Load<SceneObject>(SpriteBubblePath) is null) Resources.Register(SpriteBubblePath, BuildSpriteBubble());
    }

    /// <summary>An entry of the item row: the icon at the top, its count or price under it.</summary>
    public static SceneObject BuildItemEntry()
    {
        var root = SceneObject.CreateTemplate("Item Entry");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(64f, 86f);

        var icon = UiParts.Child(root, "Icon", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(58f, 58f)).AddComponent<Image>();
        icon.RaycastTarget = false;

        var count = UiParts.Child(root, "Count", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(64f, 28f)).AddComponent<Text>();
        UiParts.Style(count, 24, TextAnchor.MiddleCenter, Ink);
        return root;
    }

    /// <summary>A request bubble whose row is filled from <paramref name="itemEntry"/>.</summary>
    public static SceneObject BuildRequestBubble(SceneObject itemEntry)
    {
        ArgumentNullException.ThrowIfNull(itemEntry);
        var root = SceneObject.CreateTemplate("Speech Bubble");
        var canvas = BubbleCanvas(root, new Vector2(280f, 200f), out var group);

        var sell = UiParts.Child(canvas, "Sell Caption", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(200f, 26f)).AddComponent<Text>();
        UiParts.Style(sell, 22, TextAnchor.MiddleCenter, Caption, bold: true);
        sell.Value = "SELL";
        sell.SceneObject.SetActive(false);

        var items = UiParts.Child(canvas, "Items", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(260f, 86f));
        var itemRow = items.AddComponent<HorizontalLayoutGroup>();
        itemRow.ChildAlignment = TextAnchor.MiddleCenter;
        itemRow.Spacing = 10f;

        var figures = UiParts.Child(canvas, "Figures", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, TailHeight + 10f), new Vector2(260f, 40f));
        var figureRow = figures.AddComponent<HorizontalLayoutGroup>();
        figureRow.ChildAlignment = TextAnchor.MiddleCenter;
        figureRow.Spacing = 4f;
        var goldIcon = Icon(figures, "Gold Icon", BubbleArt.Coin());
        var goldText = Figure(figures, "Gold Text", 84f);
        var rewardIcon = Icon(figures, "Reward Icon", BubbleArt.Star());
        var rewardText = Figure(figures, "Reward Text", 48f);

        var bubble = root.AddComponent<SpeechBubble>();
        bubble._canvasGroup = group;
        bubble._layoutPanel = items.GetComponent<RectTransform>();
        bubble._itemUiPrefab = itemEntry;
        bubble._goldIcon = goldIcon;
        bubble._goldText = goldText;
        bubble._rewardIcon = rewardIcon;
        bubble._rewardText = rewardText;
        bubble._sellText = sell;
        return root;
    }

    /// <summary>A bubble with room for one sprite and nothing else.</summary>
    public static SceneObject BuildSpriteBubble()
    {
        var root = SceneObject.CreateTemplate("Speech Bubble Sprite");
        var canvas = BubbleCanvas(root, new Vector2(150f, 150f + TailHeight), out var group);

        // Centred on the bubble's body, above the tail.
        var display = UiParts.Child(canvas, "Sprite", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, (TailHeight - 4f) * 0.5f), new Vector2(104f, 104f)).AddComponent<Image>();
        display.RaycastTarget = false;

        var bubble = root.AddComponent<SpeechBubble>();
        bubble._canvasGroup = group;
        bubble._spriteDisplay = display;
        return root;
    }

    /// <summary>
    /// A bubble under <paramref name="parent"/> with an icon and a figure beside it, such as a price; it starts
    /// hidden. <paramref name="figure"/> is its text.
    /// </summary>
    public static SpeechBubble AddFigureBubble(SceneObject parent, string name, Sprite icon, out Text figure)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = new SceneObject(name);
        root.Transform.SetParent(parent.Transform, false);
        var canvas = BubbleCanvas(root, new Vector2(190f, 84f + TailHeight), out var group);

        var row = UiParts.Child(canvas, "Figures", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, TailHeight + 12f), new Vector2(170f, 60f));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 6f;
        var image = UiParts.Child(row, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f)).AddComponent<Image>();
        image.Sprite = icon;
        image.RaycastTarget = false;
        figure = UiParts.Child(row, "Figure", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 56f)).AddComponent<Text>();
        UiParts.Style(figure, 40, TextAnchor.MiddleLeft, Ink, bold: true);

        var bubble = root.AddComponent<SpeechBubble>();
        bubble._canvasGroup = group;
        return bubble;
    }

    /// <summary>The world-space canvas with its body and tail; <paramref name="size"/> includes the tail.</summary>
    private static SceneObject BubbleCanvas(SceneObject root, Vector2 size, out CanvasGroup group)
    {
        var obj = new SceneObject("Canvas");
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
        obj.Transform.LocalScale = new Vector3(CanvasScale);
        var rect = obj.AddComponent<RectTransform>();
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = size;
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        group = obj.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var body = UiParts.Child(obj, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        body.RectTransform.OffsetMin = new Vector2(0f, TailHeight - 4f);
        body.RectTransform.OffsetMax = Vector2.Zero;
        body.Sprite = BubbleArt.RoundedPanel();
        body.Type = ImageType.Sliced;
        body.RaycastTarget = false;

        // Drawn over the body's lower edge so that the body's rim stops where the tail begins.
        var tail = UiParts.Child(obj, "Tail", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(36f, TailHeight + 2f)).AddComponent<Image>();
        tail.Sprite = BubbleArt.Tail();
        tail.RaycastTarget = false;
        return obj;
    }

    private static Image Icon(SceneObject parent, string name, Sprite sprite)
    {
        var icon = UiParts.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f)).AddComponent<Image>();
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
        icon.SceneObject.SetActive(false);
        return icon;
    }

    private static Text Figure(SceneObject parent, string name, float width)
    {
        var text = UiParts.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 40f)).AddComponent<Text>();
        UiParts.Style(text, 28, TextAnchor.MiddleLeft, Ink, bold: true);
        text.Value = "0";
        text.SceneObject.SetActive(false);
        return text;
    }
}
