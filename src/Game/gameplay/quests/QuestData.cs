using Inventory;
using Pravok.Engine;

namespace Quests;

/// <summary>One quest of a quest line, authored in the line.</summary>
[Serializable]
public sealed class QuestData
{
    [Serialized] internal QuestType questType;

    /// <summary>What the quest asks for; a sale reads only the kinds. One request per kind.</summary>
    [Serialized] internal ItemStack[] itemRequests = Array.Empty<ItemStack>();

    /// <summary>Coins paid per handed-in item: its money value times this.</summary>
    [Serialized] internal float saleMultiplierCoin;

    /// <summary>Not used.</summary>
    [Serialized] internal float saleMultiplierGem;

    /// <summary>Coins paid when the quest completes.</summary>
    [Serialized] internal int rewardCoin;

    /// <summary>Not used.</summary>
    [Serialized] internal int rewardGem;

    /// <summary>Revealed as the reward: shown once the quest lies behind the line's index, hidden before.</summary>
    [Serialized] internal SceneObject? rewardStructure;

    /// <summary>Unlocked for free as the reward.</summary>
    [Serialized] internal LevelChunk?[] rewardChunks = Array.Empty<LevelChunk?>();

    /// <summary>Real seconds waited before this quest starts after the previous one completed.</summary>
    [Serialized] internal float nextQuestDelay;
}
