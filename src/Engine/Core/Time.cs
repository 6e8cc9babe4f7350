namespace Pravok.Engine;

/// <summary>
/// Frame time. Scaled values follow <see cref="TimeScale"/>; unscaled ones do not. Inside a physics step
/// <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public static class Time
{
    internal static float s_deltaTime;
    internal static float s_unscaledDeltaTime;
    internal static double s_time;
    internal static double s_unscaledTime;
    internal static double s_fixedTime;
    internal static bool s_inFixedStep;
    internal static int s_frameCount;
    internal static int s_physicsStepCount;
    internal static IClock s_clock = new ManualClock();

    /// <summary>Scaled seconds since the previous frame (the fixed step inside physics steps).</summary>
    public static float DeltaTime => s_inFixedStep ? FixedDeltaTime : s_deltaTime;

    /// <summary>Seconds since the previous frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>Scaled seconds since the start of the run.</summary>
    public static float TimeSinceStart => (float)(s_inFixedStep ? s_fixedTime : s_time);

    public static double TimeSinceStartAsDouble => s_inFixedStep ? s_fixedTime : s_time;

    /// <summary>Unscaled seconds since the start of the run, advanced once per frame.</summary>
    public static float UnscaledTime => (float)s_unscaledTime;

    public static double UnscaledTimeAsDouble => s_unscaledTime;

    /// <summary>Scaled time at the current (or last) physics step.</summary>
    public static float FixedTime => (float)s_fixedTime;

    /// <summary>Seconds of scaled time per physics step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplies scaled time; 0 freezes gameplay, unscaled time goes on.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
    private static float s_timeScale = 1f;

    /// <summary>A frame's delta is clamped to this before scaling, so a long stall cannot run a flood of physics steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.3333333f;

    /// <summary>Frames begun since the start of the run.</summary>
    public static int FrameCount => s_frameCount;

    public static bool InFixedStep => s_inFixedStep;

    /// <summary>Real seconds since start-up, read from the clock; already above 0 at the first handler.</summary>
    public static float RealtimeSinceStartup => (float)s_clock.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => s_clock.RealtimeSinceStartup;

    /// <summary>The clock behind real time and the device date; hosts and tests may replace it.</summary>
    public static IClock Clock
    {
        get => s_clock;
        set => s_clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    [StaticReset(Order = -2)]
    internal static void ResetStatics()
    {
        s_deltaTime = 0f;
        s_unscaledDeltaTime = 0f;
        s_time = 0;
        s_unscaledTime = 0;
        s_fixedTime = 0;
        s_inFixedStep = false;
        s_frameCount = 0;
        s_physicsStepCount = 0;
        s_timeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 0.3333333f;
    }
}
