using System.Collections;
using Pravok.Engine;
using Pravok.Engine.Audio;

/// <summary>
/// Keeps the sound facade's audio listener on the followed object: after all updates of every frame and again at
/// its end, so that movement made late in the frame is heard where it happened.
/// </summary>
internal sealed class SoundFacadeListenerFollower
{
    private readonly SoundFacade _facade;
    private AudioListener? _listener;

    public SoundFacadeListenerFollower(SoundFacade facade)
    {
        _facade = facade;
    }

    public AudioListener? _pListener => _listener;

    /// <summary>The facade's child "Listener", made when missing, with an audio listener on it.</summary>
    public void EnsureListener()
    {
        var listenerObject = FindChild("Listener");
        if (listenerObject is null)
        {
            listenerObject = new SceneObject("Listener");
            listenerObject.Transform.SetParent(_facade.Transform, false);
        }
        _listener = listenerObject.GetComponent<AudioListener>() ?? listenerObject.AddComponent<AudioListener>();
    }

    private SceneObject? FindChild(string name)
    {
        var transform = _facade.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.Name == name) return child.SceneObject;
        }
        return null;
    }

    public IEnumerator FollowAtEndOfFrame()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            Follow();
        }
    }

    public void Follow()
    {
        var target = SoundFacade._pAudioListenerFollowTransform;
        if (target == null || _listener == null) return;
        _listener.Transform.SetPositionAndRotation(target.Position, target.Rotation);
    }
}
