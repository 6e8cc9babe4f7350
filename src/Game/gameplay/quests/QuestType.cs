namespace Quests;

/// <summary>How a quest takes its items; stored as an integer.</summary>
public enum QuestType
{
    /// <summary>Every request must be present; one press hands all of them in.</summary>
    FullSubmit = 0,

    /// <summary>Whatever is present is handed in; the counts go down until all reach 0.</summary>
    PartialSubmit = 1,

    /// <summary>Every present item of a listed kind is bought for coins; the quest never completes.</summary>
    Sell = 2,
}
