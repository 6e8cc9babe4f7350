/*
 * Checks the rotation and transform types: Rotation3d, SimpleTransform, Transform2d and the
 * wrapper that edits a scene transform's rotation. Worked examples fix the axis directions, the
 * indexers and the effect of each setter. Property tests then feed generated values through a
 * transform and its inverse and expect the input back. The examples use AssertNear, which fails
 * with a message, while the properties return the bool from Near, whose tolerance grows with the
 * inputs. Tests that need scene objects open a TestScope first.
 */
using System.Numerics;
using FsCheck.Xunit;
using KelvorEngine;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Math;

public class TransformTests
{
    /// <summary>
    /// Float error grows with the size of the numbers, so the tolerance does too: a scale of 0
    /// allows 0.0001 and a scale of 999 allows 0.1. The added 1 keeps it above zero for tiny
    /// inputs.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b, float scale) => Vector3.Distance(a, b) <= 1e-4f * (1f + scale);

    private static bool Near(Vector2 a, Vector2 b, float scale) => Vector2.Distance(a, b) <= 1e-4f * (1f + scale);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) <= 1e-5f, $"expected {expected}, got {actual}");

    // ---- Rotation3d and SimpleTransform ----

    [Fact]
    public void TheIdentityRotationHasTheUnitAxesAndLeavesVectorsAlone()
    {
        var r = new Rotation3d(Quaternion.Identity);
        Assert.Equal(VectorMath.Right, r._pRight);
        Assert.Equal(VectorMath.Up, r._pUp);
        Assert.Equal(VectorMath.Forward, r._pForward);
        var v = new Vector3(1.5f, -2f, 3f);
        Assert.Equal(v, r.RotateVector(v));
        Assert.Equal(v, r.InverseRotateVector(v));
        // Index 0 is right, 1 is up and 2 is forward. An axis index past these gives a zero
        // vector, while a component index past 2 throws.
        Assert.Equal(VectorMath.Up, r[1]);
        Assert.Equal(Vector3.Zero, r[3]);
        Assert.Equal(1f, r[2, 2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => r[0, 3]);
    }

    [Fact]
    public void WritingAnAxisTurnsTheRotationAndRecomputesTheOthers()
    {
        var r = new Rotation3d(Quaternion.Identity);
        // Writing an axis turns the whole rotation by the arc that carries that axis to its new
        // direction. Forward to +X is a quarter turn about up, so up stays and right swings to -Z.
        r._pForward = VectorMath.Right;
        AssertNear(VectorMath.Right, r._pForward);
        AssertNear(VectorMath.Up, r._pUp);
        AssertNear(VectorMath.Back, r._pRight);

        // The turn starts from the present rotation, not from identity. Carrying up from +Y to +X
        // is a turn about Z: right lies on that axis and stays at -Z, while forward goes from +X
        // to -Y.
        r._pUp = VectorMath.Right;
        AssertNear(VectorMath.Right, r._pUp);
        AssertNear(VectorMath.Back, r._pRight);
        AssertNear(VectorMath.Down, r._pForward);

        // Here right goes from -Z to +Y about the X axis, which leaves up at +X and takes forward
        // from -Y to -Z.
        r._pRight = VectorMath.Up;
        AssertNear(VectorMath.Up, r._pRight);
        AssertNear(VectorMath.Right, r._pUp);
        AssertNear(VectorMath.Back, r._pForward);

        // Writing the quaternion replaces the rotation and drops the turns made so far.
        r._pQuaternion = VectorMath.Euler(0f, 90f, 0f);
        AssertNear(VectorMath.Back, r._pRight);
        r.SetIdentity();
        Assert.Equal(VectorMath.Right, r._pRight);
    }

    [Fact]
    public void ASimpleTransformPlacesPointsAndDirections()
    {
        var tm = new SimpleTransform(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Equal(new Vector3(1f, 2f, 3f), tm.TransformPoint(Vector3.Zero));
        Assert.Equal(Vector3.Zero, tm.InverseTransformPoint(new Vector3(1f, 2f, 3f)));
        // Only the rotation changes and the position stays. A yaw of 90 takes +X to -Z, so the
        // point lands at (1, 2, 3) + (0, 0, -1) = (1, 2, 2).
        tm.rotation = VectorMath.Euler(0f, 90f, 0f);
        AssertNear(new Vector3(1f, 2f, 2f), tm.TransformPoint(VectorMath.Right));
        // Directions are turned but not moved, so the position plays no part here.
        AssertNear(VectorMath.Back, tm.TransformDirection(VectorMath.Right));
        AssertNear(VectorMath.Right, tm.InverseTransformDirection(VectorMath.Back));
        AssertNear(VectorMath.Back, tm.right);
        AssertNear(VectorMath.Back, tm[0]);
        tm.SetIdentity();
        Assert.Equal(Vector3.Zero, tm.position);
        Assert.Equal(VectorMath.Forward, tm.forward);
    }

    [Fact]
    public void ASimpleTransformTakesASceneTransformsWorldPlacement()
    {
        using var scope = new TestScope();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(0f, 10f, 0f);
        parent.Rotation = VectorMath.Euler(0f, 90f, 0f);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0f, 0f, 2f);
        // The conversion must take the world placement and not the local one. The parent's yaw
        // turns the local (0, 0, 2) into (2, 0, 0), which puts the child at (2, 10, 0) in the
        // world.
        SimpleTransform tm = child;
        AssertNear(child.Position, tm.position);
        AssertNear(child.TransformPoint(new Vector3(1f, 2f, 3f)), tm.TransformPoint(new Vector3(1f, 2f, 3f)));
        AssertNear(child.Forward, new Rotation3d(child)._pForward);
    }

    [Fact]
    public void TextFormsListTheAxesAndPosition()
    {
        // The vectors on both sides are formatted under the same culture, but the literal 0.5
        // below needs one that writes a decimal point.
        TestScope.SetCulture("en-GB");
        try
        {
            var r = new Rotation3d(Quaternion.Identity);
            Assert.Equal($"[{VectorMath.Right},{VectorMath.Up},{VectorMath.Forward}]", r.ToString());
            var tm = new SimpleTransform(new Vector3(1f, 2f, 3f), Quaternion.Identity);
            Assert.Equal($"[{VectorMath.Right},{VectorMath.Up},{VectorMath.Forward},{new Vector3(1f, 2f, 3f)}]", tm.ToString());
            Assert.Equal($"[{new Vector2(1f, 2f)},0.5]", new Transform2d(new Vector2(1f, 2f), 0.5f).ToString());
        }
        finally
        {
            // Runs even when an assertion fails, so en-GB does not outlive this test.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        }
    }

    /// <summary>
    /// Replay fixes the seed, so a failing case comes back on the next run.
    /// </summary>
    [Property(Replay = "(1122334,4433221)", MaxTest = 200, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool TheInverseRotationUndoesTheRotation(Quaternion q, Vector3 v)
    {
        var r = new Rotation3d(q);
        // The round trip alone would also pass for a rotation that turns the wrong way in both
        // directions. Comparing with Vector3.Transform rules that out.
        return Near(v, r.InverseRotateVector(r.RotateVector(v)), v.Length()) &&
               Near(Vector3.Transform(v, q), r.RotateVector(v), v.Length());
    }

    [Property(Replay = "(2233445,5544333)", MaxTest = 200, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool TheInverseSimpleTransformUndoesTheTransform(Vector3 position, Quaternion q, Vector3 p)
    {
        var tm = new SimpleTransform(position, q);
        // The position is added and subtracted again, so its size adds to the rounding error of
        // points. Directions never meet it and are judged by the length of p alone.
        float scale = p.Length() + position.Length();
        return Near(p, tm.InverseTransformPoint(tm.TransformPoint(p)), scale) &&
               Near(p, tm.InverseTransformDirection(tm.TransformDirection(p)), p.Length());
    }

    // ---- Transform2d ----

    [Fact]
    public void AQuarterTurnTurnsTheAxes()
    {
        // Angles are in radians and positive turns run from +X towards +Y.
        var t = new Transform2d(Vector2.Zero, MathF.PI / 2f);
        AssertNear(new Vector2(0f, 1f), t[0]);
        AssertNear(new Vector2(-1f, 0f), t[1]);
        AssertNear(new Vector2(0f, 1f), t.TransformDirection(new Vector2(1f, 0f)));
        Assert.Equal(Vector2.Zero, t[2]);
        Assert.True(t.IsRotated);
    }

    [Fact]
    public void ARightHandedTransformMirrorsX()
    {
        var t = Transform2d.Identity;
        t.IsRightHanded = true;
        // The indexer gives the mirrored axis that TransformPoint uses, while Right points the
        // opposite way and stays at +X. The two differ once the transform is right-handed.
        Assert.Equal(new Vector2(-1f, 0f), t[0]);
        Assert.Equal(new Vector2(1f, 0f), t.Right);
        Assert.Equal(new Vector2(-1f, 0f), t.Left);
        Assert.Equal(new Vector2(0f, 1f), t.Up);
        Assert.Equal(new Vector2(-1f, 0f), t.TransformPoint(new Vector2(1f, 0f)));
        Assert.Equal(new Vector2(1f, 0f), t.InverseTransformPoint(new Vector2(-1f, 0f)));
        // SetIdentity clears the placement but keeps the handedness.
        t.SetIdentity();
        Assert.True(t.IsRightHanded);
        Assert.False(t.IsRotated);
    }

    [Fact]
    public void IsRotatedCanOnlyTakeTheRotationAway()
    {
        var t = new Transform2d(new Vector2(3f, 4f), 0f);
        // Setting true supplies no angle, so a transform with rotation 0 still reports false and
        // only moves points: (1, 2) + (3, 4) = (4, 6).
        t.IsRotated = true;
        Assert.False(t.IsRotated);
        Assert.Equal(new Vector2(4f, 6f), t.TransformPoint(new Vector2(1f, 2f)));
        t.Rotation = 1f;
        // Setting false resets the angle to 0 and leaves the position as it was.
        t.IsRotated = false;
        Assert.Equal(0f, t.Rotation);
        Assert.Equal(new Vector2(1f, 0f), t[0]);
        Assert.Equal(new Vector2(3f, 4f), t.Position);
    }

    [Property(Replay = "(3344556,6655443)", MaxTest = 300, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool TheInverse2dTransformUndoesTheTransformOfEitherHandedness(Vector2 position, float rotation, bool rightHanded, Vector2 p)
    {
        // Dividing by 1000 keeps generated angles small, 3000 becoming 3 radians, because large
        // floats leave few digits for the part within one turn.
        var t = new Transform2d(position, rotation / 1000f) { IsRightHanded = rightHanded };
        float scale = p.Length() + position.Length();
        return Near(p, t.InverseTransformPoint(t.TransformPoint(p)), scale) &&
               Near(p, t.InverseTransformDirection(t.TransformDirection(p)), p.Length());
    }

    // ---- The scene-transform rotation adapter ----

    [Fact]
    public void TheWrapperReadsAndWritesTheTransformsRotation()
    {
        using var scope = new TestScope();
        var t = new SceneObject("turned").Transform;
        var r = new MotraTransformRotationWrapper(t);
        // The write goes through to the scene transform, so the asserts can read the result from
        // either side.
        r._pQuaternion = VectorMath.Euler(0f, 90f, 0f);
        AssertNear(VectorMath.Back, r._pRight);
        AssertNear(t.Forward, r._pForward);

        r._pForward = VectorMath.Up;
        AssertNear(VectorMath.Up, t.Forward);
        r._pUp = VectorMath.Up;
        AssertNear(VectorMath.Up, t.Up);
        // Right points to -Z at this stage, exactly opposite to the new value, so the shortest arc
        // has no single axis. The last assert requires the half turn to be about up; a turn about
        // X would leave up pointing down.
        r._pRight = VectorMath.Forward;
        AssertNear(VectorMath.Forward, t.Right);
        AssertNear(VectorMath.Up, r._pUp);
    }
}
