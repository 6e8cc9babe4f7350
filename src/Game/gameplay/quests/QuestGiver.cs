using System.Collections;
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.Tweening;
using Pravok.Engine.UI;

namespace Quests;

/// <summary>
/// The character side of a quest line. While the player is in its attention zone the speech bubble shows the
/// current request; in its interaction zone the hand-in button is offered whenever a press would take something.
/// A hand-in pays coins with item icons flying from the player; a completion runs the reward sequence on real
/// time: a coin burst, a camera visit to the reward (free chunks or a new structure), celebration and a confirm
/// button back to the map. The zones' relays send the contact messages; only the player reaches them.
/// </summary>
public class QuestGiver : Component
{
    private const string SELL_PANEL = "SellPanel";
    private const string SELL_BUTTON = "SellButton";
    private const string QUEST_COMPLETE_PANEL = "QuestCompletePanel";
    private const string CONFIRM_PANEL = "ConfirmPanel";
    private const string CONFIRM_BUTTON = "ConfirmButton";
    private const float INDICATOR_FADE_PER_SECOND = 5f;
    private const int MAX_ICONS = 30;
    private const float ICON_TRAVEL_TIME = 0.2f;
    private const float ICON_DELAY = 0.05f;
    private const float STRUCTURE_GROW_TIME = 0.3f;
    private const int FIRST_WAIT_MS = 1000;
    private const int CAMERA_WAIT_MS = 2000;
    private const int CELEBRATION_WAIT_MS = 1000;

    private static readonly Vector3 s_iconSize = new(10f, 10f, 0f);

    [Serialized] internal QuestLine? _questLine;
    [Serialized] internal SpeechBubble? _speechBubble;
    [Serialized] internal CanvasGroup? _questAvailableIndicator;
    [Serialized] internal CoinExplosion? _coinExplosionPrefab;

    // Kept so that the same delegates are added and removed.
    private Action? _sell;
    private Action? _returnToMap;
    private Action<int>? _onStart;
    private Action<int>? _onComplete;
    private Action<List<ItemStack>>? _onSuccess;
    private Action<int>? _onFailed;

    private static ScreenLayerDynamicGroups? Groups
    {
        get
        {
            var groups = ScreenLayerDynamicGroups._pInstance;
            return groups ? groups : null;
        }
    }

    protected override void OnCreated() => Init();

    protected override void OnDestroyed()
    {
        var line = _questLine;
        if (line is null) return;
        line._ponQuestStart -= _onStart;
        line._ponQuestComplete -= _onComplete;
        line._ponItemSubmitSuccess -= _onSuccess;
        line._ponItemSubmitFailed -= _onFailed;
    }

    /// <summary>Subscribes to the line's starts, hand-ins and completions.</summary>
    public void Init()
    {
        _sell ??= Sell;
        _returnToMap ??= ReturnToMap;
        _onStart ??= QuestStartHandler;
        _onComplete ??= QuestCompleteHandler;
        _onSuccess ??= QuestSubmitSuccessHandler;
        _onFailed ??= QuestSubmitFailedHandler;
        var line = _questLine;
        if (line == null) return;
        line._ponQuestStart += _onStart;
        line._ponQuestComplete += _onComplete;
        line._ponItemSubmitSuccess += _onSuccess;
        line._ponItemSubmitFailed += _onFailed;
    }

    protected override void OnFrame()
    {
        var indicator = _questAvailableIndicator;
        if (indicator == null) return;
        bool bubbleHidden = _speechBubble == null || _speechBubble.GetStatus() == SpeechBubble.DisplayStatus.Hidden;
        float step = INDICATOR_FADE_PER_SECOND * Time.DeltaTime;
        if (IsQuestActive() && bubbleHidden) SetIndicatorAlpha(indicator, indicator.Alpha + step);
        else if (indicator.Alpha > 0f) SetIndicatorAlpha(indicator, indicator.Alpha - step);
    }

    private static void SetIndicatorAlpha(CanvasGroup indicator, float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (alpha != indicator.Alpha) indicator.Alpha = alpha;
    }

    private bool IsQuestActive() => _questLine != null && _questLine.GetCurrentQuest().active;

    // ---- Contact messages from the zones' relays ----

    private void OnAttentionEnter(SceneObject other)
    {
        _ = other;
        StopAllRoutines();
    }

    private void OnAttentionStay(SceneObject other)
    {
        _ = other;
        ShowRequest();
    }

    private void OnAttentionExit(SceneObject other)
    {
        _ = other;
        if (_speechBubble != null) _speechBubble.Hide();
    }

    private void OnInteractEnter(SceneObject other)
    {
        _ = other;
        var (found, button) = Groups?.GetButton(SELL_BUTTON) ?? default;
        if (!found) return;
        // A second entry (another of the player's colliders) must not make one press hand in twice.
        button!.OnClick.RemoveListener(_sell!);
        button.OnClick.AddListener(_sell!);
    }

    private void OnInteractStay(SceneObject other)
    {
        _ = other;
        var storage = Player.GetInventoryStorage();
        if (_questLine != null && storage != null && _questLine.CanSubmitItems(storage)) Groups?.ShowElement(SELL_PANEL);
        else Groups?.HideElement(SELL_PANEL);
    }

    private void OnInteractExit(SceneObject other)
    {
        _ = other;
        var (found, button) = Groups?.GetButton(SELL_BUTTON) ?? default;
        if (found) button!.OnClick.RemoveListener(_sell!);
        Groups?.HideElement(SELL_PANEL);
    }

    /// <summary>The current request in the bubble, refreshing what it shows.</summary>
    private void ShowRequest()
    {
        var line = _questLine;
        if (line == null || _speechBubble == null) return;
        var (active, quest) = line.GetCurrentQuest();
        if (!active) return;
        _speechBubble.ShowRequest(quest, line.GetCurrentProgress().progress, quest!.rewardCoin, line.GetCurrentQuestRewardCount(), true);
    }

    // ---- Actions ----

    /// <summary>The hand-in button: the player's inventory goes to the line.</summary>
    public void Sell()
    {
        var storage = Player.GetInventoryStorage();
        if (_questLine != null && storage != null) _questLine.SubmitItems(storage, false);
    }

    /// <summary>A coin burst of <paramref name="gold"/> at the giver.</summary>
    public void CoinExplode(double gold)
    {
        if (_coinExplosionPrefab == null) return;
        var burst = Instantiate(_coinExplosionPrefab, Transform.Position, _coinExplosionPrefab.Transform.Rotation);
        burst.Burst(gold, true);
    }

    /// <summary>Hides the bubble after <paramref name="time"/> seconds of game time.</summary>
    public IEnumerator HideBubbleTimer(float time)
    {
        yield return new WaitForSeconds(time);
        if (_speechBubble != null) _speechBubble.Hide();
    }

    /// <summary>The confirm button at the end of a reward sequence: back to the map, bubbles back on.</summary>
    public void ReturnToMap()
    {
        GameFeedback.PlaySound("Press", null);
        SetCelebration(false);
        var (found, button) = Groups?.GetButton(CONFIRM_BUTTON) ?? default;
        if (found) button!.OnClick.RemoveListener(_returnToMap!);
        Groups?.HideElement(QUEST_COMPLETE_PANEL);
        Groups?.HideElement(CONFIRM_PANEL);
        CameraManager.SwitchToMapCam();
        SpeechBubble.HideAll(false);
    }

    // ---- Line events ----

    private void QuestStartHandler(int questIndex) => _ = questIndex;

    private void QuestSubmitFailedHandler(int questIndex) => _ = questIndex;

    private void QuestSubmitSuccessHandler(List<ItemStack> submitted)
    {
        var line = _questLine;
        if (line == null) return;
        var (active, quest) = line.GetCurrentQuest();
        if (!active) return;

        double gold = 0;
        foreach (var stack in submitted)
            if (stack.itemData != null) gold += stack.itemData.moneyValueDefault * stack.stack * quest!.saleMultiplierCoin;

        var effects = ScreenLayerUIEffects._pInstance;
        var player = Player.GetTransform();
        var camera = Camera.Main;
        if (effects != null && player != null)
        {
            foreach (var stack in submitted)
            {
                float amount = Math.Clamp(stack.stack, 0, MAX_ICONS);
                var sprite = stack.itemData != null ? stack.itemData.uiSpace : null;
                effects.ItemCollectEffect(sprite, s_iconSize, player, camera, Transform, camera, amount, ICON_TRAVEL_TIME, ICON_DELAY);
            }
        }

        GameFeedback.PlaySound("QuestHandIn", null);
        CoinExplode(gold);
        ShowRequest();
    }

    // Raised inside the line's completion, before its index moves on: the current quest is the one just completed.
    private void QuestCompleteHandler(int questIndex)
    {
        _ = questIndex;
        _ = QuestTasks.Logged(RewardSequence(), this);
    }

    private async Task RewardSequence()
    {
        var quest = _questLine != null ? _questLine.GetCurrentQuest().quest : null;
        if (quest is null) return;

        CoinExplode(quest.rewardCoin);
        if (_speechBubble != null) _speechBubble.Hide();
        SpeechBubble.HideAll(true);
        await WaitRealMilliseconds(FIRST_WAIT_MS);

        var firstChunk = FirstChunk(quest);
        var structure = quest.rewardStructure;
        if (firstChunk is not null)
        {
            CameraManager.SwitchToUnlockCam(firstChunk.Transform);
            await WaitRealMilliseconds(CAMERA_WAIT_MS);
            foreach (var chunk in quest.rewardChunks)
                if (chunk != null) chunk.BuyFree();
            await WaitRealMilliseconds(CELEBRATION_WAIT_MS);
            GameFeedback.PlaySoundFollowing("QuestComplete", Transform);
            SetCelebration(true);
        }
        else if (structure != null)
        {
            CameraManager.SwitchToUnlockCam(structure.Transform);
            await WaitRealMilliseconds(CAMERA_WAIT_MS);
            Reveal(structure);
            GameFeedback.PlaySoundFollowing("NewItem", Transform);
            await WaitRealMilliseconds(CELEBRATION_WAIT_MS);
            SetCelebration(true);
            GameFeedback.PlaySoundFollowing("QuestComplete", Transform);
        }
        else
        {
            // Nothing to visit and no confirm button to press: the bubbles come back now.
            SpeechBubble.HideAll(false);
            return;
        }

        Groups?.ShowElement(QUEST_COMPLETE_PANEL);
        Groups?.ShowElement(CONFIRM_PANEL);
        var (found, button) = Groups?.GetButton(CONFIRM_BUTTON) ?? default;
        if (found)
        {
            button!.OnClick.RemoveListener(_returnToMap!);
            button.OnClick.AddListener(_returnToMap!);
        }
    }

    private static LevelChunk? FirstChunk(QuestData quest)
    {
        foreach (var chunk in quest.rewardChunks)
            if (chunk != null) return chunk;
        return null;
    }

    private static void Reveal(SceneObject structure)
    {
        var t = structure.Transform;
        var authored = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        structure.SetActive(true);
        t.TweenScale(authored, STRUCTURE_GROW_TIME);
    }

    private static void SetCelebration(bool on)
    {
        var effects = ScreenLayerUIEffects._pInstance;
        if (effects != null) effects.SetCelebrationParticles(on);
    }
}
