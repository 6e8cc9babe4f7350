using System.Collections;
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.Tweening;
using Pravok.Engine.UI;

namespace Dig;

/// <summary>
/// The smash stage of the area that holds the find: the pit's rock flies off, a fresh rock slides in front of the
/// tool camera and breaks into pieces, each new press swings the hammer and flings up to three pieces away, and
/// once none is left the find is revealed spinning; its button puts it into the inventory and finishes the area.
/// Drags do not steer the player while the stage runs.
/// </summary>
public class DigMinigameItem : DigMinigameBase
{
    private const string DEBUG_LOG_PREFIX = "[DigMinigameItem] ";
    private const string TREASURE_PANEL = "TreasurePanel";
    private const string TREASURE_BUTTON = "TreasureButton";
    private const string SMASH_PANEL = "SmashPanel";
    private const string SMASH_COMPLETE_PANEL = "SmashCompletePanel";
    private const string SMASH_BUTTON = "SmashButton";
    private const string ITEM_TEXT = "ItemText";
    private const string CENTER = "Center";
    private const int CHUNKS_PER_STRIKE = 3;
    private const float DROP_DISTANCE = 2f;

    private static readonly WaitForSeconds s_pitRockWait = new(0.4f);
    private static readonly WaitForSeconds s_slideWait = new(1.1f);
    private static readonly WaitForSeconds s_swingWait = new(0.05f);
    private static readonly Vector3 SWING_DOWN = new(29.7f, 0f, -153.78f);
    private static readonly Vector3 SWING_UP = new(-55.3f, 0f, -153.78f);

    /// <summary>Where the find is shown.</summary>
    [Serialized] internal Transform? _itemDisplay;
    /// <summary>Where the rock is broken.</summary>
    [Serialized] internal Transform? _shatterDisplay;
    /// <summary>The hammer that swings on each strike; hidden outside the stage.</summary>
    [Serialized] internal SceneObject? _shovelHit;
    [Serialized] internal DigSite? _digSite;
    /// <summary>The rock template; it carries an <see cref="ItemShatterObject"/>.</summary>
    [Serialized] internal SceneObject? _shatterPrefab;
    /// <summary>Background of the whole stage.</summary>
    [Serialized] internal SceneObject? _itemBg;
    /// <summary>The rays behind the revealed find.</summary>
    [Serialized] internal CanvasGroup? _rayBg;

    /// <summary>The rock pieces still to fling.</summary>
    internal List<SceneObject?> chunks = new();
    internal SceneObject? shatterGo;
    internal SceneObject? itemGo;

    internal (bool present, SceneObject? shatterItem) _shatterItem;
    /// <summary>The current press has already struck.</summary>
    internal bool buttonDown;

    // The pit's rock on its way up, until it is gone.
    private SceneObject? _pitRockLeaving;
    private readonly Action _setStart;
    private readonly Action _setAsComplete;
    private Routine? _routine;

    public DigMinigameItem()
    {
        _setStart = SetStart;
        _setAsComplete = SetAsComplete;
    }

    /// <summary>Offers the treasure button.</summary>
    public override void StartMinigame()
    {
        DigStageHud.Show(TREASURE_PANEL);
        DigStageHud.Listen(TREASURE_BUTTON, _setStart);
    }

    public void SetStart()
    {
        CameraManager.SwitchToToolCam();
        StopRoutine(_routine);
        _routine = StartRoutine(Smash());
    }

    private IEnumerator Smash()
    {
        DigStageHud.Hide(TREASURE_PANEL);
        DigStageHud.Clear(TREASURE_BUTTON);
        SetPlayerControl(false);
        SetActive(_itemBg, true);

        _shatterItem = _digSite ? _digSite!.GetShatterItem() : (false, null);
        if (_shatterItem.present)
        {
            var rock = _shatterItem.shatterItem!;
            _pitRockLeaving = rock;
            rock.Transform.TweenMove(rock.Transform.Position + VectorMath.Up * 120f, 0.8f);
            rock.Transform.TweenScale(2f, 0.9f);
            yield return s_pitRockWait;
            yield return WaitForEndOfFrame.Instance;
            RemovePitRock();
        }

        var displayPoint = _shatterDisplay ? _shatterDisplay!.Position : Transform.Position;
        if (_shatterPrefab)
        {
            shatterGo = Instantiate(_shatterPrefab!, displayPoint + VectorMath.Forward * 10f, _shatterPrefab!.Transform.Rotation);
            shatterGo.Transform.TweenMove(displayPoint, 1f);
        }
        else
        {
            Log.Error(DEBUG_LOG_PREFIX + "'" + Name + "' has no rock template; the find is revealed at once", this);
        }
        yield return s_slideWait;

        var shatter = shatterGo ? shatterGo!.GetComponent<ItemShatterObject>() : null;
        if (shatter) shatter!.Init(this);
        else if (shatterGo) Log.Error(DEBUG_LOG_PREFIX + "The rock '" + shatterGo!.Name + "' has no ItemShatterObject", this);
        yield return WaitForEndOfFrame.Instance;

        SetActive(_shovelHit, true);
        ShowFind(displayPoint);
        yield return WaitForEndOfFrame.Instance;

        DigStageHud.Show(SMASH_PANEL);
        buttonDown = false;
        while (true)
        {
            bool held = IsPointerHeld();
            if (held && !buttonDown)
            {
                var hammer = _shovelHit ? _shovelHit!.Transform : null;
                if (hammer)
                {
                    Tween.Complete(hammer!);
                    hammer!.TweenLocalRotate(SWING_DOWN, 0.033f);
                }
                yield return s_swingWait;
                if (hammer) hammer!.TweenLocalRotate(SWING_UP, 0.1f);
                if (!FlingChunk(CHUNKS_PER_STRIKE)) break;
                buttonDown = true;
            }
            else if (!held)
            {
                buttonDown = false;
            }
            yield return WaitForEndOfFrame.Instance;
        }

        Reveal();
        _routine = null;
    }

    private void ShowFind(Vector3 at)
    {
        var find = _digSite ? _digSite!.GetItem() : null;
        var item = InventoryItemGameObject.CreateFromData(find, 0, at);
        if (!item) return;
        itemGo = item!.SceneObject;
        // For show only: the player's casts must neither collect nor highlight it.
        var colliders = itemGo.GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Length; i++) colliders[i].Enabled = false;

        var t = itemGo.Transform;
        t.LocalScale = Vector3.One;
        var center = t.Find(CENTER);
        var target = _itemDisplay ? _itemDisplay!.Position : at;
        t.Position = target - (center ? center!.LocalPosition : Vector3.Zero);
        t.LocalScale = Vector3.Zero;
        t.TweenScale(1f, 0.4f);
    }

    // The press may come from a finger or the mouse, which stands in for touch 0.
    private static bool IsPointerHeld()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var phase = Input.GetTouch(i).Phase;
            if (phase != TouchPhase.Ended && phase != TouchPhase.Canceled) return true;
        }
        return Input.GetMouseButton(0);
    }

    private void Reveal()
    {
        if (itemGo)
        {
            var rotator = itemGo!.GetComponent<Rotator>() ?? itemGo.AddComponent<Rotator>();
            rotator.Setup(VectorMath.Up, 0.3f, true);
        }
        DigStageHud.Hide(SMASH_PANEL);
        DigStageHud.Show(SMASH_COMPLETE_PANEL);
        DigStageHud.Listen(SMASH_BUTTON, _setAsComplete);
        if (_rayBg)
        {
            _rayBg!.SceneObject.SetActive(true);
            _rayBg.Alpha = 0f;
            _rayBg.Transform.LocalScale = Vector3.Zero;
            var rays = _rayBg;
            Tween.To(() => rays.Alpha, a => rays.Alpha = a, 1f, 0.3f).SetTarget(rays);
            _rayBg.Transform.TweenScale(1f, 0.3f);
        }
        var panel = DigStageHud.Panel(SMASH_COMPLETE_PANEL);
        var label = panel ? panel!.Transform.Find(ITEM_TEXT) : null;
        var text = label ? label!.GetComponent<Text>() : null;
        var find = _digSite ? _digSite!.GetItem() : null;
        if (text && find) text!.Value = find!.Name;
        SetCelebration(true);
    }

    /// <summary>Takes the pieces the rock broke into, unless pieces are already waiting.</summary>
    public void AddChunks(SceneObject[]? shatterChunks)
    {
        if (chunks.Count > 0 || shatterChunks is null) return;
        for (int i = 0; i < shatterChunks.Length; i++) chunks.Add(shatterChunks[i]);
    }

    /// <summary>One strike: flings up to <paramref name="count"/> pieces away; true while pieces remain.</summary>
    public bool FlingChunk(int count)
    {
        var random = RandomSource.Shared;
        for (int i = 0; i < count && chunks.Count > 0; i++)
        {
            int index = random.Range(0, chunks.Count);
            var chunk = chunks[index];
            chunks.RemoveAt(index);
            if (!chunk) continue;
            var t = chunk!.Transform;
            var turn = VectorMath.Euler(random.Range(0, 360), random.Range(0, 360), random.Range(0, 360));
            t.TweenMove(t.Position + 5f * VectorMath.Rotate(turn, VectorMath.Forward), 0.7f);
            t.TweenScale(Vector3.Zero, 0.7f);
            Destroy(chunk, 0.8f);
        }
        bool remain = chunks.Count > 0;
        GameFeedback.Haptic((int)eHapticType.HEAVY_IMPACT);
        CameraManager.ScreenShake();
        GameFeedback.PlaySound(remain ? "RockHit" : "RockBreak", null);
        return remain;
    }

    /// <summary>Shrinks every remaining piece away.</summary>
    public void ClearChunks()
    {
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!chunk) continue;
            chunk!.Transform.TweenScale(Vector3.Zero, 0.5f);
            Destroy(chunk, 0.6f);
        }
        chunks.Clear();
    }

    /// <summary>
    /// The find goes into the inventory (what does not fit is dropped beside the player, not lost), the stage is
    /// tidied away and the area is finished.
    /// </summary>
    public void SetAsComplete()
    {
        GiveFind();
        DigStageHud.Clear(SMASH_BUTTON);
        DigStageHud.Hide(SMASH_COMPLETE_PANEL);
        SetCelebration(false);
        AbandonMinigame();
        _onComplete?.Invoke();
        CameraManager.SwitchToMapCam();
    }

    private void GiveFind()
    {
        var find = _digSite ? _digSite!.GetItem() : null;
        if (!find) return;
        var storage = Player.GetInventoryStorage();
        int left = storage ? storage!.Modify(find, 1) : 1;
        if (left <= 0) return;

        var player = Player.GetTransform();
        var at = player ? player!.Position + player.Right * DROP_DISTANCE : Transform.Position;
        Log.Warning(DEBUG_LOG_PREFIX + "SetAsComplete: the inventory has no room for '" + find!.id + "'; it is dropped beside the player", this);
        InventoryItemGameObject.CreateFromData(find, left, at);
    }

    public override void AbandonMinigame()
    {
        DigStageHud.Hide(TREASURE_PANEL);
        DigStageHud.Clear(TREASURE_BUTTON);
        DigStageHud.Hide(SMASH_PANEL);
        DigStageHud.Hide(SMASH_COMPLETE_PANEL);
        DigStageHud.Clear(SMASH_BUTTON);
        SetCelebration(false);
        SetPlayerControl(true);
        SetActive(_itemBg, false);
        var rays = _rayBg;
        if (rays)
        {
            Tween.Kill(rays!);
            Tween.Kill(rays!.Transform);
            rays.SceneObject.SetActive(false);
            rays.Alpha = 0f;
            rays.Transform.LocalScale = Vector3.Zero;
        }
        SetActive(_shovelHit, false);
        ClearChunks();
        RemovePitRock();
        if (shatterGo)
        {
            // Still sliding in, or not yet broken.
            Tween.Kill(shatterGo!.Transform);
            Destroy(shatterGo);
        }
        shatterGo = null;
        StopRoutine(_routine);
        _routine = null;
        if (itemGo)
        {
            var t = itemGo!.Transform;
            var player = Player.GetTransform();
            t.TweenScale(Vector3.Zero, 0.5f);
            if (player) t.TweenMove(player!.Position, 0.5f);
            Destroy(itemGo, 0.5f);
        }
        itemGo = null;
    }

    private void RemovePitRock()
    {
        if (_pitRockLeaving)
        {
            Tween.Complete(_pitRockLeaving!.Transform);
            Destroy(_pitRockLeaving);
        }
        _pitRockLeaving = null;
    }

    private static void SetActive(SceneObject? obj, bool value)
    {
        if (obj) obj!.SetActive(value);
    }

    private static void SetPlayerControl(bool enabled)
    {
        var control = ScreenLayerPlayerControl._pInstance;
        if (control) control!.Enabled = enabled;
    }

    private static void SetCelebration(bool on)
    {
        var effects = ScreenLayerUIEffects._pInstance;
        if (effects) effects!.SetCelebrationParticles(on);
    }
}
