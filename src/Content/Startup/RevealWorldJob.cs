using Pravok.Engine;

namespace Pravok.Content.Startup;

/// <summary>A boot step that switches the world on once the steps before it have finished.</summary>
public sealed class RevealWorldJob : InitialisationObject
{
    [Serialized] internal SceneObject? _world;

    public override void startInitialising()
    {
        if (_world != null) _world.SetActive(true);
        else Log.Warning("[RevealWorldJob] No world to reveal.", this);
        _currentState = InitialisationState.FINISHED;
    }
}
