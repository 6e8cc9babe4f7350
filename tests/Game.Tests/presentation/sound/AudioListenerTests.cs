/*
 * Checks where the audio listener stands and which of several listeners is enabled. The following
 * tests make a sound facade through SoundScope, give it a transform and compare the listener's
 * pose with it; the target is static on SoundFacade, so it can be set before a facade exists. The
 * priority tests make no facade: Ears builds pairs of listener and priority, and switching those
 * on, off or destroying them moves the enabled state between them.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Audio;

namespace Pravok.Game.Tests.Presentation.Sound;

public sealed class AudioListenerTests : IDisposable
{
    /// <summary>
    /// Moves its target one unit along X after the ordinary updates, so a listener that copied the
    /// position during those updates would trail by one unit.
    /// </summary>
    private sealed class LateMover : Component
    {
        public Transform? Target;

        protected override void OnAfterUpdates()
        {
            if (Target is not null) Target.Position += Vector3.UnitX;
        }
    }

    private readonly SoundScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void AFollowerCreatedBeforeTheFacadeIsFollowedOnceItRuns()
    {
        var player = new SceneObject("Player");
        player.Transform.SetPositionAndRotation(new Vector3(3, 1, -2), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f));
        // No facade exists yet, so the target has to wait in static state until MakeFacade brings
        // one up.
        player.AddComponent<MakeAudioListenerFollowThisOnAwake>();

        var facade = _scope.MakeFacade();

        Assert.Same(player.Transform, SoundFacade._pAudioListenerFollowTransform);
        var listener = facade._pListener!.Transform;
        Assert.Equal(new Vector3(3, 1, -2), listener.Position);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f), listener.Rotation);
    }

    [Fact]
    public void TheListenerCatchesUpAtTheEndOfTheFrameWithMovesMadeAfterTheUpdates()
    {
        var facade = _scope.MakeFacade();
        var player = new SceneObject("Player");
        player.AddComponent<LateMover>().Target = player.Transform;
        SoundFacade.MakeAudioListenerTrackTransform(player.Transform);

        // Three frames put the player at X = 3; a listener placed before the late move would stand
        // at 2.
        _scope.Step(3);

        Assert.Equal(new Vector3(3, 0, 0), player.Transform.Position);
        Assert.Equal(player.Transform.Position, facade._pListener!.Transform.Position);
    }

    [Fact]
    public void FollowingNothingLeavesTheListenerWhereItIs()
    {
        var facade = _scope.MakeFacade();
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(5, 0, 0);
        SoundFacade.MakeAudioListenerTrackTransform(player.Transform);
        // This step brings the listener to X = 5 before the target is dropped; without it the
        // final check would have nothing to hold on to.
        _scope.Step();

        SoundFacade.MakeAudioListenerTrackTransform(null);
        // The old target moves away after release, so a listener still bound to it would end at
        // the origin.
        player.Transform.Position = Vector3.Zero;
        _scope.Step();

        Assert.Equal(new Vector3(5, 0, 0), facade._pListener!.Transform.Position);
    }

    // Built inactive so the priority is set before the component is created, as a scene load does.
    private static (AudioListener Listener, AudioListenerPriority Priority) Ears(string name, int priority)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var listener = obj.AddComponent<AudioListener>();
        var component = obj.AddComponent<AudioListenerPriority>();
        component._priority = priority;
        obj.SetActive(true);
        return (listener, component);
    }

    [Fact]
    public void OnlyTheListenerOfHighestPriorityIsEnabled()
    {
        // Low is activated first and would be alone until High arrives, so High has to take over
        // from a listener already in place.
        var low = Ears("Low", 1);
        var high = Ears("High", 5);

        Assert.True(high.Listener.Enabled);
        Assert.False(low.Listener.Enabled);

        // The hand-over is tried through the component's own switch here and through its scene
        // object below; both must give the place to Low.
        high.Priority.Enabled = false;
        Assert.True(low.Listener.Enabled);
        Assert.False(high.Listener.Enabled);

        high.Priority.Enabled = true;
        Assert.True(high.Listener.Enabled);

        high.Priority.SceneObject.SetActive(false);
        Assert.True(low.Listener.Enabled);

        // Low holds the place when it is destroyed, so its entry must go with it for High to be
        // picked on return.
        EngineObject.DestroyImmediate(low.Priority.SceneObject);
        high.Priority.SceneObject.SetActive(true);
        Assert.True(high.Listener.Enabled);
    }

    [Fact]
    public void OnEqualPrioritiesTheEarliestWins()
    {
        // First is activated before Second. An equal priority does not displace the current
        // holder; only a higher one does.
        var first = Ears("First", 2);
        var second = Ears("Second", 2);

        Assert.True(first.Listener.Enabled);
        Assert.False(second.Listener.Enabled);
    }
}
