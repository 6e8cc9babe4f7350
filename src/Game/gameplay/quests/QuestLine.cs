using System.Collections;
using System.Globalization;
using Inventory;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Quests;

/// <summary>
/// An ordered list of quests that one quest giver offers one after another. The line keeps the current index and
/// the count still missing for each request, takes items from an inventory storage, announces starts, hand-ins and
/// completions, saves its progress as it changes and waits each quest's delay, in real time, before starting it.
/// <para>A line is active only while a quest is on offer: not before its first quest starts, not between a
/// completion and the next start, and never with its index past the end of the list.</para>
/// </summary>
public class QuestLine : Component
{
    private const string DEBUG_LOG_PREFIX = "[QuestLine] ";
    private const string INDEX_KEY = "questIndex";
    private const string PROGRESS_KEY = "questProgressStack";

    public Action<int>? _ponQuestStart;
    public Action<int>? _ponItemSubmitFailed;
    public Action<List<ItemStack>>? _ponItemSubmitSuccess;
    public Action<int>? _ponQuestComplete;

    /// <summary>Prefix of the line's save keys; unique among lines.</summary>
    [Serialized] internal string _id = string.Empty;

    [Serialized] internal QuestData?[] _quests = Array.Empty<QuestData?>();

    /// <summary>When the last quest completes, it is offered again.</summary>
    [Serialized] internal bool repeatFinalQuest = true;

    /// <summary>Real seconds before the first quest of a line with no saved progress.</summary>
    [Serialized] internal float startDelay;

    [Serialized] internal int _questIndex;

    internal bool _questActive;

    /// <summary>The current quest's requests with the counts still missing; empty while no quest is current.</summary>
    internal ItemStack[] _progress = Array.Empty<ItemStack>();

    private string? _indexKey;
    private string[] _progressKeys = Array.Empty<string>();

    protected override void OnCreated() => _ = QuestTasks.Logged(StartUp(), this);

    // Continuations come back on the main thread.
    private async Task StartUp()
    {
        if (Load(true)) return;
        await WaitRealMilliseconds(Milliseconds(startDelay));
        StartQuest();
    }

    private static int Milliseconds(float seconds) => (int)Math.Clamp(seconds * 1000.0, 0.0, int.MaxValue);

    private bool IsInRange(int index) => index >= 0 && index < _quests.Length;

    private QuestData? QuestAt(int index) => IsInRange(index) ? _quests[index] : null;

    public void StartQuest() => StartQuest(_questIndex);

    /// <summary>Makes the quest at <paramref name="questIndex"/> current with its full requests and announces it; an
    /// index outside the list leaves the line inactive with nothing to ask for.</summary>
    public void StartQuest(int questIndex)
    {
        _questIndex = questIndex;
        var quest = QuestAt(questIndex);
        if (quest is null)
        {
            _questActive = false;
            _progress = Array.Empty<ItemStack>();
            return;
        }
        _questActive = true;
        _progress = CopyRequests(quest);
        _ponQuestStart?.Invoke(questIndex);
    }

    private static ItemStack[] CopyRequests(QuestData quest) => (ItemStack[])quest.itemRequests.Clone();

    /// <summary>Hands over what the current quest takes from <paramref name="storage"/>. <paramref name="autostartNextQuest"/> has no effect.</summary>
    public void SubmitItems(InventoryStorage storage, bool autostartNextQuest)
    {
        _ = autostartNextQuest;
        var quest = QuestAt(_questIndex);
        if (!_questActive || quest is null || storage == null) return;

        var submitted = new List<ItemStack>();
        bool allPresent = true;
        for (int j = 0; j < _progress.Length; j++)
        {
            var item = _progress[j].itemData;
            int n = storage.GetItemCount(item);
            switch (quest.questType)
            {
                case QuestType.FullSubmit:
                    allPresent = allPresent && n >= _progress[j].stack;
                    break;
                case QuestType.PartialSubmit when n > 0:
                    int asked = _progress[j].stack;
                    _progress[j].stack = Math.Abs(storage.Modify(item, -asked));
                    submitted.Add(new ItemStack(item, asked - _progress[j].stack));
                    break;
                case QuestType.Sell when n > 0:
                    storage.Modify(item, -n);
                    submitted.Add(new ItemStack(item, n));
                    break;
            }
        }

        if (quest.questType == QuestType.FullSubmit && allPresent)
        {
            // Everything is present, so nothing is left over: the entries carry 0 and the hand-in itself pays nothing.
            for (int j = 0; j < _progress.Length; j++)
            {
                var item = _progress[j].itemData;
                _progress[j].stack = storage.Modify(item, -_progress[j].stack);
                submitted.Add(new ItemStack(item, _progress[j].stack));
            }
        }

        if (submitted.Count > 0 && _ponItemSubmitSuccess is not null) _ponItemSubmitSuccess(submitted);
        else _ponItemSubmitFailed?.Invoke(_questIndex);

        bool complete = quest.questType != QuestType.Sell;
        for (int j = 0; j < _progress.Length; j++)
            if (_progress[j].stack > 0) complete = false;

        Save();
        if (complete) _ = QuestTasks.Logged(CompleteQuest(), this);
    }

    /// <summary>Whether a press of the hand-in button would take something from <paramref name="storage"/>.</summary>
    public bool CanSubmitItems(InventoryStorage storage)
    {
        var quest = QuestAt(_questIndex);
        if (!_questActive || quest is null || storage == null) return false;
        for (int j = 0; j < _progress.Length; j++)
        {
            int n = storage.GetItemCount(_progress[j].itemData);
            switch (quest.questType)
            {
                case QuestType.FullSubmit:
                    if (n < _progress[j].stack) return false;
                    break;
                // A request already met takes nothing more, so carrying its item is no reason to offer a press.
                case QuestType.PartialSubmit:
                    if (n > 0 && _progress[j].stack > 0) return true;
                    break;
                case QuestType.Sell:
                    if (n > 0) return true;
                    break;
            }
        }
        return quest.questType == QuestType.FullSubmit;
    }

    /// <summary>Whether a quest is on offer, and the quest at the current index (none past the end).</summary>
    public (bool active, QuestData? quest) GetCurrentQuest()
    {
        var quest = QuestAt(_questIndex);
        return (_questActive && quest is not null, quest);
    }

    public (bool active, ItemStack[] progress) GetCurrentProgress() => (GetCurrentQuest().active, _progress);

    /// <summary>The current quest's reward chunks, plus one for a reward structure.</summary>
    public int GetCurrentQuestRewardCount()
    {
        var quest = QuestAt(_questIndex);
        if (quest is null) return 0;
        return quest.rewardChunks.Length + (quest.rewardStructure != null ? 1 : 0);
    }

    /// <summary>The current quest index (villagers choose their square by it).</summary>
    public int GetQuestNumber() => _questIndex;

    /// <summary>Writes the index and, for each request of the current quest, the count still missing.</summary>
    public void Save()
    {
        SaveDataFacade.SetInt(IndexKey(), _questIndex);
        for (int k = 0; k < _progress.Length; k++) SaveDataFacade.SetInt(ProgressKey(k), _progress[k].stack);
    }

    private string IndexKey() => _indexKey ??= _id + INDEX_KEY;

    private string ProgressKey(int k)
    {
        if (k >= _progressKeys.Length)
        {
            var keys = new string[k + 1];
            _progressKeys.CopyTo(keys, 0);
            _progressKeys = keys;
        }
        return _progressKeys[k] ??= _id + PROGRESS_KEY + k.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the saved index and shows the reward structures of the quests before it; false when the line has
    /// never been saved. With <paramref name="startQuest"/> the saved quest starts with its saved missing counts.
    /// </summary>
    public bool Load(bool startQuest)
    {
        string indexKey = IndexKey();
        if (!SaveDataFacade.HasKey(indexKey)) return false;
        int index = SaveDataFacade.GetInt(indexKey, _questIndex);
        if (index < 0)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "Load: \"" + indexKey + "\" holds " + index.ToString(CultureInfo.InvariantCulture)
                + "; '" + Name + "' starts from its first quest", this);
            index = 0;
        }
        _questIndex = index;

        bool rewardChunks = false;
        for (int j = 0; j < index && j < _quests.Length; j++)
        {
            var quest = _quests[j];
            if (quest is null) continue;
            if (quest.rewardStructure != null) quest.rewardStructure.SetActive(true);
            if (quest.rewardChunks.Length > 0) rewardChunks = true;
        }
        if (rewardChunks) StartRoutine(OpenEarnedChunks(index));

        if (!startQuest) return true;
        StartQuest(index);
        for (int k = 0; k < _progress.Length; k++)
        {
            int asked = _progress[k].stack;
            // A count outside 0..asked would hand items back (below 0) or ask for more than the quest does.
            _progress[k].stack = Math.Clamp(SaveDataFacade.GetInt(ProgressKey(k), asked), 0, Math.Max(asked, 0));
        }
        return true;
    }

    /// <summary>
    /// The index is saved as a quest completes, its chunks are bought a few seconds later: a game closed in between
    /// would never get them. Once the level has read the chunks' own saves, those still locked open for free.
    /// </summary>
    private IEnumerator OpenEarnedChunks(int index)
    {
        yield return null;
        while (LevelController._levelChunks is null && SceneManager.FindFirst<LevelController>() != null) yield return null;
        for (int j = 0; j < index && j < _quests.Length; j++)
        {
            var chunks = _quests[j]?.rewardChunks;
            if (chunks is null) continue;
            foreach (var chunk in chunks)
                if (chunk != null && !chunk._pIsUnLocked) chunk.BuyFree();
        }
    }

    /// <summary>Shows the reward structures of the quests before the current index and hides the others.</summary>
    public void DisplayRewards()
    {
        for (int j = 0; j < _quests.Length; j++)
        {
            var structure = _quests[j]?.rewardStructure;
            if (structure != null) structure.SetActive(j < _questIndex);
        }
    }

    /// <summary>Ends the current quest: announces it, moves on and saves, then starts the next after its delay.</summary>
    internal async Task CompleteQuest()
    {
        _questActive = false;
        _ponQuestComplete?.Invoke(_questIndex);

        int index = _questIndex + 1;
        if (repeatFinalQuest && index >= _quests.Length) index = _quests.Length - 1;
        _questIndex = index;
        var next = QuestAt(index);
        _progress = next is null ? Array.Empty<ItemStack>() : CopyRequests(next);
        Save();

        if (next is null) return;
        await WaitRealMilliseconds(Milliseconds(next.nextQuestDelay));
        // Loaded or started meanwhile (a debug jump): that quest stands.
        if (_questActive || _questIndex != index) return;
        StartQuest(index);
    }
}
