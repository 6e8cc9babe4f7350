using System.ComponentModel;
using System.Diagnostics;

namespace Pravok.Engine;

/// <summary>
/// Starts the desktop's own opener program with the address as its single argument. No shell is involved, so
/// nothing in the address is ever read as a command.
/// </summary>
public sealed class ProcessUrlLauncher : IUrlLauncher
{
    public void Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Win32Exception ex)
        {
            Log.Warning($"[UrlOpener] Could not start {start.FileName}: {ex.Message}");
        }
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }
}
