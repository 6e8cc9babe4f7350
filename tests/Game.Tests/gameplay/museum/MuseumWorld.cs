using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Cameras;
using Pravok.Engine.Effects;
using Pravok.Engine.Navigation;
using Pravok.Engine.Physics;
using Pravok.Engine.UI;
using Pravok.Game.Tests.Gameplay.Hud;
using Pravok.Game.Tests.Gameplay.Players;

namespace Pravok.Game.Tests.Gameplay.Museums;

/// <summary>
/// A museum hall as the world builds one, with the HUD it talks to: the game screen with the dynamic-groups
/// (every panel and button the slots name), UI-effects and player-control layers, a camera manager with its three
/// views, a player (4 inventory slots) standing outside, and a museum of slots 10 units apart on z = 10 (trigger
/// boxes of 4 units, a plinth point 0.5 above each, a coin burst, a reward bubble and both price labels), on a
/// walkable surface of 60 × 60 around the origin. Visitors come from a template whose walker is quick (8 units/s)
/// and whose waits all last 1.5 s, with one icon per mood. Finds: Trilobite (money 25, gems 120), Skull (money
/// 100, gems 400), Amber (3 a slot, money 5, gems 10). Frames are 1/64 s; the shared random source is seeded.
/// Nothing of the museum wakes until <see cref="Wake"/>.
/// </summary>
internal sealed class MuseumWorld : IDisposable
{
    public static readonly string[] PanelNames = { "ItemPlacePanel", "QuestCompletePanel", "ConfirmPanel" };
    public static readonly Vector3 Outside = new(0, 0, -25);
    public static readonly Vector3 SpawnPoint = new(0, 0, -20);
    public static readonly Vector3 EntrancePoint = new(0, 0, -5);
    public static readonly Vector3 DespawnPoint = new(20, 0, -20);
    public const float Wait = 1.5f;

    private readonly GameHud _hud;

    public MuseumWorld(int slots = 3)
    {
        Kit = new HudKit();
        RandomSource.Shared.Seed(7);
        _hud = new GameHud(Kit, PanelNames, new[] { ("ItemPlaceButton", "ItemPlacePanel"), ("ConfirmButton", "ConfirmPanel") });
        World = new PlayerWorld(Kit.Scope);
        Player = World.AddPlayer(Outside);
        Cameras = new SceneObject("Cameras").AddComponent<CameraManager>();
        Cameras._unlockCamera = new SceneObject("Unlock").AddComponent<VirtualCamera>();
        Cameras._mapCamera = new SceneObject("Map").AddComponent<VirtualCamera>();
        Cameras._mapCamera.Priority = 1;
        Cameras._toolCamera = new SceneObject("Tool").AddComponent<VirtualCamera>();

        Trilobite = Find("Trilobite", 1, 25, 120);
        Skull = Find("Skull", 1, 100, 400);
        Amber = Find("Amber", 3, 5, 10);

        Surface();
        BuildMuseum(slots);
    }

    public HudKit Kit { get; }

    public GameplayScope Scope => Kit.Scope;

    public PlayerWorld World { get; }

    public Player Player { get; }

    public CameraManager Cameras { get; }

    public InventoryItemData Trilobite { get; }

    public InventoryItemData Skull { get; }

    public InventoryItemData Amber { get; }

    public Museum Museum { get; private set; } = null!;

    public Visitor VisitorTemplate { get; private set; } = null!;

    public ScreenLayerPlayerControl Control => _hud.Control;

    public ParticleSystem Celebration => _hud.Celebration;

    public MuseumSlot Slot(int index) => Museum._museumSlots[index]!;

    /// <summary>The names of the panels that show now.</summary>
    public string Showing() => _hud.Showing();

    /// <summary>The names of the buttons that have click listeners.</summary>
    public string Listening() => _hud.Listening();

    public void Click(string button) => _hud.Click(button);

    /// <summary>The museum wakes and loads, as at a scene load; the HUD comes up.</summary>
    public MuseumWorld Wake()
    {
        Museum.SceneObject.SetActive(true);
        Kit.Frames(2);
        Celebration.Stop();
        return this;
    }

    public void Frames(int frames = 1) => Kit.Frames(frames);

    public void Seconds(float seconds) => Kit.Seconds(seconds);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time; whether it came.</summary>
    public bool Until(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds / HudKit.Step);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Kit.Frames();
        }
        return done();
    }

    public void Carry(InventoryItemData kind, int count) => Player._inventoryStorage!.Modify(kind, count);

    /// <summary>Puts the player there and lets the physics step see it.</summary>
    public void MovePlayer(Vector3 position)
    {
        PlayerWorld.PutDown(Player, position);
        Kit.Frames(3);
    }

    public void EnterSlot(int index) => MovePlayer(Slot(index).Transform.Position);

    public void Leave() => MovePlayer(Outside);

    /// <summary>The live world objects made from a kind's template.</summary>
    public static SceneObject[] Clones(InventoryItemData kind) =>
        ObjectRegistry.FindAll<SceneObject>().Where(o => o && !o.IsTemplate && o.Name == kind.id + " (Clone)").ToArray();

    public static Visitor[] Visitors() =>
        ObjectRegistry.FindAll<Visitor>().Where(v => v && !v.SceneObject.IsTemplate).ToArray();

    /// <summary>A visitor sent by hand, as the museum's spawning sends one.</summary>
    public Visitor SendVisitor()
    {
        var visitor = EngineObject.Instantiate(VisitorTemplate, SpawnPoint, Quaternion.Identity);
        visitor.Init(Museum);
        return visitor;
    }

    private static InventoryItemData Find(string id, int stackMax, double money, double gems)
    {
        var kind = PlayerWorld.KindWithTemplate(id, stackMax);
        kind.Name = id;
        kind.moneyValueDefault = money;
        kind.gemValueDefault = gems;
        return kind;
    }

    private static void Surface()
    {
        var ground = new SceneObject("Walkable");
        var region = new SceneObject("Hall");
        region.Transform.SetParent(ground.Transform, false);
        region.AddComponent<NavigationRegion>().Size = new Vector2(60, 60);
        ground.AddComponent<NavigationSurface>();
    }

    private void BuildMuseum(int slots)
    {
        var hall = new SceneObject("Museum");
        hall.SetActive(false);
        Museum = hall.AddComponent<Museum>();

        var coins = SceneObject.CreateTemplate("CoinBurst").AddComponent<CoinExplosion>();
        Museum._museumSlots = new MuseumSlot?[slots];
        for (int i = 0; i < slots; i++)
        {
            var slotObject = Child(hall, "Slot" + i, new Vector3(-10 + 10 * i, 0, 10));
            var trigger = slotObject.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(4, 4, 4);
            var slot = slotObject.AddComponent<MuseumSlot>();
            slot._itemParent = Child(slotObject, "Plinth", slotObject.Transform.Position + new Vector3(0, 0.5f, 0)).Transform;
            slot._coinExplosionPrefab = coins;
            slot._rewardBubble = Child(slotObject, "Bubble", slotObject.Transform.Position + new Vector3(0, 3, 0)).AddComponent<SpeechBubble>();
            slot.exhibitViewCostText = Label(slotObject, "ViewCost");
            slot.exhibitItemCostText = Label(slotObject, "ItemCost");
            Museum._museumSlots[i] = slot;
        }

        Museum._visitorSpawnLocations = new[] { Child(hall, "Spawn", SpawnPoint).Transform };
        Museum._visitorEntrancePoints = new[] { Child(hall, "Entrance", EntrancePoint).Transform };
        Museum._visitorDespawnLocations = new[] { Child(hall, "Despawn", DespawnPoint).Transform };
        var route = Child(hall, "ExhibitPath", new Vector3(-10, 0, 0)).AddComponent<SimplePath>();
        route.path.AddRange(new[] { new Vector3(10, 0, 0), new Vector3(20, 0, 0) });
        route.UpdateData();
        Museum._exhibitPath = route;
        Museum._pathWidth = 1f;

        VisitorTemplate = BuildVisitor();
        Museum._visitorPrefab = VisitorTemplate;
    }

    private static Visitor BuildVisitor()
    {
        var template = SceneObject.CreateTemplate("Visitor");
        var agent = template.AddComponent<NavigationAgent>();
        agent.Speed = 8f;
        agent.Acceleration = 0f;
        var walker = template.AddComponent<MovementAI>();
        walker._navAgent = agent;
        var visitor = template.AddComponent<Visitor>();
        visitor._movementAi = walker;
        visitor._attentionTimerMin = Wait;
        visitor._attentionTimerMax = Wait;
        var bubbleObject = new SceneObject("Bubble");
        bubbleObject.Transform.SetParent(template.Transform, false);
        var bubble = bubbleObject.AddComponent<SpeechBubble>();
        bubble._spriteDisplay = bubbleObject.AddComponent<Image>();
        visitor._speechBubble = bubble;
        visitor._happyEmoji.Add(HudKit.Icon("Happy"));
        visitor._sadEmoji.Add(HudKit.Icon("Sad"));
        visitor._wanderingEmoji.Add(HudKit.Icon("Wander"));
        visitor._coinVfx = SceneObject.CreateTemplate("CoinPop");
        return visitor;
    }

    private static Text Label(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Text>();
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = position;
        return obj;
    }

    public void Dispose() => Kit.Dispose();
}
