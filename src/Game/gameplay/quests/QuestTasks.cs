using Pravok.Engine;

namespace Quests;

/// <summary>The quests' waits run as tasks that nobody awaits; this is where their failures are logged.</summary>
internal static class QuestTasks
{
    public static async Task Logged(Task steps, Component owner)
    {
        try
        {
            await steps;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, owner);
        }
    }
}
