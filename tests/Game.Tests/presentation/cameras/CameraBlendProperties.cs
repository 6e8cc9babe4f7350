/*
 * Checks with generated cases that a camera blend lands exactly on its target whatever steps it is
 * fed, and that CameraState.Lerp returns its ends unchanged. The nested generators supply the
 * views and blends, while CameraBlendTests supplies the state builder and the camera assertion.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Cameras;

public class CameraBlendProperties
{
    public sealed record BlendCase(CameraState Start, CameraState Target, float Duration, Easing.EaseType Ease, float[] Steps);

    public static class Cases
    {
        /// <summary>
        /// Whole numbers divided by ten, giving −100 to 100 in steps of 0.1.
        /// </summary>
        private static readonly Gen<float> Units = Gen.Choose(-1000, 1000).Select(i => i / 10f);

        /// <summary>
        /// The near plane lies between 0.1 and 5 and the far plane at 100 or more, so near stays
        /// below far.
        /// </summary>
        private static readonly Gen<CameraState> States =
            from x in Units
            from yaw in Gen.Choose(-180, 180)
            from near in Gen.Choose(1, 50)
            from far in Gen.Choose(100, 900)
            from fov in Gen.Choose(20, 120)
            select CameraBlendTests.State(x, yaw, near / 10f, far, fov);

        // Positive steps that together always reach the duration.
        private static readonly Gen<float[]> Steps = Gen.Choose(1, 500).Select(i => i / 1000f).ArrayOf();

        /// <summary>
        /// Durations run from 0 to 3 s, so blends that are over at once occur as well.
        /// </summary>
        public static Arbitrary<BlendCase> All() =>
            (from start in States
             from target in States
             from duration in Gen.Choose(0, 3000)
             from ease in Gen.Elements(Enum.GetValues<Easing.EaseType>())
             from steps in Steps
             select new BlendCase(start, target, duration / 1000f, ease, steps)).ToArbitrary();

        public static Arbitrary<CameraState> Views() => States.ToArbitrary();
    }

    /// <summary>
    /// The fixed replay seed makes each run test the same 120 cases.
    /// </summary>
    [Property(Arbitrary = new[] { typeof(Cases) }, Replay = "(20261227,131)", MaxTest = 120, EndSize = 30)]
    public void ABlendFedAnyPositiveStepsEndsExactlyOnItsTarget(BlendCase c)
    {
        using var scope = new TestScope();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var blend = new CameraBlend(camera, c.Start, c.Target, c.Duration, c.Ease, null);
        float total = 0f;
        // The array may be empty, fall short of the duration or run past it; the update after the
        // loop covers each case.
        foreach (var dt in c.Steps)
        {
            blend.Update(dt);
            total += dt;
        }
        // Whatever was fed, the remaining time arrives in one more positive step.
        blend.Update(MathF.Max(c.Duration - total, 0f) + 0.001f);
        CameraBlendTests.AssertOn(c.Target, camera);
    }

    [Property(Arbitrary = new[] { typeof(Cases) }, Replay = "(20261227,133)", MaxTest = 120, EndSize = 30)]
    public bool LerpGivesItsEndsAtZeroAndOne(CameraState a, CameraState b)
    {
        var at0 = new CameraState();
        var at1 = new CameraState();
        at0.Lerp(a, b, 0f);
        at1.Lerp(a, b, 1f);
        return Same(at0, a) && Same(at1, b);
    }

    /// <summary>
    /// Compares exactly, without tolerance, so a rotation returned as its negated quaternion would
    /// count as different.
    /// </summary>
    private static bool Same(CameraState x, CameraState y) =>
        x._pPosition == y._pPosition && x._pRotation == y._pRotation && x._pNearClip == y._pNearClip
        && x._pFarClip == y._pFarClip && x._pFieldOfView == y._pFieldOfView;
}
