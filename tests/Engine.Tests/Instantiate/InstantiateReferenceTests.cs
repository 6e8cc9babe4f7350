/*
 * Checks how EngineObject.Instantiate clones a tree of objects, above all where the references
 * held by its components end up. Build assembles a "crate" with a child "lid" beside an unrelated
 * "shelf", and fills a Holder with references to both sides of that boundary. Fixture hands the
 * originals back, so that tests can compare them by identity with what the copy holds. The
 * remaining tests build their own small scenes for references to a parent, for carried settings
 * and for refused input. Each test opens a HeadlessHost before it creates any object.
 */
namespace Pravok.Engine.Tests.Instantiate;

public class InstantiateReferenceTests
{
    private sealed class Marker : Component
    {
        [Serialized] internal int value;
    }

    private sealed class Settings : DataAsset
    {
    }

    /// <summary>
    /// Has fields for the different places a reference can lead: into the copied tree, to a shared
    /// asset, and to an object outside the tree. A new kind of reference needs a field here, a
    /// value in Build and an assertion on the copy.
    /// </summary>
    private sealed class Holder : Component
    {
        [Serialized] internal Marker? childMarker;
        [Serialized] internal SceneObject? self;
        [Serialized] internal Transform? rootTransform;
        [Serialized] internal SceneObject? child;
        [Serialized] internal Settings? settings;
        [Serialized] internal SceneObject? outside;
        [Serialized] internal Marker? outsideMarker;
        /// <summary>
        /// Starts empty, so a Holder that never sets it, as in the parent test, is still cloned
        /// with a real array.
        /// </summary>
        [Serialized] internal Component?[] mixed = Array.Empty<Component?>();
        /// <summary>
        /// Declared as object, so only the value stored in it shows that it is a component. Build
        /// stores the child's Marker here, and the copy must hold the copied Marker.
        /// </summary>
        [Serialized] internal object? untyped;
    }

    private sealed class Fixture
    {
        public required SceneObject Original;
        public required SceneObject Child;
        public required Marker ChildMarker;
        public required Settings Settings;
        public required SceneObject Outside;
        public required Marker OutsideMarker;
    }

    /// <summary>
    /// Only the root depends on asTemplate; the child, the outside object and the asset are made
    /// the same way in both cases. The returned Fixture holds the very instances that the Holder
    /// refers to.
    /// </summary>
    private static Fixture Build(bool asTemplate)
    {
        var root = asTemplate ? SceneObject.CreateTemplate("crate") : new SceneObject("crate");
        var child = new SceneObject("lid");
        child.Transform.SetParent(root.Transform, false);
        var marker = child.AddComponent<Marker>();
        // Differs from the int default of 0, so a copy that lost the field would be noticed.
        marker.value = 7;
        var outside = new SceneObject("shelf");
        var outsideMarker = outside.AddComponent<Marker>();
        var settings = DataAsset.Create<Settings>();
        var holder = root.AddComponent<Holder>();
        holder.childMarker = marker;
        holder.self = root;
        holder.rootTransform = root.Transform;
        holder.child = child;
        holder.settings = settings;
        holder.outside = outside;
        holder.outsideMarker = outsideMarker;
        // Mixes an inside component, an outside one, a null and the root's transform, so one array
        // needs some elements redirected and others left alone.
        holder.mixed = new Component?[] { marker, outsideMarker, null, root.Transform };
        holder.untyped = marker;
        return new Fixture
        {
            Original = root, Child = child, ChildMarker = marker, Settings = settings, Outside = outside, OutsideMarker = outsideMarker,
        };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReferencesInsideTheCopyPointAtTheCopyAndOthersAreKept(bool asTemplate)
    {
        using var host = new HeadlessHost();
        var f = Build(asTemplate);

        var copy = EngineObject.Instantiate(f.Original);
        var holder = copy.GetComponent<Holder>()!;
        // The copied child is reached through the hierarchy and not through the Holder, which
        // gives the assertions below an independent instance to compare with.
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        var copiedMarker = copiedChild.GetComponent<Marker>()!;

        // Without this check, the later Same assertions on the marker would also pass if the copy
        // simply shared the original child.
        Assert.NotSame(f.ChildMarker, copiedMarker);
        Assert.Equal(7, copiedMarker.value);
        Assert.Same(copiedMarker, holder.childMarker);
        Assert.Same(copy, holder.self);
        Assert.Same(copy.Transform, holder.rootTransform);
        Assert.Same(copiedChild, holder.child);
        Assert.Same(copiedMarker, holder.untyped);

        Assert.Same(f.Settings, holder.settings);
        Assert.Same(f.Outside, holder.outside);
        Assert.Same(f.OutsideMarker, holder.outsideMarker);
        // Compares element by element, so order and the null slot must survive while the first and
        // last entries move to the copy.
        Assert.Equal(new Component?[] { copiedMarker, f.OutsideMarker, null, copy.Transform }, holder.mixed);

        // The original still points at its own parts.
        var originalHolder = f.Original.GetComponent<Holder>()!;
        Assert.Same(f.ChildMarker, originalHolder.childMarker);
        Assert.Same(f.ChildMarker, originalHolder.mixed[0]);
    }

    /// <summary>
    /// The component passed in decides which object is cloned, and the result is that component's
    /// counterpart on the clone.
    /// </summary>
    [Fact]
    public void CopyingAComponentCopiesItsObjectAndAnswersWithTheMatchingComponent()
    {
        using var host = new HeadlessHost();
        var f = Build(asTemplate: true);

        // The Marker sits on "lid", so only that child is cloned; the result has no parent
        // although its original hangs under "crate".
        var marker = EngineObject.Instantiate(f.ChildMarker);
        Assert.NotSame(f.ChildMarker, marker);
        Assert.Equal("lid (Clone)", marker.SceneObject.Name);
        Assert.Null(marker.Transform.Parent);
        Assert.Equal(7, marker.value);

        // The Holder sits on the root, so this clones the child too, and the references are
        // redirected as they are when the object itself is passed.
        var holder = EngineObject.Instantiate(f.Original.GetComponent<Holder>()!);
        Assert.Same(holder.SceneObject, holder.self);
        Assert.Same(holder.Transform.GetChild(0).GetComponent<Marker>(), holder.childMarker);

        var transform = EngineObject.Instantiate(f.Original.Transform);
        Assert.Equal("crate (Clone)", transform.SceneObject.Name);
        Assert.NotSame(f.Original.Transform, transform);
    }

    /// <summary>
    /// The copied tree starts at the object passed in. Its parent lies outside, so references to
    /// the parent stay on the original root.
    /// </summary>
    [Fact]
    public void ReferencesIntoTheOriginalsParentAreNotPartOfACopiedChild()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var holder = child.AddComponent<Holder>();
        holder.self = root;
        holder.rootTransform = root.Transform;

        var copy = EngineObject.Instantiate(child);
        var copied = copy.GetComponent<Holder>()!;
        Assert.Same(root, copied.self);
        Assert.Same(root.Transform, copied.rootTransform);
    }

    private sealed class Flags : Component
    {
    }

    [Fact]
    public void CarriesNamesTagsLayersFlagsPoseAndChildOrder()
    {
        using var host = new HeadlessHost();
        var root = SceneObject.CreateTemplate("cart");
        root.Tag = "Vehicle";
        root.Layer = 9;
        root.HideFlags = 3;
        var flags = root.AddComponent<Flags>();
        flags.Enabled = false;
        string[] names = { "wheel", "axle", "seat" };
        foreach (var name in names)
        {
            var c = new SceneObject(name);
            c.Transform.SetParent(root.Transform, false);
            // names.Length is 3, so each child sits at (3, 1, 2). The positions therefore say
            // nothing about order; the comparison of names does that.
            c.Transform.LocalPosition = new System.Numerics.Vector3(names.Length, 1, 2);
            c.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
            c.Layer = 4;
        }
        // Switches off only "axle", so the copy must carry the active state per child.
        root.Transform.GetChild(1).SceneObject.SetActive(false);

        var copy = EngineObject.Instantiate(root);

        Assert.Equal("cart (Clone)", copy.Name);
        Assert.Equal("Vehicle", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.Equal(3, copy.HideFlags);
        // A template yields an ordinary object, even though its other settings are carried over.
        Assert.False(copy.IsTemplate);
        Assert.False(copy.GetComponent<Flags>()!.Enabled);
        Assert.Equal(names, copy.Transform.Children.Select(t => t.Name));
        for (int i = 0; i < names.Length; i++)
        {
            var o = root.Transform.GetChild(i);
            var c = copy.Transform.GetChild(i);
            Assert.Equal(o.LocalPosition, c.LocalPosition);
            Assert.Equal(o.LocalScale, c.LocalScale);
            Assert.Equal(4, c.SceneObject.Layer);
            Assert.Equal(o.SceneObject.ActiveSelf, c.SceneObject.ActiveSelf);
        }
        Assert.True(copy.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        Assert.False(copy.Transform.GetChild(1).SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void NullOrDestroyedOriginalsAreRefused()
    {
        using var host = new HeadlessHost();
        // The type argument is spelled out because a bare null gives the compiler nothing to infer
        // it from.
        var ex = Assert.Throws<ArgumentNullException>(() => EngineObject.Instantiate<SceneObject>(null!));
        Assert.Equal("original", ex.ParamName);
        Assert.Contains("null", ex.Message, StringComparison.Ordinal);

        var gone = new SceneObject("gone");
        var marker = gone.AddComponent<Marker>();
        EngineObject.DestroyImmediate(gone);
        // Assert.Throws wants the exact type, so an ArgumentNullException, though derived from
        // ArgumentException, would not pass here.
        var destroyed = Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(gone));
        Assert.Contains("'gone'", destroyed.Message, StringComparison.Ordinal);
        // The marker was never destroyed by itself; destroying its object is enough for it to be
        // refused.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(marker));

        var parent = new SceneObject("parent");
        EngineObject.DestroyImmediate(parent);
        // Here the original is alive and only the requested parent is destroyed, which is refused
        // as well.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(new SceneObject("x"), parent.Transform));
    }
}
