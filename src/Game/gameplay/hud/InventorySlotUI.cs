/*
 * Draws one storage slot and turns pointer gestures on it into storage changes. Init binds the
 * slot to a storage and an index; until then a drag can only snap back. SetItem and Clear keep a
 * displayed copy of the kind and count and animate the icon and frame towards it. The pointer
 * handlers scale and move the images, and OnEndDrag alone asks the storage to remove or move a
 * stack. Scale, colour and size animate separately, and an earlier tween is completed before a new
 * one starts on the same property.
 */
using System.Globalization;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.Rendering;
using Pravok.Engine.Tweening;
using Pravok.Engine.UI;

namespace Inventory;

/// <summary>
/// One slot of the HUD inventory bar: a frame that grows while it holds a stack, the item's icon and its count.
/// A stack can be dragged onto an empty slot, which moves it, or onto the ground, which throws it back into the
/// world; anywhere else it snaps back. The storage's events redraw the slots afterwards.
/// </summary>
public class InventorySlotUI : ButtonUI
{
    private const float DROP_RAY_LENGTH = 1000f;
    private const float FEEDBACK_TIME = 0.2f;
    private const float ICON_POP_TIME = 0.1f;
    private const float ICON_POP_DELAY = 0.2f;
    private const float ICON_FADE_OUT_TIME = 0.1f;
    private const float FRAME_GROW_TIME = 0.4f;
    private const float FRAME_SHRINK_TIME = 0.2f;
    private const float WOOSH_TRAVEL_TIME = 0.2f;
    private const float WOOSH_DELAY = 0.05f;
    private static readonly Vector2 FULL_FRAME_SIZE = new(100f, 100f);
    private static readonly Vector2 EMPTY_FRAME_SIZE = new(64f, 64f);
    private static readonly Vector3 PRESSED_SCALE = new(1.2f, 1.2f, 1f);
    private static readonly Vector3 DRAGGED_SCALE = new(1.2f, 1.2f, 1.2f);

    internal InventoryItemData? _itemData;
    /// <summary>
    /// The count last displayed; SetItem compares against it to tell whether the stack grew.
    /// </summary>
    internal int _stack;
    internal int _slotIndex;
    internal Canvas? _canvas;
    internal InventoryStorage? _storage;

    /// <summary>Pointer feedback and drag and drop work only when set.</summary>
    [Serialized] internal bool _reactToPointer;

    /// <summary>The slot's frame.</summary>
    [Serialized] internal Image? _slotImage;

    [Serialized] internal Image? _itemImage;
    [Serialized] internal Text? _stackText;

    private bool _dragging;
    /// <summary>
    /// Built once and reused by the fades and resizes. They read the image fields when called, so
    /// images assigned after construction work and a missing image is tolerated.
    /// </summary>
    private readonly Func<Color> _getIconColor;
    private readonly Action<Color> _setIconColor;
    private readonly Func<Vector2> _getFrameSize;
    private readonly Action<Vector2> _setFrameSize;

    public InventorySlotUI()
    {
        _getIconColor = () => _itemImage != null ? _itemImage.Color : Color.Clear;
        _setIconColor = c =>
        {
            if (_itemImage != null) _itemImage.Color = c;
        };
        _getFrameSize = () => _slotImage != null ? _slotImage.RectTransform.SizeDelta : Vector2.Zero;
        _setFrameSize = s =>
        {
            if (_slotImage != null) _slotImage.RectTransform.SizeDelta = s;
        };
    }

    public InventoryItemData? _pItemData => _itemData;

    public int _pStack => _stack;

    public int _pSlotIndex => _slotIndex;

    /// <summary>Shows slot <paramref name="slotIndex"/> of <paramref name="storage"/>, empty until its events say otherwise.</summary>
    public void Init(InventoryStorage storage, int slotIndex, ScreenLayerInventory? screen)
    {
        _canvas = _slotImage != null ? _slotImage.SceneObject.GetComponentInParent<Canvas>(true) : null;
        _storage = storage;
        _slotIndex = slotIndex;
        Clear();
    }

    /// <summary>
    /// Shows a kind and a count. A new kind pops its icon in and grows the frame; a count that grew flies an icon
    /// from the player to the slot when <paramref name="animateWoosh"/> is set. The count shows from 2 on.
    /// </summary>
    public void SetItem(InventoryItemData? itemData, int stack, bool animateWoosh = true)
    {
        // The same kind again skips the pop-in, so a changed count does not restart it. A null
        // kind or a zero count leaves icon and frame alone; emptying the slot is Clear's job.
        if (itemData != _itemData && stack != 0 && itemData != null)
        {
            _itemData = itemData;
            if (_itemImage != null)
            {
                // Completed before the reset, so a pop-in still running cannot land on the new icon at full size.
                CompleteIconTweens();
                _itemImage.Sprite = itemData.uiSpace;
                var icon = _itemImage.Transform;
                icon.LocalScale = Vector3.Zero;
                // A drag may have left the icon away from its slot, so it is centred again before
                // it pops in.
                _itemImage.RectTransform.AnchoredPosition = Vector2.Zero;
                icon.TweenScale(Vector3.One, ICON_POP_TIME).SetDelay(ICON_POP_DELAY);
                // Targeting the image lets CompleteIconTweens find this fade, which brings back
                // the alpha that Clear took to 0.
                Tween.Fade(_getIconColor, _setIconColor, 1f, ICON_POP_TIME).SetDelay(ICON_POP_DELAY).SetTarget(_itemImage);
            }
            if (_slotImage != null)
            {
                CompleteFrameTweens();
                Tween.To(_getFrameSize, _setFrameSize, FULL_FRAME_SIZE, FRAME_GROW_TIME).SetTarget(_slotImage.RectTransform);
            }
        }

        // Must run before _stack is overwritten, and after the sprite is set so the new icon
        // flies. Going from 3 to 5 sends one icon, from 5 to 3 none; after Clear the old count is
        // 0, so a first stack flies too.
        if (animateWoosh && stack > _stack) FlyIconFromPlayer();

        _stack = stack;
        if (_stackText != null)
        {
            _stackText.Value = stack.ToString(CultureInfo.InvariantCulture);
            _stackText.Enabled = stack >= 2;
        }
    }

    /// <summary>Shows the slot as empty.</summary>
    public void Clear()
    {
        if (_itemImage != null)
        {
            CompleteIconTweens();
            Tween.Fade(_getIconColor, _setIconColor, 0f, ICON_FADE_OUT_TIME).SetTarget(_itemImage);
        }
        if (_slotImage != null)
        {
            CompleteFrameTweens();
            Tween.To(_getFrameSize, _setFrameSize, EMPTY_FRAME_SIZE, FRAME_SHRINK_TIME).SetTarget(_slotImage.RectTransform);
        }
        if (_stackText != null) _stackText.Enabled = false;
        // Forgetting the kind makes the same item pop in again when it returns. The sprite itself
        // stays, so the icon can fade out.
        _itemData = null;
        _stack = 0;
    }

    private void FlyIconFromPlayer()
    {
        var effects = ScreenLayerUIEffects._pInstance;
        var player = Player.GetTransform();
        var camera = Camera.Main;
        // The flight is decoration: if an end point or the effects layer is missing it is skipped,
        // and SetItem still updates the count.
        if (effects == null || player == null || camera == null || _slotImage == null) return;
        var from = camera.WorldToScreenPoint(player.Position);
        // The player is projected by the main camera but the slot by its canvas's camera, which is
        // null for an overlay.
        var to = UiGeometry.WorldToScreenPoint(CanvasCameras.Of(_canvas), _slotImage.Transform.Position);
        var sprite = _itemImage != null ? _itemImage.Sprite : _itemData?.uiSpace;
        effects.ItemCollectEffect(sprite, Vector3.One, new Vector2(from.X, from.Y), to, 1f, WOOSH_TRAVEL_TIME, WOOSH_DELAY);
    }

    // ---- Pointer ----

    private bool ShowsItem => _reactToPointer && _itemData != null;

    /// <summary>
    /// Press and hover feedback pauses during a drag, so it cannot undo the dragged scale.
    /// </summary>
    private bool GivesFeedback => ShowsItem && !_dragging;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!GivesFeedback) return;
        ScaleIcon(PRESSED_SCALE);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!GivesFeedback) return;
        ScaleIcon(Vector3.One);
        ScaleFrame(Vector3.One);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        if (!GivesFeedback) return;
        ScaleFrame(PRESSED_SCALE);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        if (!GivesFeedback) return;
        ScaleFrame(Vector3.One);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (!ShowsItem) return;
        _dragging = true;
        // Pointer exits are ignored while dragging, so a hovered frame has to be shrunk back here.
        ScaleFrame(Vector3.One);
        ScaleIcon(DRAGGED_SCALE);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (!ShowsItem || _itemImage == null || _slotImage == null) return;
        // Maps the pointer onto the plane of the frame; if that fails, the icon stays where it
        // was.
        if (UiGeometry.ScreenPointToWorldPointInRectangle(_slotImage.RectTransform, eventData.Position, CanvasCameras.Of(_canvas), out var world))
            _itemImage.Transform.Position = world;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        // Cleared before the check below, so a slot emptied in mid-drag does not keep its feedback
        // blocked.
        _dragging = false;
        if (!ShowsItem) return;

        var camera = Camera.Main;
        RaycastHit hit = default;
        // Without a camera the ray is not cast and hit keeps its default, which is read only when
        // onGround is true.
        bool onGround = camera != null && Physics.Raycast(camera.ScreenPointToRay(eventData.Position), out hit, DROP_RAY_LENGTH, GameLayers.GROUND_MASK);
        var over = eventData.PointerCurrentRaycast.SceneObject;
        // Searches upwards because the pointer may be over a child of a slot. Null means it is
        // over no slot, which the throw below requires.
        var target = over != null ? over.GetComponentInParent<InventorySlotUI>() : null;

        if (onGround && target == null && _storage != null)
        {
            // Taken before the removal, whose event clears this slot.
            var kind = _itemData;
            int count = _stack;
            _storage.RemoveAt(_slotIndex);
            var item = InventoryItemGameObject.CreateFromData(kind, count, hit.Point);
            // The last pointer movement steers the throw: screen X becomes world X and screen Y
            // becomes world Z, with a fixed upward 1. A delta of (3, -2) throws along (3, 1, -2).
            if (item != null) item.Throw(new Vector3(eventData.Delta.X, 1f, eventData.Delta.Y));
            return;
        }
        // Only an empty slot accepts the stack; an occupied one, including this slot itself, falls
        // through to the snap back, so stacks neither merge nor swap here.
        if (target != null && _storage != null && _storage.Peek(target._slotIndex).stack == 0)
        {
            _storage.Move(_slotIndex, target._slotIndex);
            return;
        }
        SnapBack();
    }

    /// <summary>
    /// The position jumps back at once while the scale eases to normal, also undoing the
    /// enlargement from OnBeginDrag.
    /// </summary>
    private void SnapBack()
    {
        if (_itemImage == null) return;
        Tween.Complete(_itemImage.Transform);
        _itemImage.Transform.TweenScale(Vector3.One, FEEDBACK_TIME);
        _itemImage.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Completing the running tween first keeps two from driving the same scale. A quick release
    /// therefore jumps to the pressed 1.2 and eases back to 1 from there.
    /// </summary>
    private void ScaleIcon(Vector3 scale)
    {
        if (_itemImage == null) return;
        Tween.Complete(_itemImage.Transform);
        _itemImage.Transform.TweenScale(scale, FEEDBACK_TIME);
    }

    private void ScaleFrame(Vector3 scale)
    {
        if (_slotImage == null) return;
        Tween.Complete(_slotImage.Transform);
        _slotImage.Transform.TweenScale(scale, FEEDBACK_TIME);
    }

    /// <summary>
    /// Scale tweens are found by the transform and fades by the image, so both need completing.
    /// Callers must have checked that the image is set.
    /// </summary>
    private void CompleteIconTweens()
    {
        Tween.Complete(_itemImage!.Transform);
        Tween.Complete(_itemImage);
    }

    /// <summary>
    /// Hover scaling is found by the transform and resizing by the rect transform. Callers must
    /// have checked that the frame is set.
    /// </summary>
    private void CompleteFrameTweens()
    {
        Tween.Complete(_slotImage!.Transform);
        Tween.Complete(_slotImage.RectTransform);
    }
}
