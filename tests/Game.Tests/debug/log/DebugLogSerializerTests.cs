/*
 * Drives DebugLogSerializer, a component that copies log messages to a text file in the data
 * folder, and compares the file's content with the expected text. The file tests make a temporary
 * data folder, then a scope, then the component; using declarations end in reverse, so the scope
 * closes while the folder still exists. Stepping a frame flushes what was logged, so ReadMirror
 * comes after a step except where an exception has forced the flush.
 */
using System.Text;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.DebugLog;

public class DebugLogSerializerTests
{
    private const string PathLine = "[DebugLogSerializer] Log file path: ";

    /// <summary>
    /// Decodes the raw bytes, because File.ReadAllText would swallow a byte order mark.
    /// </summary>
    private static string ReadMirror() => Encoding.UTF8.GetString(File.ReadAllBytes(DebugLogSerializer._sLogFilePath));

    [Fact]
    public void EntriesAreTextThenTheTracesSecondLineThenAnEmptyLineWithCrLfEnds()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var scope = new TestScope();
        var mirror = new SceneObject("Debug").AddComponent<DebugLogSerializer>();
        Assert.Equal(folder.Root + "/MotraLog.txt", DebugLogSerializer._sLogFilePath);
        Assert.Equal(1, scope.CountLogs(LogType.Info, PathLine + DebugLogSerializer._sLogFilePath));

        // Without traces the warning and info entries have no trace line, so their text can be
        // compared exactly. The flag is static, hence the finally.
        Log.CaptureStackTraces = false;
        try
        {
            Log.Warning("x");
            Log.Info("two\nlines");
            Log.Exception(new InvalidOperationException("boom"));
            // A frame flushes; the exception flushed already.
            Assert.EndsWith("Exception detected! Flushing log file!\r\n\r\n", ReadMirror());
            scope.Step();
        }
        finally
        {
            Log.CaptureStackTraces = true;
        }

        string text = ReadMirror();
        // The bare line feed inside the message is written as CR LF too.
        Assert.StartsWith("x\r\n\r\ntwo\r\nlines\r\n\r\nSystem.InvalidOperationException: boom\r\n", text);
        // The exception's own entry carries its trace's second line: two line ends follow it, then the marker.
        Assert.Matches("boom\r\n[^\r\n]+\r\n\r\nException detected! Flushing log file!\r\n\r\n$", text);
        Assert.DoesNotContain(PathLine, text); // said before the file existed
        Assert.False(Encoding.UTF8.GetPreamble().AsSpan().SequenceEqual(File.ReadAllBytes(DebugLogSerializer._sLogFilePath).AsSpan(0, 3)));
        Assert.NotNull(mirror);
    }

    /// <summary>
    /// With one line feed the second line runs to the end of the text; with none it is empty. A
    /// carriage return before the feed is not part of the line.
    /// </summary>
    [Theory]
    [InlineData("A\nB\nC", "B")]
    [InlineData("A\nB", "B")]
    [InlineData("A\r\nB\r\nC", "B")]
    [InlineData("A\n", "")]
    [InlineData("A", "")]
    [InlineData("", "")]
    public void TheSecondLineOfATraceIsBetweenItsFirstTwoLineFeeds(string trace, string expected) =>
        Assert.Equal(expected, DebugLogSerializer.SecondLine(trace).ToString());

    [Fact]
    public void FocusQuitAndDestructionWriteTheirEntriesAndLaterMessagesAreNotWritten()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var scope = new TestScope();
        var mirror = new SceneObject("Debug").AddComponent<DebugLogSerializer>();
        File.WriteAllText(folder["MotraLog.txt.old"], "unrelated");
        scope.Step();
        scope.Host.SetFocus(false);
        scope.Step();
        scope.Host.SetFocus(true);
        scope.Step();
        // Only losing focus writes an entry; getting it back adds nothing.
        Assert.Equal("Application was paused!\r\n\r\n", ReadMirror());

        SceneObject.Destroy(mirror.SceneObject);
        // The destruction is written with its [destroyed] tag, after which the component no longer
        // listens and "after" is missing.
        scope.Step();
        Log.Info("after");
        scope.Step();
        Assert.Equal("Application was paused!\r\n\r\nExternal Message Handler destroyed [destroyed]\r\n\r\n", ReadMirror());
    }

    [Fact]
    public void AQuitClosesTheFileOnce()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var scope = new TestScope();
        new SceneObject("Debug").AddComponent<DebugLogSerializer>();
        scope.Step();
        scope.Host.Quit();
        scope.Step();
        Log.Info("after the quit");
        string text = ReadMirror();
        // The tag is [quit], and no second closing entry follows it.
        Assert.Equal("External Message Handler destroyed [quit]\r\n\r\n", text);
    }

    [Fact]
    public void AnExistingFileIsTruncated()
    {
        using var folder = new TempFolder(asDataFolder: true);
        // At 18 characters this is longer than the 7 of the new entry, so writing over it without
        // truncating would leave a tail.
        File.WriteAllText(folder["MotraLog.txt"], "the last run's log");
        using var scope = new TestScope();
        new SceneObject("Debug").AddComponent<DebugLogSerializer>();
        Log.CaptureStackTraces = false;
        try
        {
            Log.Info("new");
        }
        finally
        {
            Log.CaptureStackTraces = true;
        }
        scope.Step();
        Assert.Equal("new\r\n\r\n", ReadMirror());
    }

    [Fact]
    public void AFileThatCannotBeCreatedStopsTheMirrorWithOneWarning()
    {
        using var folder = new TempFolder(asDataFolder: true);
        Directory.CreateDirectory(folder["MotraLog.txt"]); // a folder where the file should be
        using var scope = new TestScope();
        new SceneObject("Debug").AddComponent<DebugLogSerializer>();
        Log.Warning("later");
        // A further message and three frames give the mirror chances to try again; the count of 1
        // shows it gave up after the first failure.
        scope.Step(3);
        Assert.Equal(1, scope.CountLogsStartingWith(LogType.Warning, "[DebugLogSerializer] The log file"));
        Assert.Empty(scope.Errors);
    }
}
