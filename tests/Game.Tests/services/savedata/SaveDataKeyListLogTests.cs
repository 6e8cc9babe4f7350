/*
 * Makes two key list changes and one rebuild of the global group, then filters the recorded log
 * for lines that carry the list text and checks their level.
 */
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Game.Tests.SaveData;

/// <summary>The whole key list goes to the log at the debug level only; the other group lines keep their levels.</summary>
public class SaveDataKeyListLogTests
{
    [Fact]
    public void TheKeyListIsLoggedAtDebugOnEveryChangeAndWhenTheGroupIsBuilt()
    {
        using var scope = new SaveDataScope();
        SaveDataFacade.SetFloat("playerX", 1f);
        SaveDataFacade.SetFloat("playerY", 2f);
        SaveDataFacade.Save();
        SaveDataScope.Reopen();
        Assert.Equal(2f, SaveDataFacade.GetFloat("playerY", 0f));

        // The list's own key stands in the middle, since it was registered when the list was first
        // stored.
        const string list = "playerX:FLOAT;SDGKLK:STRING;playerY:FLOAT";
        var withList = scope.Messages.Where(m => m.Message.Contains("playerX:FLOAT", StringComparison.Ordinal)).ToList();
        Assert.Contains(("[SaveDataGroup(global)] OnKeyListChanged: " + list, LogType.Debug), withList);
        Assert.Contains(("[SaveDataGroup(global)] InitKeyData: " + list, LogType.Debug), withList);
        // The filter also catches the shorter list logged after the first write, which must be at
        // debug level as well.
        Assert.All(withList, m => Assert.Equal(LogType.Debug, m.Type));
        Assert.Contains(("[SaveDataGroup(global)] InitKeyData", LogType.Info), scope.Messages);
    }
}
