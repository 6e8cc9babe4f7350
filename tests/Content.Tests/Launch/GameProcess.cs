using System.Diagnostics;
using System.Text;

namespace Pravok.Content.Tests.Launch;

/// <summary>The executable run as a separate process, as a player starts it, with the time server off.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private GameProcess(IEnumerable<string> args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pravok.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["PRAVOK_TIME_SERVER"] = "off";
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static GameProcess Start(params string[] args) => new(args);

    public bool HasExited => _process.HasExited;

    public string StandardOutput
    {
        get { lock (_out) return _out.ToString(); }
    }

    public string StandardError
    {
        get { lock (_err) return _err.ToString(); }
    }

    /// <summary>Waits for the exit; the exit code, or null when it is still running after the wait.</summary>
    public int? WaitForExit(TimeSpan wait)
    {
        if (!_process.WaitForExit(wait)) return null;
        _process.WaitForExit(); // drains the redirected streams
        return _process.ExitCode;
    }

    /// <summary>Waits until standard output holds the text; false when the wait ran out or the process ended first.</summary>
    public bool WaitForOutput(string text, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < wait)
        {
            if (StandardOutput.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return StandardOutput.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends a signal, as kill(1) does: 9 ends it on the spot, 15 and 1 ask it to quit.</summary>
    public void Signal(int signal)
    {
        if (_process.HasExited) return;
        using var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-" + signal.ToString(System.Globalization.CultureInfo.InvariantCulture), _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        kill?.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
