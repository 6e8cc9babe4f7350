/*
 * Checks where EngineObject.Instantiate puts a copy: its parent, its pose and its scene. The first
 * test copies a child of a moved, turned and scaled holder through every overload and compares
 * local or world values, depending on which of them that overload keeps. The second follows copies
 * of a template into the active scene or the scene of their parent. Poses are compared through the
 * AssertNear helpers because turning and scaling leave rounding errors.
 */
using System.Numerics;

namespace Pravok.Engine.Tests.Instantiate;

public class InstantiatePlacementTests
{
    /// <summary>
    /// One value per way of calling Instantiate; the test turns each into the matching call.
    /// </summary>
    public enum Overload { Plain, ParentKeepLocal, ParentKeepWorld, Pose, PoseUnderParent }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q are the same rotation, so the sign of the dot product is dropped. For unit
    /// quaternions 0.9999 allows a turn of about 1.6 degrees.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Overload.Plain)]
    [InlineData(Overload.ParentKeepLocal)]
    [InlineData(Overload.ParentKeepWorld)]
    [InlineData(Overload.Pose)]
    [InlineData(Overload.PoseUnderParent)]
    public void EachOverloadPlacesTheCopyOfALiveChild(Overload overload)
    {
        using var host = new HeadlessHost();
        // The original sits under a moved, turned and scaled holder, so its local and world poses differ.
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        // With this turn and the scale of 2, the lamp's local height 1 becomes world height 2 and
        // its lossy scale is 2, so mixing up local and world values fails.
        holder.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var original = new SceneObject("lamp");
        original.Transform.SetParent(holder.Transform, false);
        original.Transform.LocalPosition = new Vector3(0, 1, 1);
        original.Transform.LocalRotation = VectorMath.Euler(0, 30, 0);
        var bulb = new SceneObject("bulb");
        bulb.Transform.SetParent(original.Transform, false);
        bulb.Transform.LocalPosition = new Vector3(0, 0.5f, 0);

        var target = new SceneObject("table");
        // The new parent has a pose of its own, so keeping the local pose and keeping the world
        // pose give different results.
        target.Transform.Position = new Vector3(0, 3, 0);
        target.Transform.Rotation = VectorMath.Euler(0, 180, 0);
        var pos = new Vector3(4, 5, 6);
        var rot = VectorMath.Euler(0, 45, 0);

        var copy = overload switch
        {
            Overload.Plain => EngineObject.Instantiate(original),
            Overload.ParentKeepLocal => EngineObject.Instantiate(original, target.Transform),
            Overload.ParentKeepWorld => EngineObject.Instantiate(original, target.Transform, true),
            Overload.Pose => EngineObject.Instantiate(original, pos, rot),
            _ => EngineObject.Instantiate(original, pos, rot, target.Transform),
        };

        var t = copy.Transform;
        var o = original.Transform;
        // Without a parent argument the copy is a root, even though the original hangs under the
        // holder.
        Assert.Same(overload == Overload.Plain || overload == Overload.Pose ? null : target.Transform, t.Parent);
        switch (overload)
        {
            case Overload.ParentKeepLocal:
                AssertNear(o.LocalPosition, t.LocalPosition);
                AssertNear(o.LocalRotation, t.LocalRotation);
                break;
            // A plain copy leaves the holder yet stays at the same place in the world, so it must
            // take over the holder's scale of 2 as well.
            case Overload.Plain:
            case Overload.ParentKeepWorld:
                AssertNear(o.Position, t.Position);
                AssertNear(o.Rotation, t.Rotation);
                AssertNear(o.LossyScale, t.LossyScale);
                break;
            // pos and rot are world values, also under a parent. The scale is the original's local
            // one, 1 and not the world's 2.
            default:
                AssertNear(pos, t.Position);
                AssertNear(rot, t.Rotation);
                AssertNear(o.LocalScale, t.LocalScale);
                break;
        }
        // Children keep their local pose whatever the root's placement.
        AssertNear(bulb.Transform.LocalPosition, t.GetChild(0).LocalPosition);
        Assert.Same(o, original.Transform);
        Assert.Same(holder.Transform, o.Parent);
    }

    [Fact]
    public void TheCopyLivesInItsParentsSceneOrElseTheActiveScene()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("barrel");
        new SceneObject("hoop").Transform.SetParent(template.Transform, false);

        // No scene has been created yet, so the copy goes to SurviveLoadsScene.
        var beforeAnyScene = EngineObject.Instantiate(template);
        Assert.Same(SceneManager.SurviveLoadsScene, beforeAnyScene.Scene);

        // The scene created first is the active one; creating "cellar" doesn't take that over, and
        // it stays empty.
        var active = SceneManager.CreateScene("square");
        var other = SceneManager.CreateScene("cellar");
        var shelf = new SceneObject("shelf");
        // Moves the shelf out of the active scene, so parent and active scene differ when the next
        // copies are made.
        SceneObject.DontDestroyOnLoad(shelf);

        var loose = EngineObject.Instantiate(template);
        var placed = EngineObject.Instantiate(template, shelf.Transform);

        Assert.Same(active, loose.Scene);
        Assert.Same(active, loose.Transform.GetChild(0).SceneObject.Scene);
        Assert.Contains(loose, active.GetRootObjects());
        Assert.Same(SceneManager.SurviveLoadsScene, placed.Scene);
        Assert.Same(SceneManager.SurviveLoadsScene, placed.Transform.GetChild(0).SceneObject.Scene);
        // The copy shares its parent's scene but is a child there, so it must not be listed as a
        // root.
        Assert.DoesNotContain(placed, SceneManager.SurviveLoadsScene.GetRootObjects());
        Assert.Equal(0, other.RootCount);
        // The one root is loose: the shelf was moved away, and the first copy was made before this
        // scene existed.
        Assert.Equal(1, active.RootCount);
    }
}
