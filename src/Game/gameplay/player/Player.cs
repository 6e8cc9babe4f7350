using System.Collections;
using System.Globalization;
using System.Numerics;
using Inventory;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Physics;

/// <summary>
/// The player's character. In each physics step it pays into the locked chunk in front of it, collects the item it
/// stands over, lights up the items nearby and walks along the move direction that the player-control HUD layer
/// sets once per frame from the drag. It carries the inventory (slot 0 is the item in hand) and writes its position
/// and inventory to the save facade on every inventory change and every 5 s of game time. The first player
/// created is the static access point of the rest of the game.
/// </summary>
public class Player : Component
{
    private const string DEBUG_LOG_PREFIX = "[Player] ";
    private const float MAX_PIXEL_DISTANCE = 5.0f;
    private const float CHUNK_RAY_DIST = 1.5f;
    private const float ITEM_COLLECT_RADIUS = 1.5f;
    private const float ITEM_HIGHLIGHT_RADIUS = 8.0f;
    private const float ITEM_CAST_HEIGHT = 3f;
    private const float ITEM_CAST_LENGTH = 6f;
    private const float BUY_SPEED_GROWTH = 1.01f;
    private const float FOOTSTEP_INTERVAL = 0.4f;
    private const float AUTOSAVE_INTERVAL = 5f;
    private const string SAVE_KEY_X = "playerX";
    private const string SAVE_KEY_Y = "playerY";
    private const string SAVE_KEY_Z = "playerZ";
    private const string SAVE_KEY_INVENTORY = "playerInventory";

    private static readonly WaitForSeconds s_autosaveWait = new(AUTOSAVE_INTERVAL);
    private static RaycastHit[] s_highlightHits = new RaycastHit[64];

    /// <summary>Speed in units per second at full drag.</summary>
    [Serialized] internal float _moveSpeed;
    [Serialized] internal CharacterController? _characterController;
    [Serialized] internal Animator? _animator;
    [Serialized] internal InventoryStorage? _inventoryStorage;
    [Serialized] internal Transform? _rightHandTransform;
    [Serialized] internal Transform? _backTransform;

    /// <summary>The tool object equipped now.</summary>
    [Serialized] internal Transform? _equipItem;

    /// <summary>The alert bubble over the head: a speech bubble, answering "Show" and "Hide".</summary>
    [Serialized] internal SpeechBubble? _speechBubbleAlert;

    /// <summary>The tutorial's guide arrow.</summary>
    [Serialized] internal Arrow? _arrow;

    internal float _buySpeed = 1f;
    internal float _footstepTimer;
    internal float _speedModifier = 1f;

    internal static Player? _instance;

    /// <summary>From the drag: x and z, y always 0, length at most 1.</summary>
    internal static Vector3 _moveDirection;

    /// <summary>The last move direction that was not zero.</summary>
    internal static Vector3 _rotationDirection;

    internal static Vector3 _velocity;
    internal static PlayerBehaviourBase? _behaviour;
    internal static IPlayerChunk? _levelChunk;

    // The drag source is switched off; drags are refused until it is switched on again.
    internal static bool _moveInputDisabled;

    /// <summary>
    /// Initialises the inventory HUD layer with the player's storage before the player's first frame, when that
    /// layer is registered; the layer sets this as it registers.
    /// </summary>
    internal static Action<InventoryStorage>? InventoryLayerInit;

    private readonly Action<int> _saveOnSlot;
    private readonly Action<(int from, int to)> _saveOnMove;
    private InventoryStorage? _savingFor;

    public Player()
    {
        _saveOnSlot = _ => Save();
        _saveOnMove = _ => Save();
    }

    public Animator? _pAnimator => _animator;

    // ---- Static access ----

    /// <summary>
    /// Sets the move direction from a drag vector in screen pixels (x, y; screen up is y): a drag of 5 pixels or
    /// more is full speed, screen x and y become world x and z. The player-control HUD layer calls it every frame,
    /// and with zero when it exits. Refused while the drag source is switched off (<see cref="SetMoveInputEnabled"/>).
    /// </summary>
    public static void UpdateMoveDirection(Vector3 moveDirection)
    {
        if (_moveInputDisabled) return;
        var v = new Vector2(moveDirection.X, moveDirection.Y) / MAX_PIXEL_DISTANCE;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            Log.Warning(DEBUG_LOG_PREFIX + "UpdateMoveDirection: the drag is not a finite vector, the player stops");
            v = Vector2.Zero;
        }
        if (v.Length() > 1f) v = Vector2.Normalize(v);
        _moveDirection = new Vector3(v.X, 0f, v.Y);
    }

    /// <summary>
    /// The player-control HUD layer calls this from its enabled (true) and disabled (false) handlers. Either way the
    /// move direction becomes zero: a drag cut off by switching the layer off never receives its release, and the
    /// player would otherwise walk on by itself; while switched off, drags are refused.
    /// </summary>
    public static void SetMoveInputEnabled(bool enabled)
    {
        _moveInputDisabled = !enabled;
        _moveDirection = Vector3.Zero;
    }

    public static Transform? GetTransform() => _instance ? _instance!.Transform : null;

    public static Animator? GetAnimator() => _instance ? _instance!._animator : null;

    public static InventoryStorage? GetInventoryStorage() => _instance ? _instance!._inventoryStorage : null;

    public static Arrow? GetArrow() => _instance ? _instance!._arrow : null;

    public static Player? GetInstance() => _instance ? _instance : null;

    /// <summary>Records the chunk the player walked into; its trigger calls this.</summary>
    public static void OnEnterChunk(IPlayerChunk? chunk)
    {
        _levelChunk = chunk;
        Log.Info("Enter chunk : " + (EngineObject.IsAlive(chunk) ? chunk!.Name : "none"));
    }

    /// <summary>Shows or hides the alert bubble over the player's head.</summary>
    public static void SetAlertSpeechBubble(bool show)
    {
        var bubble = _instance ? _instance!._speechBubbleAlert : null;
        if (!bubble) return;
        if (show) bubble!.Show();
        else bubble!.Hide();
    }

    /// <summary>Replaces the equipped tool with a copy of <paramref name="newItemPrefab"/>, holstered, and returns it.</summary>
    public static SceneObject? Equip(SceneObject? newItemPrefab)
    {
        var player = _instance;
        if (!player)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "Equip: there is no player");
            return null;
        }
        if (!newItemPrefab)
        {
            Log.Error(DEBUG_LOG_PREFIX + "Equip: no tool template given", player);
            return null;
        }
        if (player!._equipItem) Destroy(player._equipItem!.SceneObject);
        var tool = Instantiate(newItemPrefab!);
        player._equipItem = tool.Transform;
        Holster();
        return tool;
    }

    /// <summary>Puts the equipped tool in the right hand.</summary>
    public static void Hold() => AttachTool(_instance ? _instance!._rightHandTransform : null);

    /// <summary>Puts the equipped tool on the back.</summary>
    public static void Holster() => AttachTool(_instance ? _instance!._backTransform : null);

    private static void AttachTool(Transform? slot)
    {
        var tool = _instance ? _instance!._equipItem : null;
        if (!tool) return;
        tool!.SetParent(slot ? slot : null, false);
        tool.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Finishes the installed behaviour and installs <paramref name="behaviour"/>, initialised with the player.</summary>
    public static void SetBehaviour(PlayerBehaviourBase? behaviour)
    {
        if (_behaviour) _behaviour!.Finish();
        _behaviour = behaviour ? behaviour : null;
        if (_behaviour) _behaviour!.Initialise(GetInstance());
    }

    public static void ClearBehaviour() => SetBehaviour(null);

    // ---- Instance operations ----

    /// <summary>Animation event of the character: the interaction reaches the chunk the player is in.</summary>
    public void OnInteractAnimEvent()
    {
        if (EngineObject.IsAlive(_levelChunk)) _levelChunk!.OnPlayerInteract();
    }

    /// <summary>Scales every movement step.</summary>
    public void SetSpeed(float value) => _speedModifier = value;

    /// <summary>Writes the position and every inventory slot to the save facade.</summary>
    public void Save()
    {
        SavePosition(Transform.Position);
        if (_inventoryStorage) _inventoryStorage!.Save(SAVE_KEY_INVENTORY);
    }

    private static void SavePosition(Vector3 position)
    {
        SaveDataFacade.SetFloat(SAVE_KEY_X, position.X);
        SaveDataFacade.SetFloat(SAVE_KEY_Y, position.Y);
        SaveDataFacade.SetFloat(SAVE_KEY_Z, position.Z);
    }

    /// <summary>
    /// Restores position and inventory; a game with no saved position restores neither. A saved position that is
    /// not a number or lies outside the world is refused: the player starts at the level's start point (where the
    /// scene put it, without a level), and that is written back in its place.
    /// </summary>
    public void Load()
    {
        if (!SaveDataFacade.HasKey(SAVE_KEY_X)) return;
        var controller = _characterController;
        bool hadController = controller && controller!.Enabled;
        if (hadController) controller!.Enabled = false;
        var current = Transform.Position;
        var position = new Vector3(
            SaveDataFacade.GetFloat(SAVE_KEY_X, current.X),
            SaveDataFacade.GetFloat(SAVE_KEY_Y, current.Y),
            SaveDataFacade.GetFloat(SAVE_KEY_Z, current.Z));
        if (!LevelController.IsInsideWorld(position))
        {
            var start = LevelController.TryGetPlayerStart(out var levelStart) ? levelStart : current;
            Log.Warning(DEBUG_LOG_PREFIX + "Load: the saved position \"" + SAVE_KEY_X + "\", \"" + SAVE_KEY_Y + "\", \"" + SAVE_KEY_Z + "\" "
                + Text(position) + " is outside the world; the player starts at the start point " + Text(start), this);
            position = start;
            SavePosition(position);
        }
        Transform.Position = position;
        if (hadController) controller!.Enabled = true;
        if (_inventoryStorage) _inventoryStorage!.Load(SAVE_KEY_INVENTORY);
    }

    private static string Text(Vector3 v) => v.ToString("G", CultureInfo.InvariantCulture);

    // ---- Lifecycle ----

    protected override void OnCreated()
    {
        if (!_instance) _instance = this;
    }

    protected override void OnBeforeFirstFrame()
    {
        var storage = _inventoryStorage;
        if (!storage) Log.Error(DEBUG_LOG_PREFIX + "'" + Name + "' has no inventory storage", this);
        else InventoryLayerInit?.Invoke(storage!);

        Load();

        if (storage)
        {
            storage!._ponItemAdded += _saveOnSlot;
            storage._ponItemMoved += _saveOnMove;
            storage._ponItemRemoved += _saveOnSlot;
            storage._ponItemUpdated += _saveOnSlot;
            _savingFor = storage;
        }
        StartRoutine(Autosave());
    }

    private IEnumerator Autosave()
    {
        while (true)
        {
            yield return s_autosaveWait;
            Save();
        }
    }

    protected override void OnFrame()
    {
        if (ReferenceEquals(_instance, this) && _behaviour) _behaviour!.Update();
    }

    protected override void OnPhysicsStep()
    {
        var t = Transform;
        var position = t.Position;
        BuyChunkAhead(position, t.Forward);
        var castOrigin = position + new Vector3(0f, ITEM_CAST_HEIGHT, 0f);
        CollectItemBelow(castOrigin);
        HighlightItemsAround(castOrigin);
        Walk(t);
    }

    private void BuyChunkAhead(Vector3 position, Vector3 forward)
    {
        if (!Physics.Raycast(position, forward, out var hit, CHUNK_RAY_DIST, GameLayers.CHUNK_MASK, QueryTriggerInteraction.Collide)) return;
        var chunk = hit.Collider!.GetComponent<IPlayerChunk>();
        if (chunk is null) return;
        if (chunk._pIsUnLocked)
        {
            _buySpeed = 1f;
        }
        else
        {
            chunk.Buy(_buySpeed);
            _buySpeed *= BUY_SPEED_GROWTH;
        }
    }

    private void CollectItemBelow(Vector3 castOrigin)
    {
        // Told once, before the first frame.
        if (!_inventoryStorage) return;
        if (!Physics.SphereCast(castOrigin, ITEM_COLLECT_RADIUS, VectorMath.Down, out var hit, ITEM_CAST_LENGTH, GameLayers.ITEM_MASK, QueryTriggerInteraction.Collide)) return;
        var item = hit.Collider!.GetComponent<InventoryItemGameObject>();
        if (item) item!.Collect(_inventoryStorage);
    }

    private static void HighlightItemsAround(Vector3 castOrigin)
    {
        int count;
        while ((count = Physics.SphereCastNonAlloc(castOrigin, ITEM_HIGHLIGHT_RADIUS, VectorMath.Down, s_highlightHits, ITEM_CAST_LENGTH,
                   GameLayers.ITEM_MASK, QueryTriggerInteraction.Collide)) == s_highlightHits.Length)
        {
            // A full buffer may have left hits out.
            s_highlightHits = new RaycastHit[s_highlightHits.Length * 2];
        }
        for (int i = 0; i < count; i++)
        {
            var item = s_highlightHits[i].Collider!.GetComponent<InventoryItemGameObject>();
            if (item) item!.Highlight();
        }
        Array.Clear(s_highlightHits, 0, count);
    }

    private void Walk(Transform t)
    {
        var direction = _moveDirection;
        if (direction != Vector3.Zero)
        {
            _rotationDirection = new Vector3(direction.X, 0f, direction.Z);
            t.Rotation = VectorMath.LookRotation(_rotationDirection, VectorMath.Up);
        }

        float amount = direction.Length();
        var velocity = t.Forward * (amount * _moveSpeed);
        velocity.Y = Physics.Gravity.Y;
        _velocity = velocity;

        float step = Time.FixedDeltaTime;
        if (_characterController && _characterController!.IsActiveAndEnabled)
            _characterController.Move(velocity * step * _speedModifier);
        if (_animator) _animator!.SetFloat(GlobalDefines.ANIM_MOVESPEED_STRINGTOHASH, amount);

        if (amount > 0f && _footstepTimer <= 0f)
        {
            GameFeedback.PlaySoundFollowing("Footsteps", t);
            _footstepTimer = FOOTSTEP_INTERVAL;
        }
        else if (_footstepTimer > 0f)
        {
            _footstepTimer -= step;
        }
        else
        {
            _footstepTimer = 0f;
        }
    }

    protected override void OnDestroyed()
    {
        var storage = _savingFor;
        if (storage is not null)
        {
            storage._ponItemAdded -= _saveOnSlot;
            storage._ponItemMoved -= _saveOnMove;
            storage._ponItemRemoved -= _saveOnSlot;
            storage._ponItemUpdated -= _saveOnSlot;
            _savingFor = null;
        }
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _instance = null;
        _moveDirection = Vector3.Zero;
        _rotationDirection = Vector3.Zero;
        _velocity = Vector3.Zero;
        _behaviour = null;
        _levelChunk = null;
        _moveInputDisabled = false;
        InventoryLayerInit = null;
    }
}
