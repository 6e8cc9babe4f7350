/*
 * Tests a fixed pool of log line records fed through OnLog, with events for lines added and
 * removed. When the pool is full the oldest record is reused for the new line, so a handler must
 * take what it needs during the event. The handlers here therefore store strings, not the records.
 */
using Pravok.Engine;

namespace Pravok.Game.Tests.DebugLog;

public class LogDataTests
{
    [Fact]
    public void AFullPoolAnnouncesTheOldestLineBeforeReusingItsRecord()
    {
        var data = new LogData(3, 4);
        var events = new List<string>();
        data._pOnLineAdded += l => events.Add("+" + l._pFullMessage);
        data._pOnLineRemoved += l => events.Add("-" + l._pFullMessage);
        for (int i = 1; i <= 4; i++) data.OnLog("line " + i, "trace", LogType.Info);

        Assert.Equal(new[] { "+line 1", "+line 2", "+line 3", "-line 1", "+line 4" }, events);
        Assert.Equal(new[] { "line 2", "line 3", "line 4" }, data.Select(l => l._pFullMessage));
        Assert.Equal("line", data._pLastLine!._pPartMessage);
        Assert.Equal("line 4", data._pLastLine._pFullMessage);
    }

    [Fact]
    public void PauseFilterAndAnEmptyPoolKeepLinesOut()
    {
        var data = new LogData(4, 100);
        // Returning true keeps the line.
        data._pLineFilter = (m, _, type) => type != LogType.Warning;
        data.OnLog("kept", "", LogType.Error);
        data.OnLog("filtered", "", LogType.Warning);
        data._pIsLoggingPaused = true;
        data.OnLog("paused", "", LogType.Info);
        Assert.Equal(new[] { "kept" }, data.Select(l => l._pFullMessage));
        Assert.Equal(LogType.Error, data._pLastLine!._pLogType);

        // A pool of size zero drops the line without failing, and its last line stays null.
        var none = new LogData(0, 10);
        none.OnLog("dropped", "", LogType.Info);
        Assert.Empty(none);
        Assert.Null(none._pLastLine);
    }

    [Fact]
    public void ResetAnnouncesEveryLineOldestFirstThenEmpties()
    {
        var data = new LogData(5, 10);
        foreach (var m in new[] { "a", "b", "c" }) data.OnLog(m, "", LogType.Info);
        var removed = new List<string>();
        data._pOnLineRemoved += l => removed.Add(l._pFullMessage);
        data.Reset();
        Assert.Equal(new[] { "a", "b", "c" }, removed);
        Assert.Empty(data);
        // The emptied pool takes lines again.
        data.OnLog("d", "", LogType.Info);
        Assert.Equal("d", Assert.Single(data)._pFullMessage);
    }
}
