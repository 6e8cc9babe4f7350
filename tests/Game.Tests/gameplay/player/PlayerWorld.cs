using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Physics;
using Pravok.Game.Tests.Gameplay.Inventory;

namespace Pravok.Game.Tests.Gameplay.Players;

/// <summary>
/// Flat ground on layer 9 (top at y = 0), item kinds Shell (3 a slot) and Bone (5 a slot) with world templates on
/// layer 11 (a trigger sphere of radius 0.3, its own display, a glow that shows while enabled), and players made
/// as the scene makes them: a character controller standing on its feet, an animator with "MoveSpeed",
/// "IsHolding" and "IsMining", a storage, an optional carried-stack display. Frames are 0.02 s: one physics step each.
/// </summary>
internal sealed class PlayerWorld
{
    public const int CHUNK_LAYER = 8;
    public const int GROUND_LAYER = 9;
    public const int ITEM_LAYER = 11;
    public const float STEP = 0.02f;
    public const float ITEM_RADIUS = 0.3f;

    private readonly GameplayScope _scope;
    private readonly AnimatorController _controller;

    public PlayerWorld(GameplayScope scope, bool ground = true)
    {
        _scope = scope;
        Shell = KindWithTemplate("Shell", 3);
        Bone = KindWithTemplate("Bone", 5);
        _controller = new AnimatorController("Character");
        _controller.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        _controller.AddParameter("IsHolding", AnimatorControllerParameterType.Bool);
        _controller.AddParameter("IsMining", AnimatorControllerParameterType.Bool);
        if (ground) Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), GROUND_LAYER);
    }

    public InventoryItemData Shell { get; }

    public InventoryItemData Bone { get; }

    /// <summary>A kind whose template is a sphere of <see cref="ITEM_RADIUS"/>, or a cube of that half size.</summary>
    public static InventoryItemData KindWithTemplate(string id, int stackMax, bool cube = false)
    {
        var kind = InventoryFixture.Kind(id, stackMax);
        var template = SceneObject.CreateTemplate(id);
        template.Layer = ITEM_LAYER;
        if (cube) template.AddComponent<BoxCollider>().Size = new Vector3(2 * ITEM_RADIUS);
        else template.AddComponent<SphereCollider>().Radius = ITEM_RADIUS;
        var glow = template.AddComponent<Pravok.Engine.Effects.Outline>();
        glow.Enabled = false;
        var item = template.AddComponent<InventoryItemGameObject>();
        item._itemData = kind;
        item._itemDisplay = template;
        item._outline = glow;
        kind.worldSpace = item;
        kind.carryOffset = 0.8f;
        return kind;
    }

    public Player AddPlayer(Vector3 position, int slots = 4, bool display = false, string name = "Player", float speed = 5f)
    {
        var obj = new SceneObject(name) { Tag = GlobalDefines.TAG_PLAYER };
        obj.Transform.Position = position;
        var controller = obj.AddComponent<CharacterController>();
        controller.Center = new Vector3(0, 1, 0);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = _controller;
        var storage = obj.AddComponent<InventoryStorage>();
        storage._storageSize = slots;
        if (display)
        {
            // Fields first, as a scene load sets them before any handler runs.
            var columnObject = new SceneObject("Carried");
            columnObject.SetActive(false);
            var column = columnObject.AddComponent<InventoryStackDisplay>();
            column.Transform.SetParent(obj.Transform, false);
            column.Transform.LocalPosition = new Vector3(0, 2, 0);
            column._storage = storage;
            column._animator = animator;
            columnObject.SetActive(true);
        }
        var player = obj.AddComponent<Player>();
        player._moveSpeed = speed;
        player._characterController = controller;
        player._animator = animator;
        player._inventoryStorage = storage;
        return player;
    }

    /// <summary>Puts the player there at once, its controller off meanwhile so it neither slides there nor stays seen where it was.</summary>
    public static void PutDown(Player player, Vector3 position)
    {
        var cc = player._characterController!;
        cc.Enabled = false;
        player.Transform.Position = position;
        cc.Enabled = true;
    }

    public static InventoryItemGameObject Drop(InventoryItemData kind, float x, float z, int stack = 1) =>
        InventoryItemGameObject.CreateFromData(kind, stack, new Vector3(x, ITEM_RADIUS, z))!;

    public static BoxCollider Solid(string name, Vector3 centre, Vector3 size, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = centre;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _scope.Host.StepDelta(STEP);
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / STEP));

    public static string Slots(InventoryStorage storage) =>
        string.Join(",", storage.GetItems().Select(s => s.itemData is null ? "-" : s.itemData.id + s.stack));
}
