using System.Globalization;
using System.Numerics;
using Inventory;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.Physics;

namespace Dig;

/// <summary>
/// A trigger zone holding several dig areas, worked one after another through the detect, brush, dig and (on the
/// area that holds the find) smash stages. One saved state per area; entering with empty hands resumes the
/// current area's stage, leaving abandons it. The first visit draws the find's area, which is also the first
/// current area; after each area another unfinished one is drawn.
/// </summary>
public class DigSite : Component
{
    /// <summary>An area's progress, saved as an integer.</summary>
    public enum DigSiteState
    {
        Idle = 0,
        Detector = 1,
        /// <summary>Never set; an area in this state starts nothing.</summary>
        DetectorComplete = 2,
        Brush = 3,
        Dig = 4,
        Item = 5,
        Complete = 6,
    }

    private const string DEBUG_LOG_PREFIX = "[DigSite] ";
    private const string KEY_ITEM_INDEX = "digAreaItemIndex_";
    private const string KEY_CURRENT_INDEX = "digAreaCurrentIndex_";
    private const string KEY_STATE = "digAreaState";
    private const float ROCK_DEPTH = 3.6f;
    private const float ROCK_SCALE = 3f;

    /// <summary>The areas in index order; the first one's position names the site in its save keys.</summary>
    [Serialized] internal DigArea?[] digAreas = Array.Empty<DigArea?>();
    [Serialized] internal InventoryItemData? _itemReward;
    [Serialized] internal DigMinigameDetect? _minigameDetect;
    [Serialized] internal DigMinigameBrush? _minigameBrush;
    [Serialized] internal DigMinigameDig? _minigameDig;
    [Serialized] internal DigMinigameItem? _minigameItem;
    /// <summary>The rock that lies in the find's area until the smash stage runs.</summary>
    [Serialized] internal SceneObject? _shatterPrefab;
    [Serialized] internal CoinExplosion? _coinPrefab;
    /// <summary>Paid for finishing an area that does not hold the find.</summary>
    [Serialized] internal double _coinValue = 50;

    internal SceneObject? _shatterInstance;
    internal int _itemAreaIndex;
    internal int _currentAreaIndex;
    internal bool _containsPlayer;
    internal DigSiteState[] _states = Array.Empty<DigSiteState>();
    internal DigMinigameBase? _minigameCurrent;

    // Built once per load: the keys never change while the site lives.
    private string? _itemIndexKey;
    private string? _currentIndexKey;
    private string[] _stateKeys = Array.Empty<string>();

    private readonly Action _startBrushImmediate;
    private readonly Action _startDig;
    private readonly Action _startItem;
    private readonly Action _completeSite;

    public DigSite()
    {
        _startBrushImmediate = StartBrushImmediate;
        _startDig = StartDig;
        _startItem = StartItem;
        _completeSite = CompleteSite;
    }

    protected override void OnCreated()
    {
        Load();
        Chain(_minigameDetect, _startBrushImmediate);
        Chain(_minigameBrush, _startDig);
        Chain(_minigameDig, _startItem);
        Chain(_minigameItem, _completeSite);
    }

    private static void Chain(DigMinigameBase? stage, Action next)
    {
        if (stage) stage!._onComplete += next;
    }

    // ---- Keys ----

    /// <summary>A world coordinate as the keys write it: truncated toward zero, invariant digits and minus.</summary>
    internal static string KeyCoordinate(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    internal static string ItemIndexKey(Vector3 firstArea) => KEY_ITEM_INDEX + KeyCoordinate(firstArea.X) + "-" + KeyCoordinate(firstArea.Z);

    internal static string CurrentIndexKey(Vector3 firstArea) => KEY_CURRENT_INDEX + KeyCoordinate(firstArea.X) + "-" + KeyCoordinate(firstArea.Z);

    internal static string StateKey(Vector3 firstArea, int area) =>
        KEY_STATE + KeyCoordinate(firstArea.X) + "-" + KeyCoordinate(firstArea.Z) + "-" + area.ToString(CultureInfo.InvariantCulture);

    // ---- Queries ----

    public DigArea? GetCurrentDigArea() => GetDigArea(_currentAreaIndex);

    public DigArea? GetDigArea(int index) => digAreas[index];

    public int GetItemDigAreaIndex() => _itemAreaIndex;

    public int GetCurrentDigAreaIndex() => _currentAreaIndex;

    public InventoryItemData? GetItem() => _itemReward;

    /// <summary>The rock placed in the find's area, while it is there.</summary>
    public (bool present, SceneObject? shatterItem) GetShatterItem() =>
        _shatterInstance ? (true, _shatterInstance) : (false, null);

    public bool ContainsPlayer() => _containsPlayer;

    internal DigSiteState GetCurrentState() => _states[_currentAreaIndex];

    // ---- Running ----

    /// <summary>Starts the stage that belongs to the current area's state.</summary>
    public void StartSite()
    {
        if (_states.Length == 0) return;
        switch (GetCurrentState())
        {
            case DigSiteState.Idle:
            case DigSiteState.Detector:
                StartDetect();
                break;
            case DigSiteState.Brush:
                StartBrush();
                break;
            case DigSiteState.Dig:
                StartDig();
                break;
            case DigSiteState.Item:
                StartItem();
                break;
        }
    }

    /// <summary>Abandons the running stage (its saved state stays) and goes back to the map view.</summary>
    public void StopSite()
    {
        if (_minigameCurrent) _minigameCurrent!.AbandonMinigame();
        CameraManager.SwitchToMapCam();
    }

    /// <summary>The current area is done; another unfinished one, drawn at random, becomes current.</summary>
    public void CompleteSite()
    {
        SetCurrentState(DigSiteState.Complete);
        int open = 0;
        for (int i = 0; i < _states.Length; i++)
            if (_states[i] != DigSiteState.Complete) open++;
        if (open > 0)
        {
            int pick = RandomSource.Shared.Range(0, open);
            for (int i = 0; i < _states.Length; i++)
            {
                if (_states[i] == DigSiteState.Complete) continue;
                if (pick-- == 0)
                {
                    SetTreasureArea(i);
                    break;
                }
            }
        }
        Save();
    }

    public void StartDetect()
    {
        SetCurrentState(DigSiteState.Detector);
        StartStage(_minigameDetect);
        Save();
    }

    /// <summary>Offers the brush button.</summary>
    public void StartBrush()
    {
        SetCurrentState(DigSiteState.Brush);
        StartStage(_minigameBrush);
        Save();
    }

    /// <summary>Detection finished: brushing begins without a button press.</summary>
    public void StartBrushImmediate()
    {
        SetCurrentState(DigSiteState.Brush);
        _minigameCurrent = _minigameBrush;
        if (_minigameBrush) _minigameBrush!.SetStart();
        Save();
    }

    public void StartDig()
    {
        SetCurrentState(DigSiteState.Dig);
        StartStage(_minigameDig);
        Save();
    }

    /// <summary>Digging finished: the find's area goes on to the smash stage, any other pays its coins and is done.</summary>
    public void StartItem()
    {
        if (_currentAreaIndex == _itemAreaIndex)
        {
            SetCurrentState(DigSiteState.Item);
            StartStage(_minigameItem);
        }
        else
        {
            var area = GetCurrentDigArea();
            if (_coinPrefab)
            {
                var burst = Instantiate(_coinPrefab!);
                if (area) burst.Transform.Position = area!.Transform.Position;
                burst.Burst(_coinValue, true);
            }
            else
            {
                Log.Error(DEBUG_LOG_PREFIX + "StartItem: no coin burst template on '" + Name + "'", this);
            }
            _minigameCurrent = null;
            CompleteSite();
        }
        Save();
    }

    /// <summary>Makes <paramref name="index"/> the current area and shows its real cells.</summary>
    public void SetTreasureArea(int index)
    {
        _currentAreaIndex = index;
        var area = digAreas[index];
        if (area) area!.SetAsDigArea();
    }

    private void StartStage(DigMinigameBase? stage)
    {
        _minigameCurrent = stage ? stage : null;
        if (_minigameCurrent) _minigameCurrent!.StartMinigame();
        else Log.Error(DEBUG_LOG_PREFIX + "'" + Name + "' has no stage for " + GetCurrentState(), this);
    }

    private void SetCurrentState(DigSiteState state)
    {
        if (_states.Length > 0) _states[_currentAreaIndex] = state;
    }

    // ---- Entering and leaving ----

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.SceneObject.GetComponent<Player>();
        if (!player) return;
        _containsPlayer = true;
        var storage = player!._inventoryStorage;
        // Digging takes both hands: whoever carries something starts nothing until they come back empty-handed.
        if (!storage || storage!.Peek(0).stack == 0) StartSite();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.GetComponent<Player>()) return;
        _containsPlayer = false;
        StopSite();
    }

    // ---- Saving ----

    /// <summary>Writes the find's index, the current index and every area's state.</summary>
    public void Save()
    {
        if (_itemIndexKey is null || _currentIndexKey is null) return;
        SaveDataFacade.SetInt(_itemIndexKey, _itemAreaIndex);
        SaveDataFacade.SetInt(_currentIndexKey, _currentAreaIndex);
        for (int i = 0; i < _states.Length; i++) SaveDataFacade.SetInt(_stateKeys[i], (int)_states[i]);
    }

    /// <summary>
    /// Reads the site's keys and rebuilds what the saved states show; on the first visit draws the find's area,
    /// makes it current, places the rock and saves at once.
    /// </summary>
    public void Load()
    {
        int count = digAreas.Length;
        if (count == 0 || !digAreas[0])
        {
            Log.Error(DEBUG_LOG_PREFIX + "'" + Name + "' has no first dig area; it cannot be loaded or saved", this);
            return;
        }
        var first = digAreas[0]!.Transform.Position;
        _itemIndexKey = ItemIndexKey(first);
        _currentIndexKey = CurrentIndexKey(first);
        _stateKeys = new string[count];
        for (int i = 0; i < count; i++) _stateKeys[i] = StateKey(first, i);
        _states = new DigSiteState[count];

        if (!SaveDataFacade.HasKey(_itemIndexKey))
        {
            int d = RandomSource.Shared.Range(0, count);
            _itemAreaIndex = d;
            _currentAreaIndex = d;
            PlaceRock(d);
            if (digAreas[d]) digAreas[d]!.SetAsDigArea();
            Save();
            return;
        }

        _itemAreaIndex = ReadIndex(_itemIndexKey, count);
        _currentAreaIndex = ReadIndex(_currentIndexKey, count);
        for (int i = 0; i < count; i++)
        {
            var state = (DigSiteState)SaveDataFacade.GetInt(_stateKeys[i], (int)DigSiteState.Idle);
            _states[i] = state;
            var area = digAreas[i];
            if (area && state != DigSiteState.Idle) area!.SetAsDigArea();
            if (area && state == DigSiteState.Dig)
            {
                area!.ShowFence();
                area.FinishBrushable();
            }
            else if (area && state is DigSiteState.Item or DigSiteState.Complete)
            {
                area!.ShowFence();
                area.FinishBrushable();
                area.FinishDiggable();
            }

            if (state == DigSiteState.Complete) continue;
            if (i == _itemAreaIndex) PlaceRock(i);
            else if (i == _currentAreaIndex) SetTreasureArea(i);
        }
    }

    // A changed world or a damaged save must not fail the site each time it is entered.
    private int ReadIndex(string key, int count)
    {
        int index = SaveDataFacade.GetInt(key, 0);
        if (index >= 0 && index < count) return index;
        Log.Warning(DEBUG_LOG_PREFIX + "Load: the saved area index " + index.ToString(CultureInfo.InvariantCulture) + " under \"" + key
            + "\" is outside the " + count.ToString(CultureInfo.InvariantCulture) + " areas of '" + Name + "'; reading it as 0", this);
        return 0;
    }

    private void PlaceRock(int index)
    {
        var area = digAreas[index];
        if (!area || !_shatterPrefab) return;
        var t = area!.Transform;
        var rock = Instantiate(_shatterPrefab!, t);
        var forward = VectorMath.Forward;
        rock.Transform.SetPositionAndRotation(t.Position - VectorMath.Up * ROCK_DEPTH,
            Quaternion.CreateFromAxisAngle(forward, RandomSource.Shared.Range(0, 360) * VectorMath.Deg2Rad));
        rock.Transform.LocalScale = new Vector3(ROCK_SCALE);
        _shatterInstance = rock;
    }

    // ---- Authoring ----

    /// <summary>Collects every dig area among the descendants, in hierarchy order, and builds each grid.</summary>
    public void GenerateAreas() => GenerateAreas(null);

    /// <summary>As <see cref="GenerateAreas()"/>, area i built with the seed <paramref name="seedOf"/>(i).</summary>
    public void GenerateAreas(Func<int, int>? seedOf)
    {
        digAreas = GetComponentsInChildren<DigArea>(true);
        for (int i = 0; i < digAreas.Length; i++)
        {
            if (seedOf is null) digAreas[i]!.Create();
            else digAreas[i]!.Create(seedOf(i));
        }
    }

    /// <summary>Collects the dig areas as <see cref="GenerateAreas()"/> does and clears each grid.</summary>
    public void ClearAreas()
    {
        digAreas = GetComponentsInChildren<DigArea>(true);
        for (int i = 0; i < digAreas.Length; i++) digAreas[i]!.Clear();
    }
}
