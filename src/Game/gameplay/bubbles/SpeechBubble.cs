using System.Globalization;
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;
using Quests;

/// <summary>
/// A bubble in the world over a character or object. It turns to the main camera after all updates of every frame
/// and grows to full size in 0.25 s and fades in over 0.5 s while showing, and shrinks and fades out at the same
/// rates while hidden or while <see cref="_hideAll"/> is set; it starts invisible. It shows a single sprite, or a
/// request: a row of item icons with counts or sale prices plus money and reward figures. Of the bubbles asking to
/// show a request, only the one nearest the player gets to.
/// </summary>
public class SpeechBubble : Component
{
    public enum DisplayStatus
    {
        Hidden = 0,
        Showing = 1,
    }

    private const string DEBUG_LOG_PREFIX = "[SpeechBubble] ";
    private const float FADE_PER_SECOND = 2f;
    private const float GROW_PER_SECOND = 4f;
    private const float FREED_PLACE_DISTANCE = 1_000_000f;

    [Serialized] internal CanvasGroup? _canvasGroup;
    [Serialized] internal RectTransform? _layoutPanel;
    [Serialized] internal SceneObject? _itemUiPrefab;
    [Serialized] internal Image? _goldIcon;
    [Serialized] internal Text? _goldText;
    [Serialized] internal Image? _rewardIcon;
    [Serialized] internal Text? _rewardText;
    [Serialized] internal Image? _spriteDisplay;
    [Serialized] internal Text? _sellText;

    internal DisplayStatus _displayStatus = DisplayStatus.Hidden;

    /// <summary>The bubble allowed to show a request, or none.</summary>
    internal static SpeechBubble? _closestBubble;

    /// <summary>Its distance to the player when it took the place.</summary>
    internal static float _closestBubbleDist = 1000f;

    internal static bool _hideAll;

    private static Transform? s_player;

    // Quest givers ask again every physics step while the player is near, so the row keeps its entries and
    // rewrites a text only when its figure changes: a repeated request costs no allocation.
    private readonly List<ItemEntry> _entries = new();
    private double _goldShown = double.NaN;
    private double _rewardShown = double.NaN;
    private bool _warnedNoPlayer;

    private sealed class ItemEntry
    {
        public ItemEntry(SceneObject root)
        {
            Root = root;
            Icon = root.GetComponentInChildren<Image>(true);
            Label = root.GetComponentInChildren<Text>(true);
            AuthoredText = Label is null ? string.Empty : Label.Value;
        }

        public SceneObject Root { get; }

        public Image? Icon { get; }

        public Text? Label { get; }

        /// <summary>What the template's text says, shown when the entry has no figure.</summary>
        public string AuthoredText { get; }

        public LabelKind Kind { get; set; } = LabelKind.Authored;

        public double Figure { get; set; }
    }

    private enum LabelKind
    {
        Authored,
        Count,
        Price,
    }

    public void Show() => _displayStatus = DisplayStatus.Showing;

    /// <summary>Hides the bubble; when it held the nearest place, the place is freed.</summary>
    public void Hide()
    {
        _displayStatus = DisplayStatus.Hidden;
        if (ReferenceEquals(_closestBubble, this))
        {
            _closestBubble = null;
            _closestBubbleDist = FREED_PLACE_DISTANCE;
        }
    }

    public DisplayStatus GetStatus() => _displayStatus;

    public void ShowSprite(Sprite? sprite)
    {
        if (_spriteDisplay != null) _spriteDisplay.Sprite = sprite;
        _displayStatus = DisplayStatus.Showing;
    }

    /// <summary>While set, every bubble shrinks away whatever its status; the statuses themselves are kept.</summary>
    public static void HideAll(bool hide) => _hideAll = hide;

    /// <summary>
    /// Shows a request when this bubble is the nearest to the player of those asking, else hides it. For a sale the
    /// entries show the price of one item; otherwise the count still asked for.
    /// </summary>
    public void ShowRequest(QuestData? quest, ItemStack[]? items, double goldReward = 0, double treasureReward = 0, bool onlyUpdate = false)
    {
        if (!onlyUpdate) Hide();

        var player = FindPlayer();
        if (player is null)
        {
            if (!_warnedNoPlayer)
            {
                Log.Warning(DEBUG_LOG_PREFIX + "No object tagged \"" + GlobalDefines.TAG_PLAYER + "\": " + Name + " shows no request", this);
                _warnedNoPlayer = true;
            }
            Hide();
            return;
        }

        float d = Vector3.Distance(player.Position, Transform.Position);
        if (_closestBubble == null || d < _closestBubbleDist)
        {
            _closestBubble = this;
            _closestBubbleDist = d;
        }
        else if (_closestBubble != this)
        {
            Hide();
            return;
        }

        ShowFigure(_goldIcon, _goldText, goldReward, ref _goldShown);
        ShowFigure(_rewardIcon, _rewardText, treasureReward, ref _rewardShown);
        BuildItemRow(quest, items);
        _displayStatus = DisplayStatus.Showing;
    }

    protected override void OnCreated()
    {
        if (_canvasGroup != null) _canvasGroup.Alpha = 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnAfterUpdates()
    {
        var camera = Camera.Main;
        if (camera != null) Transform.LookAt(camera.Transform.Position, VectorMath.Up);

        float step = Time.DeltaTime;
        if (_displayStatus == DisplayStatus.Hidden || _hideAll) step = -step;

        if (_canvasGroup != null)
        {
            float alpha = Math.Clamp(_canvasGroup.Alpha + FADE_PER_SECOND * step, 0f, 1f);
            if (alpha != _canvasGroup.Alpha) _canvasGroup.Alpha = alpha;
        }
        var current = Transform.LocalScale;
        float scale = Math.Clamp(current.X + GROW_PER_SECOND * step, 0f, 1f);
        var uniform = new Vector3(scale);
        if (uniform != current) Transform.LocalScale = uniform;
    }

    private static void ShowFigure(Image? icon, Text? text, double value, ref double shown)
    {
        bool visible = value > 0;
        if (icon != null) icon.SceneObject.SetActive(visible);
        if (text == null) return;
        text.SceneObject.SetActive(visible);
        if (!visible || value == shown) return;
        text.Value = value.ToString(CultureInfo.CurrentCulture);
        shown = value;
    }

    private void BuildItemRow(QuestData? quest, ItemStack[]? items)
    {
        var panel = _layoutPanel;
        if (panel == null) return;
        var panelTransform = panel.Transform;

        // The row is rebuilt from the request: entries of earlier requests are reused in order, anything else
        // under the panel goes.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var root = _entries[i].Root;
            if (root == null || root.Transform.Parent != panelTransform) _entries.RemoveAt(i);
        }
        for (int i = panelTransform.ChildCount - 1; i >= 0; i--)
        {
            var child = panelTransform.GetChild(i).SceneObject;
            if (!IsEntry(child)) Destroy(child);
        }

        int count = items?.Length ?? 0;
        bool sale = quest is not null && quest.questType == QuestType.Sell;
        for (int i = 0; i < count; i++)
        {
            if (i == _entries.Count)
            {
                if (_itemUiPrefab == null)
                {
                    Log.Warning(DEBUG_LOG_PREFIX + Name + " has no item entry template: the request shows no items", this);
                    break;
                }
                var made = Instantiate(_itemUiPrefab, panelTransform.Position, panelTransform.Rotation, panelTransform);
                _entries.Add(new ItemEntry(made));
            }
            ShowItem(_entries[i], items![i], sale ? quest : null);
        }
        for (int i = _entries.Count - 1; i >= count; i--)
        {
            Destroy(_entries[i].Root);
            _entries.RemoveAt(i);
        }
    }

    private void ShowItem(ItemEntry entry, ItemStack stack, QuestData? sale)
    {
        var item = stack.itemData != null ? stack.itemData : null;
        if (sale is not null)
        {
            if (_sellText != null) _sellText.SceneObject.SetActive(true);
            // The multiplier is a float: its binary error would show 10 × 1.1 as "$11.000000238418579".
            if (item is not null) SetLabel(entry, LabelKind.Price, Math.Round(item.moneyValueDefault * sale.saleMultiplierCoin, 2));
            else SetLabel(entry, LabelKind.Authored, 0);
        }
        else if (stack.stack >= 0)
        {
            SetLabel(entry, LabelKind.Count, stack.stack);
        }
        else
        {
            SetLabel(entry, LabelKind.Authored, 0);
        }

        var sprite = item is not null ? item.uiSpace : null;
        if (entry.Icon != null && !ReferenceEquals(entry.Icon.Sprite, sprite)) entry.Icon.Sprite = sprite;
    }

    private static void SetLabel(ItemEntry entry, LabelKind kind, double figure)
    {
        if (entry.Kind == kind && (kind == LabelKind.Authored || entry.Figure == figure)) return;
        entry.Kind = kind;
        entry.Figure = figure;
        if (entry.Label == null) return;
        entry.Label.Value = kind switch
        {
            LabelKind.Count => ((int)figure).ToString(CultureInfo.CurrentCulture),
            LabelKind.Price => "$" + figure.ToString(CultureInfo.CurrentCulture),
            _ => entry.AuthoredText,
        };
    }

    private bool IsEntry(SceneObject obj)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (ReferenceEquals(_entries[i].Root, obj)) return true;
        return false;
    }

    /// <summary>The player's transform, found by its tag and kept while it stays the tagged, active player.</summary>
    private static Transform? FindPlayer()
    {
        var cached = s_player;
        if (cached != null && cached.SceneObject.ActiveInHierarchy && cached.CompareTag(GlobalDefines.TAG_PLAYER)) return cached;
        var found = SceneManager.FindWithTag(GlobalDefines.TAG_PLAYER);
        s_player = found is null ? null : found.Transform;
        return s_player;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _closestBubble = null;
        _closestBubbleDist = 1000f;
        _hideAll = false;
        s_player = null;
    }
}
