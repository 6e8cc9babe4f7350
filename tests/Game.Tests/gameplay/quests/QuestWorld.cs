using System.Numerics;
using Inventory;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.Cameras;
using Pravok.Engine.Effects;
using Pravok.Engine.Physics;
using Pravok.Engine.UI;
using Pravok.Game.Tests.Gameplay.Hud;
using Pravok.Game.Tests.Gameplay.Players;
using Quests;

namespace Pravok.Game.Tests.Gameplay.QuestLines;

/// <summary>
/// A quest giver's corner of the world: the game screen with the dynamic-groups layer (the giver's panels and
/// buttons) and the UI-effects layer with one celebration particle system, a camera manager with its three views,
/// a player with 4 slots of unlimited stacks standing at the origin, and items "Shell" (money 10) and "Bone"
/// (money 8). A line ("mayor") and its giver are built inactive and woken as a scene load would, so their fields
/// are set first. Frames are 1/64 s of real and game time, so 1 s is exactly 64 frames.
/// </summary>
internal sealed class QuestWorld : IDisposable
{
    public const string LineId = "mayor";
    public static readonly string[] PanelNames = { "SellPanel", "QuestCompletePanel", "ConfirmPanel" };
    public static readonly string[] ButtonNames = { "SellButton", "ConfirmButton" };

    private readonly Dictionary<string, CanvasGroup> _panels = new();
    private readonly Dictionary<string, Button> _buttons = new();

    public QuestWorld()
    {
        Kit = new HudKit();
        RandomSource.Shared.Seed(11);
        BuildHud();
        World = new PlayerWorld(Kit.Scope);
        Player = World.AddPlayer(Vector3.Zero);
        Player._inventoryStorage!._ignoreStackMax = true;
        Shell = World.Shell;
        Shell.moneyValueDefault = 10;
        Bone = World.Bone;
        Bone.moneyValueDefault = 8;
        Cameras = new SceneObject("Cameras").AddComponent<CameraManager>();
        Cameras._unlockCamera = new SceneObject("Unlock").AddComponent<VirtualCamera>();
        Cameras._mapCamera = new SceneObject("Map").AddComponent<VirtualCamera>();
        Cameras._mapCamera.Priority = 1;
        Cameras._toolCamera = new SceneObject("Tool").AddComponent<VirtualCamera>();
        Burst = SceneObject.CreateTemplate("CoinBurst").AddComponent<CoinExplosion>();
    }

    public HudKit Kit { get; }

    public GameplayScope Scope => Kit.Scope;

    public PlayerWorld World { get; }

    public Player Player { get; }

    public InventoryStorage Storage => Player._inventoryStorage!;

    public InventoryItemData Shell { get; }

    public InventoryItemData Bone { get; }

    public CameraManager Cameras { get; }

    public CoinExplosion Burst { get; }

    public ParticleSystem Celebration { get; private set; } = null!;

    public CanvasGroup Panel(string name) => _panels[name];

    public Button Button(string name) => _buttons[name];

    /// <summary>The names of the panels that show now.</summary>
    public string Showing() => string.Join(",", PanelNames.Where(n => _panels[n].Interactable));

    /// <summary>Each button's listener count, "SellButton:1,ConfirmButton:0".</summary>
    public string Listening() => string.Join(",", ButtonNames.Select(n => n + ":" + _buttons[n].OnClick.ListenerCount));

    public void Click(string button) => _buttons[button].OnClick.Invoke();

    public string CameraView => Cameras._unlockCamera!.Priority > 0 ? "unlock" : "map";

    public static QuestData Quest(QuestType type, params ItemStack[] requests) => new() { questType = type, itemRequests = requests };

    public ItemStack Shells(int count) => new(Shell, count);

    public ItemStack Bones(int count) => new(Bone, count);

    /// <summary>A line over these quests, inactive until <see cref="Wake"/>.</summary>
    public static QuestLine Line(params QuestData[] quests)
    {
        var obj = new SceneObject("Mayor line");
        obj.SetActive(false);
        var line = obj.AddComponent<QuestLine>();
        line._id = LineId;
        line._quests = quests;
        return line;
    }

    /// <summary>A giver of <paramref name="line"/> with a bubble and an indicator, inactive until <see cref="Wake"/>.</summary>
    public QuestGiver Giver(QuestLine line, Vector3 position)
    {
        var obj = new SceneObject("Mayor");
        obj.SetActive(false);
        obj.Transform.Position = position;
        var giver = obj.AddComponent<QuestGiver>();
        giver._questLine = line;
        var bubbleObject = new SceneObject("Bubble");
        bubbleObject.Transform.SetParent(obj.Transform, false);
        bubbleObject.Transform.LocalPosition = new Vector3(0, 3, 0);
        giver._speechBubble = bubbleObject.AddComponent<SpeechBubble>();
        var indicatorObject = new SceneObject("Indicator");
        indicatorObject.Transform.SetParent(obj.Transform, false);
        giver._questAvailableIndicator = indicatorObject.AddComponent<CanvasGroup>();
        giver._questAvailableIndicator.Alpha = 0f;
        giver._coinExplosionPrefab = Burst;
        return giver;
    }

    /// <summary>A trigger zone of radius <paramref name="radius"/> under <paramref name="owner"/> relaying the given messages.</summary>
    public static CollisionMessageRelay Zone(Component owner, string prefix, float radius)
    {
        var obj = new SceneObject(prefix + "Zone");
        obj.Transform.SetParent(owner.Transform, false);
        var trigger = obj.AddComponent<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        var relay = obj.AddComponent<CollisionMessageRelay>();
        relay.onEnter = "On" + prefix + "Enter";
        relay.onStay = "On" + prefix + "Stay";
        relay.onExit = "On" + prefix + "Exit";
        return relay;
    }

    public static void Wake(params Component[] components)
    {
        foreach (var c in components) c.SceneObject.SetActive(true);
    }

    public void Frames(int frames = 1) => Kit.Frames(frames);

    public void Seconds(float seconds) => Kit.Seconds(seconds);

    /// <summary>Puts a body there so that the next physics steps see it move.</summary>
    public void Move(Component body, Vector3 position)
    {
        var cc = body.GetComponent<CharacterController>();
        if (cc != null) cc.Enabled = false;
        body.Transform.Position = position;
        if (cc != null) cc.Enabled = true;
        Kit.Frames(3);
    }

    public void Carry(InventoryItemData item, int count)
    {
        if (count > 0) Storage.Modify(item, count);
    }

    public int Carried(InventoryItemData item) => Storage.GetItemCount(item);

    /// <summary>A body on the default layer that is not the player, as a villager or visitor is.</summary>
    public static CharacterController Walker(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var cc = obj.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        return cc;
    }

    public static int SavedInt(string key) => SaveDataFacade.HasKey(key) ? SaveDataFacade.GetInt(key, int.MinValue) : int.MinValue;

    public static string Keys(int requests) =>
        string.Join(",", new[] { SavedInt(LineId + "questIndex") }.Concat(Enumerable.Range(0, requests).Select(k => SavedInt(LineId + "questProgressStack" + k)))
            .Select(v => v == int.MinValue ? "-" : v.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private void BuildHud()
    {
        Kit.Screen<ScreenGame>("ScreenGame", 0, isLayer: false);
        var groups = Kit.Screen<ScreenLayerDynamicGroups>("Groups", 30);
        foreach (var name in PanelNames)
        {
            var rect = HudKit.Box(name, groups.Transform, new Vector2(640, 200), new Vector2(200, 100));
            _panels[name] = rect.SceneObject.AddComponent<CanvasGroup>();
        }
        foreach (var name in ButtonNames)
        {
            var panel = _panels[name.Replace("Button", "Panel", StringComparison.Ordinal)];
            var b = HudKit.Box(name, panel.Transform, new Vector2(100, 50), new Vector2(200, 100)).SceneObject;
            b.AddComponent<Image>();
            _buttons[name] = b.AddComponent<Button>();
        }
        groups._uiElements = _panels.Values.ToArray();
        groups._uiButtons = _buttons.Values.ToArray();

        var effects = Kit.Screen<ScreenLayerUIEffects>("Effects", 40);
        Celebration = new SceneObject("Confetti").AddComponent<ParticleSystem>();
        Celebration.Transform.SetParent(effects.Transform, false);
        effects.celebrationParticles = new[] { Celebration };

        Kit.Register();
        Kit.ShowGame();
        Kit.Frames(2);
        Celebration.Stop();
    }

    public void Dispose() => Kit.Dispose();
}
