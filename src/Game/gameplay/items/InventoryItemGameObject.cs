using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.Tweening;

namespace Inventory;

/// <summary>
/// An item stack lying in the world, on the root of each item's world template (its collider on the item layer,
/// a trigger while the item lies still). The player collects it by walking over it; a thrown item flies as a
/// rigid body until it sleeps or 10 s have passed, then lies still again; it glows while the player is near.
/// </summary>
public class InventoryItemGameObject : Component
{
    private const string DEBUG_LOG_PREFIX = "[InventoryItemGameObject] ";
    private const float THROW_TIME = 10f;
    private const float HIGHLIGHT_HOLD = 1f;
    private const float FALL_LIMIT_Y = -50f;
    private const float COLLECT_TIME = 0.21f;
    private const float COLLECT_PUNCH_TIME = 0.1f;
    private static readonly Vector3 COLLECT_PUNCH = new(1.2f, 1.2f, 1.2f);

    [Serialized] internal InventoryItemData? _itemData;

    /// <summary>What shrinks away when collected; its collider is switched off then.</summary>
    [Serialized] internal SceneObject? _itemDisplay;

    [Serialized] internal int _stack = 1;

    /// <summary>The outline effect switched on while highlighted; may be absent.</summary>
    [Serialized] internal Pravok.Engine.Effects.Outline? _outline;

    /// <summary>Seconds left before a thrown item is made still again.</summary>
    internal float _throwtimer = THROW_TIME;

    /// <summary>Present only while the item flies.</summary>
    internal Rigidbody? rb;

    private bool _collected;
    private bool _falling;
    private bool _highlighted;
    private double _highlightEnd;

    public InventoryItemData? _pItemData => _itemData;

    public int _pStack => _stack;

    /// <summary>Whether a collect took the whole stack; such an item is on its way out.</summary>
    public bool _pIsCollected => _collected;

    protected override void OnCreated() => Init(_itemData, _stack);

    /// <summary>Sets the kind and count; an item without a rigid body lies still, its collider a trigger.</summary>
    public void Init(InventoryItemData? itemData, int stack = 1)
    {
        _itemData = itemData;
        _stack = stack;
        rb = GetComponent<Rigidbody>();
        if (!rb)
        {
            rb = null;
            var collider = GetComponent<Collider>();
            if (collider) collider!.IsTrigger = true;
        }
    }

    /// <summary>
    /// Offers the whole stack to <paramref name="storage"/>; true when all of it was taken. What did not fit stays
    /// here as a smaller stack. An item is taken once: from the successful call on, its colliders are off, so no
    /// later cast finds it during the short shrink before it is gone, and further calls return false.
    /// </summary>
    public bool Collect(InventoryStorage? storage)
    {
        if (_collected) return false;
        if (!storage)
        {
            Log.Error(DEBUG_LOG_PREFIX + "Collect: no storage given for '" + Name + "'", this);
            return false;
        }
        if (_stack < 1)
        {
            // A negative count would take items out of the storage.
            Log.Warning(DEBUG_LOG_PREFIX + "Collect: '" + Name + "' holds a count of " + _stack + ", nothing to collect", this);
            return false;
        }

        int remainder = storage!.Modify(_itemData, _stack);
        if (remainder != 0)
        {
            _stack = remainder;
            return false;
        }

        _collected = true;
        SwitchOffCollider(SceneObject);
        GameFeedback.Haptic(GameFeedback.HAPTIC_MEDIUM_IMPACT);
        if (_itemDisplay)
        {
            SwitchOffCollider(_itemDisplay!);
            var display = _itemDisplay!.Transform;
            display.TweenPunchScale(COLLECT_PUNCH, COLLECT_PUNCH_TIME, 10, 1f);
            display.TweenScale(Vector3.Zero, COLLECT_TIME);
        }
        Destroy(SceneObject, COLLECT_TIME);
        GameFeedback.PlaySoundFollowing("Pickup", Transform);
        return true;
    }

    private static void SwitchOffCollider(SceneObject obj)
    {
        var collider = obj.GetComponent<Collider>();
        if (collider) collider!.Enabled = false;
    }

    /// <summary>Launches the item as a rigid body, solid until it lies still again.</summary>
    public void Throw(Vector3 direction)
    {
        _throwtimer = THROW_TIME;
        if (!rb) rb = SceneObject.AddComponent<Rigidbody>();
        rb!.AddForce(direction * GlobalDefines.THROW_POWER, ForceMode.Impulse);
        var collider = GetComponent<Collider>();
        if (collider) collider!.IsTrigger = false;
    }

    /// <summary>
    /// Makes the item an exhibit: every collider on it and below it is off, so the player's casts neither collect
    /// nor highlight it.
    /// </summary>
    public void SetForShowOnly()
    {
        var colliders = GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Length; i++) colliders[i].Enabled = false;
    }

    /// <summary>Switches the outline on until 1 s of game time after the last call.</summary>
    public void Highlight()
    {
        if (_outline) _outline!.Enabled = true;
        _highlighted = true;
        _highlightEnd = Time.TimeSinceStartAsDouble + HIGHLIGHT_HOLD;
    }

    protected override void OnFrame()
    {
        _throwtimer -= Time.DeltaTime;
        if (rb && (rb!.IsSleeping() || _throwtimer < 0f))
        {
            Destroy(rb);
            rb = null;
            var collider = GetComponent<Collider>();
            if (collider) collider!.IsTrigger = true;
        }

        if (_highlighted && Time.TimeSinceStartAsDouble >= _highlightEnd)
        {
            _highlighted = false;
            if (_outline) _outline!.Enabled = false;
        }

        if (!_falling && Transform.Position.Y < FALL_LIMIT_Y)
        {
            _falling = true;
            Destroy(SceneObject);
        }
    }

    /// <summary>Instantiates the kind's world template at <paramref name="pos"/> with the given count.</summary>
    public static InventoryItemGameObject? CreateFromData(InventoryItemData? itemData, int stack, Vector3 pos)
    {
        if (!itemData || !itemData!.worldSpace)
        {
            Log.Error(DEBUG_LOG_PREFIX + "CreateFromData: " + (itemData ? "item '" + itemData!.id + "' has no world template" : "no item kind given"));
            return null;
        }
        var item = Instantiate(itemData.worldSpace!);
        item.Transform.Position = pos;
        item.Init(itemData, stack);
        return item;
    }
}
