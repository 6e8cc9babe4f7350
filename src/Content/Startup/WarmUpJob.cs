using Pravok.Engine;

namespace Pravok.Content.Startup;

/// <summary>A boot step that lets a few frames pass, so the first frames' spikes (JIT, uploads) are behind us before the world shows.</summary>
public sealed class WarmUpJob : InitialisationObject
{
    [Serialized] internal int _frames = 3;

    private int _framesLeft;

    public override void startInitialising()
    {
        _framesLeft = _frames;
        _currentState = InitialisationState.INITIALISING;
    }

    public override InitialisationState updateInitialisation() =>
        --_framesLeft <= 0 ? InitialisationState.FINISHED : InitialisationState.INITIALISING;
}
