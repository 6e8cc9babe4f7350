namespace Pravok.Game.Tests.Core.Startup;

/// <summary>
/// A start-up object that begins with <see cref="StateOnStart"/> and, once initialising, finishes after
/// <see cref="UpdatesToFinish"/> updates. Every start is written to the shared trace with the frame number.
/// </summary>
public class TestStartupObject : InitialisationObject
{
    public static readonly List<string> Trace = new();

    internal InitialisationState StateOnStart = InitialisationState.FINISHED;
    internal int UpdatesToFinish = 1;
    internal int StartCalls;
    internal int UpdateCalls;

    public InitialisationState State => _currentState;

    public override void startInitialising()
    {
        StartCalls++;
        _currentState = StateOnStart;
        if (_currentState != InitialisationState.WAITING_TO_START) Trace.Add(Pravok.Engine.Time.FrameCount + ":" + Name);
    }

    public override InitialisationState updateInitialisation()
    {
        UpdateCalls++;
        if (_currentState == InitialisationState.INITIALISING && UpdateCalls >= UpdatesToFinish) return InitialisationState.FINISHED;
        return _currentState;
    }
}
