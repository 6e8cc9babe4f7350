using System.Collections;
using System.Globalization;
using System.Numerics;
using Inventory;
using KelvorEngine.SaveData;
using Pravok.Engine;

/// <summary>
/// The museum hall: a row of exhibit slots (their index here is their save index), the exhibit path visitors stroll
/// along and the points where they appear, enter and leave. From its creation it sends a visitor every
/// <see cref="_spawnCooldown"/> seconds of game time for as long as it runs, and it restores and saves which find
/// stands in each slot under "museumSlot" + index.
/// </summary>
public class Museum : Component
{
    private const string DEBUG_LOG_PREFIX = "[Museum] ";
    private const string KEY_SLOT = "museumSlot";
    private const string ITEM_RESOURCE_PREFIX = "InventoryItemData/";
    private const string UNKNOWN_ITEM = "Unknown";

    [Serialized] internal Visitor? _visitorPrefab;
    [Serialized] internal SimplePath? _exhibitPath;
    /// <summary>Half-width of the strip around the exhibit path that visitors stroll in.</summary>
    [Serialized] internal float _pathWidth;
    [Serialized] internal float _interestWidth;
    /// <summary>Seconds between visitors.</summary>
    [Serialized] internal float _spawnCooldown = 6f;
    [Serialized] internal MuseumSlot?[] _museumSlots = Array.Empty<MuseumSlot?>();
    [Serialized] internal Transform?[] _visitorSpawnLocations = Array.Empty<Transform?>();
    [Serialized] internal Transform?[] _visitorDespawnLocations = Array.Empty<Transform?>();
    [Serialized] internal Transform?[] _visitorEntrancePoints = Array.Empty<Transform?>();
    [Serialized] internal List<MuseumUpgrade?> _museumUpgrades = new();

    // One per slot, written once: the keys never change while the museum lives.
    private string[] _slotKeys = Array.Empty<string>();

    protected override void OnCreated()
    {
        for (int i = 0; i < _museumSlots.Length; i++)
            if (_museumSlots[i]) _museumSlots[i]!.Init(this);
        StartRoutine(SpawnVisitors());
        Load();
    }

    internal static string SlotKey(int index) => KEY_SLOT + index.ToString(CultureInfo.InvariantCulture);

    private string[] SlotKeys()
    {
        if (_slotKeys.Length != _museumSlots.Length)
        {
            _slotKeys = new string[_museumSlots.Length];
            for (int i = 0; i < _slotKeys.Length; i++) _slotKeys[i] = SlotKey(i);
        }
        return _slotKeys;
    }

    private IEnumerator SpawnVisitors()
    {
        var wait = new WaitForSeconds(_spawnCooldown);
        while (true)
        {
            if (wait.Seconds != _spawnCooldown) wait = new WaitForSeconds(_spawnCooldown);
            yield return wait;
            SpawnVisitor();
        }
    }

    private void SpawnVisitor()
    {
        if (!_visitorPrefab)
        {
            Log.Error(DEBUG_LOG_PREFIX + "'" + Name + "' has no visitor template", this);
            return;
        }
        var visitor = Instantiate(_visitorPrefab!, GetSpawnPoint(), _visitorPrefab!.Transform.Rotation);
        visitor.Init(this);
    }

    // ---- Queries for visitors ----

    public Vector3 GetEntrancePoint() => Pick(_visitorEntrancePoints, "entrance");

    public Vector3 GetSpawnPoint() => Pick(_visitorSpawnLocations, "spawn");

    public Vector3 GetDespawnPoint() => Pick(_visitorDespawnLocations, "despawn");

    // A hall authored without such points sends visitors from and to the museum's own position.
    private Vector3 Pick(Transform?[] points, string kind)
    {
        if (points.Length > 0)
        {
            var point = points[RandomSource.Shared.Range(0, points.Length)];
            if (point) return point!.Position;
        }
        Log.Warning(DEBUG_LOG_PREFIX + "'" + Name + "' has no usable " + kind + " point; using the museum's position", this);
        return Transform.Position;
    }

    public SimplePath? GetExhibitPath() => _exhibitPath;

    /// <summary>A side offset within the strolling strip.</summary>
    public float GetPathWidth() => RandomSource.Shared.Range(-_pathWidth, _pathWidth);

    /// <summary>A side offset just outside the strolling strip.</summary>
    public float GetInterestWidth()
    {
        float r = RandomSource.Shared.Range(-_interestWidth, _interestWidth);
        return r >= 0f ? r + _pathWidth : r - _pathWidth;
    }

    /// <summary>A new list of the slots unlocked now, in slot order.</summary>
    public List<MuseumSlot> GetAvailableMuseumSlots()
    {
        var slots = new List<MuseumSlot>(_museumSlots.Length);
        for (int i = 0; i < _museumSlots.Length; i++)
        {
            var slot = _museumSlots[i];
            if (slot && slot!.IsUnlocked()) slots.Add(slot);
        }
        return slots;
    }

    public float GetSpawnRate() => _spawnCooldown;

    public void AddUpgrade(MuseumUpgrade? upgrade) { }

    public void RemoveUpgrade(MuseumUpgrade? upgrade) { }

    // ---- Saving ----

    /// <summary>Writes the definition name of every filled slot's find; empty slots keep whatever key they have.</summary>
    public void Save()
    {
        var keys = SlotKeys();
        for (int i = 0; i < _museumSlots.Length; i++)
        {
            var slot = _museumSlots[i];
            var item = slot ? slot!.GetItemData() : null;
            if (item) SaveDataFacade.SetString(keys[i], item!.Name);
        }
    }

    /// <summary>
    /// Shows each saved find in its slot. A saved name without a definition is warned about and skipped: that slot
    /// stays empty and can be filled again, its key stays as it is, and the other slots still load.
    /// </summary>
    public void Load()
    {
        var keys = SlotKeys();
        for (int i = 0; i < _museumSlots.Length; i++)
        {
            if (!SaveDataFacade.HasKey(keys[i])) continue;
            var slot = _museumSlots[i];
            string name = SaveDataFacade.GetString(keys[i], UNKNOWN_ITEM) ?? UNKNOWN_ITEM;
            var item = Resources.Load<InventoryItemData>(ITEM_RESOURCE_PREFIX + name);
            if (!item)
            {
                Log.Warning(DEBUG_LOG_PREFIX + "Load: slot " + i.ToString(CultureInfo.InvariantCulture) + " of '" + Name
                    + "' holds \"" + name + "\", which names no item definition; the slot stays empty", this);
                continue;
            }
            if (!slot)
            {
                Log.Warning(DEBUG_LOG_PREFIX + "Load: slot " + i.ToString(CultureInfo.InvariantCulture) + " of '" + Name
                    + "' is missing; its exhibit \"" + name + "\" is not shown", this);
                continue;
            }
            slot!.SetItemData(item, false);
        }
    }
}
