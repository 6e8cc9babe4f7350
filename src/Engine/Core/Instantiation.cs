using System.Numerics;

namespace Pravok.Engine;

/// <summary>
/// Copies of templates, live objects and assets (see <see cref="EngineObject.Instantiate{T}(T)"/>).
/// <para>
/// A scene object is copied with its whole hierarchy: each component is a new instance (its constructor and field
/// initialisers run), then its <c>[Serialized]</c> fields are copied. References to objects inside the copied
/// hierarchy (scene objects, transforms, components) point at their copies; arrays, lists and plain
/// <c>[Serializable]</c> objects are copied deeply; assets and objects outside the copy are kept. Name, tag, layer,
/// hide flags, local pose, enabled and active flags are carried over; the root is named "&lt;name&gt; (Clone)" and
/// keeps the original's own active flag. Nothing in the copy runs a handler until it is complete; then, when it
/// is active, its created and enabled handlers run in building order before Instantiate returns (inside a scene
/// build, they wait for the build like everything else).
/// </para>
/// <para>
/// Placement: with a position (and rotation) the copy's world pose is set; with a parent and
/// <c>worldPositionStays</c> false the original's local pose is kept under the parent; otherwise the copy keeps
/// the original's world pose. A component's copy is the matching component of its copied object; a data asset or
/// text asset is copied on its own.
/// </para>
/// </summary>
internal static class Instantiation
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
        where T : EngineObject
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "Instantiate was given null to copy; the object to copy is missing.");
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate '{original.Name}': it has been destroyed.", nameof(original));
        if (parent is not null && parent.IsDestroyed) throw new ArgumentException($"Cannot instantiate '{original.Name}' under a destroyed parent.", nameof(parent));

        var session = CopySession.Rent();
        try
        {
            switch (original)
            {
                case SceneObject obj:
                    return (T)(EngineObject)CopyHierarchy(session, obj, parent, position, rotation, worldPositionStays);
                case Component component:
                    CopyHierarchy(session, component.SceneObject, parent, position, rotation, worldPositionStays);
                    return (T)session.CopyOf(component);
                default:
                    return (T)CopyAsset(session, original);
            }
        }
        finally
        {
            CopySession.Return(session);
        }
    }

    private static SceneObject CopyHierarchy(CopySession session, SceneObject originalRoot, Transform? parent,
        Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        var originals = session.Objects;
        Lifecycle.CollectPreOrder(originalRoot, originals);

        Lifecycle.Suspend();
        SceneObject? root = null;
        try
        {
            // Every object and component exists before any field is read, so every reference finds its copy.
            for (int i = 0; i < originals.Count; i++)
            {
                var o = originals[i];
                SceneObject copy;
                if (i == 0)
                {
                    root = copy = new SceneObject(o.Name + " (Clone)", parent is null ? SceneManager.SceneForNewObjects() : null, false);
                    Place(o.Transform, copy.Transform, parent, position, rotation, worldPositionStays);
                }
                else
                {
                    // Made outside every scene and then parented, so the scene's root list is not touched.
                    copy = new SceneObject(o.Name, null, false);
                    var t = o.Transform;
                    copy.Transform.SetParent(((SceneObject)session.CopyOf(t.Parent!.SceneObject)).Transform, false);
                    copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
                    copy.Transform.LocalScale = t.LocalScale;
                }
                copy.Tag = o.Tag;
                copy.Layer = o.Layer;
                copy.HideFlags = o.HideFlags;
                copy._activeSelf = o._activeSelf;
                session.Map(o, copy);
                session.Map(o.Transform, copy.Transform);

                var components = o.Components;
                for (int c = 0; c < components.Count; c++)
                {
                    var oc = components[c];
                    if (oc is Transform || oc.IsDestroyed || oc._destroying) continue;
                    var cc = (Component)Activator.CreateInstance(oc.GetType(), nonPublic: true)!;
                    copy.AddComponentInstance(cc);
                    session.Map(oc, cc);
                    session.Components.Add(oc);
                }
            }

            foreach (var oc in session.Components)
            {
                var cc = (Component)session.CopyOf(oc);
                session.CopySerializedFields(oc, cc);
                cc.Enabled = oc.Enabled;
            }

            Lifecycle.RefreshHierarchy(root!);
            session.RunAfterDeserialize();
        }
        catch
        {
            // A half-built copy must not linger in the scene, nor leave the lifecycle held back. Nothing in it has
            // been created, so destroying it runs no handler.
            if (root is not null) Lifecycle.DestroySceneObject(root);
            Lifecycle.Awaken(Array.Empty<SceneObject>());
            throw;
        }
        Lifecycle.Awaken(root!);
        return root!;
    }

    private static void Place(Transform original, Transform copy, Transform? parent, Vector3? position, Quaternion? rotation,
        bool worldPositionStays)
    {
        if (position.HasValue)
        {
            copy.LocalScale = original.LocalScale;
            if (parent is not null) copy.SetParent(parent, false);
            copy.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
            return;
        }
        if (parent is not null && !worldPositionStays)
        {
            copy.SetParent(parent, false);
            copy.SetLocalPositionAndRotation(original.LocalPosition, original.LocalRotation);
            copy.LocalScale = original.LocalScale;
            return;
        }
        if (original.Parent is null)
        {
            copy.SetLocalPositionAndRotation(original.LocalPosition, original.LocalRotation);
            copy.LocalScale = original.LocalScale;
        }
        else
        {
            copy.SetLocalPositionAndRotation(original.Position, original.Rotation);
            copy.LocalScale = original.LossyScale;
        }
        if (parent is not null) copy.SetParent(parent, true);
    }

    private static EngineObject CopyAsset(CopySession session, EngineObject original)
    {
        var copy = FieldPlans.CreateEngineObject(original.GetType());
        copy.Name = original.Name + " (Clone)";
        session.Map(original, copy);
        session.CopySerializedFields(original, copy);
        session.RunAfterDeserialize();
        if (copy is DataAsset asset) asset.EnsureEnabled();
        return copy;
    }
}
