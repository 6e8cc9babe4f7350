using Pravok.Engine;

namespace Quests;

/// <summary>One quest of a quest line, authored in the line.</summary>
[Serializable]
public sealed class QuestData
{
    [Serialized] internal QuestType questType;

    /// <summary>Coins paid per handed-in item: its money value times this.</summary>
    [Serialized] internal float saleMultiplierCoin;
}
