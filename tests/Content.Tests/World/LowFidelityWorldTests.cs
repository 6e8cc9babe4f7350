/*
 * Boots the game on two simulated devices and checks what the chosen quality level does to the
 * loaded world. Each test sets the device first and only then calls BootToTheWorld, because the
 * device score is taken and logged during the boot. After that it reads the quality settings, the
 * messages gathered in _logs and the scene objects that carry the low-fidelity components.
 */
using Pravok.Content.Settings;
using Pravok.Content.Startup;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Tests.World;

/// <summary>The boot with its device-quality job, on a strong and on a weak device.</summary>
public sealed class LowFidelityWorldTests : IDisposable
{
    /// <summary>
    /// Created in the constructor, after console logging has been switched off, so the host's own
    /// start stays quiet too.
    /// </summary>
    private readonly HeadlessHost _host;
    private readonly List<(LogType Type, string Message)> _logs = new();

    public LowFidelityWorldTests()
    {
        Log.WriteToConsole = false;
        _host = new HeadlessHost();
        PreferenceStore.DeleteAll();
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The event is static and outlives the test; a handler left on it would keep this instance
        // alive and go on collecting messages of later tests.
        Log.MessageReceived -= OnLog;
        _host.Dispose();
        EngineRuntime.Reset();
        Log.WriteToConsole = true;
    }

    private void OnLog(string message, string stackTrace, LogType type) => _logs.Add((type, message));

    private void BootToTheWorld()
    {
        GameContent.Boot();
        _host.Step();
        // Looked up after one step of the boot. If no report existed by then, the condition below
        // would throw instead of running into its limit.
        var report = SceneManager.FindFirst<StartupReport>();
        Assert.True(_host.StepUntil(() => report!.HasFinished, 40));
    }

    /// <summary>
    /// The true argument includes inactive objects. Without it the scatters switched off on a weak
    /// device would not be found at all.
    /// </summary>
    private static SceneObject[] Scatters() =>
        SceneManager.FindAll<DeactivateOnLowFidelity>(true).Select(d => d.SceneObject).ToArray();

    private static MeshRenderer[] Shades() =>
        SceneManager.FindAll<LowFidelityMaterialSwap>(true).Select(s => s.SceneObject.GetComponent<MeshRenderer>()!).ToArray();

    [Fact]
    public void OnAStrongDeviceTheWorldKeepsItsDecorAndSeeThroughShades()
    {
        SystemInfo.UseDevice(16, 6000, 2048);
        BootToTheWorld();
        Assert.Equal(QualityLevels.High, QualitySettings.Names[QualitySettings.CurrentIndex]);
        Assert.Contains(_logs, l => l.Type == LogType.Info && l.Message == "[FidelityFacade] Device score: 2000");
        Assert.Contains(_logs, l => l.Message == "[FidelityFacade] Target frame rate: 0 (the display's rate)");
        Assert.Equal(0, Application.TargetFrameRate);
        // Assert.All passes on an empty list, so this line is what proves there was any decor to
        // check.
        Assert.NotEmpty(Scatters());
        Assert.All(Scatters(), s => Assert.True(s.ActiveSelf));
        Assert.NotEmpty(Shades());
        Assert.All(Shades(), r => Assert.True(r.Material!.Transparent));
        Assert.DoesNotContain(_logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void OnAWeakDeviceTheFrontierDecorGoesAndTheLockedShadesTurnOpaque()
    {
        SystemInfo.UseDevice(1, 300, 64);
        BootToTheWorld();
        Assert.Equal(QualityLevels.Low, QualitySettings.Names[QualitySettings.CurrentIndex]);
        Assert.Equal(0.5f, QualitySettings.ParticleDensity);
        Assert.Contains(_logs, l => l.Message == "[FidelityFacade] Device score: 133");

        var scatters = Scatters();
        Assert.NotEmpty(scatters);
        Assert.All(scatters, s => Assert.False(s.ActiveSelf));
        // The decor is switched off as a whole but keeps its renderers, so it is neither destroyed
        // nor emptied.
        Assert.All(scatters, s => Assert.NotEmpty(s.GetComponentsInChildren<MeshRenderer>(true)));
        var shades = Shades();
        Assert.NotEmpty(shades);
        Assert.All(shades, r => Assert.Same(LowFidelityLook.LockedShadeLowFidelity, r.Material));
        Assert.All(shades, r => Assert.False(r.Material!.Transparent));
        Assert.DoesNotContain(_logs, l => l.Type is LogType.Error or LogType.Exception);
    }
}
