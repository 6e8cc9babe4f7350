using System.Numerics;
using Dig;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Effects;
using Pravok.Engine.Physics;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;
using Pravok.Game.Tests.Gameplay.Hud;
using Pravok.Game.Tests.Gameplay.Players;

namespace Pravok.Game.Tests.Gameplay.DigSites;

/// <summary>
/// A dig site as the world builds one, with the HUD it talks to: the game screen with the dynamic-groups,
/// UI-effects and player-control layers (every panel and button the stages name), a camera manager, a player
/// (hands, back, an animator with the tool parameters, 4 inventory slots) standing far outside the site, and a
/// site of small areas (cells of 1 unit on dig and brush templates with colliders, renderers and outlines), built
/// by the authoring operation with fixed seeds. The find is "Trilobite". Frames are 1/64 s; the shared random
/// source is seeded. Nothing wakes until <see cref="Wake"/>.
/// </summary>
internal sealed class DigWorld : IDisposable
{
    public static readonly string[] PanelNames = { "DetectorPanel", "BrushPanel", "DigPanel", "TreasurePanel", "SmashPanel", "SmashCompletePanel" };
    public static readonly string[] ButtonNames = { "DetectorButton", "BrushButton", "DigButton", "TreasureButton", "SmashButton" };
    public static readonly Vector3 Outside = new(0, 0, -60);

    private GameHud _hud = null!;

    public DigWorld(int layers = 2, params Vector3[] areaPositions)
        : this(null, Array.Empty<string>(), Array.Empty<(string, string)>(), layers, areaPositions)
    {
    }

    /// <summary>As the other, on a store holding <paramref name="disk"/> when given, with more panels and buttons (each
    /// on its panel) on the dynamic-groups layer.</summary>
    public DigWorld(IDictionary<string, object>? disk, string[] extraPanels, (string button, string panel)[] extraButtons, int layers,
        params Vector3[] areaPositions)
    {
        Kit = new HudKit(disk);
        RandomSource.Shared.Seed(5);
        Input.SetSource(Pointer);
        if (areaPositions.Length == 0) areaPositions = new[] { Vector3.Zero };

        BuildHud(extraPanels, extraButtons);
        World = new PlayerWorld(Kit.Scope);
        Player = World.AddPlayer(Outside);
        var controller = Player._animator!.Controller!;
        controller.AddParameter("IsDigging", AnimatorControllerParameterType.Bool);
        controller.AddParameter("IsSweeping", AnimatorControllerParameterType.Bool);
        controller.AddParameter("DigSpeed", AnimatorControllerParameterType.Float);
        Hand = Child(Player.SceneObject, "Hand").Transform;
        Back = Child(Player.SceneObject, "Back").Transform;
        Player._rightHandTransform = Hand;
        Player._backTransform = Back;

        new SceneObject("Cameras").AddComponent<CameraManager>();

        Find = PlayerWorld.KindWithTemplate("Trilobite", 1);
        Find.Name = "Trilobite";
        var center = new SceneObject("Center");
        center.Transform.SetParent(Find.worldSpace!.Transform, false);
        center.Transform.LocalPosition = new Vector3(0, 0.5f, 0);

        BuildSite(layers, areaPositions);
    }

    public HudKit Kit { get; }

    public GameplayScope Scope => Kit.Scope;

    public PlayerWorld World { get; }

    public ScriptedInputSource Pointer { get; } = new();

    public Player Player { get; }

    public Transform Hand { get; }

    public Transform Back { get; }

    public InventoryItemData Find { get; }

    public DigSite Site { get; private set; } = null!;

    public DigMinigameDetect Detect { get; private set; } = null!;

    public DigMinigameBrush Brush { get; private set; } = null!;

    public DigMinigameDig DigStage { get; private set; } = null!;

    public DigMinigameItem Smash { get; private set; } = null!;

    public SceneObject Rock { get; private set; } = null!;

    /// <summary>The rock template's shattering effect.</summary>
    public MeshShatter Shatter { get; private set; } = null!;

    /// <summary>How many pieces the rock breaks into; for none, the rock has no mesh, which the effect breaks into nothing.</summary>
    public void RockBreaksInto(int pieces)
    {
        if (pieces > 0)
        {
            Shatter.PieceCount = pieces;
            return;
        }
        EngineObject.DestroyImmediate(Rock.GetComponent<MeshRenderer>());
    }

    public SceneObject Hammer { get; private set; } = null!;

    public SceneObject ItemBg { get; private set; } = null!;

    public CanvasGroup Rays { get; private set; } = null!;

    public ScreenLayerPlayerControl Control => _hud.Control;

    public ParticleSystem Celebration => _hud.Celebration;

    public CanvasGroup Panel(string name) => _hud.Panel(name);

    public Button Button(string name) => _hud.Button(name);

    /// <summary>The names of the panels that show now.</summary>
    public string Showing() => _hud.Showing();

    /// <summary>The names of the buttons that have click listeners.</summary>
    public string Listening() => _hud.Listening();

    public DigArea Area(int index) => Site.digAreas[index]!;

    /// <summary>The site wakes and loads, as at a scene load; the HUD comes up.</summary>
    public DigWorld Wake()
    {
        Site.SceneObject.SetActive(true);
        Kit.Frames(2);
        // Quiet until a find is revealed.
        Celebration.Stop();
        return this;
    }

    public void Frames(int frames = 1) => Kit.Frames(frames);

    public void Seconds(float seconds) => Kit.Seconds(seconds);

    /// <summary>Puts the player there and lets the physics step see it.</summary>
    public void MovePlayer(Vector3 position)
    {
        PlayerWorld.PutDown(Player, position);
        Kit.Frames(3);
    }

    /// <summary>Puts the player there within the site: the controller stays on, so no trigger sees it leave.</summary>
    public void Teleport(Vector3 position)
    {
        Player.Transform.Position = position;
        Kit.Frames();
    }

    public void Enter() => MovePlayer(Area(Site.GetCurrentDigAreaIndex()).Transform.Position + new Vector3(0, 0, -3));

    public void Leave() => MovePlayer(Outside);

    public void Click(string button) => _hud.Click(button);

    public SceneObject? EquippedTool => Player._equipItem ? Player._equipItem!.SceneObject : null;

    public bool AnimBool(string name) => Player._animator!.GetBool(name);

    public float AnimFloat(string name) => Player._animator!.GetFloat(name);

    public static IEnumerable<DigCell> Cells(DigArea area, int layer) => area._cellLayers[layer].cells.Where(c => c != null)!;

    /// <summary>Digs away every tuft of the area but <paramref name="keep"/> (nearest the area's centre first).</summary>
    public static void BrushAllBut(DigArea area, int keep = 0)
    {
        foreach (var cell in area._brushLayer.OrderByDescending(c => System.Math.Abs(c!._x - 7) + System.Math.Abs(c._y - 7)).Skip(keep)) cell!.Remove();
    }

    private void BuildHud(string[] extraPanels, (string button, string panel)[] extraButtons)
    {
        var buttons = ButtonNames.Select(b => (b, b == "SmashButton" ? "SmashCompletePanel" : b.Replace("Button", "Panel"))).Concat(extraButtons).ToArray();
        _hud = new GameHud(Kit, PanelNames.Concat(extraPanels).ToArray(), buttons, hud =>
        {
            var label = HudKit.Box("ItemText", hud.Panel("SmashCompletePanel").Transform, new Vector2(100, 80), new Vector2(200, 20)).SceneObject;
            label.AddComponent<Text>();
            var rays = HudKit.Box("Rays", hud.Groups.Transform, new Vector2(640, 360), new Vector2(400, 400)).SceneObject;
            Rays = rays.AddComponent<CanvasGroup>();
            rays.SetActive(false);
        });
    }

    private void BuildSite(int layers, Vector3[] areaPositions)
    {
        var site = new SceneObject("Site");
        site.SetActive(false);
        var trigger = site.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(200, 10, 40);
        Site = site.AddComponent<DigSite>();

        var cellTemplates = Enumerable.Range(0, layers).Select(l => CellTemplate("Cell" + l, new Color(0.6f, 0.5f - 0.1f * l, 0.3f))).ToArray();
        var tuft = CellTemplate("Tuft", new Color(0.2f, 0.8f, 0.2f));
        var glow = tuft.SceneObject.AddComponent<Outline>();
        glow.Enabled = false;
        var floor = CellTemplate("Floor", new Color(0.5f, 0.5f, 0.5f));

        for (int i = 0; i < areaPositions.Length; i++)
        {
            var areaObject = Child(site, "Area" + i);
            areaObject.Transform.Position = areaPositions[i];
            var area = areaObject.AddComponent<DigArea>();
            area._cellLayerPrefab = cellTemplates;
            area._brushLayerPrefabs = new[] { tuft };
            area._floorLayerPrefab = floor;
        }
        Site.GenerateAreas(i => 100 + i);
        for (int i = 0; i < Site.digAreas.Length; i++)
        {
            // After the grid: building it clears whatever else hangs under the area.
            var fence = Child(Site.digAreas[i]!.SceneObject, "Fence");
            fence.SetActive(false);
            Site.digAreas[i]!._fenceVisual = fence;
        }

        var rockTemplate = SceneObject.CreateTemplate("Rock");
        var rockRenderer = rockTemplate.AddComponent<MeshRenderer>();
        rockRenderer.Mesh = PrimitiveMeshes.Rock(seed: 3);
        rockRenderer.Material = new Material("Rock", new Color(0.5f, 0.5f, 0.5f));
        var shatterObject = rockTemplate.AddComponent<ItemShatterObject>();
        Shatter = rockTemplate.AddComponent<MeshShatter>();
        shatterObject._shatterTool = Shatter;
        Rock = rockTemplate;
        Site._shatterPrefab = rockTemplate;
        Site._itemReward = Find;

        var coins = SceneObject.CreateTemplate("CoinBurst").AddComponent<CoinExplosion>();
        Site._coinPrefab = coins;

        var stages = Child(site, "Stages");
        Detect = stages.AddComponent<DigMinigameDetect>();
        Detect._digSite = Site;
        Detect._detectorPrefab = Detector();
        Brush = stages.AddComponent<DigMinigameBrush>();
        Brush._digSite = Site;
        Brush._brushPrefab = SceneObject.CreateTemplate("Brush");
        DigStage = stages.AddComponent<DigMinigameDig>();
        DigStage._digSite = Site;
        DigStage._shovelPrefab = SceneObject.CreateTemplate("Shovel");
        Smash = stages.AddComponent<DigMinigameItem>();
        Smash._digSite = Site;
        Smash._shatterPrefab = rockTemplate;
        var display = Child(stages, "ShatterDisplay");
        display.Transform.Position = new Vector3(0, 50, 0);
        Smash._shatterDisplay = display.Transform;
        var itemDisplay = Child(stages, "ItemDisplay");
        itemDisplay.Transform.Position = new Vector3(0, 52, 0);
        Smash._itemDisplay = itemDisplay.Transform;
        Hammer = Child(stages, "Hammer");
        Hammer.SetActive(false);
        Smash._shovelHit = Hammer;
        ItemBg = Child(stages, "ItemBg");
        ItemBg.SetActive(false);
        Smash._itemBg = ItemBg;
        Smash._rayBg = Rays;

        Site._minigameDetect = Detect;
        Site._minigameBrush = Brush;
        Site._minigameDig = DigStage;
        Site._minigameItem = Smash;
    }

    private static DigCell CellTemplate(string name, Color colour)
    {
        var obj = SceneObject.CreateTemplate(name);
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material(name, colour);
        return obj.AddComponent<DigCell>();
    }

    private static SceneObject Detector()
    {
        var detector = SceneObject.CreateTemplate("Detector");
        foreach (var lamp in new[] { "Indicator01", "Indicator02" })
        {
            var obj = new SceneObject(lamp);
            obj.Transform.SetParent(detector.Transform, false);
            // Components after the parenting: the lamp is part of the template, never awake.
            obj.AddComponent<MeshRenderer>().Material = new Material(lamp, Color.White);
        }
        return detector;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    public void Dispose()
    {
        Input.SetSource(null);
        Kit.Dispose();
    }
}
