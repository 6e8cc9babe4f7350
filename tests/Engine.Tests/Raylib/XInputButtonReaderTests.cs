/*
 * Checks the reader of raw X button events: how button numbers translate, and that opening it
 * without an X server yields null instead of an exception.
 */
using Pravok.Engine.Raylib.RawInput;

namespace Pravok.Engine.Tests.Raylib;

public class XInputButtonReaderTests
{
    /// <summary>
    /// X counts the middle button as 2 and the right as 3, while the engine has right as 1 and
    /// middle as 2, hence the swap; -1 marks a button to ignore.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, -1)] // the wheel
    [InlineData(7, -1)]
    [InlineData(8, -1)]
    public void TheWindowSystemsButtonsMapToTheEngines(int detail, int button) =>
        Assert.Equal(button, XInputButtonReader.ButtonFromDetail(detail));

    [Theory]
    [InlineData(null)]
    [InlineData("not a display")]
    public void WithoutAnXServerTheReaderIsOffAndSaysSoAtMostOnce(string? display)
    {
        using var host = new HeadlessHost();
        var old = Environment.GetEnvironmentVariable("DISPLAY");
        var infos = new List<string>();
        void Listen(string message, string trace, LogType type)
        {
            if (type == LogType.Info) infos.Add(message);
        }
        Log.MessageReceived += Listen;
        try
        {
            // A null value removes the variable. It belongs to the whole process, so the finally
            // block restores it.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Assert.Null(XInputButtonReader.TryOpen());
            Assert.Null(XInputButtonReader.TryOpen());
        }
        finally
        {
            Log.MessageReceived -= Listen;
            Environment.SetEnvironmentVariable("DISPLAY", old);
        }
        // Zero messages also pass, since the notice may already have been given earlier in the
        // process.
        Assert.True(infos.Count <= 1, string.Join(" / ", infos));
    }
}
