/*
 * Checks how a command line becomes launch options, a refusal with a reason, or an exit code. The
 * first two tests call the parser alone; the last goes through Program.Main inside the test
 * process.
 */
namespace Pravok.Content.Tests.Launch;

public class LaunchOptionsTests
{
    [Fact]
    public void ReadsEveryOptionInEitherForm()
    {
        // Mixes both ways to give a value, as the next argument and after an equals sign; the
        // space in the folder name stays part of one argument.
        var o = LaunchOptions.Parse(new[] { "--headless", "--frames", "120", "--data-dir=/tmp/pravok data", "--screenshot", "shots/last.png" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/pravok data", o.DataDirectory);
        Assert.Equal(Path.GetFullPath("shots/last.png"), o.ScreenshotPath);
        Assert.False(o.Help);

        var none = LaunchOptions.Parse(Array.Empty<string>(), out _);
        Assert.NotNull(none);
        // 0 means that no frame count was given; it cannot be mistaken for a real one, since the
        // parser refuses "--frames 0".
        Assert.Equal(0, none.Frames);
        Assert.False(none.Headless);
    }

    /// <summary>
    /// 99999999999 is a whole number but exceeds the int limit of 2147483647, so it gets the same
    /// refusal as 0. An option's name is not taken as the value of the option before it, and an
    /// empty value counts as none.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'run'", "run")]
    [InlineData("--frames needs a whole number of frames above 0, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of frames above 0, not '-3'", "--frames=-3")]
    [InlineData("--frames needs a whole number of frames above 0, not '1.5'", "--frames", "1.5")]
    [InlineData("--frames needs a whole number of frames above 0, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--screenshot needs a value", "--screenshot=")]
    [InlineData("--headless takes no value", "--headless=yes")]
    public void BadCommandLinesAreRefusedWithAReason(string reason, params string[] args)
    {
        var o = LaunchOptions.Parse(args, out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.StartsWith(reason, error);
    }

    [Theory]
    [InlineData(2, "--frames", "zero")]
    [InlineData(2, "--bogus")]
    [InlineData(0, "--help")]
    [InlineData(0, "--headless", "--frames", "5")]
    public void ExitCodesFollowTheOutcome(int expected, params string[] args)
    {
        // The accepted run is held to five frames so that Main returns.
        Assert.Equal(expected, Program.Main(args));
    }
}
