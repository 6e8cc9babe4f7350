/*
 * Checks what reaches disk when the app closes, and in which order. The fixture puts a
 * MemoryBackend under SaveDataFacade and adds a close listener that writes "SLN" after the
 * facade's own. Order collects disk writes and listener runs in one list, while the host's focus,
 * pause and quit calls trigger the closes.
 */
using KelvorEngine;
using KelvorEngine.SaveData;

namespace Pravok.Game.Tests.SaveData;

public class AppCloseSaveTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly MemoryBackend Backend = new();
        public readonly SaveDataScope Scope;
        public readonly List<string> Order = new();
        public float SessionLength;

        public Fixture()
        {
            Scope = new SaveDataScope(Backend);
            // Runs just before the snapshot is taken, so the entry tells whether this write will
            // contain "SLN".
            Backend.OnSave = () => Order.Add(Backend.HasKey("SLN") ? "disk+SLN" : "disk");
            // Has to come before the subscription below, so that the facade's close listener runs
            // ahead of the fixture's.
            SaveDataFacade.InitOnLoad();
            // A later close listener, as the session facade's length update is.
            AppOpenCloseEvents._pOnAppClose += () =>
            {
                SessionLength += 10f;
                Order.Add("session");
                SaveDataFacade.SetFloat("SLN", SessionLength);
            };
            Scope.Host.Step();
        }

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void TheSaveRunsFirstAndWhatLaterListenersWriteReachesDiskWithTheSameClose()
    {
        using var f = new Fixture();
        var closeTime = f.Scope.Host.Clock.Now;
        f.Scope.Host.SetFocus(false);
        f.Scope.Host.SetPaused(true);
        f.Scope.Host.Step();

        Assert.Equal(new[] { "disk", "disk", "session", "disk+SLN", "disk+SLN" }, f.Order);
        Assert.Equal(10f, f.Backend.Disk["SLN"]);
        Assert.Equal(SaveValueText.FormatDateTime(closeTime), f.Backend.Disk["ACT"]);
        Assert.False(f.Backend.Saves[0].ContainsKey("SLN"));
        Assert.True(f.Backend.Saves[0].ContainsKey("ACT"));

        SaveDataScope.Reopen(f.Backend.ReopenFromDisk());
        Assert.Equal(10f, SaveDataFacade.GetFloat("SLN", 0));
        // The stored text keeps whole seconds only, so the expected time is cut down to the
        // second.
        Assert.Equal(closeTime.AddTicks(-(closeTime.Ticks % TimeSpan.TicksPerSecond)), SaveDataFacade.GetDateTime("ACT", default));
        // The key list reached disk too, or the reopened group wouldn't know the key and its type.
        Assert.Contains(SaveDataFacade._pGlobalGroup._pKeyDataList, d => d._key == "SLN" && d._valueType == SaveDataGroup.EValueType.FLOAT);
    }

    [Fact]
    public void EachTransitionClosesOnceWhicheverNotificationsArrive()
    {
        using var f = new Fixture();
        var host = f.Scope.Host;
        host.SetPaused(true);
        host.SetFocus(false);
        host.Step();
        host.Step();
        Assert.Equal(1, f.Order.Count(o => o == "session"));

        host.SetPaused(false);
        host.SetFocus(true);
        host.Step();
        host.Quit();
        Assert.Equal(2, f.Order.Count(o => o == "session"));
        // Two closes at 10 each; a doubled close would show up as 30 or more.
        Assert.Equal(20f, f.Backend.Disk["SLN"]);
    }

    [Fact]
    public void AFailingListenerDoesNotKeepTheOthersOrTheLastSaveFromRunning()
    {
        using var f = new Fixture();
        AppOpenCloseEvents._pOnAppClose += () => throw new InvalidOperationException("listener fault");
        AppOpenCloseEvents._pOnAppClose += () => SaveDataFacade.SetInt("tem", 1);
        f.Scope.Host.Quit();

        // "tem" is written by the listener after the throwing one, so its presence on disk proves
        // that both that listener and a later save ran.
        Assert.Equal(1, f.Backend.Disk["tem"]);
        Assert.Equal(10f, f.Backend.Disk["SLN"]);
    }
}
