namespace Pravok.Engine;

/// <summary>
/// Runs the engine with no window, no drawing and no sound: fixed or given time steps on a manual clock, so every
/// run of the same steps does the same thing. Tests, benchmarks and <c>--headless</c> runs use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private bool _disposed;

    /// <param name="frameDelta">Seconds per frame for <see cref="Step(int)"/>.</param>
    /// <param name="resetEngine">Start from a clean engine (tests); false keeps what exists.</param>
    /// <param name="startUtc">The device date at start; a fixed date by default, for repeatable runs.</param>
    public HeadlessHost(float frameDelta = 1f / 60f, bool resetEngine = true, DateTime? startUtc = null)
    {
        if (frameDelta <= 0f) throw new ArgumentOutOfRangeException(nameof(frameDelta), "A frame must last more than 0 seconds.");
        FrameDelta = frameDelta;
        if (resetEngine) EngineRuntime.Reset();
        Clock = new ManualClock(frameDelta, startUtc);
        Time.Clock = Clock;
        Application.RunInBackground = true;
        EngineRuntime.Loop.PollHostEvents = Input.Sample;
        EngineRuntime.Loop.SyncContext.Install();
    }

    public float FrameDelta { get; }

    public ManualClock Clock { get; }

    public FrameLoop Loop => EngineRuntime.Loop;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameDelta"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepDelta(FrameDelta);
    }

    /// <summary>Runs one frame of the given length; the clock moves on by the same amount.</summary>
    public void StepDelta(float delta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Clock.Advance(delta);
        EngineRuntime.Loop.RunFrame(delta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until Application.Quit is asked for or <paramref name="maxFrames"/> have run (no limit when 0 or less).</summary>
    public int Run(int maxFrames)
    {
        int n = 0;
        while ((maxFrames <= 0 || n < maxFrames) && !Application.QuitRequested)
        {
            Step();
            n++;
        }
        return n;
    }

    /// <summary>Window focus as the host would report it.</summary>
    public void SetFocus(bool focused) => Application.IsFocused = focused;

    /// <summary>Minimise (pause) as the host would report it.</summary>
    public void SetPaused(bool paused) => Application.IsPaused = paused;

    /// <summary>The window size the run pretends to have, as a window host reports it after a resize.</summary>
    public void SetScreenSize(int width, int height) => Rendering.Screen.SetSize(width, height);

    /// <summary>Quits: quit handlers, destroyed handlers, then the preference store is saved.</summary>
    public void Quit() => EngineRuntime.Loop.Quit();

    public void Dispose()
    {
        _disposed = true;
    }
}
