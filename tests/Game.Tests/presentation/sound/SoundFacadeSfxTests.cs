/*
 * Checks sound effects through the facade, from start-up to the end of a sound. A request names a
 * group, which holds clip and settings, and a spawn behaviour, which decides whether to take a
 * pool element or change a sound already playing; one-shot and looping sounds have separate pools.
 * Frames stepped through the scope, 0.25 s each, run delays, playback and following, and the
 * element then reports its end through the caller's callback. Tests collect those reports in a
 * list and compare it with the sounds that should have ended.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Audio;

namespace Pravok.Game.Tests.Presentation.Sound;

public sealed class SoundFacadeSfxTests : IDisposable
{
    /// <summary>
    /// Behaviours are looked up by class name, so nameof keeps the key right if the class is
    /// renamed.
    /// </summary>
    private const string Base = nameof(SoundSpawnBehaviourBase);

    private readonly SoundScope _scope = new();
    private readonly List<string> _completed = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Records group names in the order of completion; a sound whose caller must not be told leaves
    /// no entry.
    /// </summary>
    private void Done(SoundFacadeSoundEffectInfo info) => _completed.Add(info.soundGroupName);

    /// <summary>
    /// Pool sizes and groups are set before start-up, which builds the pools from them. With no
    /// groups given, a 1 s Pickup and a 2 s Dig are used, and the tests' frame counts depend on
    /// those lengths.
    /// </summary>
    private SoundFacade Facade(int oneShots = 4, int loops = 4, params SoundFacadeSoundEffectInfo[] groups) => _scope.MakeFacade(f =>
    {
        f._oneShotPoolSize = oneShots;
        f._loopingPoolSize = loops;
        f._soundEffectGroups = groups.Length > 0 ? groups : new[] { _scope.Group("Pickup", 1f), _scope.Group("Dig", 2f) };
    });

    [Fact]
    public void StartUpMakesThePoolsTheTracksAndTheListenerUnderTheFacade()
    {
        var facade = Facade(oneShots: 3, loops: 2);

        var children = Enumerable.Range(0, facade.Transform.ChildCount).Select(i => facade.Transform.GetChild(i).Name);
        // The child order follows the order of creation: both pools, then the tracks, then the
        // listener.
        Assert.Equal(new[] { "OneShotSFXPool0", "OneShotSFXPool1", "OneShotSFXPool2", "LoopingSFXPool0", "LoopingSFXPool1", "Music1", "Music2", "Listener" }, children);
        Assert.NotNull(facade._pListener);
        // The facade moves to the scene that outlives scene loads, so its sounds are not cut off
        // by a change of scene.
        Assert.Equal(SceneManager.SurviveLoadsSceneName, facade.SceneObject.Scene!.Name);
        Assert.Contains((LogType.Info, "Initialising Sound Facade"), _scope.Logs);
        Assert.Equal((0f, -80f, -80f), (_scope.Db("MasterVolume"), _scope.Db("Music1Volume"), _scope.Db("Music2Volume")));
    }

    [Fact]
    public void AnExistingListenerChildIsKept()
    {
        // Built by hand, because the Listener child must be in place before the component is
        // added. Start-up then has to find it by name and keep its component instead of adding a
        // second one.
        var obj = new SceneObject("SoundFacade");
        var listener = new SceneObject("Listener");
        listener.Transform.SetParent(obj.Transform, false);
        var own = listener.AddComponent<AudioListener>();
        var facade = obj.AddComponent<SoundFacade>();
        facade._mixerProject = _scope.Mixer;
        _scope.Step();

        Assert.Same(own, facade._pListener);
        Assert.Single(listener.GetComponents<AudioListener>());
    }

    [Fact]
    public void AOneShotPlaysTheGroupWithItsSettingsAndReportsItsEnd()
    {
        // Each setting differs from the others and from plain defaults, so a value that is not
        // copied, or copied to the wrong property, shows up in the comparison.
        var group = _scope.Group("Pickup", 0.5f);
        (group.volume, group.pitch, group.pan, group.space, group.minDistance, group.maxDistance, group.rolloffMode) =
            (0.7f, 1.2f, -0.3f, 1f, 2f, 40f, AudioRolloffMode.Linear);
        var facade = Facade(groups: group);

        var source = facade.PlayOneShotSFX("Pickup", new Vector3(1, 2, 3), 0f, Done, "loot", Base)!;

        Assert.True(source.IsPlaying);
        Assert.False(source.Loop);
        Assert.Equal("Pickup", source.Clip!.Name);
        Assert.Same(_scope.Game, source.OutputAudioMixerGroup);
        Assert.Equal((0.7f, 1.2f, -0.3f, 1f, 2f, 40f, AudioRolloffMode.Linear),
            (source.Volume, source.Pitch, source.PanStereo, source.SpatialBlend, source.MinDistance, source.MaxDistance, source.RolloffMode));
        Assert.Equal(new Vector3(1, 2, 3), source.Transform.Position);
        Assert.Same(source, facade.GetPlayingAudioSourceByTag("loot"));

        // 0.5 s at pitch 1.2 runs out in the second frame's audio step; the element notices in the third frame.
        _scope.Step(2);
        // A frame plays 0.25 × 1.2 = 0.3 s of the clip, so it stands at 0.3 s after the first
        // frame and runs past its 0.5 s in the second.
        Assert.Empty(_completed);
        _scope.Step();
        Assert.Equal(new[] { "Pickup" }, _completed);
        Assert.Null(facade.GetPlayingAudioSourceByTag("loot"));
    }

    [Fact]
    public void ADelayedSoundStartsOnUnscaledTimeWhileTheGameIsPaused()
    {
        var facade = Facade();
        // With the time scale at zero, scaled time stands still, so a delay counted on it would
        // never run out. On unscaled time 0.5 s is over in the second frame.
        Time.TimeScale = 0f;

        // The source is returned at once, although it stays silent until the delay is over.
        var source = facade.PlayOneShotSFX("Pickup", 0.5f, Done, null, Base)!;

        Assert.False(source.IsPlaying);
        _scope.Step();
        Assert.False(source.IsPlaying);
        _scope.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void ADelayedSoundStoppedBeforeItStartsCompletesWithoutPlaying()
    {
        var facade = Facade();
        var source = facade.PlayLoopingSFX("Pickup", 1f, Done, "later", Base)!;

        facade.StopAllLoopingAudioByTag("later");
        // A waiting sound has to be found by its tag too, and its caller is told of the end even
        // though nothing was heard.
        _scope.Step();

        Assert.Equal(new[] { "Pickup" }, _completed);
        // Seven frames make 1.75 s in all, well past the 1 s delay, so a start that was still
        // pending would have happened. The callback must not come a second time either.
        _scope.Step(6);
        Assert.False(source.IsPlaying);
        Assert.Single(_completed);
    }

    [Fact]
    public void AGroupWithoutClipsPlaysNothingAndCompletesNextFrame()
    {
        var silent = new SoundFacadeSoundEffectInfo { soundGroupName = "Silent" };
        var facade = Facade(groups: silent);

        // The group exists, so an element is taken and its source returned; null is the answer for
        // an unknown group.
        var source = facade.PlayOneShotSFX("Silent", 0f, Done, null, Base)!;

        Assert.False(source.IsPlaying);
        _scope.Step();
        Assert.Equal(new[] { "Silent" }, _completed);
    }

    [Fact]
    public void AnUnknownGroupLogsAnErrorAndAnUnknownBehaviourThrows()
    {
        var facade = Facade();

        Assert.Null(facade.PlayOneShotSFX("Nope", 0f, null, null, Base));
        Assert.Null(facade.PlayLoopingSFX("Nope", 0f, null, null, Base));
        Assert.Equal(new[] { "No SFX with Group ID Key: Nope", "No SFX with Group ID Key: Nope" }, _scope.Errors);

        // The group is valid here, so the exception comes from the behaviour's name. Unlike a
        // wrong group, it is not turned into a log entry and null.
        Assert.Throws<KeyNotFoundException>(() => facade.PlayOneShotSFX("Pickup", 0f, null, null, "SoundSpawnBehaviourLouder"));
    }

    [Fact]
    public void AFullOneShotPoolDropsTheSoundQuietlyButAFullLoopingPoolSaysSo()
    {
        var facade = Facade(oneShots: 1, loops: 1);
        Assert.NotNull(facade.PlayOneShotSFX("Dig", 0f, null, null, Base));
        Assert.NotNull(facade.PlayLoopingSFX("Dig", 0f, null, null, Base));

        // Both sounds have the same priority, and a takeover needs a strictly higher one, so the
        // single element is not given up.
        Assert.Null(facade.PlayOneShotSFX("Dig", 0f, null, null, Base));
        // Checked before the looping request, because the error list keeps growing and would then
        // hold that pool's message.
        Assert.Empty(_scope.Errors);
        Assert.Null(facade.PlayLoopingSFX("Dig", 0f, null, null, Base));
        Assert.Equal(new[] { "No free elements!" }, _scope.Errors);
    }

    [Fact]
    public void AHigherPrioritySoundTakesOverAndTheOldCallerIsNeverTold()
    {
        var facade = Facade(oneShots: 1, groups: new[] { _scope.Group("Steps", 1f, priority: 1), _scope.Group("Chime", 0.25f, priority: 3) });
        var steps = facade.PlayOneShotSFX("Steps", 0f, Done, null, Base);

        var chime = facade.PlayOneShotSFX("Chime", 0f, Done, null, Base);
        // The pool has one element, so the new sound plays on the very source the first caller
        // still holds.
        Assert.Same(steps, chime);
        Assert.Equal("Chime", chime!.Clip!.Name);
        Assert.Null(facade.PlayOneShotSFX("Steps", 0f, Done, null, Base)); // lower priority takes nothing over

        // Six frames are 1.5 s, longer than either clip, so a late report for Steps would have
        // arrived by now.
        _scope.Step(6);
        Assert.Equal(new[] { "Chime" }, _completed);
    }

    [Fact]
    public void TheBaseBehaviourStartsANewSoundForEveryRequest()
    {
        var facade = Facade();
        var sources = Enumerable.Range(0, 3).Select(_ => facade.PlayOneShotSFX("Pickup", 0f, null, null, Base)).ToList();

        // Three requests fit into the pool of four, so none has to take over another's element.
        Assert.Equal(3, sources.Distinct().Count());
        Assert.All(sources, s => Assert.True(s!.IsPlaying));
    }

    [Fact]
    public void RetriggerRestartsTheSoundPlayingInsteadOfTakingAnother()
    {
        var facade = Facade();
        var first = facade.PlayOneShotSFX("Dig", 0f, null, null, nameof(SoundSpawnBehaviourRetrigger))!;
        _scope.Step(2);
        // Two frames bring the sound to 0.5 s, which makes the jump back to zero visible after the
        // second request.
        Assert.Equal(0.5f, first.Time, 3);

        var again = facade.PlayOneShotSFX("Dig", 0f, null, null, nameof(SoundSpawnBehaviourRetrigger));

        Assert.Same(first, again);
        Assert.Equal(0f, first.Time);
        Assert.True(first.IsPlaying);
        var all = new List<AudioSource>();
        facade.GetAllPlayingAudioSourcesByClipName("Dig", ref all);
        // One entry shows that no second element was started beside the restarted one.
        Assert.Single(all);
    }

    /// <summary>
    /// The first request starts the sound, and the two repeats raise either the pitch from 1 to 1.2
    /// or the volume from 0.5 to 0.7. The other value must stay as the group set it.
    /// </summary>
    [Theory]
    [InlineData(nameof(SoundSpawnBehaviourIncreasePitch), 1.2f, 0.5f)]
    [InlineData(nameof(SoundSpawnBehaviourIncreaseExistingVolume), 1f, 0.7f)]
    public void ModifyingBehavioursChangeTheSoundPlayingWithoutRestartingIt(string behaviour, float pitch, float volume)
    {
        var group = _scope.Group("Dig", 4f);
        group.volume = 0.5f;
        var facade = Facade(groups: group);
        var first = facade.PlayOneShotSFX("Dig", 0f, Done, "a", behaviour)!;
        _scope.Step();

        var second = facade.PlayOneShotSFX("Dig", 0f, null, "b", behaviour);
        _scope.Step();
        var third = facade.PlayOneShotSFX("Dig", 0f, Done, "c", behaviour);

        Assert.Same(first, second);
        Assert.Same(first, third);
        Assert.Equal(pitch, first.Pitch, 4);
        Assert.Equal(volume, first.Volume, 4);
        // At pitch 1 two frames give 0.5 s, and slightly more once the pitch has risen. A restart
        // by the third request would leave 0, and one by the second only about half.
        Assert.InRange(first.Time, 0.49f, 0.6f); // two frames in: never restarted
        Assert.Same(first, facade.GetPlayingAudioSourceByTag("c")); // the latest request's tag and callback are kept
        Assert.Null(facade.GetPlayingAudioSourceByTag("a"));

        first.Stop();
        _scope.Step();
        // Two of the three requests passed a callback, yet there is one entry: a later request
        // replaces the callback and does not add to it.
        Assert.Equal(new[] { "Dig" }, _completed);
    }

    [Fact]
    public void AModificationAfterTheSoundEndedStartsANewOne()
    {
        var facade = Facade();
        var first = facade.PlayOneShotSFX("Pickup", 0f, null, null, nameof(SoundSpawnBehaviourIncreasePitch))!;
        // Six frames are 1.5 s, so the 1 s clip has ended and its element is back in the pool.
        // With nothing left to modify, the request starts a sound at the group's own pitch.
        _scope.Step(6);

        var next = facade.PlayOneShotSFX("Pickup", 0f, null, null, nameof(SoundSpawnBehaviourIncreasePitch))!;

        Assert.True(next.IsPlaying);
        Assert.Equal(1f, next.Pitch);
    }

    [Fact]
    public void AFollowingSoundMovesWithItsTargetAfterTheUpdates()
    {
        var facade = Facade();
        var target = new SceneObject("Player").Transform;
        target.Position = new Vector3(4, 0, 4);
        target.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        var source = facade.PlayOneShotSFX("Dig", target, 0f, null, null, Base)!;
        // The position is taken over in the call itself, so the sound does not start at the origin
        // and jump there a frame later.
        Assert.Equal(new Vector3(4, 0, 4), source.Transform.Position);

        target.Position = new Vector3(-2, 1, 0);
        _scope.Step();
        Assert.Equal(new Vector3(-2, 1, 0), source.Transform.Position);
        Assert.Equal(Quaternion.Identity, source.Transform.Rotation); // position only

        // The source keeps the last position it was given; reading a destroyed target each frame
        // is what must not happen.
        EngineObject.DestroyImmediate(target.SceneObject);
        _scope.Step(); // a destroyed target is no longer followed
        Assert.Equal(new Vector3(-2, 1, 0), source.Transform.Position);
    }

    [Fact]
    public void LoopingSoundsPlayUntilStoppedByWhatMatches()
    {
        var facade = Facade();
        var player = new SceneObject("Player").Transform;
        var byTag = facade.PlayLoopingSFX("Pickup", 0f, Done, "hum", Base)!;
        var byGroup = facade.PlayLoopingSFX("Dig", 0f, Done, null, Base)!;
        var byTarget = facade.PlayLoopingSFX("Pickup", player, 0f, Done, null, Base)!;
        // Twelve frames are 3 s, longer than both clips, so sounds still playing must have looped.
        _scope.Step(12);
        Assert.True(byTag.IsPlaying && byGroup.IsPlaying && byTarget.IsPlaying && byTag.Loop);

        facade.StopAllLoopingAudioByTag("hum");
        Assert.False(byTag.IsPlaying);
        // The sound bound to the player shares the group Pickup with the tagged one, so stopping
        // by tag or by Dig must leave it running.
        facade.StopAllLoopingAudioByGroupName("Dig");
        Assert.False(byGroup.IsPlaying);
        Assert.True(byTarget.IsPlaying);
        facade.StopAllLoopingAudioByTrackedTransform(player);
        Assert.False(byTarget.IsPlaying);
        _scope.Step();
        // The sources fall silent within the stop calls; the callbacks are checked after one more
        // frame, in which the elements notice the end.
        Assert.Equal(new[] { "Pickup", "Dig", "Pickup" }, _completed);
    }

    [Fact]
    public void StoppingByClipNameOrAllTouchesOnlyTheLoopingPool()
    {
        var facade = Facade();
        // The same group plays in both pools, so only the pool can explain why one of the two Dig
        // sounds survives.
        var oneShot = facade.PlayOneShotSFX("Dig", 0f, null, null, Base)!;
        var loop = facade.PlayLoopingSFX("Dig", 0f, null, null, Base)!;
        var other = facade.PlayLoopingSFX("Pickup", 0f, null, null, Base)!;

        facade.StopAllLoopingAudioByClipName("Dig");
        Assert.True(oneShot.IsPlaying);
        Assert.False(loop.IsPlaying);
        Assert.True(other.IsPlaying);

        facade.StopAllLoopingAudio();
        Assert.False(other.IsPlaying);
        Assert.True(oneShot.IsPlaying);
    }

    [Fact]
    public void FindingLooksInTheOneShotPoolFirstAndCollectingEmptiesTheListFirst()
    {
        var facade = Facade();
        // The null entry stands for leftovers of an earlier search. It has to go even when nothing
        // matches.
        var list = new List<AudioSource> { null! };
        facade.GetAllPlayingAudioSourcesByTag("x", ref list);
        Assert.Empty(list);

        // The looping sound is started first, so finding the one-shot first comes from the order
        // of the pools and not from the order of starting.
        var loop = facade.PlayLoopingSFX("Dig", 0f, null, "x", Base)!;
        var oneShot = facade.PlayOneShotSFX("Dig", 0f, null, "x", Base)!;

        Assert.Same(oneShot, facade.GetPlayingAudioSourceByTag("x"));
        Assert.Same(oneShot, facade.GetPlayingAudioSourceByClipName("Dig"));
        facade.GetAllPlayingAudioSourcesByTag("x", ref list);
        Assert.Equal(new[] { oneShot, loop }, list);
        facade.GetAllPlayingAudioSourcesByClipName("Dig", ref list);
        Assert.Equal(new[] { oneShot, loop }, list);
        Assert.Null(facade.GetPlayingAudioSourceByClipName("Pickup"));
    }

    [Fact]
    public void SoundsAskedForBeforeStartUpFindNoGroup()
    {
        // The group is set on the field, but requests use a lookup that start-up fills. Until then
        // a known name is treated like an unknown one: an error and null.
        var facade = _scope.MakeFacade(f => f._soundEffectGroups = new[] { _scope.Group("Pickup") }, initialise: false);

        Assert.Null(facade.PlayOneShotSFX("Pickup", 0f, null, null, Base));
        Assert.Contains("No SFX with Group ID Key: Pickup", _scope.Errors);
    }

    [Fact]
    public void ThePoolReportIsLoggedOnceWhenAsked()
    {
        var facade = Facade(oneShots: 2);
        facade._debugReportPoolStatus = true;

        // The flag is set once and three frames run; a flag that stayed in force would log the
        // report in each of them.
        _scope.Step(3);

        Assert.Single(_scope.Logs, l => l.Message == "Unused Elements\nOneShotSFXPool0\nOneShotSFXPool1\n\n\nUsed Elements\n");
    }

    [Fact]
    public void RegisteringAgainReplacesABehaviourOfTheSameName()
    {
        SoundSpawnBehaviourRegistrar.Register();
        var first = SoundSpawnBehaviourBase._allBehaviours[nameof(SoundSpawnBehaviourIncreasePitch)];
        // The behaviours are kept in a static dictionary under their class names. A second
        // registration must overwrite the entries, since adding an existing key to a dictionary
        // throws.
        SoundSpawnBehaviourRegistrar.Register();

        Assert.NotSame(first, SoundSpawnBehaviourBase._allBehaviours[nameof(SoundSpawnBehaviourIncreasePitch)]);
        Assert.IsType<SoundSpawnBehaviourRetrigger>(SoundSpawnBehaviourBase._allBehaviours[nameof(SoundSpawnBehaviourRetrigger)]);
        Assert.IsType<SoundSpawnBehaviourBase>(SoundSpawnBehaviourBase._allBehaviours[nameof(SoundSpawnBehaviourBase)]);
        Assert.IsType<SoundSpawnBehaviourIncreaseExistingVolume>(SoundSpawnBehaviourBase._allBehaviours[nameof(SoundSpawnBehaviourIncreaseExistingVolume)]);
    }
}
