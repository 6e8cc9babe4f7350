/*
 * Builds the boxes, spheres, floors, characters and bodies that the physics tests share, and
 * compares vectors with a tolerance. The builders create a new object, place it, add the component
 * and return that component, so a test can go on to reach its object and transform.
 */
using System.Numerics;
using Pravok.Engine.Physics;

namespace Pravok.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Position is the centre and size the full edge lengths, so a height of 1 at y = -0.5 has its
    /// top at 0. A null rotation leaves the object's own.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        if (rotation is { } r) obj.Transform.Rotation = r;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>A 40 × 1 × 40 floor whose top face is at y = 0.</summary>
    public static BoxCollider Floor(float top = 0f, int layer = 0) => Box("floor", new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40), layer);

    /// <summary>A character of radius 0.5 and height 2 standing with its feet at <paramref name="feet"/>.</summary>
    public static CharacterController Character(Vector3 feet, string name = "player")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = feet;
        var cc = obj.AddComponent<CharacterController>();
        // Lifts the capsule's middle one unit above the object's origin, so with a height of 2 the
        // transform's position is at the feet.
        cc.Center = new Vector3(0, 1, 0);
        return cc;
    }

    /// <summary>
    /// Adds the body to the collider's own object. With the default mass of 1, a force in newtons
    /// equals the acceleration it causes.
    /// </summary>
    public static Rigidbody Body(Collider collider, float mass = 1f)
    {
        var rb = collider.SceneObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // Measures the straight distance, not each axis apart. A NaN in either vector makes the
        // comparison false and so fails the assertion.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
