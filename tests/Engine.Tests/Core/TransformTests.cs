/*
 * Checks Transform's poses, hierarchy, search and change flags against values worked out by hand.
 * In this space forward is +Z, right is +X, up is +Y, and Euler angles are in degrees. Make builds
 * the objects, while Near and SameRotation compare with a tolerance, since composed floating-point
 * poses seldom match exactly. Tests that create objects open a HeadlessHost first and dispose it
 * at the end.
 */
using System.Numerics;

namespace Pravok.Engine.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations rather than by component, because q and -q
    /// describe the same rotation with opposite signs.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(VectorMath.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Parents without keeping the world pose, so a new child starts at its parent's pose and the
    /// local values a test sets next are the whole offset.
    /// </summary>
    private static Transform Make(string name, Transform? parent = null)
    {
        var t = new SceneObject(name).Transform;
        if (parent is not null) t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void TurningForwardByPlus90AboutUpGivesRight()
    {
        Near(VectorMath.Right, Vector3.Transform(VectorMath.Forward, VectorMath.Euler(0, 90, 0)));
        Near(VectorMath.Back, Vector3.Transform(VectorMath.Right, VectorMath.Euler(0, 90, 0)));
        // A positive x turn tips forward down, a positive z turn rolls right up.
        Near(VectorMath.Down, Vector3.Transform(VectorMath.Forward, VectorMath.Euler(90, 0, 0)));
        Near(VectorMath.Up, Vector3.Transform(VectorMath.Right, VectorMath.Euler(0, 0, 90)));
    }

    [Fact]
    public void AxesFollowTheWorldRotation()
    {
        using var host = new HeadlessHost();
        var parent = Make("p");
        parent.Rotation = VectorMath.Euler(0, 90, 0);
        var child = Make("c", parent);
        child.LocalRotation = VectorMath.Euler(-90, 0, 0); // pitch up
        Near(VectorMath.Right, parent.Forward);
        Near(VectorMath.Back, parent.Right);
        Near(VectorMath.Up, parent.Up);
        // The child's own turn applies first, then the parent's. Forward pitches to up, which a
        // yaw about up leaves alone; the child's up pitches to back, which the yaw then turns to
        // left.
        Near(VectorMath.Up, child.Forward);
        Near(VectorMath.Back, child.Right);
        Near(VectorMath.Left, child.Up);
    }

    [Fact]
    public void WorldPoseComposesDownTheParentChain()
    {
        using var host = new HeadlessHost();
        var root = Make("root");
        root.LocalPosition = new Vector3(1, 2, 3);
        root.LocalRotation = VectorMath.Euler(0, 90, 0);
        root.LocalScale = new Vector3(2, 2, 2);
        var mid = Make("mid", root);
        mid.LocalPosition = new Vector3(1, 0, 0);
        mid.LocalRotation = VectorMath.Euler(0, 90, 0);
        var leaf = Make("leaf", mid);
        leaf.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(1, 2, 1), mid.Position);           // 2 right, turned to face back
        Near(new Vector3(1, 2, -1), leaf.Position);         // 2 along mid's forward, which faces back
        // The two yaws of 90 along the chain add up; the leaf has no turn of its own.
        SameRotation(VectorMath.Euler(0, 180, 0), leaf.Rotation);
        Near(new Vector3(0, 180, 0), leaf.EulerAngles, 0.01f);
        // Only the root is scaled, and its 2 carries down to the leaf.
        Near(new Vector3(2, 2, 2), leaf.LossyScale);

        // Moving the root moves everything below it, once the cache notices.
        root.Position = new Vector3(0, 0, 0);
        // With the root at the origin, mid lies at (0, 0, -2) and the leaf 2 further back. The
        // leaf was read before the move, so a cached pose that was not refreshed would fail here.
        Near(new Vector3(0, 0, -4), leaf.Position);

        // World setters solve for the local values.
        leaf.Position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), leaf.Position);
        Near(mid.InverseTransformPoint(new Vector3(5, 5, 5)), leaf.LocalPosition);
        leaf.Rotation = Quaternion.Identity;
        SameRotation(Quaternion.Identity, leaf.Rotation);
        // For a world rotation of identity, the local rotation has to cancel the parent's.
        SameRotation(Quaternion.Inverse(mid.Rotation), leaf.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldPoseOrTheLocalValues(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var parent = Make("p");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = VectorMath.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = Make("t");
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = VectorMath.Euler(0, 45, 0);
        t.SetParent(parent.Transform, worldPositionStays);
        Assert.Same(parent, t.Parent);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), t.Position);
            SameRotation(VectorMath.Euler(0, 45, 0), t.Rotation);
            // Under a parent scaled by 2, a world scale of 1 means the local scale had to become
            // 0.5.
            Near(Vector3.One, t.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), t.LocalPosition);
            // The local (1, 2, 3) scales to (2, 4, 6), turns to (6, 4, -2) and moves to (16, 4,
            // -2).
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), t.Position);
            // The local yaw of 45 is kept and now adds to the parent's 90.
            SameRotation(VectorMath.Euler(0, 135, 0), t.Rotation);
        }

        // And back to the root of the scene.
        var world = t.Position;
        // Whichever way it was attached, leaving the parent with true must keep the world position
        // it has now.
        t.SetParent(null, true);
        Assert.Null(t.Parent);
        Near(world, t.Position);
        Assert.Contains(t.SceneObject, t.SceneObject.Scene!.GetRootObjects());
    }

    [Fact]
    public void ParentingUnderItsOwnDescendantIsRefused()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var a = Make("a");
        var b = Make("b", a);
        // Here b is already a child of a, so accepting this would close a loop in the hierarchy;
        // the next call tries the same with a itself. Each refusal logs one error and leaves both
        // parents as they were.
        a.SetParent(b);
        a.SetParent(a);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Equal(2, log.Of(LogType.Error).Count());
    }

    [Fact]
    public void SiblingOrderIsKeptAndCanBeChanged()
    {
        using var host = new HeadlessHost();
        var p = Make("p");
        var a = Make("a", p);
        var b = Make("b", p);
        var c = Make("c", p);
        // Reads the children anew at every call, so each assertion sees the current order.
        string Order() => string.Concat(p.Children.Select(t => t.Name));
        Assert.Equal("abc", Order());
        Assert.Equal(2, c.GetSiblingIndex());
        c.SetAsFirstSibling();
        Assert.Equal("cab", Order());
        // Brings the order back to "abc", from which moving b to index 0 gives "bac".
        c.SetAsLastSibling();
        b.SetSiblingIndex(0);
        Assert.Equal("bac", Order());
        // An index past the end is clamped to the last place instead of failing.
        a.SetSiblingIndex(99);
        Assert.Equal("bca", Order());
        Assert.Same(c, p.GetChild(1));

        // Roots keep their order in the scene too.
        var scene = p.SceneObject.Scene!;
        Make("r1");
        var r2 = Make("r2");
        // The roots stood as p, r1, r2 in order of creation before this.
        r2.SetAsFirstSibling();
        Assert.Equal(0, r2.GetSiblingIndex());
        Assert.Equal(new[] { "r2", "p", "r1" }, scene.GetRootObjects().Select(o => o.Name));
        // An object that leaves its parent joins the roots at the end, and its former siblings
        // keep their order.
        a.SetParent(null);
        Assert.Equal(new[] { "r2", "p", "r1", "a" }, scene.GetRootObjects().Select(o => o.Name));
        Assert.Equal("bc", Order());
    }

    [Fact]
    public void PointDirectionAndVectorTransformsAndTheirInverses()
    {
        using var host = new HeadlessHost();
        var t = Make("t");
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = VectorMath.Euler(0, 90, 0);
        t.LocalScale = new Vector3(2, 3, 4);
        var local = new Vector3(1, 1, 1);

        // Scaling (1, 1, 1) gives (2, 3, 4). The quarter turn sends x to -z and z to x, which
        // gives (4, 3, -2), and the position is added last.
        Near(new Vector3(1 + 4, 2 + 3, 3 - 2), t.TransformPoint(local));     // scale, turn, move
        Near(new Vector3(1, 1, -1), t.TransformDirection(local));           // turn only
        Near(new Vector3(4, 3, -2), t.TransformVector(local));              // scale and turn, no move
        Near(local, t.InverseTransformPoint(t.TransformPoint(local)));
        Near(local, t.InverseTransformDirection(t.TransformDirection(local)));
        Near(local, t.InverseTransformVector(t.TransformVector(local)));
        // The length stays 1 although the scale is uneven, since directions ignore scale.
        Assert.Equal(1f, t.TransformDirection(VectorMath.Forward).Length(), 4);

        // The matrices agree with the point transforms and hold the translation in the last column.
        var m = t.LocalToWorldMatrix;
        Assert.Equal(new Vector4(1, 2, 3, 1), m.GetColumn(3));
        Near(t.TransformPoint(local), m.MultiplyPoint3x4(local));
        Near(local, t.WorldToLocalMatrix.MultiplyPoint(t.TransformPoint(local)));
    }

    /// <summary>
    /// Each row holds a target seen from the origin, then the expected pitch and yaw. Angles are
    /// read back between 0 and 360, so a target to the left gives 270 rather than -90. Positive
    /// pitch looks down, so looking 45 degrees up reads as 315.
    /// </summary>
    public static IEnumerable<object[]> LookTargets => new[]
    {
        new object[] { new Vector3(5, 0, 0), 0f, 90f },
        new object[] { new Vector3(0, 0, -5), 0f, 180f },
        new object[] { new Vector3(-5, 0, 0), 0f, 270f },
        new object[] { new Vector3(0, 5, 5), 315f, 0f },
    };

    [Theory]
    [MemberData(nameof(LookTargets))]
    public void LookAtTurnsForwardToTheTargetWithUpKeptUp(Vector3 target, float pitch, float yaw)
    {
        using var host = new HeadlessHost();
        var t = Make("t");
        t.LookAt(target);
        Near(Vector3.Normalize(target), t.Forward);
        // Forward alone would also accept an object hanging upside down; this and the next check
        // pin the roll.
        Assert.True(t.Up.Y > 0f);
        Assert.Equal(0f, t.Right.Y, 4); // no roll
        Assert.Equal(pitch, t.EulerAngles.X, 1);
        Assert.Equal(yaw, t.EulerAngles.Y, 1);
        var before = t.Rotation;
        t.LookAt(t.Position); // no direction: no change
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void AxisSettersTurnTheObject()
    {
        using var host = new HeadlessHost();
        var t = Make("t");
        // Only the axis just set is checked after each assignment; where the other two end up is
        // not asserted.
        t.Forward = VectorMath.Right;
        Near(VectorMath.Right, t.Forward);
        t.Up = VectorMath.Forward;
        Near(VectorMath.Forward, t.Up);
        t.Right = VectorMath.Left;
        Near(VectorMath.Left, t.Right);
    }

    [Fact]
    public void RotateTranslateAndRotateAround()
    {
        using var host = new HeadlessHost();
        var t = Make("t");
        t.Rotate(new Vector3(0, 90, 0));
        t.Translate(new Vector3(0, 0, 2)); // along its own forward, which is now right
        Near(new Vector3(2, 0, 0), t.Position);
        // Moves along world z; its own forward would have added to x again.
        t.Translate(new Vector3(0, 0, 2), relativeToSelf: false);
        Near(new Vector3(2, 0, 2), t.Position);
        // Turning (2, 0, 2) by 90 degrees about the origin sends z to x and x to -z, giving (2, 0,
        // -2). The object's facing turns with it, from right to back.
        t.RotateAround(Vector3.Zero, VectorMath.Up, 90);
        Near(new Vector3(2, 0, -2), t.Position);
        Near(VectorMath.Back, t.Forward);
    }

    [Fact]
    public void FindSearchesDepthFirstAndFollowsPaths()
    {
        using var host = new HeadlessHost();
        var root = Make("root");
        var a = Make("a", root);
        // The inner call runs first, so the tree is root/a/b/x, with a second x directly under
        // root added next.
        var deep = Make("x", Make("b", a));
        var shallow = Make("x", root); // a later sibling of a: depth first finds the deep one first
        // A name without a slash is looked for in the whole subtree, not just among direct
        // children.
        Assert.Same(deep, root.Find("x"));
        Assert.Same(deep, root.Find("a/b/x"));
        Assert.Same(shallow, root.GetChild(1));
        Assert.Null(root.Find("b/x")); // a path walks direct children only
        // The x below a is a child of b, so this path breaks at its second part.
        Assert.Null(root.Find("a/x"));
        Assert.Null(root.Find("missing"));
    }

    [Fact]
    public void HasChangedSeesChangesAboveEvenAfterItWasCleared()
    {
        using var host = new HeadlessHost();
        var root = Make("root");
        var child = Make("child", root);
        var leaf = Make("leaf", child);
        root.LocalPosition = Vector3.One;
        // No pose is read between the two moves of the root, so nothing refreshes the caches. A
        // change that stopped spreading at nodes already marked stale would never reach the leaf,
        // and its flag would stay false.
        leaf.HasChanged = false;
        root.LocalPosition = Vector3.UnitX; // the root's cache was still stale from the first move
        Assert.True(leaf.HasChanged);
        leaf.HasChanged = false;
        child.HasChanged = false;
        Assert.False(leaf.HasChanged);
        leaf.LocalPosition = Vector3.UnitY; // a change below does not flag what is above
        // The flag spreads downwards only, as a child's move does not alter its parent's world
        // pose.
        Assert.False(child.HasChanged);
        Assert.True(leaf.HasChanged);
    }
}
