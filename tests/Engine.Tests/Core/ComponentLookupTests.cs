/*
 * Checks which components a lookup finds, and in what order, on an object, down through its
 * children and up through its parents. Most tests build the same small tree, in which one branch
 * is inactive, then compare the results as "name:Type" strings. The marker interface and the base
 * class let one query match several component types. Further tests cover destroyed components and
 * templates, whose objects are never active yet still answer.
 */
namespace Pravok.Engine.Tests.Core;

public class ComponentLookupTests
{
    private interface IMarked { }

    private class Base : Component { }

    private sealed class Derived : Base, IMarked { }

    private sealed class Other : Component, IMarked { }

    /// <summary>
    /// root(Derived)
    ///   a(Other)            inactive
    ///     a1(Derived)
    ///   b(Derived, Other)
    ///     b1(Other)
    /// </summary>
    private static (SceneObject Root, SceneObject A, SceneObject A1, SceneObject B, SceneObject B1) Build()
    {
        var root = new SceneObject("root");
        root.AddComponent<Derived>();
        var a = Child("a", root);
        a.AddComponent<Other>();
        var a1 = Child("a1", a);
        a1.AddComponent<Derived>();
        var b = Child("b", root);
        b.AddComponent<Derived>();
        b.AddComponent<Other>();
        var b1 = Child("b1", b);
        b1.AddComponent<Other>();
        // Switched off last, after a and a1 have their components; a1 keeps its own active flag
        // and is inactive only through a.
        a.SetActive(false);
        return (root, a, a1, b, b1);
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    /// <summary>
    /// T may be an interface, so the cast goes through object before Component. Results are joined
    /// in the order found, which lets one string check both content and order.
    /// </summary>
    private static string Names<T>(IEnumerable<T> found) where T : class =>
        string.Join(",", found.Select(c => ((Component)(object)c).Name + ":" + c.GetType().Name));

    [Fact]
    public void OnTheObjectByClassBaseClassOrInterface()
    {
        using var host = new HeadlessHost();
        var (_, _, _, b, _) = Build();
        Assert.IsType<Derived>(b.GetComponent<Base>());
        Assert.IsType<Derived>(b.GetComponent<IMarked>()); // first in insertion order
        Assert.IsType<Other>(b.GetComponent<Other>());
#pragma warning disable CA2263 // the Type overload is the one under test
        Assert.IsType<Derived>(b.GetComponent(typeof(Base)));
#pragma warning restore CA2263
        Assert.Null(b.GetComponent<MessageTestsMissing>());
        Assert.Equal("b:Derived,b:Other", Names(b.GetComponents<IMarked>()));
        Assert.Same(b.Transform, b.GetComponent<Transform>());
        Assert.True(b.TryGetComponent<Other>(out var other));
        Assert.Same(other, other.GetComponent<Other>());
        Assert.False(b.TryGetComponent<MessageTestsMissing>(out _));
    }

    /// <summary>
    /// Depth first, each parent before its children. Skipping a also skips a1, although a1's own
    /// flag is still active.
    /// </summary>
    [Fact]
    public void InChildrenPreOrderSkippingInactiveUnlessAsked()
    {
        using var host = new HeadlessHost();
        var (root, _, _, _, _) = Build();
        Assert.Equal("root:Derived,b:Derived,b:Other,b1:Other", Names(root.GetComponentsInChildren<IMarked>()));
        Assert.Equal("root:Derived,a:Other,a1:Derived,b:Derived,b:Other,b1:Other", Names(root.GetComponentsInChildren<IMarked>(true)));
        Assert.Equal("b:Other", Names(new[] { root.GetComponentInChildren<Other>()! }));
        Assert.Equal("a:Other", Names(new[] { root.GetComponentInChildren<Other>(true)! }));
        // Starts with a null entry to show that the call empties the list before filling it; a
        // leftover null would break Names.
        var buffer = new List<Base> { null! };
        root.GetComponentsInChildren(false, buffer);
        Assert.Equal("root:Derived,b:Derived", Names(buffer));
    }

    /// <summary>
    /// The filter looks at activity in the hierarchy and applies to the starting object too, so a1
    /// does not even find its own Derived unless inactive objects are included.
    /// </summary>
    [Fact]
    public void FromAnObjectUnderAnInactiveParent()
    {
        using var host = new HeadlessHost();
        var (_, a, a1, _, _) = Build();
        Assert.True(a1.ActiveSelf);
        Assert.Null(a1.GetComponentInChildren<Derived>());
        Assert.Empty(a1.GetComponentsInChildren<Derived>()); // same answer as the single lookup
        Assert.Single(a1.GetComponentsInChildren<Derived>(true));
        Assert.Null(a1.GetComponentInParent<Other>());
        Assert.Same(a.GetComponent<Other>(), a1.GetComponentInParent<Other>(true));
    }

    /// <summary>
    /// The search begins at the object itself and climbs; within one object, insertion order holds.
    /// It does not look down, so root finds no Other although b below it has one.
    /// </summary>
    [Fact]
    public void InParentsNearestFirst()
    {
        using var host = new HeadlessHost();
        var (root, _, _, _, b1) = Build();
        Assert.Equal("b1:Other", Names(new[] { b1.GetComponentInParent<IMarked>()! }));
        Assert.Equal("b:Derived", Names(new[] { b1.GetComponentInParent<Base>()! }));
        Assert.Equal("b1:Other,b:Derived,b:Other,root:Derived", Names(b1.GetComponentsInParent<IMarked>()));
        Assert.Null(root.GetComponentInParent<Other>());
    }

    [Fact]
    public void DestroyedComponentsAreNotFound()
    {
        using var host = new HeadlessHost();
        var (root, _, _, b, _) = Build();
        var derived = b.GetComponent<Derived>()!;
        EngineObject.DestroyImmediate(derived);
        // With Derived gone, Other becomes the first IMarked on b.
        Assert.IsType<Other>(b.GetComponent<IMarked>());
        Assert.Equal("root:Derived", Names(root.GetComponentsInChildren<Derived>()));
    }

    /// <summary>
    /// A template's child is not active in the hierarchy, yet default lookups find it. They follow
    /// the SetActive flags along the chain instead, so switching off the template hides the child
    /// as well, until inactive objects are asked for.
    /// </summary>
    [Fact]
    public void TemplatesAnswerLookupsThoughTheyNeverWake()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Derived>();
        var child = new SceneObject("c");
        child.Transform.SetParent(template.Transform);
        child.AddComponent<Other>();
        Assert.True(child.IsTemplate);
        Assert.False(child.ActiveInHierarchy);
        Assert.NotNull(template.GetComponentInChildren<Other>());
        Assert.Equal(2, template.GetComponentsInChildren<IMarked>().Length);
        Assert.NotNull(child.GetComponentInParent<Derived>());
        template.SetActive(false); // a template kept inactive hides its objects like a live one
        Assert.Null(template.GetComponentInChildren<Other>());
        Assert.Empty(child.GetComponentsInChildren<Other>());
        Assert.NotNull(template.GetComponentInChildren<Other>(true));
    }

    /// <summary>
    /// Not added to any object, so lookups for it exercise the not-found result.
    /// </summary>
    private sealed class MessageTestsMissing : Component { }
}
