using System.Diagnostics.CodeAnalysis;
using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Game.Tests.SaveData;

namespace Pravok.Game.Tests.Services;

/// <summary>
/// The services over a save facade on a memory back end, a headless host on a manual clock and a device at UTC+1
/// (no daylight saving), so local times do not depend on the machine. The time server is switched off unless a
/// test points it at its own loopback server. <see cref="Restart"/> starts the engine afresh over what reached disk.
/// </summary>
[SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A fixture's members are used through the fixture, which sets up the engine they work in.")]
internal sealed class ServicesScope : IDisposable
{
    public static readonly TimeZoneInfo UtcPlusOne = TimeZoneInfo.CreateCustomTimeZone("Test+1", TimeSpan.FromHours(1), "Test+1", "Test+1");

    private readonly SaveDataScope _scope;
    private readonly string? _timeServer = Environment.GetEnvironmentVariable(InternetTime.SERVER_URL_ENVIRONMENT_VARIABLE);

    public ServicesScope(DateTime? startUtc = null)
    {
        Backend = new MemoryBackend();
        _scope = new SaveDataScope(Backend);
        InternetTime._pLocalTimeZone = UtcPlusOne;
        SetTimeServer(InternetTime.SERVER_URL_OFF);
        Clock.SetUtcNow(startUtc ?? new DateTime(2024, 1, 1, 9, 0, 0, DateTimeKind.Utc));
    }

    public MemoryBackend Backend { get; private set; }

    public HeadlessHost Host => _scope.Host;

    public ManualClock Clock => _scope.Host.Clock;

    public IEnumerable<(string Message, LogType Type)> Messages => _scope.Messages;

    public IEnumerable<string> Warnings => _scope.Warnings;

    public IEnumerable<string> Errors => _scope.Errors;

    public int Count(string message) => Messages.Count(m => m.Message == message);

    /// <summary>Null removes the override, so the component's own setting counts.</summary>
    public static void SetTimeServer(string? url) => Environment.SetEnvironmentVariable(InternetTime.SERVER_URL_ENVIRONMENT_VARIABLE, url);

    /// <summary>The save facade as the boot sets it up before the first scene.</summary>
    public void Boot() => SaveDataFacade.InitOnLoad();

    public T Add<T>(string name, Action<T>? configure = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        configure?.Invoke(component);
        obj.SetActive(true);
        return component;
    }

    /// <summary>Sets the device clock so that the next frame reads exactly <paramref name="utc"/>.</summary>
    public void PinNextFrameAt(DateTime utc) => Clock.SetUtcNow(utc.AddTicks(-(long)((double)Host.FrameDelta * TimeSpan.TicksPerSecond)));

    /// <summary>Runs one frame whose clock reads exactly <paramref name="utc"/>.</summary>
    public void StepAt(DateTime utc)
    {
        PinNextFrameAt(utc);
        Host.Step();
    }

    public void Close()
    {
        Host.SetPaused(true);
        Host.Step();
    }

    /// <summary>Reopens after <paramref name="closedSecs"/> of closed time, measured from the close's frame.</summary>
    public void OpenAfter(double closedSecs)
    {
        var reopen = Clock.UtcNow.AddTicks((long)(closedSecs * TimeSpan.TicksPerSecond));
        Host.SetPaused(false);
        StepAt(reopen);
    }

    /// <summary>Steps frames until the condition holds; for work that finishes on another thread.</summary>
    public bool StepUntil(Func<bool> condition, Action? beforeEachFrame = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            beforeEachFrame?.Invoke();
            Host.Step();
            if (!condition()) Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>As a new run: a clean engine and services over what the last save wrote; the clock goes on.</summary>
    public void Restart()
    {
        EngineRuntime.Reset();
        Application.RunInBackground = true;
        Backend = Backend.ReopenFromDisk();
        SaveDataScope.Reopen(Backend);
        InternetTime._pLocalTimeZone = UtcPlusOne;
    }

    public void Dispose()
    {
        _scope.Dispose();
        SetTimeServer(_timeServer);
    }
}
