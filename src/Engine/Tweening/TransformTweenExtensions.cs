using System.Numerics;

namespace Pravok.Engine.Tweening;

/// <summary>
/// Tweens of a transform, made for that transform as target (so <c>Tween.Complete(transform)</c> reaches them, and
/// they drop with its object). World moves write <see cref="Transform.Position"/>; the rest write local values.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Make(new TransformTween(Checked(transform), TransformTween.Channel.Position, end, duration));

    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Make(new TransformTween(Checked(transform), TransformTween.Channel.LocalPosition, end, duration));

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Make(new TransformTween(Checked(transform), TransformTween.Channel.LocalScale, end, duration));

    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end), duration);

    /// <summary>Turns the local rotation to <paramref name="end"/> the short way round.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Make(new TransformTween(Checked(transform), end, duration));

    /// <summary>Turns the local rotation to the Euler angles (degrees) the short way round.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        TweenLocalRotate(transform, VectorMath.Euler(endEulerDegrees), duration);

    /// <summary>Hops to a world point: <paramref name="jumps"/> equal hops (fewer than one count as one), each rising
    /// <paramref name="power"/> units above the straight path at its middle.</summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float power, int jumps, float duration) =>
        Make(new JumpTween(Checked(transform), false, end, power, jumps, duration));

    /// <summary><see cref="TweenJump"/> to a point in the parent's space.</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 end, float power, int jumps, float duration) =>
        Make(new JumpTween(Checked(transform), true, end, power, jumps, duration));

    /// <summary>Kicks the local position by <paramref name="punch"/> and swings back to the start:
    /// <paramref name="vibrato"/> swings, each back-swing reaching <paramref name="elasticity"/> (0 to 1) of an out-swing.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(new PunchTween(Checked(transform), PunchTween.Channel.LocalPosition, punch, duration, vibrato, elasticity));

    /// <summary>Kicks the local scale by <paramref name="punch"/> (added to it) and swings back, as <see cref="TweenPunchPosition"/>.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(new PunchTween(Checked(transform), PunchTween.Channel.LocalScale, punch, duration, vibrato, elasticity));

    /// <summary>Kicks the local rotation by Euler degrees and swings back, as <see cref="TweenPunchPosition"/>.</summary>
    public static Tween TweenPunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(new PunchTween(Checked(transform), PunchTween.Channel.LocalRotation, punchDegrees, duration, vibrato, elasticity));

    private static Transform Checked(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform;
    }

    private static Tween Make(Tween tween)
    {
        TweenSystem.Current.Add(tween);
        return tween;
    }
}
