using System.Collections;
using System.Globalization;
using System.Numerics;
using Dig;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.Tweening;
using Pravok.Engine.UI;

/// <summary>
/// One exhibit plinth of the museum, a trigger zone. A player who steps in with a find in inventory slot 0 while
/// the slot is empty is offered to place it; placing takes the whole stack, shows one exhibit on the plinth, pays
/// the find's gem value as a coin burst and plays a short camera sequence that ends with a confirm button. Once
/// filled a slot stays filled. It counts as unlocked while its component is enabled.
/// </summary>
public class MuseumSlot : Component
{
    private const string DEBUG_LOG_PREFIX = "[MuseumSlot] ";
    private const string ITEM_PLACE_PANEL = "ItemPlacePanel";
    private const string ITEM_PLACE_BUTTON = "ItemPlaceButton";
    private const string QUEST_COMPLETE_PANEL = "QuestCompletePanel";
    private const string CONFIRM_PANEL = "ConfirmPanel";
    private const string CONFIRM_BUTTON = "ConfirmButton";
    private const string PLACE_SOUND = "RockBreak";
    private const float EXHIBIT_SCALE = 3f;
    private const float EXHIBIT_SCALE_TIME = 0.3f;

    private static readonly WaitForSeconds s_controlOffWait = new(0.4f);
    private static readonly WaitForSeconds s_burstWait = new(1f);
    private static readonly WaitForSeconds s_cameraWait = new(1f);

    /// <summary>Where the exhibit is attached.</summary>
    [Serialized] internal Transform? _itemParent;
    [Serialized] internal CoinExplosion? _coinExplosionPrefab;
    /// <summary>Shown while the placement offer is up.</summary>
    [Serialized] internal SpeechBubble? _rewardBubble;
    /// <summary>What a visitor pays per look at the exhibit.</summary>
    [Serialized] internal Text? exhibitViewCostText;
    /// <summary>What placing the carried find pays.</summary>
    [Serialized] internal Text? exhibitItemCostText;
    /// <summary>Radius of the circle visitors stand on to look at the exhibit.</summary>
    [Serialized] internal float _lookRadius = 6f;

    internal Museum? _museum;
    internal InventoryItemData? _itemData;
    internal SceneObject? _itemGo;
    internal bool _unlocked;
    internal bool _containsPlayer;

    private readonly Action _place;
    private readonly Action _unlockSequenceReturn;
    private Routine? _unlockRoutine;

    public MuseumSlot()
    {
        _place = Place;
        _unlockSequenceReturn = UnlockSequenceReturn;
    }

    public void Init(Museum museum) => _museum = museum;

    public bool IsUnlocked() => _unlocked;

    public bool ContainsPlayer() => _containsPlayer;

    public InventoryItemData? GetItemData() => _itemData;

    /// <summary>What a visitor pays for a look: the exhibit's money value, 0 while empty.</summary>
    public double GetCash() => _itemData ? _itemData!.moneyValueDefault : 0d;

    /// <summary>A point on the circle of <see cref="_lookRadius"/> around the slot, at a whole degree drawn at random.</summary>
    public Vector3 GetLookPoint()
    {
        int degrees = RandomSource.Shared.Range(0, 360);
        return Transform.Position + VectorMath.Rotate(VectorMath.Euler(0f, degrees, 0f), VectorMath.Forward) * _lookRadius;
    }

    protected override void OnEnabled() => _unlocked = true;

    protected override void OnDisabled() => _unlocked = false;

    /// <summary>Shows <paramref name="itemData"/> on the plinth and saves the museum; <paramref name="playAnim"/> has no effect.</summary>
    public void SetItemData(InventoryItemData? itemData, bool playAnim)
    {
        if (!itemData)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "SetItemData: no item given for '" + Name + "'", this);
            return;
        }
        _itemData = itemData;
        if (_itemGo) Destroy(_itemGo);
        _itemGo = null;

        var at = _itemParent ? _itemParent!.Position : Transform.Position;
        var item = InventoryItemGameObject.CreateFromData(itemData, 1, at);
        if (item)
        {
            item!.SetForShowOnly();
            _itemGo = item.SceneObject;
            var t = _itemGo.Transform;
            if (_itemParent) t.SetParent(_itemParent, true);
            t.TweenScale(EXHIBIT_SCALE, EXHIBIT_SCALE_TIME);
            t.Rotation = Quaternion.Identity;
        }

        if (exhibitViewCostText) exhibitViewCostText!.Value = itemData!.moneyValueDefault.ToString(CultureInfo.CurrentCulture);
        if (_museum) _museum!.Save();
    }

    // ---- The offer ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.GetComponent<Player>()) return;
        _containsPlayer = true;
        if (_itemData) return;
        var carried = CarriedStack();
        if (carried.stack == 0) return;

        DigStageHud.Show(ITEM_PLACE_PANEL);
        DigStageHud.Listen(ITEM_PLACE_BUTTON, _place);
        if (_rewardBubble) _rewardBubble!.Show();
        if (exhibitItemCostText && carried.itemData)
            exhibitItemCostText!.Value = carried.itemData!.gemValueDefault.ToString(CultureInfo.CurrentCulture);
    }

    // Only the player's leaving withdraws the offer: a thrown item or a visitor passing through must not hide it
    // from a player who still stands here.
    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.GetComponent<Player>()) return;
        _containsPlayer = false;
        WithdrawOffer();
    }

    private void WithdrawOffer()
    {
        DigStageHud.Hide(ITEM_PLACE_PANEL);
        DigStageHud.Clear(ITEM_PLACE_BUTTON);
        if (_rewardBubble) _rewardBubble!.Hide();
    }

    private static ItemStack CarriedStack()
    {
        var storage = Player.GetInventoryStorage();
        return storage ? storage!.Peek(0) : default;
    }

    // ---- Placing ----

    /// <summary>The click listener of "ItemPlaceButton": the carried stack becomes the exhibit.</summary>
    public void Place()
    {
        WithdrawOffer();
        var storage = Player.GetInventoryStorage();
        if (!storage || storage!.Peek(0).stack == 0) return;
        if (_itemData)
        {
            // A filled slot keeps its exhibit; the find stays in hand.
            Log.Warning(DEBUG_LOG_PREFIX + "Place: '" + Name + "' already shows '" + _itemData!.Name + "'", this);
            return;
        }

        GameFeedback.Haptic((int)eHapticType.HEAVY_IMPACT);
        CameraManager.ScreenShake();
        GameFeedback.PlaySound(PLACE_SOUND, null);

        // One exhibit is shown whatever the count was; the whole stack goes.
        var placed = storage.RemoveAt(0);
        SetItemData(placed.itemData, true);

        StopRoutine(_unlockRoutine);
        _unlockRoutine = StartRoutine(UnlockSequence());
    }

    private IEnumerator UnlockSequence()
    {
        DigStageHud.SetPlayerControl(false);
        yield return s_controlOffWait;

        if (_coinExplosionPrefab)
        {
            var burst = Instantiate(_coinExplosionPrefab!, Transform.Position, _coinExplosionPrefab!.Transform.Rotation);
            burst.Burst(_itemData ? _itemData!.gemValueDefault : 0d, true);
        }
        else
        {
            Log.Error(DEBUG_LOG_PREFIX + "'" + Name + "' has no coin burst template; placing pays nothing", this);
        }
        yield return s_burstWait;

        CameraManager.SwitchToUnlockCam(_itemGo ? _itemGo!.Transform : null);
        yield return s_cameraWait;

        DigStageHud.Show(QUEST_COMPLETE_PANEL);
        DigStageHud.Show(CONFIRM_PANEL);
        DigStageHud.Listen(CONFIRM_BUTTON, _unlockSequenceReturn);
        DigStageHud.SetCelebration(true);
        _unlockRoutine = null;
    }

    /// <summary>The click listener of "ConfirmButton" after a placement: back to the map and the player's control.</summary>
    public void UnlockSequenceReturn()
    {
        DigStageHud.Hide(QUEST_COMPLETE_PANEL);
        DigStageHud.Hide(CONFIRM_PANEL);
        DigStageHud.Clear(CONFIRM_BUTTON);
        DigStageHud.SetCelebration(false);
        DigStageHud.SetPlayerControl(true);
        CameraManager.SwitchToMapCam();
    }
}
