using Pravok.Engine.Animation;

namespace Pravok.Engine.Tests.Animation;

public class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases() => new()
    {
        // Straight segments through (0,0), (1,2), (3,0).
        { "linear", -1f, 0f },
        { "linear", 0f, 0f },
        { "linear", 0.25f, 0.5f },
        { "linear", 1f, 2f },
        { "linear", 2f, 1f },
        { "linear", 2.5f, 0.5f },
        { "linear", 5f, 0f },
        // Ease in and out from (0,0) to (1,1): flat ends, so the Hermite basis alone.
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.75f, 0.84375f },
        // Smooth through (0,0), (1,1), (2,0): the peak key is flat, the ends take their segment's slope.
        { "smooth", 0.5f, 0.625f },
        { "smooth", 1f, 1f },
        { "smooth", 1.5f, 0.625f },
        // A step: an infinite tangent holds the value to the next key.
        { "step", 0.99f, 3f },
        { "step", 1f, 7f },
        { "empty", 0.5f, 0f },
        { "single", 9f, 4f },
    };

    private static AnimationCurve Make(string kind) => kind switch
    {
        "linear" => AnimationCurve.LinearThrough((0f, 0f), (1f, 2f), (3f, 0f)),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "smooth" => AnimationCurve.SmoothThrough((0f, 0f), (1f, 1f), (2f, 0f)),
        "step" => new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f)),
        "empty" => new AnimationCurve(),
        _ => new AnimationCurve(new Keyframe(2f, 4f)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesAtATime(string kind, float time, float expected) =>
        Assert.Equal(expected, Make(kind).Evaluate(time), 4);

    [Fact]
    public void KeysStayInTimeOrder()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        curve.SetLinearTangents();
        Assert.Equal(15f, curve.Evaluate(1.5f), 4);

        // The key array handed out is a copy.
        var keys = curve.Keys;
        keys[0].Value = 100f;
        Assert.Equal(0f, curve.Evaluate(0f));
    }
}
