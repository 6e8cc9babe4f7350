/*
 * Exercises tweens that work through a getter and a setter, for float, Vector2, Vector3 and Color,
 * and the two forms of fade: on an IAlphaTarget and on a colour. Values live in locals or small
 * test doubles, and a HeadlessHost steps them to known fractions of a 1 s linear tween.
 */
using System.Numerics;
using Pravok.Engine.Tweening;

namespace Pravok.Engine.Tests.Tweening;

/// <summary>Getter/setter tweens of the four value kinds, and fades.</summary>
public class ValueTweenTests
{
    private const float Frame = 0.125f;

    private sealed class Panel : IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// A component and not a plain object, so that it is destroyed with its scene object; the
    /// destroyed-target test in TweenControlTests relies on this.
    /// </summary>
    internal sealed class FadingImage : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void EachValueKindReachesHalfwayAndThenItsEnd()
    {
        using var host = new HeadlessHost(Frame);
        float f = 2f;
        var size = new Vector2(64, 64);
        var v3 = Vector3.Zero;
        var color = Color.Black;
        Tween.To(() => f, x => f = x, 4f, 1f).SetEase(Ease.Linear);
        Tween.To(() => size, x => size = x, new Vector2(100, 100), 1f).SetEase(Ease.Linear);
        Tween.To(() => v3, x => v3 = x, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        Tween.To(() => color, x => color = x, new Color(1, 0.5f, 0, 0), 1f).SetEase(Ease.Linear);

        host.Step(4);
        // Each value is the mean of start and end, for example 64 + 36 / 2 = 82. Alpha is
        // interpolated too: black starts opaque and the end colour has alpha 0, giving 0.5.
        Assert.Equal(3f, f, 5);
        Assert.Equal(new Vector2(82, 82), size);
        Assert.Equal(new Vector3(1, 2, 3), v3);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), color);

        host.Step(4);
        Assert.Equal(4f, f);
        Assert.Equal(new Vector2(100, 100), size);
        Assert.Equal(new Vector3(2, 4, 6), v3);
        Assert.Equal(new Color(1, 0.5f, 0, 0), color);
    }

    [Fact]
    public void FadeOfAnAlphaTargetIsMadeForThatTarget()
    {
        using var host = new HeadlessHost(Frame);
        var panel = new Panel();
        var other = new Panel();
        Tween.Fade(panel, 0f, 1f).SetEase(Ease.Linear);
        Tween.Fade(other, 0f, 1f).SetEase(Ease.Linear);
        host.Step(4);
        Assert.Equal(0.5f, panel.Alpha, 5);

        // The fade registers the panel as its target, so completing by panel ends that one tween
        // and leaves the other running.
        Assert.Equal(1, Tween.Complete(panel));
        Assert.Equal(0f, panel.Alpha);
        Assert.False(Tween.IsTweening(panel));
        Assert.True(Tween.IsTweening(other));
    }

    [Fact]
    public void ColorFadeChangesOnlyAlphaAndKeepsAHueSetMeanwhile()
    {
        using var host = new HeadlessHost(Frame);
        var lamp = new Color(1, 0, 0, 1);
        Tween.Fade(() => lamp, c => lamp = c, 0f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(new Color(1, 0, 0, 0.75f), lamp);

        // Changes the hue partway and keeps the current alpha. A fade that stored the whole
        // starting colour would turn the lamp red again on the next frame.
        lamp = new Color(0, 1, 0, lamp.a);
        host.Step(2);
        Assert.Equal(new Color(0, 1, 0, 0.5f), lamp);
        host.Step(4);
        Assert.Equal(new Color(0, 1, 0, 0), lamp);
    }
}
