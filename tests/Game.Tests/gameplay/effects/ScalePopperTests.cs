/*
 * Checks that a scale pop grows an object, shrinks it back to its own scale and reports its end
 * once. Pops start either through the static Pop, whose component removes itself afterwards, or
 * through TriggerPop on a component that stays. Step advances both in frames of 0.02 s, and the
 * callbacks passed in record when a pop has ended.
 */
using System.Numerics;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Effects;

public sealed class ScalePopperTests : IDisposable
{
    private const float STEP = 0.02f;
    private readonly GameplayScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _scope.Host.StepDelta(STEP);
    }

    private static SceneObject Thing(float scale)
    {
        var thing = new SceneObject("Thing");
        thing.Transform.LocalScale = new Vector3(scale);
        return thing;
    }

    // Curves that overshoot or come back down past their end never bring the factor to 1 by themselves.
    [Theory]
    [InlineData(Easing.EaseType.Linear)]
    [InlineData(Easing.EaseType.EaseInSine)]
    [InlineData(Easing.EaseType.EaseInOutSine)]
    [InlineData(Easing.EaseType.EaseOutElastic)]
    [InlineData(Easing.EaseType.EaseInOutBack)]
    [InlineData(Easing.EaseType.EaseOutBounce)]
    [InlineData(Easing.EaseType.EaseInOutExpo)]
    public void APopEndsWhenItsTimeIsUpWhateverTheCurveAndLeavesTheObjectAtItsScale(Easing.EaseType curve)
    {
        var thing = Thing(2f);
        int ends = 0;
        ScalePopper.Pop(thing, 1.5f, 0.1f, 0.25f, curve, curve, () => ends++);

        float peak = 0f;
        // 0.1 s up and 0.25 s down make 0.35 s, or 17.5 frames, so the pop has to be over at the
        // 18th.
        for (int frame = 0; frame < 18; frame++)
        {
            Step();
            peak = MathF.Max(peak, thing.Transform.LocalScale.X);
            // Scale 2 times the peak factor 1.5 is 3; even the elastic and back curves, which
            // overshoot, must stay between the two.
            Assert.InRange(thing.Transform.LocalScale.X, 2f, 3f + 1e-4f);
        }

        Assert.Equal(1, ends);
        Assert.Null(thing.GetComponent<ScalePopper>());
        Assert.Equal(new Vector3(2f), thing.Transform.LocalScale);
        Assert.True(peak > 2.5f);
        Step(10);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void WithNoPopTimeThePopStartsAtThePeakAndOnlyShrinks()
    {
        var thing = Thing(1f);
        bool ended = false;
        ScalePopper.Pop(thing, 2f, 0f, 0.2f, Easing.EaseType.Linear, Easing.EaseType.Linear, () => ended = true);

        var scales = new List<float>();
        // The limit of 30 ends the loop if the callback never comes.
        while (!ended && scales.Count < 30)
        {
            Step();
            scales.Add(thing.Transform.LocalScale.X);
        }

        Assert.True(ended);
        // The factor falls from 2 to 1 in 10 frames, 0.1 a frame, so the first frame shows 1.9.
        // Rounding of the summed time may cost an eleventh.
        Assert.Equal(1.9f, scales[0], 3);
        for (int i = 1; i < scales.Count; i++) Assert.True(scales[i] < scales[i - 1]);
        Assert.Equal(1f, scales[^1]);
        Assert.InRange(scales.Count, 10, 11);
    }

    [Fact]
    public void ATriggeredPopRestartsAndRunsEveryCallbackOnceAtItsEndThenHoldsTheBaseScale()
    {
        var thing = Thing(1f);
        var popper = thing.AddComponent<ScalePopper>();
        popper._popTime = 0.1f;
        var calls = new List<string>();

        popper.TriggerPop(() => calls.Add("first"));
        Step(4);
        popper.TriggerPop(() => calls.Add("second"));
        // 4 + 7 frames have passed since the first trigger but only 7 since the second, which
        // restarted the pop and must have kept the first callback waiting.
        Step(7);
        Assert.Empty(calls);
        Assert.True(popper._pIsPopping);

        Step(15);
        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.Null(popper._onNextPopEnd);
        Assert.NotNull(thing.GetComponent<ScalePopper>());

        // An idle popper still writes the base scale, so a scale set from outside lasts only until
        // the next frame.
        thing.Transform.LocalScale = new Vector3(5f);
        Step();
        Assert.Equal(Vector3.One, thing.Transform.LocalScale);
    }
}
