using System.Runtime.InteropServices;
using Pravok.Content;
using Pravok.Engine;
using Pravok.Engine.Raylib;

namespace Pravok;

/// <summary>The executable: reads the options, then runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>Exit codes: a bad command line and a data folder that cannot be used both exit with 2.</summary>
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2, ExitDataFolder = 2;

    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"{Application.ProductName}: {error}");
            Console.Error.WriteLine($"Run '{Application.ProductName} --help' for the options.");
            return ExitUsage;
        }
        if (options.Help)
        {
            // Reading the build information logs each entry; the help text stays clean.
            Log.WriteToConsole = false;
            Console.WriteLine(Pravok.Content.Settings.BuildInfoResource.Describe());
            Console.WriteLine();
            Console.WriteLine(LaunchOptions.Usage);
            return ExitOk;
        }

        if (options.DataDirectory is not null) AppFolders.SetDataDirectory(options.DataDirectory);

        // One copy per data folder, and a folder that can be written, before anything reads or writes there.
        string dataFolder = AppFolders.ChosenDataDirectory;
        using var folderLock = DataFolderLock.TryAcquire(dataFolder, out var problem);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"{Application.ProductName}: {problem}");
            return ExitDataFolder;
        }
        Log.Info($"Data folder: \"{dataFolder}\"");

        // Ctrl+C, a polite kill and a closed terminal end the run through the quit path, so nothing unsaved is lost.
        ConsoleCancelEventHandler onCancel = static (_, e) =>
        {
            e.Cancel = true;
            Application.Quit();
        };
        Console.CancelKeyPress += onCancel;
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var onHangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, QuitOnSignal);
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindowed(options);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    private static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Application.Quit();
    }

    private static int RunHeadless(LaunchOptions options)
    {
        if (options.ScreenshotPath is not null)
            Console.Error.WriteLine($"{Application.ProductName}: warning: --screenshot is ignored with --headless, which draws nothing.");
        // Game time steps are fixed; the date starts at the real one so closed spans between runs are true.
        using var host = new HeadlessHost(1f / 60f, startUtc: DateTime.UtcNow);
        Boot();
        host.Run(options.Frames);
        host.Quit();
        return ExitOk;
    }

    private static int RunWindowed(LaunchOptions options)
    {
        var host = new RaylibHost(new RaylibHostOptions
        {
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        });
        return host.Run(Boot);
    }

    private static void Boot() => GameContent.Boot();
}
