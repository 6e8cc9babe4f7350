using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Game.Tests.DebugMenu;

namespace Pravok.Game.Tests.SaveData;

/// <summary>The key page's own information area, used through the GUI: its entry text, the value field, "Set" and "Cancel".</summary>
public class SaveDataKeyPageGuiTests
{
    [Fact]
    public void ATypedValueIsSetThroughTheFieldAndCancelPutsTheStoredOneBack()
    {
        using var f = new DebugMenuFixture();
        SaveDataFacade.SetDefaultBackendBeforeUse(null);
        SaveDataFacade.SetDouble("money", 120);
        SaveDataFacade.InitOnLoad();
        f.Manager.NavigateTo(SaveDataFacade._pDebugMenu!);
        f.Top._pButtons.Single(b => b._pButtonText == "global").Press();
        f.Top._pButtons.Single(b => b._pButtonText == "money").Press();
        var page = (SaveDataGroup.DebugMenu_Key)f.Top;
        f.Step();
        Assert.NotNull(DebugMenuFixture.FindText("money|DOUBLE|120"));

        // The value shows a second time, in the field under the entry text.
        f.Click("120", occurrence: 1);
        for (int i = 0; i < 3; i++) f.Tap(KeyCode.Backspace);
        f.Input.Type("500");
        f.Step();
        Assert.Equal("500", page._pValueStrInput);
        f.Click("Set");
        Assert.Equal(500, SaveDataFacade.GetDouble("money", 0));
        Assert.NotNull(DebugMenuFixture.FindText("money|DOUBLE|500"));
        Assert.Equal("Unlock", f.Labels[2]);

        f.Click("500", occurrence: 1);
        f.Input.Type("7");
        f.Step();
        Assert.Equal("5007", page._pValueStrInput);
        f.Click("Cancel");
        Assert.Equal("500", page._pValueStrInput);
        // Locked, the game's own write is refused and the value set by hand stays.
        SaveDataFacade.SetDouble("money", 1);
        Assert.Equal(500, SaveDataFacade.GetDouble("money", 0));
    }
}
