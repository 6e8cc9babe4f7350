/*
 * Checks effects that depend on chance, on the player's distance or on the main camera, using a
 * simulated host stepped in fixed frames. The constructor seeds the shared random source with
 * SEED, and the wobble tests draw from a second source with the same seed to learn the start delay
 * in advance. Lifetimes are pinned by checking an object shortly before and shortly after the
 * frame at which it should go. Step, StepUntil, Player and Wobble build and drive the scenes.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Effects;

/// <summary>Props that appear by chance, puffs near the player, the entrance wobble and world-space canvases.</summary>
public sealed class ProximityEffectsTests : IDisposable
{
    private const float STEP = 0.02f;
    private const int SEED = 5;
    private readonly GameplayScope _scope = new();

    public ProximityEffectsTests() => RandomSource.Shared.Seed(SEED);

    public void Dispose() => _scope.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _scope.Host.StepDelta(STEP);
    }

    /// <summary>Steps until <paramref name="done"/> holds; the number of frames it took.</summary>
    private int StepUntil(Func<bool> done, int max)
    {
        // The condition is tested before the first step, so a condition that already holds costs 0
        // frames; running out of frames fails the test instead of returning max.
        int frames = 0;
        while (!done() && frames < max)
        {
            Step();
            frames++;
        }
        Assert.True(done(), $"not done after {max} frames");
        return frames;
    }

    private static SceneObject Player(Vector3 position)
    {
        // The effects get no reference to this object; its name and tag are all that mark it as
        // the player.
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = position;
        return player;
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.001f, 0f, false)]
    [InlineData(99.99f, 100f, true)]
    [InlineData(100f, 100f, true)]
    [InlineData(50f, 49.9f, false)]
    [InlineData(49.9f, 50f, true)]
    public void AChanceShowsTheChildWhenTheDrawIsAtMostThePercentage(float draw, float chance, bool shown) =>
        Assert.Equal(shown, ChanceForFreeObject.Shows(draw, chance));

    [Theory]
    [InlineData(100f, 20)]
    [InlineData(0f, 0)]
    public void APropByChanceDecidesOnceForItsFirstChildOnly(float chance, int expectedShown)
    {
        // With 100 every draw is at most the chance, so all 20 seeds show the child; with 0 only a
        // draw of exactly 0 would, and none of these seeds gives one.
        int shown = 0;
        for (int seed = 0; seed < 20; seed++)
        {
            RandomSource.Shared.Seed(seed);
            var prop = new SceneObject("Prop");
            var first = new SceneObject("First");
            first.Transform.SetParent(prop.Transform);
            var second = new SceneObject("Second");
            second.Transform.SetParent(prop.Transform);
            // Added after both children are attached, so a first child exists whenever the
            // decision is made.
            prop.AddComponent<ChanceForFreeObject>()._ChanceToSpawn = chance;
            Step();
            if (first.ActiveSelf) shown++;
            Assert.True(second.ActiveSelf);
        }
        Assert.Equal(expectedShown, shown);
    }

    [Fact]
    public void ADistanceCheckerThePlayerStartsFarFromRemovesItsObject()
    {
        Player(new Vector3(20, 0, 0));
        var checker = new SceneObject("Checker").AddComponent<DistanceChecker>();
        checker._RangeToPlayerBeforeTriggerParticle = 10f;
        Step();
        Assert.True(checker.SceneObject == null);
    }

    [Fact]
    public void ADistanceCheckerPlaysItsEffectWhileThePlayerIsCloseAndTheEffectGoesAfterFourHundredFrames()
    {
        var player = Player(new Vector3(8, 0, 0));
        var effect = new SceneObject("Sparkles");
        effect.SetActive(false);
        var checker = new SceneObject("Checker").AddComponent<DistanceChecker>();
        checker._RangeToPlayerBeforeTriggerParticle = 10f;
        checker._ParticleToPlay = effect;

        Step();
        Assert.True(effect.ActiveSelf);
        // Moving out of range after the start must neither stop the effect nor remove the checker;
        // only a player who starts far away does the latter.
        player.Transform.Position = new Vector3(30, 0, 0);
        // 1 + 398 frames leave the effect alive at frame 399, and three more take it past frame
        // 400.
        Step(398);
        Assert.True(effect != null);
        Step(3);
        // The variable still holds its reference; the comparison is true because the engine treats
        // a destroyed object as equal to null. A plain reference check would not notice the
        // removal.
        Assert.True(effect == null);
        Assert.True(checker != null);
    }

    [Fact]
    public void ADistanceCheckerWithNoPlayerWaits()
    {
        var effect = new SceneObject("Sparkles");
        effect.SetActive(false);
        var checker = new SceneObject("Checker").AddComponent<DistanceChecker>();
        checker._ParticleToPlay = effect;
        Step(10);
        Assert.True(checker != null);
        Assert.False(effect.ActiveSelf);
    }

    private static WobbleSpinEffects Wobble(float speed, float end, params SceneObject[] puffs)
    {
        var thing = new SceneObject("Wobbly");
        thing.Transform.LocalScale = new Vector3(1.5f);
        var wobble = thing.AddComponent<WobbleSpinEffects>();
        // The curve's value multiplies the object's own scale of 1.5, so the wobble runs from 1.5
        // at progression 0 to 3 at progression 1.
        wobble._ScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 2f);
        wobble._ProgressionSpeed = speed;
        wobble._ManuallySetDurationOfThisCurve = end;
        wobble._RotateYSpeed = 90f;
        wobble._ParticlePoofs = puffs;
        return wobble;
    }

    [Fact]
    public void AWobbleFollowsItsCurveWhileSpinningThenReturnsToItsScaleAndRemovesItself()
    {
        var wobble = Wobble(2f, 1f);
        var thing = wobble.SceneObject;
        // Repeats the first draw of the shared source, which holds only while the wobble's delay
        // is the first number drawn after seeding. Another draw before it would break the
        // prediction.
        float delay = new RandomSource(SEED).Range(0f, 0.3f);

        Step(5);
        // With a delay of 0.1, for example, five frames progress 0.1 x 1.9 = 0.19 and the scale is
        // 1.5 x 1.19 = 1.785.
        Assert.Equal(1.5f * (1f + 5 * STEP * (2f - delay)), thing.Transform.LocalScale.X, 3);
        Assert.NotEqual(Quaternion.Identity, thing.Transform.Rotation);

        int frames = StepUntil(() => thing.GetComponent<WobbleSpinEffects>() is null, 100);
        // The five frames already stepped count too. A delay of 0.1 gives 1 / 1.9 / 0.02, about
        // 26.3, so 26 to 29 frames are accepted.
        Assert.InRange(frames + 5, (int)(1f / (2f - delay) / STEP), (int)(1f / (2f - delay) / STEP) + 3);
        Assert.Equal(new Vector3(1.5f), thing.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 26)]
    public void AWobbleThatCannotProgressStillEndsWhenItsTimeIsUp(bool speedEqualToDelay, int maxFrames)
    {
        // The start delay is taken off the speed; equal to it, the progression never moves.
        float delay = new RandomSource(SEED).Range(0f, 0.3f);
        // In the first case the speed is 0 and the wobble must end within a frame. In the second
        // the end is half the speed, so end / speed is 0.5 s, or 25 frames, whatever delay was
        // drawn.
        var wobble = Wobble(speedEqualToDelay ? delay : 0f, speedEqualToDelay ? delay * 0.5f : 1f);
        var thing = wobble.SceneObject;

        int frames = StepUntil(() => thing.GetComponent<WobbleSpinEffects>() is null, 500);

        Assert.InRange(frames, maxFrames - 2, maxFrames);
        Assert.Equal(0f, wobble._pProgression);
        Assert.Equal(new Vector3(1.5f), thing.Transform.LocalScale);
    }

    [Fact]
    public void AWobbleThatJumpsFarPastItsEndSettlesBackForAWhileAndThenEnds()
    {
        // A single frame moves the progression by nearly 10, far beyond the end at 1.
        var wobble = Wobble(500f, 1f);
        var thing = wobble.SceneObject;

        Step(2);
        Assert.True(thing.Transform.LocalScale.X > 2.5f);
        Step(30);
        Assert.NotNull(thing.GetComponent<WobbleSpinEffects>());
        Assert.InRange(thing.Transform.LocalScale.X, 1.5f, 1.7f);

        int frames = StepUntil(() => thing.GetComponent<WobbleSpinEffects>() is null, 100);
        // The 2 + 30 frames stepped above are added, so the whole life is 60 to 63 frames, a
        // little over 1.2 s.
        Assert.InRange(frames + 32, 60, 63);
        Assert.Equal(new Vector3(1.5f), thing.Transform.LocalScale);
    }

    [Theory]
    [InlineData(9.5f, true)]
    [InlineData(10.5f, false)]
    public void APuffPlaysOnlyNearThePlayerAndOutlivesTheWobbleUntilItsOwnTime(float distance, bool puffed)
    {
        // The wobble stands 1 higher than the player, so the true distances are about 9.55 and
        // 10.55, either side of a limit of 10.
        Player(new Vector3(distance, 0, 0));
        var puff = SceneObject.CreateTemplate("Puff");
        var wobble = Wobble(5f, 1f, puff);
        wobble.Transform.Position = new Vector3(0, 1, 0);

        Step();
        // Taken now because the wobble that holds it is gone well before the puff is.
        var instance = wobble._pPuff;
        Assert.Equal(puffed, instance != null);
        if (!puffed) return;

        Assert.Equal(new Vector3(0, 1, 0), instance!.Transform.Position);
        Step(60);
        Assert.Null(wobble.SceneObject.GetComponent<WobbleSpinEffects>());
        Assert.True(instance != null);
        // 1 + 60 + 487 frames reach frame 548, and the last five reach 553, which brackets a life
        // of 550 frames, or 11 s.
        Step(550 - 60 - 3);
        Assert.True(instance != null);
        Step(5);
        Assert.True(instance == null);
    }

    [Fact]
    public void ACopiedWobbleCarriesACurveOfItsOwn()
    {
        var template = SceneObject.CreateTemplate("Wobbly");
        var original = template.AddComponent<WobbleSpinEffects>();
        original._ScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 2f);

        var copy = EngineObject.Instantiate(template).GetComponent<WobbleSpinEffects>()!;
        // Were the curve shared between copy and template, this key would lift the original's
        // value at 0.5 from 1.5 to 10.
        copy._ScaleCurve!.AddKey(0.5f, 10f);

        Assert.NotSame(original._ScaleCurve, copy._ScaleCurve);
        Assert.Equal(1.5f, original._ScaleCurve.Evaluate(0.5f), 4);
        Assert.DoesNotContain(_scope.Warnings, w => w.Contains("not copied deeply", StringComparison.Ordinal));
    }

    [Fact]
    public void AWorldSpaceCanvasTakesTheMainCameraForItsEvents()
    {
        // Created before the main camera, so taking merely the first camera found would fail the
        // test.
        new SceneObject("Other camera").AddComponent<Camera>();
        var main = new SceneObject("Main camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var holder = new SceneObject("Sign");
        holder.SetActive(false);
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        holder.AddComponent<WorldSpaceUI>()._canvas = canvas;

        // The canvas is wired while the holder is inactive; the camera must be assigned on
        // activation, since no frame is stepped.
        holder.SetActive(true);

        Assert.Same(main, canvas.WorldCamera);
    }
}
