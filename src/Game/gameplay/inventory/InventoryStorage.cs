using System.Globalization;
using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Inventory;

/// <summary>
/// A fixed row of slots, each holding one kind of item. Every change is announced: a kind put into an empty slot
/// (added), a slot emptied (removed), a slot's count changed (updated, also to 0, which listeners treat as
/// emptied) and a stack moved between slots or loaded into one (moved, with from = -1 for a load). Subscribers
/// combine themselves into the public callback lists directly. Slot indices are not checked against negatives.
/// </summary>
public class InventoryStorage : Component
{
    private const string DEBUG_LOG_PREFIX = "[InventoryStorage] ";
    private const string ITEM_RESOURCE_PREFIX = "InventoryItemData/";
    private const string STACK_KEY_PART = "stack";

    public Action<int>? _ponItemAdded;
    public Action<int>? _ponItemRemoved;
    public Action<int>? _ponItemUpdated;
    public Action<(int from, int to)>? _ponItemMoved;

    [Serialized] internal int _storageSize;

    /// <summary>When set, slots have no upper limit.</summary>
    [Serialized] internal bool _ignoreStackMax;

    private ItemStack[]? _storageData;

    // The slot keys of the last prefix saved under: the player saves every few seconds, and building the keys
    // anew each time would make garbage at a steady rate.
    private string? _keysPrefix;
    private string[] _idKeys = Array.Empty<string>();
    private string[] _stackKeys = Array.Empty<string>();

    private ItemStack[] Init() => _storageData ??= new ItemStack[_storageSize];

    /// <summary>
    /// Adds (<paramref name="stack"/> above 0) or removes (below 0) items of one kind. Additions fill matching
    /// stacks in slot order, then open new ones in the lowest empty slots, and return what did not fit; removals
    /// take from matching slots in slot order and return the shortfall as a negative number (0 when all went).
    /// </summary>
    public int Modify(InventoryItemData? itemData, int stack = 1)
    {
        var slots = Init();
        if (itemData == null)
        {
            // A null kind would match every empty slot.
            if (stack != 0) Log.Error(DEBUG_LOG_PREFIX + "Modify: no item kind given", this);
            return stack;
        }

        for (int i = 0; i < slots.Length && stack != 0; i++)
        {
            if (slots[i].itemData != itemData) continue;
            stack = ModifySlotStackCount(i, stack);
            if (slots[i].stack == 0) slots[i].itemData = null;
        }

        if (stack > 0)
        {
            for (int i = 0; i < slots.Length && stack != 0; i++)
            {
                if (slots[i].stack != 0) continue;
                slots[i].itemData = itemData;
                _ponItemAdded?.Invoke(i);
                stack = ModifySlotStackCount(i, stack);
            }
        }
        return stack;
    }

    // Returns what did not fit, or the negative rest when the slot had too few.
    private int ModifySlotStackCount(int slot, int addition)
    {
        var slots = _storageData!;
        int before = slots[slot].stack;
        int count = before + addition;
        int overflow = 0;
        var kind = slots[slot].itemData;
        if (!_ignoreStackMax && kind != null && count > kind.stackMax)
        {
            overflow = count - kind.stackMax;
            count = kind.stackMax;
        }

        if (count < 0)
        {
            RemoveAt(slot);
            return count;
        }

        slots[slot].stack = count;
        // A full stack that takes nothing more has not changed.
        if (count != before) _ponItemUpdated?.Invoke(slot);
        return overflow;
    }

    /// <summary>A copy of the slot; an index at or past the size gives an empty stack.</summary>
    public ItemStack Peek(int slotIndex)
    {
        var slots = Init();
        return slotIndex < slots.Length ? slots[slotIndex] : default;
    }

    /// <summary>Empties the slot and returns what it held, announcing the removal even for an empty slot; an index
    /// at or past the size returns an empty stack and announces nothing.</summary>
    public ItemStack RemoveAt(int slotIndex)
    {
        var slots = Init();
        if (slotIndex >= slots.Length) return default;
        var removed = slots[slotIndex];
        slots[slotIndex] = default;
        _ponItemRemoved?.Invoke(slotIndex);
        return removed;
    }

    /// <summary>Moves the whole stack of <paramref name="from"/> into <paramref name="to"/>, only when the first
    /// holds something and the second nothing. Announces both slots as removed, then the move.</summary>
    public bool Move(int from, int to)
    {
        var slots = Init();
        if (from >= slots.Length || to >= slots.Length) return false;
        if (slots[from].stack < 1 || slots[to].stack != 0) return false;
        slots[to] = slots[from];
        slots[from] = default;
        _ponItemRemoved?.Invoke(from);
        _ponItemRemoved?.Invoke(to);
        _ponItemMoved?.Invoke((from, to));
        return true;
    }

    /// <summary>The live slot array, not a copy.</summary>
    public ItemStack[] GetItems() => Init();

    public int GetItemCount(InventoryItemData? itemData)
    {
        var slots = Init();
        int total = 0;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].itemData == itemData) total += slots[i].stack;
        return total;
    }

    public int GetSize() => _storageSize;

    /// <summary>Writes slot i as the id under key + i and the count under key + "stack" + i; an empty slot deletes both.</summary>
    public void Save(string key)
    {
        var slots = Init();
        if (!string.Equals(_keysPrefix, key, StringComparison.Ordinal) || _idKeys.Length != slots.Length) BuildKeys(key, slots.Length);
        for (int i = 0; i < slots.Length; i++)
        {
            string idKey = _idKeys[i];
            string stackKey = _stackKeys[i];
            var kind = slots[i].itemData;
            if (kind == null)
            {
                SaveDataFacade.DeleteKey(idKey);
                SaveDataFacade.DeleteKey(stackKey);
            }
            else
            {
                SaveDataFacade.SetString(idKey, kind.id);
                SaveDataFacade.SetInt(stackKey, slots[i].stack);
            }
        }
    }

    private void BuildKeys(string key, int count)
    {
        _idKeys = new string[count];
        _stackKeys = new string[count];
        for (int i = 0; i < count; i++)
        {
            string index = SaveValueText.FormatKeyNumber(i);
            _idKeys[i] = key + index;
            _stackKeys[i] = key + STACK_KEY_PART + index;
        }
        _keysPrefix = key;
    }

    /// <summary>
    /// Replaces every slot from what <see cref="Save"/> wrote: each slot is announced as removed, and each loaded
    /// one as moved from -1. An id with no item definition, or a count below 1, leaves its slot empty, and a count
    /// above the kind's limit is cut to the limit, each with a warning.
    /// </summary>
    public void Load(string key)
    {
        var slots = Init();
        for (int i = 0; i < slots.Length; i++)
        {
            RemoveAt(i);
            string index = SaveValueText.FormatKeyNumber(i);
            string idKey = key + index;
            if (!SaveDataFacade.HasKey(idKey)) continue;

            string id = SaveDataFacade.GetString(idKey, "Unknown") ?? "Unknown";
            Log.Info("opening..." + id, this);
            var itemData = Resources.Load<InventoryItemData>(ITEM_RESOURCE_PREFIX + id);
            string stackKey = key + STACK_KEY_PART + index;
            int count = SaveDataFacade.GetInt(stackKey, 0);
            if (itemData == null)
            {
                // A stack without a kind would break every slot display; the saved keys stay until the next save.
                Log.Warning(DEBUG_LOG_PREFIX + "Load: no item definition \"" + ITEM_RESOURCE_PREFIX + id + "\" for slot " + index + " (count " + count + "), the slot stays empty", this);
                continue;
            }

            // A kind with no items would be taken for an empty slot by the next addition, and a count past the
            // kind's limit spills out of its slot; the corrected slot is written back at once.
            int loaded = count;
            if (!_ignoreStackMax && count > itemData.stackMax) count = itemData.stackMax;
            if (count < 1)
            {
                Log.Warning(DEBUG_LOG_PREFIX + "Load: \"" + stackKey + "\" holds a count of " + loaded.ToString(CultureInfo.InvariantCulture) + " of \"" + id + "\", the slot stays empty", this);
                SaveDataFacade.DeleteKey(idKey);
                SaveDataFacade.DeleteKey(stackKey);
                continue;
            }
            if (count != loaded)
            {
                Log.Warning(DEBUG_LOG_PREFIX + "Load: \"" + stackKey + "\" holds a count of " + loaded.ToString(CultureInfo.InvariantCulture) + " of \"" + id + "\", more than its limit; " + count.ToString(CultureInfo.InvariantCulture) + " are kept", this);
                SaveDataFacade.SetInt(stackKey, count);
            }
            slots[i] = new ItemStack(itemData, count);
            _ponItemMoved?.Invoke((-1, i));
        }
    }
}
