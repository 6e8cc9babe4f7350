/*
 * Turns the command line into one options object for Main, or into null and a message that Main
 * prints before exiting with the usage code. Parse walks the arguments once from left to right,
 * and TakeValue moves its index on when a value stands in the next argument. The first error ends
 * the walk and drops what was read so far, so a caller never sees half-filled options.
 */
using System.Globalization;

namespace Pravok;

/// <summary>The command line, parsed. Each option may be given as "--name value" or "--name=value"; the last one given wins.</summary>
internal sealed class LaunchOptions
{
    public const string Usage = """
        Usage: Pravok [options]

        Options:
          --data-dir DIR      keep saved progress and logs in DIR instead of the user's data folder
          --headless          run without a window, sound or drawing (fixed 60 fps steps)
          --frames N          stop after N frames and exit 0
          --screenshot FILE   save the last frame drawn to FILE (PNG)
          --help              print the options and exit
        """;

    /// <summary>
    /// Null leaves the data folder choice untouched; a given text is kept as typed, unlike the
    /// screenshot path.
    /// </summary>
    public string? DataDirectory { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>0 when no limit was given.</summary>
    public int Frames { get; private set; }

    /// <summary>Absolute, resolved against the working folder at start.</summary>
    public string? ScreenshotPath { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=', so "--data-dir=a=b" gives the value "a=b". With "--=x" the
            // index is 2, the argument stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--help" or "-h":
                    // Parsing goes on, so "--help --bogus" is still an error.
                    options.Help = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, name, inlineValue, out var dir, out error)) return null;
                    options.DataDirectory = dir;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, name, inlineValue, out var text, out error)) return null;
                    // NumberStyles.None takes digits only: "+5", "-1", " 5" and "1,000" fail, as
                    // does a number too large for int. Zero is refused because Frames uses it for
                    // "no limit".
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of frames above 0, not '{text}'.";
                        return null;
                    }
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, name, inlineValue, out var file, out error)) return null;
                    try { options.ScreenshotPath = Path.GetFullPath(file); }
                    catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
                    {
                        error = $"--screenshot: '{file}' is not a usable file name.";
                        return null;
                    }
                    break;
                default:
                    error = $"unknown option '{arg}'.";
                    return null;
            }
            // The "or" patterns all belong to the one "is", so the null test covers all three
            // names: "--headless=1" is refused, plain "--headless" passes.
            if (inlineValue is not null && name is "--help" or "-h" or "--headless")
            {
                error = $"{name} takes no value.";
                return null;
            }
        }
        return options;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value, out string? error)
    {
        error = null;
        // For "--frames 60" the index moves onto "60" and the loop then steps past it. A following
        // argument that starts with "--" is not taken, so such a value needs the "=" form.
        if (inlineValue is not null) value = inlineValue;
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
        else
        {
            value = string.Empty;
            error = $"{name} needs a value.";
            return false;
        }
        // Catches "--data-dir=" and quoted blanks, which both forms above let through.
        if (string.IsNullOrWhiteSpace(value))
        {
            error = $"{name} needs a value.";
            return false;
        }
        return true;
    }
}
