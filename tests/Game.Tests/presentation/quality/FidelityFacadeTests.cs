/*
 * Checks how FidelityFacade scores the device, decides whether it is weak, and applies a quality
 * level, a frame rate and a camera far clip. Each test first fakes the device, then builds a
 * facade with Make; some run its start-up job with RunJob, while others query it directly and rely
 * on it scoring on demand. Quality settings and the device are global, so every test opens a
 * TestScope before touching them.
 */
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Quality;

public sealed class FidelityFacadeTests
{
    /// <summary>
    /// The last value is the anti-aliasing. It differs between the levels, which shows whether a
    /// switch included the expensive changes.
    /// </summary>
    private static readonly QualityLevel[] s_levels = { new("Low", 0.5f, true, 0), new("High", 1f, true, 4) };

    /// <summary>A device of 133 (weak), 750 (just strong enough) or 2000 points.</summary>
    private static void UseDevice(int score)
    {
        switch (score)
        {
            // The analyser gives 133.333 for this device; the facade reports it as the whole
            // number 133.
            case 133: SystemInfo.UseDevice(1, 300, 64); break;
            case 750: SystemInfo.UseDevice(6, 2500, 768); break;
            case 2000: SystemInfo.UseDevice(16, 6000, 2048); break;
            default: throw new ArgumentOutOfRangeException(nameof(score));
        }
    }

    private static FidelityFacade Make(TestScope scope, Action<FidelityFacade> setUp)
    {
        var obj = new SceneObject("Fidelity");
        // Setting up while inactive makes the facade wake with its final field values.
        obj.SetActive(false);
        var facade = obj.AddComponent<FidelityFacade>();
        setUp(facade);
        obj.SetActive(true);
        return facade;
    }

    private static void RunJob(FidelityFacade facade)
    {
        facade.OnStartInitialising();
        // The job must be started before it is updated, and it has to finish in the first update.
        Assert.Equal(InitialisationState.FINISHED, facade.OnUpdateInitialising());
    }

    /// <summary>
    /// Every row starts on "High", level 1 with anti-aliasing 4. Dropping to "Low" without
    /// expensive changes moves the level to 0 but leaves anti-aliasing at 4; with them it also
    /// becomes 0. An empty log text means that no change and no failure may be reported.
    /// </summary>
    public static TheoryData<string, int, bool, string, bool, int, int, string> Choices() => new()
    {
        // why, device score, forced, low-fidelity level, expensive changes, level after, anti-aliasing after, the change's log
        { "a weak device drops to the named level", 133, false, "Low", false, 0, 4, "Info:[FidelityFacade] Changing quality to 'Low'" },
        { "with expensive changes", 133, false, "Low", true, 0, 0, "Warning:[FidelityFacade] Changing quality to 'Low', including expensive changes" },
        { "750 is not below the threshold", 750, false, "Low", true, 1, 4, "" },
        { "forcing makes any device weak", 2000, true, "Low", false, 0, 4, "Info:[FidelityFacade] Changing quality to 'Low'" },
        { "no level named: nothing switches", 133, false, "", true, 1, 4, "" },
        { "an unknown level is an error", 133, false, "Potato", true, 1, 4, "Error:[FidelityFacade] Failed to find quality settings: Potato" },
        { "already on the level: nothing to say", 133, false, "High", true, 1, 4, "" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheJobScoresTheDeviceAndChoosesTheLevel(string why, int score, bool forced, string level, bool expensive, int levelAfter, int antiAliasingAfter, string changeLog)
    {
        using var scope = new TestScope();
        QualitySettings.Configure(s_levels, currentIndex: 1);
        UseDevice(score);
        var facade = Make(scope, f =>
        {
            f._isForceLowFidelity = forced;
            f._lowFidelityQuality = level;
            f._isApplyFullLoFiQualitySettings = expensive;
        });
        RunJob(facade);

        Assert.Equal(score, facade._pDeviceScore);
        Assert.Equal(1, scope.CountLogs(LogType.Info, "[FidelityFacade] Device score: " + score));
        Assert.True((levelAfter, antiAliasingAfter) == (QualitySettings.CurrentIndex, QualitySettings.AntiAliasing), why);
        // Picks out only the messages about changes and failures, since the score is logged as
        // well. The whole sequence is compared, so an extra message fails too.
        var changes = scope.Logs.Where(l => l.Message.StartsWith("[FidelityFacade] Changing", StringComparison.Ordinal) || l.Message.StartsWith("[FidelityFacade] Failed", StringComparison.Ordinal))
            .Select(l => l.Type + ":" + l.Message);
        Assert.Equal(changeLog.Length == 0 ? Array.Empty<string>() : new[] { changeLog }, changes);
    }

    [Theory]
    [InlineData(300, "[FidelityFacade] Target frame rate: 300")]
    [InlineData(0, "[FidelityFacade] Target frame rate: 0 (the display's rate)")]
    public void TheTargetFrameRateIsSetInEveryCase(int rate, string log)
    {
        using var scope = new TestScope();
        UseDevice(133);
        var facade = Make(scope, f =>
        {
            // An unknown level makes the quality step fail on this weak device, which shows that
            // the frame rate does not depend on it.
            f._lowFidelityQuality = "Missing";
            f._targetFrameRate = rate;
        });
        RunJob(facade);
        Assert.Equal(rate, Application.TargetFrameRate);
        Assert.Equal(1, scope.CountLogs(LogType.Info, log));
    }

    [Theory]
    [InlineData(133, true)]
    [InlineData(2000, false)]
    public void AskedBeforeTheJobRanTheFacadeScoresTheDeviceInsteadOfCallingItWeak(int score, bool low)
    {
        using var scope = new TestScope();
        UseDevice(score);
        var facade = Make(scope, _ => { });
        // -1 marks a device not yet scored. Compared directly with the threshold it would count as
        // weak even at 2000 points, so reading _pIsLowFidelity has to score the device first. This
        // check must come before that read.
        Assert.Equal(-1, facade._pDeviceScore);
        Assert.Equal(low, facade._pIsLowFidelity);
        Assert.Equal(score, facade._pDeviceScore);
    }

    /// <summary>
    /// The far clip changes only if the device is weak and the setting is above 0; otherwise the
    /// camera keeps its 1000.
    /// </summary>
    [Theory]
    [InlineData(133, 60f, 60f)]
    [InlineData(133, 0f, 1000f)]  // no far clip set
    [InlineData(2000, 60f, 1000f)] // a strong device keeps its view
    public void OnlyALowFidelityDeviceWithAFarClipPullsTheCameraIn(int score, float farClip, float expected)
    {
        using var scope = new TestScope();
        UseDevice(score);
        var facade = Make(scope, f => f._lowFidelityCameraFarClip = farClip);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FarClipPlane = 1000f;
        facade.ApplyCameraSettings(camera);
        // A missing camera must be accepted without an exception.
        facade.ApplyCameraSettings(null);
        Assert.Equal(expected, camera.FarClipPlane);
    }
}
