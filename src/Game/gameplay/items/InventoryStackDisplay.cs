/*
 * Turns storage events into models parented to per-slot holders. The first enable builds the
 * holders and fills them from the storage; after that, the event handlers add or destroy models by
 * slot index. Each handler reads the storage again through Peek, because events carry only indices
 * and arrive after the slot data has changed. Restack then sets holder heights and the animator
 * flag from the storage's counts, not from the models.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Physics;

namespace Inventory;

/// <summary>
/// Shows the carried items as a column of models on the character: one holder per storage slot, each occupied
/// slot's model one unit above the last occupied one, in slot order with no gaps. Follows the storage's events
/// while enabled and tells the animator whether anything is held ("IsHolding").
/// </summary>
public class InventoryStackDisplay : Component
{
    private const string DEBUG_LOG_PREFIX = "[InventoryStackDisplay] ";
    private static readonly int IS_HOLDING_HASH = Animator.StringToHash("IsHolding");

    [Serialized] internal InventoryStorage? _storage;
    [Serialized] internal Animator? _animator;

    internal Transform[] _slots = Array.Empty<Transform>();
    internal InventoryItemGameObject?[] _display = Array.Empty<InventoryItemGameObject?>();
    /// <summary>
    /// Set once the holders exist, so a later enable subscribes again without building a second
    /// set.
    /// </summary>
    internal bool _initalized;

    private readonly Action<int> _onAdded;
    private readonly Action<int> _onRemoved;
    private readonly Action<int> _onUpdated;
    private readonly Action<(int from, int to)> _onMoved;
    /// <summary>
    /// The storage whose events are being followed; null while there is none. Unsubscribing goes
    /// through this reference, so it reaches the same storage even if _storage has since been
    /// reassigned.
    /// </summary>
    private InventoryStorage? _subscribed;

    public InventoryStackDisplay()
    {
        _onAdded = Add;
        _onRemoved = Remove;
        _onUpdated = UpdateSlot;
        _onMoved = Moved;
    }

    protected override void OnEnabled()
    {
        if (!_storage)
        {
            Log.Error(DEBUG_LOG_PREFIX + "'" + Name + "' has no storage to show", this);
            return;
        }
        if (!_initalized)
        {
            Initialise();
            // Slots filled before the display woke (a storage loaded from save data) show at once.
            for (int i = 0; i < _slots.Length; i++) Add(i);
        }
        var storage = _storage!;
        storage._ponItemAdded += _onAdded;
        storage._ponItemMoved += _onMoved;
        storage._ponItemRemoved += _onRemoved;
        storage._ponItemUpdated += _onUpdated;
        _subscribed = storage;
    }

    protected override void OnDisabled()
    {
        var storage = _subscribed;
        if (storage is null) return;
        storage._ponItemAdded -= _onAdded;
        storage._ponItemMoved -= _onMoved;
        storage._ponItemRemoved -= _onRemoved;
        storage._ponItemUpdated -= _onUpdated;
        _subscribed = null;
    }

    private void Initialise()
    {
        int size = _storage!.GetSize();
        _slots = new Transform[size];
        _display = new InventoryItemGameObject?[size];
        for (int i = 0; i < size; i++)
        {
            var holder = new SceneObject("slot " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Transform;
            holder.SetParent(Transform, false);
            holder.LocalPosition = Vector3.Zero;
            _slots[i] = holder;
        }
        _initalized = true;
    }

    /// <summary>
    /// Rejects the -1 that a load announces as its source slot; Peek itself does not check for
    /// negative indices.
    /// </summary>
    private bool IsSlot(int slot) => slot >= 0 && slot < _slots.Length;

    /// <summary>
    /// Expects the slot to have no model yet, since _display keeps only the newest one. When a kind
    /// enters an empty slot, the added event comes while the count is still 0, so this returns
    /// early and the model appears with the updated event that follows.
    /// </summary>
    private void Add(int slot)
    {
        if (!IsSlot(slot)) return;
        var stack = _storage!.Peek(slot);
        if (stack.stack <= 0) return;
        var kind = stack.itemData;
        if (!kind || !kind!.worldSpace)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "slot " + slot + " holds " + (kind ? "'" + kind!.id + "', which has no world template" : "no item kind") + "; nothing is shown", this);
            return;
        }

        var holder = _slots[slot];
        var model = Instantiate(kind.worldSpace!, holder.Position, Quaternion.Identity, holder);
        model.Transform.Position += holder.TransformDirection(VectorMath.Forward) * kind.carryOffset;

        var body = model.GetComponent<Rigidbody>();
        if (body) Destroy(body);
        // The item's own frame code acts on rb, so the reference is dropped along with the body.
        model.rb = null;
        var collider = model.GetComponent<Collider>();
        if (collider)
        {
            // Off at once: the player's pickup cast runs before the end of the frame and would collect the model.
            collider!.Enabled = false;
            Destroy(collider);
        }
        _display[slot] = model;
        Restack();
    }

    private void Remove(int slot)
    {
        if (!IsSlot(slot)) return;
        var model = _display[slot];
        if (model) Destroy(model!.SceneObject);
        _display[slot] = null;
        Restack();
    }

    /// <summary>
    /// Rebuilds the model even if only the count changed. At a count of 0 the removal stands and
    /// Add does nothing.
    /// </summary>
    private void UpdateSlot(int slot)
    {
        Remove(slot);
        Add(slot);
    }

    private void Moved((int from, int to) move)
    {
        Remove(move.from);
        Add(move.to);
    }

    /// <summary>
    /// An empty slot adds no height: counts of 2, 0 and 5 put the holders at 0, 1 and 1, and the
    /// final height of 2 means something is held.
    /// </summary>
    private void Restack()
    {
        float height = 0f;
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i].LocalPosition = new Vector3(0f, height, 0f);
            if (_storage!.Peek(i).stack > 0) height += 1f;
        }
        if (_animator) _animator!.SetBool(IS_HOLDING_HASH, height > 0f);
    }
}
