using Pravok.Engine;

namespace Pravok.Content.Startup;

/// <summary>Says in the log when every start-up job of the boot scene has finished.</summary>
public sealed class StartupReport : Component
{
    private int _startFrame;

    /// <summary>True once the facade reported that start-up finished.</summary>
    public bool HasFinished { get; private set; }

    protected override void OnBeforeFirstFrame()
    {
        _startFrame = Time.FrameCount;
        var facade = InitialisationFacade._pInstance;
        if (facade == null) return;
        facade._pOnFinished += OnStartupFinished;
    }

    private void OnStartupFinished()
    {
        HasFinished = true;
        Log.Info($"[StartupReport] Start-up finished after {Time.FrameCount - _startFrame + 1} frames.");
    }
}
