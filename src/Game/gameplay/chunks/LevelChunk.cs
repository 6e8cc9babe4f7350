using System.Collections;
using System.Globalization;
using System.Numerics;
using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.Tweening;

/// <summary>
/// One square of the world. A locked chunk is bought by the player standing in front of it: each purchase step
/// moves a little money into it and saves what is left to pay. Unlocking shows its content, opens the walls towards
/// it and unlocks the chunks that depend on it. A chunk with a master is never bought itself: it follows its master.
/// </summary>
public class LevelChunk : Component, IPlayerChunk
{
    private const string DEBUG_LOG_PREFIX = "[LevelChunk] ";
    private const float SKIN_WIDTH = 0.95f;

    // The grid snap works in cells of this size, in single precision, so a chunk k cells out lands a hair short of
    // 15k and its save key carries 15k - 1; saved games depend on that, so the factor stays as it is.
    private const float GRID_SCALE = 0.06666667f;

    // A dragged stack is dropped only on the ground layer. Until the chunk opens its ground is out of the player's
    // reach, and a stack thrown there would be lost, so it waits on the default layer, where it still holds up what falls.
    private const int LOCKED_GROUND_LAYER = 0;

    [Serialized] internal double _costGold;
    [Serialized] internal PlayerBehaviourBase? _playerBehaviour;
    [Serialized] internal LevelChunk? _masterLevelChunk;
    [Serialized] internal Color _debugColour = Color.White;
    [Serialized] internal ChunkItem? _chunkItem;
    [Serialized] internal BoxCollider? _collider;
    [Serialized] internal LockedChunk? _lockedChunk;
    [Serialized] internal SceneObject? _unlocked;
    [Serialized] internal GroundManager? _groundManager;
    [Serialized] internal ChunkBoundary? _boundry;

    /// <summary>The ground of the chunk: on the drop layer exactly while the chunk is open.</summary>
    [Serialized] internal SceneObject? _ground;

    private bool _isUnlocked;
    private int _xPos;
    private int _zPos;
    private double _cost;
    private float _previousBuyTime;
    private float _buyInterval;
    private string? _saveKey;
    private Action? _onUnlock;

    public bool _pIsUnLocked => _isUnlocked;

    public Vector3 _pPosition => Transform.Position;

    public int _pXPos => _xPos;

    public int _pZPos => _zPos;

    public Color _pDebugColour => _debugColour;

    /// <summary>Raised at the end of the unlock sequence.</summary>
    public event Action _OnUnlock
    {
        add => AtomicSubscription.Add(ref _onUnlock, value);
        remove => AtomicSubscription.Remove(ref _onUnlock, value);
    }

    /// <summary>The chunk's player behaviour, when it has one.</summary>
    public bool TryGetPlayerBehaviour(out PlayerBehaviourBase? playerBehaviour)
    {
        playerBehaviour = _playerBehaviour ? _playerBehaviour : null;
        return playerBehaviour is not null;
    }

    public double GetCost() => _cost;

    public SceneObject? GetUnlockGameObject() => _unlocked;

    protected override void OnCreated()
    {
        if (_masterLevelChunk != null) _masterLevelChunk._OnUnlock += OnMasterUnlocked;
    }

    protected override void OnDestroyed()
    {
        if (_masterLevelChunk is not null) _masterLevelChunk._OnUnlock -= OnMasterUnlocked;
    }

    // Dependents open a little after their master and after one another, so they pop open in turn.
    private void OnMasterUnlocked() => Unlock(RandomSource.Shared.Range(0.1f, 0.3f));

    /// <summary>Set-up at start. It never locks a chunk, so running it again only settles dependencies.</summary>
    public void Initialise()
    {
        GridSnap();
        _cost = _costGold;
        Load();
        if (_masterLevelChunk != null)
        {
            _masterLevelChunk.Load();
            _isUnlocked = _masterLevelChunk._isUnlocked;
        }
        else if (_costGold == 0 || _cost == 0)
        {
            _isUnlocked = true;
        }

        var gameData = KelvorScriptableObjectReference.GetScriptableObject<GameData>();
        if (gameData != null) _buyInterval = gameData._pChunkBuyInterval;

        var position = Transform.Position;
        _xPos = (int)MathF.Round(position.X);
        _zPos = (int)MathF.Round(position.Z);

        if (_unlocked != null) _unlocked.SetActive(_isUnlocked);
        if (_lockedChunk != null) _lockedChunk.SceneObject.SetActive(_masterLevelChunk == null && !_isUnlocked);
        UpdateGroundLayer();
        UpdateCostText();
    }

    private void UpdateGroundLayer()
    {
        if (_ground != null) _ground.SetLayerRecursively(_isUnlocked ? GameLayers.GROUND : LOCKED_GROUND_LAYER);
    }

    private void GridSnap()
    {
        var position = Transform.Position;
        Transform.Position = new Vector3(Snap(position.X), 0f, Snap(position.Z));
        _saveKey = BuildSaveKey();

        if (_collider != null) _collider.Size = new Vector3(GlobalDefines.CHUNK_SIZE * SKIN_WIDTH, 1f, GlobalDefines.CHUNK_SIZE * SKIN_WIDTH);
        if (_lockedChunk != null)
        {
            _lockedChunk.SceneObject.SetActive(_costGold > 0);
            _lockedChunk.UpdateCostText(_costGold);
            _lockedChunk.Transform.Rotation = Quaternion.Identity;
        }
    }

    private static float Snap(float coordinate) => MathF.Round(coordinate * GRID_SCALE, MidpointRounding.ToEven) / GRID_SCALE;

    private string BuildSaveKey()
    {
        var position = Transform.Position;
        return "chunk_" + SaveValueText.FormatKeyNumber((int)position.X) + "-" + SaveValueText.FormatKeyNumber((int)position.Z);
    }

    public void Load()
    {
        _saveKey = BuildSaveKey();
        if (!SaveDataFacade.HasKey(_saveKey)) return;
        double saved = SaveDataFacade.GetDouble(_saveKey, _cost);
        // A remaining cost of no number can never be paid, and one above the price would take back money already
        // paid; both are refused and the chunk keeps its full cost. Below 0 it was simply paid in full.
        if (!double.IsFinite(saved) || saved > _costGold)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "Load: \"" + _saveKey + "\" holds a remaining cost of " + saved.ToString(CultureInfo.InvariantCulture)
                + " for '" + Name + "', whose price is " + _costGold.ToString(CultureInfo.InvariantCulture) + "; the chunk keeps its full cost", this);
            _cost = _costGold;
            Save();
        }
        else
        {
            _cost = saved;
        }
        if (_cost <= 0) _isUnlocked = true;
    }

    public void Save() => SaveDataFacade.SetDouble(_saveKey ??= BuildSaveKey(), _cost);

    /// <summary>
    /// One purchase step, called by the player every physics step while it faces this chunk. At most one payment
    /// per buy interval, of the whole part of <paramref name="speed"/>, never more than the money held or the cost
    /// left. Always true.
    /// </summary>
    public bool Buy(float speed)
    {
        // A dependent opens with its master; money paid into it would be lost at the next start.
        if (_masterLevelChunk != null || _isUnlocked) return true;

        float now = Time.TimeSinceStart;
        if (now - _buyInterval <= _previousBuyTime) return true;

        // Double precision throughout: a purse of 0.1 rounded to single precision would be overdrawn.
        double amount = Math.Min(_cost, Math.Min(CurrencyController._pMoney, Math.Floor((double)speed)));
        if (!(amount > 0)) amount = 0;

        CurrencyController.DeductMoney(amount);
        _cost -= amount;
        UpdateCostText();
        if (_cost <= 0) Unlock(0f);
        Save();
        _previousBuyTime = now;
        return true;
    }

    /// <summary>Unlocks the chunk at no cost (quest rewards); on an unlocked chunk the unlock plays again.</summary>
    public bool BuyFree()
    {
        _cost = 0;
        UpdateCostText();
        Unlock(0f);
        Save();
        _previousBuyTime = Time.TimeSinceStart;
        return true;
    }

    public void Unlock(float tweenDelay = 0f)
    {
        GameFeedback.PlaySound("UnlockChunk", null);
        GameFeedback.Haptic(GameFeedback.HAPTIC_MEDIUM_IMPACT);
        _isUnlocked = true;
        UpdateGroundLayer();
        LevelController.UpdateAllChunkBounds();
        if (!IsActiveAndEnabled)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "Unlock: '" + Name + "' is not part of the level, so its content cannot be shown", this);
            return;
        }
        StartRoutine(UnlockSequence(tweenDelay));
    }

    private IEnumerator UnlockSequence(float tweenDelay)
    {
        yield return new WaitForSeconds(tweenDelay);
        yield return WaitForEndOfFrame.Instance;
        LevelController.UpdateAllChunkBounds();
        if (_unlocked != null) _unlocked.SetActive(true);
        if (_lockedChunk != null) _lockedChunk.SceneObject.SetActive(false);
        var punch = Transform.TweenPunchScale(new Vector3(0.15f), 0.5f, 10, 1f);
        if (_collider != null)
        {
            var keep = KeepTriggerStill(_collider, Transform.LocalScale);
            punch.OnUpdate(keep).OnKill(keep);
        }
        yield return WaitForEndOfFrame.Instance;
        _onUnlock?.Invoke();
    }

    // The pop scales the whole chunk, its trigger with it; the trigger's edge would sweep back and forth over a
    // player standing beside the chunk, who would enter it (and leave it) several times without taking a step.
    private Action KeepTriggerStill(BoxCollider trigger, Vector3 startScale)
    {
        var size = trigger.Size;
        return () =>
        {
            if (trigger == null) return;
            var scale = Transform.LocalScale;
            trigger.Size = scale == startScale || scale.X == 0f || scale.Y == 0f || scale.Z == 0f ? size : size * startScale / scale;
        };
    }

    /// <summary>Walls towards closed land, the chunk's own visibility and its ground edge, from the neighbours.</summary>
    public void UpdateBounds()
    {
        var neighbours = LevelController.GetNeighbours(this);
        bool anyOpenNeighbour = false;
        for (int i = 0; i < neighbours.Length; i++)
        {
            bool closed = GroundManager.IsClosed(neighbours, i);
            if (!closed) anyOpenNeighbour = true;
            var walls = _boundry != null ? _boundry._boundingColliders : null;
            if (walls != null && i < walls.Length && walls[i] != null) walls[i]!.SceneObject.SetActive(closed);
        }
        SceneObject.SetActive(_isUnlocked || anyOpenNeighbour);
        if (_groundManager != null) _groundManager.UpdatePerimeter(neighbours);
    }

    public void UpdateCostText()
    {
        if (!_isUnlocked && _lockedChunk != null) _lockedChunk.UpdateCostText(_cost);
    }

    /// <summary>The player's interaction with the chunk: its prop reacts.</summary>
    public void OnPlayerInteract()
    {
        if (_chunkItem != null) _chunkItem.OnInteract();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        Player.OnEnterChunk(this);
        if (_chunkItem != null) _chunkItem.ToggleHighlight(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        if (_chunkItem != null) _chunkItem.ToggleHighlight(false);
    }
}
