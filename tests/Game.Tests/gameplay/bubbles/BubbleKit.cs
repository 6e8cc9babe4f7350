/*
 * Builds the world that speech bubble tests run in, on top of a GameplayScope that it owns and
 * disposes. The constructor makes two templates, first the item entry and then the bubble that
 * refers to it. Tests clone bubbles from the template, place a player and a camera, and create
 * items and quests through the static helpers. Step then moves time on in fixed frames, and Row,
 * Entries and Shown read back what a bubble displays.
 */
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;
using Quests;

namespace Pravok.Game.Tests.Gameplay.Bubbles;

/// <summary>
/// A gameplay scope with a bubble template built as a scene would author it (a canvas group, an item row, money,
/// reward and sale caption, a sprite display), an item entry template whose text reads "?", and helpers for
/// the player, the camera, items and quests. Frames are 0.05 s, so one frame grows a bubble by 0.2 and fades it by 0.1.
/// </summary>
internal sealed class BubbleKit : IDisposable
{
    public const float Frame = 0.05f;
    public const string EntryText = "?";

    private readonly GameplayScope _scope = new();
    private readonly SceneObject _bubbleTemplate;

    public BubbleKit()
    {
        EntryTemplate = SceneObject.CreateTemplate("Entry");
        EntryTemplate.AddComponent<RectTransform>();
        Child(EntryTemplate, "Icon").AddComponent<Image>();
        // An entry that still reads "?" has had no count written to it.
        Child(EntryTemplate, "Count").AddComponent<Text>().Value = EntryText;

        _bubbleTemplate = SceneObject.CreateTemplate("Bubble");
        var canvas = Child(_bubbleTemplate, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var group = canvas.AddComponent<CanvasGroup>();
        var panel = Child(canvas, "Items").AddComponent<RectTransform>();
        var bubble = _bubbleTemplate.AddComponent<SpeechBubble>();
        bubble._canvasGroup = group;
        bubble._layoutPanel = panel;
        bubble._itemUiPrefab = EntryTemplate;
        // Money, reward and sale parts start inactive, so a part that Shown reports as active was
        // switched on by the bubble.
        bubble._goldIcon = Inactive(Child(canvas, "Gold Icon").AddComponent<Image>());
        bubble._goldText = Inactive(Child(canvas, "Gold Text").AddComponent<Text>());
        bubble._rewardIcon = Inactive(Child(canvas, "Reward Icon").AddComponent<Image>());
        bubble._rewardText = Inactive(Child(canvas, "Reward Text").AddComponent<Text>());
        bubble._sellText = Inactive(Child(canvas, "Sell").AddComponent<Text>());
        bubble._spriteDisplay = Child(canvas, "Sprite").AddComponent<Image>();
    }

    public GameplayScope Scope => _scope;

    public SceneObject EntryTemplate { get; }

    public IEnumerable<string> Warnings => _scope.Warnings;

    public SpeechBubble Bubble(Vector3 position) =>
        EngineObject.Instantiate(_bubbleTemplate, position, Quaternion.Identity).GetComponent<SpeechBubble>()!;

    public static SceneObject Player(Vector3 position)
    {
        var player = new SceneObject("Player") { Tag = GlobalDefines.TAG_PLAYER };
        player.Transform.Position = position;
        return player;
    }

    public static Camera Camera(Vector3 position)
    {
        // The full name is needed because, inside this class, plain Camera in an expression means
        // the method. As a type argument it still finds the type.
        var camera = new SceneObject("Main Camera") { Tag = Pravok.Engine.Rendering.Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = position;
        return camera;
    }

    public static InventoryItemData Item(string id, double money)
    {
        var item = DataAsset.Create<InventoryItemData>();
        item.id = id;
        item.moneyValueDefault = money;
        // The texture carries the item's id as its name, which lets Row tell items apart by their
        // icons.
        item.uiSpace = Sprite.Create(new Texture2D(4, 4) { Name = id });
        return item;
    }

    public static QuestData Quest(QuestType type, float saleMultiplier = 1f) => new() { questType = type, saleMultiplierCoin = saleMultiplier };

    public void Step(int frames = 1)
    {
        // At 0.2 growth and 0.1 fade per frame, a bubble needs five frames to grow by 1 and ten to
        // fade by 1.
        for (int i = 0; i < frames; i++) _scope.Host.StepDelta(Frame);
    }

    /// <summary>The entries of the bubble's row that are not on their way out, in order.</summary>
    public static List<SceneObject> Entries(SpeechBubble bubble)
    {
        var panel = bubble._layoutPanel!.Transform;
        var entries = new List<SceneObject>();
        for (int i = 0; i < panel.ChildCount; i++)
        {
            var child = panel.GetChild(i).SceneObject;
            // A destroyed object converts to false even while it is still listed under the panel,
            // so it is skipped here.
            if (child) entries.Add(child);
        }
        return entries;
    }

    /// <summary>
    /// Gives one "icon:text" pair per entry, separated by spaces, such as "apple:3 wood:?" for
    /// items with those ids; "-" stands for a missing sprite. Inactive children are searched too,
    /// and an entry without an Image or a Text makes this throw.
    /// </summary>
    public static string Row(SpeechBubble bubble) =>
        string.Join(" ", Entries(bubble).Select(e => (e.GetComponentInChildren<Image>(true)!.Sprite?.Name ?? "-") + ":" + e.GetComponentInChildren<Text>(true)!.Value));

    /// <summary>
    /// Looks at the object's own flag, so a part under an inactive parent still counts as shown.
    /// </summary>
    public static bool Shown(Component c) => c.SceneObject.ActiveSelf;

    public void Dispose() => _scope.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Hands the component back so that the constructor can deactivate and assign it in one
    /// expression.
    /// </summary>
    private static T Inactive<T>(T component) where T : Component
    {
        component.SceneObject.SetActive(false);
        return component;
    }
}
