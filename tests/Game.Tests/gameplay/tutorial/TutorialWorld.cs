using System.Numerics;
using Dig;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.UI;
using Pravok.Game.Tests.Gameplay.DigSites;
using Pravok.Game.Tests.Gameplay.Players;

namespace Pravok.Game.Tests.Gameplay.Tutorials;

/// <summary>
/// The first loop of the game in small: the dig world (a site of three areas on z = 0 at x = −20, 0 and 20, its
/// trigger reaching to z = ±20; the find "Trilobite") with the tutorial's movement panel and the museum slot's
/// panels and buttons on the HUD; a level of two chunks, the open start at (0, −45) where the player stands and the
/// hall at (15, −45) (price 50) whose content holds one museum slot (a trigger box of 4) on the hall's centre; a
/// guide arrow on the player; two HUD objects for the tutorial to hide; both tutorial arrows shown. The level, the
/// chunks, the site and the tutorial sleep until <see cref="Start"/>. Frames are 1/64 s.
/// </summary>
internal sealed class TutorialWorld : IDisposable
{
    public const string MovementPanel = "TutorialMovementPanel";
    public static readonly Vector3 StartPoint = new(0, 0, -45);
    public static readonly Vector3 HallCentre = new(15, 0, -45);
    /// <summary>In the start chunk, facing the hall's trigger from 1 unit.</summary>
    public static readonly Vector3 BeforeTheHall = new(7, 0, -45);

    private readonly DigWorld _dig;

    public TutorialWorld(IDictionary<string, object>? disk = null)
    {
        _dig = new DigWorld(disk, new[] { MovementPanel, "ItemPlacePanel", "QuestCompletePanel", "ConfirmPanel" },
            new[] { ("ItemPlaceButton", "ItemPlacePanel"), ("ConfirmButton", "ConfirmPanel") },
            2, new Vector3(-20, 0, 0), Vector3.Zero, new Vector3(20, 0, 0));
        PlayerWorld.PutDown(Player, StartPoint);

        var arrowObject = new SceneObject("Arrow");
        arrowObject.Transform.SetParent(Player.Transform, false);
        arrowObject.Transform.LocalPosition = new Vector3(0, 3, 0);
        Arrow = arrowObject.AddComponent<Arrow>();
        Player._arrow = Arrow;

        Level = new SceneObject("Level");
        Level.SetActive(false);
        Level.AddComponent<LevelController>();
        StartChunk = Chunk("Start", StartPoint, 0);
        Hall = Chunk("Hall", HallCentre, 50);

        var slotObject = new SceneObject("Slot");
        slotObject.Transform.SetParent(Hall.GetUnlockGameObject()!.Transform, false);
        slotObject.Transform.Position = HallCentre;
        var slotTrigger = slotObject.AddComponent<BoxCollider>();
        slotTrigger.IsTrigger = true;
        slotTrigger.Size = new Vector3(4, 4, 4);
        Slot = slotObject.AddComponent<MuseumSlot>();
        var plinth = new SceneObject("Plinth");
        plinth.Transform.SetParent(slotObject.Transform, false);
        Slot._itemParent = plinth.Transform;
        Slot._coinExplosionPrefab = Site._coinPrefab;

        HiddenPanels = new[] { HudObject("MoneyBar"), HudObject("QuestLog") };
        var tutorialObject = new SceneObject("Tutorial");
        tutorialObject.SetActive(false);
        Tutorial = tutorialObject.AddComponent<Tutorial>();
        Tutorial._hiddenPanels = HiddenPanels;
        Tutorial._digsiteArrow = new SceneObject("DigsiteArrow");
        Tutorial._itemArrow = new SceneObject("ItemArrow");
        Tutorial._unlockChunk = Hall;
        Tutorial._museumSlot = Slot;
        Tutorial._digSite = Site;
    }

    public GameplayScope Scope => _dig.Scope;

    public Player Player => _dig.Player;

    public DigSite Site => _dig.Site;

    public InventoryItemData Find => _dig.Find;

    public Arrow Arrow { get; }

    public SceneObject Level { get; }

    public LevelChunk StartChunk { get; }

    public LevelChunk Hall { get; }

    public MuseumSlot Slot { get; }

    public SceneObject[] HiddenPanels { get; }

    public Tutorial Tutorial { get; }

    public SceneObject ItemArrow => Tutorial._itemArrow!;

    public SceneObject DigsiteArrow => Tutorial._digsiteArrow!;

    public bool MovementPanelShown => _dig.Panel(MovementPanel).Interactable;

    public bool HallOn => Hall.SceneObject.ActiveSelf;

    public bool ArrowShown => Arrow.SceneObject.ActiveSelf;

    public Transform AreaTransform(int index) => _dig.Area(index).Transform;

    public Transform CurrentArea => AreaTransform(Site.GetCurrentDigAreaIndex());

    /// <summary>
    /// Wakes the world as a scene load does: the site, the chunks, then the level and the tutorial in the order
    /// asked for; with <paramref name="playerLast"/> the player's first frame comes after the tutorial's.
    /// </summary>
    public void Start(bool tutorialBeforeLevel = false, bool playerLast = false, int frames = 3)
    {
        if (playerLast)
        {
            Player.SceneObject.SetActive(false);
            _dig.Frames();
        }
        Site.SceneObject.SetActive(true);
        StartChunk.SceneObject.SetActive(true);
        Hall.SceneObject.SetActive(true);
        if (tutorialBeforeLevel) Tutorial.SceneObject.SetActive(true);
        Level.SetActive(true);
        if (!tutorialBeforeLevel) Tutorial.SceneObject.SetActive(true);
        if (playerLast) Player.SceneObject.SetActive(true);
        _dig.Frames(frames);
    }

    public void Frames(int frames = 1) => _dig.Frames(frames);

    public void Seconds(float seconds) => _dig.Seconds(seconds);

    public void MovePlayer(Vector3 position) => _dig.MovePlayer(position);

    /// <summary>Moves the player within the site, so it never leaves it.</summary>
    public void Teleport(Vector3 position) => _dig.Teleport(position);

    public void Click(string button) => _dig.Click(button);

    public void PickUpFind() => Player._inventoryStorage!.Modify(Find, 1);

    /// <summary>Stands before the hall facing it until it is bought.</summary>
    public void BuyHall()
    {
        MovePlayer(BeforeTheHall);
        Player.Transform.Rotation = VectorMath.LookRotation(Vector3.UnitX, VectorMath.Up);
        for (int i = 0; i < 64 * 10 && !Hall._pIsUnLocked; i++) Frames();
        Seconds(1f);
    }

    private static LevelChunk Chunk(string name, Vector3 centre, double cost)
    {
        var root = new SceneObject(name) { Layer = PlayerWorld.CHUNK_LAYER };
        root.SetActive(false);
        root.Transform.Position = centre;
        var chunk = root.AddComponent<LevelChunk>();
        chunk._costGold = cost;
        chunk._collider = root.AddComponent<BoxCollider>();
        chunk._collider.IsTrigger = true;
        var content = new SceneObject("Content");
        content.Transform.SetParent(root.Transform, false);
        chunk._unlocked = content;
        return chunk;
    }

    private SceneObject HudObject(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_dig.Panel(MovementPanel).Transform.Parent, false);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    /// <summary>Saves and hands back what reached the disk, for a world of the next run.</summary>
    public Dictionary<string, object> SaveToDisk()
    {
        KelvorEngine.SaveData.SaveDataFacade.Save();
        return new Dictionary<string, object>(Scope.Backend.Disk);
    }

    public void Dispose() => _dig.Dispose();
}
