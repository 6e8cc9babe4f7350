using Pravok.Engine;

namespace Quests;

/// <summary>
/// Shows the reward structures of finished quests and hides those of unfinished ones before the first frame,
/// without starting any quest: for structures that must be right before their lines have started.
/// </summary>
public class QuestObjectHider : Component
{
    [Serialized] internal QuestLine?[] questlines = Array.Empty<QuestLine?>();

    protected override void OnBeforeFirstFrame()
    {
        foreach (var line in questlines)
        {
            if (line == null) continue;
            line.Load(false);
            line.DisplayRewards();
        }
    }
}
