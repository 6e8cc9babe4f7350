using Inventory;
using Pravok.Engine;
using Pravok.Engine.UI;

/// <summary>
/// The inventory bar: one slot widget per slot of the player's storage, redrawn from the storage's added, removed,
/// updated and moved events. The player hands its storage over before its first frame.
/// </summary>
public class ScreenLayerInventory : ScreenBase<ScreenLayerInventory>
{
    private const string DEBUG_LOG_PREFIX = "[ScreenLayerInventory] ";

    /// <summary>The parent of the slot widgets.</summary>
    [Serialized] internal RectTransform? _inventoryPanel;

    [Serialized] internal InventorySlotUI? _inventorySlotPrefab;

    internal InventoryStorage? _storage;
    internal InventorySlotUI?[] _inventorySlots = Array.Empty<InventorySlotUI?>();

    private readonly Action<int> _onAdded;
    private readonly Action<int> _onRemoved;
    private readonly Action<int> _onUpdated;
    private readonly Action<(int from, int to)> _onMoved;

    public ScreenLayerInventory()
    {
        _onAdded = OnItemAdded;
        _onRemoved = OnItemRemoved;
        _onUpdated = OnItemUpdated;
        _onMoved = OnItemMoved;
    }

    // The name tables of other layers are built here; this one has nothing to build.
    public override void OnNewScreensRegistered() { }

    protected override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        Player.InventoryLayerInit = Init;
    }

    /// <summary>Shows <paramref name="storage"/>: follows its events and makes its slot widgets, in slot order.</summary>
    public void Init(InventoryStorage? storage)
    {
        if (!this || storage is null || !storage) return;
        if (ReferenceEquals(_storage, storage)) return;
        // A second storage replaces the first, so no slot is drawn twice or from a storage no longer shown.
        Unsubscribe();
        for (int i = 0; i < _inventorySlots.Length; i++)
            if (_inventorySlots[i] != null) Destroy(_inventorySlots[i]!.SceneObject);

        _storage = storage;
        storage._ponItemAdded += _onAdded;
        storage._ponItemRemoved += _onRemoved;
        storage._ponItemUpdated += _onUpdated;
        storage._ponItemMoved += _onMoved;

        int size = storage.GetSize();
        _inventorySlots = new InventorySlotUI?[size];
        if (_inventorySlotPrefab == null || _inventoryPanel == null)
        {
            Log.Error(DEBUG_LOG_PREFIX + "Init: no slot template or panel, the bar stays empty", this);
            return;
        }
        for (int i = 0; i < size; i++)
        {
            var slot = Instantiate(_inventorySlotPrefab, _inventoryPanel.Transform, false);
            slot.SceneObject.Name = "Slot " + i;
            slot.Init(storage, i, this);
            _inventorySlots[i] = slot;
        }
    }

    private InventorySlotUI? Slot(int index) =>
        (uint)index < (uint)_inventorySlots.Length && _inventorySlots[index] != null ? _inventorySlots[index] : null;

    private void OnItemAdded(int slot)
    {
        var widget = Slot(slot);
        if (widget == null) return;
        var stack = _storage!.Peek(slot);
        widget.SetItem(stack.itemData, stack.stack, true);
    }

    private void OnItemUpdated(int slot)
    {
        var widget = Slot(slot);
        if (widget == null) return;
        var stack = _storage!.Peek(slot);
        widget.SetItem(stack.itemData, stack.stack, true);
        if (stack.stack == 0) widget.Clear();
    }

    private void OnItemRemoved(int slot)
    {
        var widget = Slot(slot);
        if (widget != null) widget.Clear();
    }

    // The slot moved from is cleared by the removal that comes before every move.
    private void OnItemMoved((int from, int to) move)
    {
        var widget = Slot(move.to);
        if (widget == null) return;
        var stack = _storage!.Peek(move.to);
        widget.SetItem(stack.itemData, stack.stack, false);
    }

    private void Unsubscribe()
    {
        var storage = _storage;
        if (storage is null) return;
        storage._ponItemAdded -= _onAdded;
        storage._ponItemRemoved -= _onRemoved;
        storage._ponItemUpdated -= _onUpdated;
        storage._ponItemMoved -= _onMoved;
        _storage = null;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }
}
