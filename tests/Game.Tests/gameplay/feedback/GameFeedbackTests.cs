/*
 * Checks that gameplay code can ask for sounds and vibrations through static calls, with or
 * without a sound facade. SoundScope supplies sound groups, builds the facade and collects
 * warnings. Each test prepares the receiving side first, then calls GameFeedback and looks at what
 * arrived.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Game.Tests.Presentation.Sound;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Gameplay.Feedback;

public sealed class GameFeedbackTests : IDisposable
{
    private readonly SoundScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void ASoundAskedForBeforeTheSoundFacadeExistsWarnsAndDoesNothing()
    {
        GameFeedback.PlaySound("CoinsSpawned", null);

        Assert.Equal(new[] { "[GameFeedback] No sound facade yet; not playing CoinsSpawned" }, _scope.Warnings);
        Assert.Empty(_scope.Errors);

        // A facade that exists but is not initialised counts as missing, so the second request
        // adds a second warning and does not throw.
        _scope.MakeFacade(f => f._soundEffectGroups = new[] { _scope.Group("CoinsSpawned") }, initialise: false);
        GameFeedback.PlaySound("CoinsSpawned", Vector3.One); // its job has not run yet
        Assert.Equal(2, _scope.Warnings.Count());
    }

    [Fact]
    public void GameplaySoundsPlayOnceThroughTheFacadeWherePlaced()
    {
        var facade = _scope.MakeFacade(f => f._soundEffectGroups = new[] { _scope.Group("CashRecieved"), _scope.Group("CoinsSpawned") });

        GameFeedback.PlaySound("CashRecieved", new Vector3(2, 0, 5));
        GameFeedback.PlaySound("CoinsSpawned", null);

        var cash = facade.GetPlayingAudioSourceByClipName("CashRecieved")!;
        Assert.Equal(new Vector3(2, 0, 5), cash.Transform.Position);
        Assert.False(cash.Loop);
        // A null position plays the sound at the origin.
        Assert.Equal(Vector3.Zero, facade.GetPlayingAudioSourceByClipName("CoinsSpawned")!.Transform.Position);
        Assert.Empty(_scope.Warnings);
    }

    [Fact]
    public void GameplayVibrationsGoThroughTheHapticManager()
    {
        var vibrator = new RecordingVibratorBridge { ApiLevel = 30 };
        // The bridge is static and must be replaced before the calls, so that the recorder
        // receives them.
        Vibration.Bridge = vibrator;

        GameFeedback.Haptic(GameFeedback.HAPTIC_SUCCESS);
        GameFeedback.Haptic((int)eHapticType.MEDIUM_IMPACT);

        // Success becomes a waveform, the medium impact a single 40 ms pulse, in the order asked
        // for.
        Assert.Equal(new[] { "Vibrate(Waveform([0, 20, 20, 80], [0, 40, 0, 255], -1))", "Vibrate(OneShot(40 ms, 120))" }, vibrator.CallTexts);
    }
}
