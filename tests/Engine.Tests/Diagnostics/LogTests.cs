/*
 * Checks what Log hands to its subscribers and what it prints. All tests but the one for the
 * default level open a LogCapture, log something and compare the recorded messages; those about
 * printed text also swap the console streams for writers. Log and Console are shared by the whole
 * process, so each change is undone in a finally block or by disposal, or it would leak into later
 * tests. Where frames matter, a HeadlessHost supplies them and its Step runs one.
 */
using System.Runtime.CompilerServices;

namespace Pravok.Engine.Tests.Diagnostics;

public class LogTests
{
    /// <summary>
    /// Must keep its own stack frame: tests look for this name in traces, and inlining would remove
    /// it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowFromDeepInside() => throw new InvalidOperationException("boom");

    [Theory]
    [InlineData(LogType.Info)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Assert)]
    public void MessagesReachSubscribersWithTypeTextAndTheCallersTrace(LogType type)
    {
        using var log = new LogCapture();
        switch (type)
        {
            case LogType.Info: Log.Info("hello"); break;
            case LogType.Warning: Log.Warning("hello"); break;
            case LogType.Error: Log.Error("hello"); break;
            default:
                // A true condition must stay silent. If it logged, Assert.Single below would find
                // two messages.
                Log.Assert(true, "not logged");
                Log.Assert(false, "hello");
                break;
        }

        var m = Assert.Single(log.Messages);
        Assert.Equal(type, m.Type);
        Assert.Equal("hello", m.Text);
        // The trace has to begin with this test, written as the full type name, a colon and the
        // method, so no frame of the logger itself may come first.
        Assert.StartsWith(typeof(LogTests).FullName + ":" + nameof(MessagesReachSubscribersWithTypeTextAndTheCallersTrace), m.StackTrace);
    }

    [Fact]
    public void AnExceptionCarriesItsOwnTrace()
    {
        using var log = new LogCapture();
        // Log.Exception is called outside the throwing method, so a trace taken at the call would
        // lack the name ThrowFromDeepInside. Only the exception's own trace can hold it.
        try { ThrowFromDeepInside(); }
        catch (InvalidOperationException ex) { Log.Exception(ex); }

        var m = Assert.Single(log.Messages);
        Assert.Equal(LogType.Exception, m.Type);
        Assert.Equal("System.InvalidOperationException: boom", m.Text);
        Assert.Contains(nameof(ThrowFromDeepInside), m.StackTrace);
    }

    [Fact]
    public void AnExceptionThatWasNeverThrownGetsTheCallersTrace()
    {
        using var log = new LogCapture();
        // An exception that was never thrown has a null StackTrace. With capture off as well,
        // finding this test's name below shows that Log.Exception takes the caller's trace
        // whatever this switch says.
        Log.CaptureStackTraces = false;
        try
        {
            Log.Exception(new TimeoutException("late"));
        }
        finally
        {
            Log.CaptureStackTraces = true;
        }

        var m = Assert.Single(log.Messages);
        Assert.Equal("System.TimeoutException: late", m.Text);
        Assert.Contains(nameof(AnExceptionThatWasNeverThrownGetsTheCallersTrace), m.StackTrace);
    }

    [Fact]
    public void TheContextObjectIsNamedOnTheConsoleWhileItLives()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var live = new SceneObject("Digger");
        var gone = new SceneObject("Ghost");
        // Destroyed before it serves as context, so the second line is expected without a name in
        // brackets.
        EngineObject.DestroyImmediate(gone);
        var output = new StringWriter();
        var (oldOut, oldErr, oldLevel) = (Console.Out, Console.Error, Log.ConsoleLevel);
        try
        {
            // Both streams share one writer, so the comparison below also checks the order of
            // lines across Out and Error.
            Console.SetOut(output);
            Console.SetError(output);
            // LogCapture has switched the console off, so this must come after its construction.
            Log.WriteToConsole = true;
            Log.ConsoleLevel = LogType.Info;
            Log.Warning("first", live);
            Log.Info("second", gone);
            Log.Error("third", "not an engine object");
        }
        finally
        {
            Log.WriteToConsole = false;
            Log.ConsoleLevel = oldLevel;
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r'));
        // Only the live engine object adds its name; the destroyed one and the plain string add
        // nothing. Info lines carry no type prefix.
        Assert.Equal(new[] { "warning: first [Digger]", "second", "error: third" }, lines);
        Assert.Equal(new[] { "first", "second", "third" }, log.Messages.Select(m => m.Text));
    }

    [Fact]
    public void ADebugMessageReachesSubscribersWithItsTypeAndTheCallersTrace()
    {
        using var log = new LogCapture();
        Log.Debug("detail");

        var m = Assert.Single(log.Messages);
        Assert.Equal(LogType.Debug, m.Type);
        Assert.Equal("detail", m.Text);
        Assert.StartsWith(typeof(LogTests).FullName + ":" + nameof(ADebugMessageReachesSubscribersWithItsTypeAndTheCallersTrace), m.StackTrace);
    }

    /// <summary>
    /// Each row gives a level and the lines expected on Out and on Error. At Info the debug line is
    /// dropped and the warning goes to Error; at Debug two lines reach Out; at Error all three
    /// calls print nothing.
    /// </summary>
    [Theory]
    [InlineData(LogType.Info, new[] { "info" }, new[] { "warning: warning" })]
    [InlineData(LogType.Debug, new[] { "debug: debug", "info" }, new[] { "warning: warning" })]
    [InlineData(LogType.Error, new string[0], new string[0])]
    public void DebugMessagesReachTheConsoleOnlyAtTheDebugLevelAndSubscribersAlways(LogType level, string[] expectedOut, string[] expectedErr)
    {
        using var log = new LogCapture();
        var output = new StringWriter();
        var errors = new StringWriter();
        var (oldOut, oldErr, oldLevel) = (Console.Out, Console.Error, Log.ConsoleLevel);
        try
        {
            // Separate writers, because this test checks which stream each type goes to.
            Console.SetOut(output);
            Console.SetError(errors);
            Log.WriteToConsole = true;
            Log.ConsoleLevel = level;
            Log.Debug("debug");
            Log.Info("info");
            Log.Warning("warning");
        }
        finally
        {
            Log.WriteToConsole = false;
            Log.ConsoleLevel = oldLevel;
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }

        // Splitting on \n and trimming \r gives the same lines whichever newline the writer uses.
        static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(expectedOut, Lines(output));
        Assert.Equal(expectedErr, Lines(errors));
        // The same three messages are expected in each row, since the console level must not
        // filter subscribers.
        Assert.Equal(new[] { (LogType.Debug, "debug"), (LogType.Info, "info"), (LogType.Warning, "warning") },
            log.Messages.Select(m => (m.Type, m.Text)));
    }

    [Fact]
    public void TheDefaultConsoleLevelIsInfoAndTheOlderTypesKeepTheirNumbers()
    {
        // Reads the level without setting it, so it passes only if the tests that change it have
        // restored it.
        Assert.Equal(LogType.Info, Log.ConsoleLevel);
        // The types are listed in numeric order from 0 to 5. Putting a new type among the older
        // ones would shift their numbers and fail here.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 },
            new[] { LogType.Error, LogType.Assert, LogType.Warning, LogType.Info, LogType.Exception, LogType.Debug }.Select(t => (int)t));
    }

    [Fact]
    public void ASubscriberThatThrowsIsReportedAndTheOthersStillRun()
    {
        using var log = new LogCapture();
        // The thrower sits between the capture and the second list. A plain multicast call would
        // stop at it and leave the second list empty.
        Log.MessageReceived += Throws;
        var second = new List<string>();
        Log.MessageHandler after = (m, _, _) => second.Add(m);
        Log.MessageReceived += after;
        var errors = new StringWriter();
        var oldErr = Console.Error;
        try
        {
            // Console output is off under LogCapture, yet the report of the broken handler is
            // still expected on Error.
            Console.SetError(errors);
            Log.Info("one");
            Log.Info("two");
        }
        finally
        {
            Console.SetError(oldErr);
            Log.MessageReceived -= Throws;
            Log.MessageReceived -= after;
        }

        Assert.Equal(new[] { "one", "two" }, log.Messages.Select(m => m.Text));
        Assert.Equal(new[] { "one", "two" }, second);
        Assert.Contains("subscriber", errors.ToString());

        static void Throws(string m, string t, LogType ty) => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void AHandlerMayUnsubscribeItselfWhileRunning()
    {
        using var log = new LogCapture();
        int calls = 0;
        // Declared before it is assigned because the lambda refers to itself; the variable is read
        // when the handler runs, and by then it is set.
        Log.MessageHandler? once = null;
        once = (_, _, _) =>
        {
            calls++;
            // Removal during delivery must not cost the handlers behind it the current message:
            // "one" still reaches the later list, while calls stays at 1 after "two".
            Log.MessageReceived -= once;
        };
        Log.MessageReceived += once;
        var after = new List<string>();
        Log.MessageHandler later = (m, _, _) => after.Add(m);
        Log.MessageReceived += later;

        Log.Info("one");
        Log.Info("two");
        Log.MessageReceived -= later;

        Assert.Equal(1, calls);
        Assert.Equal(new[] { "one", "two" }, after);
        Assert.Equal(new[] { "one", "two" }, log.Messages.Select(m => m.Text));
    }

    [Fact]
    public void AHandlerThatLogsDoesNotRecurseWithoutEnd()
    {
        using var log = new LogCapture();
        int calls = 0;
        Log.MessageHandler echo = (m, _, _) =>
        {
            calls++;
            // Each echo is itself a message that could call this handler again, so without a limit
            // in Log this would never return.
            Log.Info("echo of " + m);
        };
        Log.MessageReceived += echo;
        Log.Info("start");
        Log.MessageReceived -= echo;

        // The exact depth is left open; any count from 1 to 10 passes.
        Assert.InRange(calls, 1, 10);
        Assert.Equal("start", log.Messages[0].Text);
    }

    [Fact]
    public void AMessageFromAnotherThreadArrivesOnTheMainThreadAtTheNextFrame()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        int main = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            Log.Warning("from the worker");
            try { ThrowFromDeepInside(); }
            catch (InvalidOperationException ex) { Log.Exception(ex); }
        });
        worker.Start();
        // After Join both messages have surely been logged, so the empty list shows that they are
        // held back, not merely late.
        worker.Join();
        Assert.Empty(log.Messages);

        host.Step();

        Assert.Equal(new[] { LogType.Warning, LogType.Exception }, log.Messages.Select(m => m.Type));
        // ThreadId is recorded inside the handler, so it tells which thread delivered the message,
        // not which one logged it.
        Assert.All(log.Messages, m => Assert.Equal(main, m.ThreadId));
        Assert.Equal("from the worker", log.Messages[0].Text);
        Assert.Contains(nameof(ThrowFromDeepInside), log.Messages[1].StackTrace);
        // A second frame must not deliver the held messages again.
        host.Step();
        Assert.Equal(2, log.Messages.Count);
    }

    private sealed class FailsEveryFrame : Component
    {
        public int Frames;

        protected internal override void OnFrame()
        {
            // Counted before the throw, so the total shows the handler is still called in the
            // frame after a failure.
            Frames++;
            ThrowFromDeepInside();
        }
    }

    private sealed class CountsFrames : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void AnExceptionEscapingAFrameHandlerIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var failing = new SceneObject("failing").AddComponent<FailsEveryFrame>();
        // Two counts in two steps show that the failing component stops neither the other
        // component's frame nor the next one.
        var later = new SceneObject("later").AddComponent<CountsFrames>();

        host.Step(2);

        Assert.Equal(2, failing.Frames);
        Assert.Equal(2, later.Frames);
        Assert.Equal(2, log.Messages.Count);
        Assert.All(log.Messages, m =>
        {
            Assert.Equal(LogType.Exception, m.Type);
            Assert.Equal("System.InvalidOperationException: boom", m.Text);
            Assert.Contains(nameof(ThrowFromDeepInside), m.StackTrace);
            Assert.Contains(nameof(FailsEveryFrame.OnFrame), m.StackTrace);
        });
    }
}
