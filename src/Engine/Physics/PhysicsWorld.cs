using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// The engine's physics world: every collider and body taking part, the broad phase, the solver and the contact
/// pairs. It is created by the first collider, body or query and hands itself to the frame loop, which steps it once
/// per fixed step after the step handlers; an engine reset drops it.
/// <para>Colliders are kept in instance-id order, and every pass walks them in that order, so a run is repeatable.
/// Before each step, each query and each character move the world refiles the colliders whose transforms changed
/// (told by the transforms' pose counters, so unmoved colliders cost nothing but a look); when no transform anywhere
/// changed, nothing is read at all.</para>
/// </summary>
internal sealed partial class PhysicsWorld : IPhysicsSystem
{
    /// <summary>Solid colliders this close count as touching for collision handlers.</summary>
    internal const float ContactOffset = 0.01f;

    private static PhysicsWorld? s_current;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _active = new();
    private readonly BroadPhase _broad;
    private readonly ContactTracker _contacts = new();
    private readonly List<Collider> _eventCandidates = new();
    private int _bodyGeneration;
    private bool _attachmentsDirty;
    private bool _shapesDirty;
    private int _syncedPoseChanges;
    private float _maxSkin;

    private PhysicsWorld() => _broad = new BroadPhase(_colliders);

    /// <summary>The world, if one exists.</summary>
    public static PhysicsWorld? Current => s_current;

    /// <summary>The world, created and handed to the frame loop on first use.</summary>
    public static PhysicsWorld Get()
    {
        if (s_current is null)
        {
            s_current = new PhysicsWorld();
        }
        if (!ReferenceEquals(EngineRuntime.Loop.Physics, s_current)) EngineRuntime.Loop.Physics = s_current;
        return s_current;
    }

    [StaticReset]
    internal static void ResetStatics() => s_current = null;

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    public int PairCount => _contacts.Count;

    internal ContactTracker Contacts => _contacts;

    // ---- Membership ----

    public void AddCollider(Collider c)
    {
        if (c._inWorld) return;
        InsertById(_colliders, c);
        c._inWorld = true;
        c._bodyGeneration = -1;
        c._body = null;
        RefreshCollider(c);
        _attachmentsDirty = true;
    }

    public void RemoveCollider(Collider c)
    {
        if (!c._inWorld) return;
        WakeSleepersNear(c._shape.Min, c._shape.Max);
        RemoveById(_colliders, c);
        _broad.Remove(c);
        c._inWorld = false;
        _attachmentsDirty = true;
        _contacts.ColliderLeft(c);
    }

    public void AddBody(Rigidbody b)
    {
        if (b._inWorld) return;
        InsertById(_bodies, b);
        b._inWorld = true;
        b._massDirty = true;
        b._hasLastPose = false;
        b._lowEnergySteps = 0;
        _bodyGeneration++;
        _attachmentsDirty = true;
    }

    public void RemoveBody(Rigidbody b)
    {
        if (!b._inWorld) return;
        foreach (var c in b._colliders)
            if (c._inWorld) WakeSleepersNear(c._shape.Min, c._shape.Max);
        RemoveById(_bodies, b);
        b._inWorld = false;
        b._colliders.Clear();
        _bodyGeneration++;
        _attachmentsDirty = true;
    }

    private static void InsertById<T>(List<T> list, T item) where T : EngineObject
    {
        int lo = 0, hi = list.Count, id = item.InstanceId;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].InstanceId < id) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, item);
    }

    private static void RemoveById<T>(List<T> list, T item) where T : EngineObject
    {
        int lo = 0, hi = list.Count - 1, id = item.InstanceId;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int midId = list[mid].InstanceId;
            if (midId == id)
            {
                list.RemoveAt(mid);
                return;
            }
            if (midId < id) lo = mid + 1;
            else hi = mid - 1;
        }
        list.Remove(item);
    }

    // ---- Keeping up with the transforms ----

    /// <summary>
    /// Refiles the colliders whose transforms (or shapes) changed since the last sync and relinks colliders to their
    /// bodies. Nothing to do when no transform anywhere changed, which makes back-to-back queries cheap.
    /// </summary>
    public void Sync()
    {
        if (!_attachmentsDirty && !_shapesDirty && Transform.s_poseChanges == _syncedPoseChanges) return;
        _syncedPoseChanges = Transform.s_poseChanges;
        _shapesDirty = false;
        bool relink = _attachmentsDirty;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.SceneObject.Transform;
            if (c._shapeDirty || t._poseVersion != c._syncedVersion)
            {
                c._shape = c.ComputeShape();
                c._syncedVersion = t._poseVersion;
                c._shapeDirty = false;
                _broad.Update(c);
            }
            var parent = t.Parent;
            if (c._bodyGeneration != _bodyGeneration || !ReferenceEquals(parent, c._syncedParent))
            {
                c._bodyGeneration = _bodyGeneration;
                c._syncedParent = parent;
                var body = c.IsCharacter ? null : Rigidbody.FindFor(t);
                if (!ReferenceEquals(body, c._body))
                {
                    c._body = body;
                    relink = true;
                }
            }
        }
        if (relink) Relink();
    }

    /// <summary>A collider's centre, size or radius changed: the next sync looks at every collider.</summary>
    public void ShapeChanged() => _shapesDirty = true;

    /// <summary>Recomputes one collider's shape now (a character controller after its move).</summary>
    public void RefreshCollider(Collider c)
    {
        c._shape = c.ComputeShape();
        c._syncedVersion = c.SceneObject.Transform._poseVersion;
        c._shapeDirty = false;
        _broad.Update(c);
    }

    private void Relink()
    {
        _attachmentsDirty = false;
        foreach (var b in _bodies)
        {
            b._colliders.Clear();
            b._massDirty = true;
        }
        _active.Clear();
        _maxSkin = 0f;
        foreach (var c in _colliders)
        {
            c._body?._colliders.Add(c);
            if (c._body is not null || c.IsCharacter) _active.Add(c);
            if (c is CharacterController cc) _maxSkin = MathF.Max(_maxSkin, cc.SkinWidth);
        }
    }

    /// <summary>Candidates for a box min-max, in id order, against the current (synced) shapes.</summary>
    internal void Candidates(Vector3 min, Vector3 max, List<Collider> results) => _broad.Query(min, max, results);

    // ---- The step ----

    public void Step(float fixedDelta)
    {
        Sync();
        if (_bodies.Count > 0)
        {
            if (_joints.Count > 0) AnchorJoints();
            RunSolver(fixedDelta);
            if (_joints.Count > 0 && fixedDelta > 0f) HoldJoints(fixedDelta);
            Sync();
        }
        DetectContacts();
        _contacts.Dispatch();
    }

    private void DetectContacts()
    {
        _contacts.BeginStep();
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            if (!a._inWorld) continue;
            float skinA = a is CharacterController ca ? ca.SkinWidth : 0f;
            var grow = new Vector3(ContactOffset + skinA + _maxSkin);
            Candidates(a._shape.Min - grow, a._shape.Max + grow, _eventCandidates);
            int layerA = a.SceneObject.Layer;
            foreach (var b in _eventCandidates)
            {
                if (ReferenceEquals(a, b) || !b._inWorld) continue;
                if (a._body is not null && ReferenceEquals(a._body, b._body)) continue;
                bool bActive = b._body is not null || b.IsCharacter;
                if (bActive && b.InstanceId < a.InstanceId) continue;
                if (!Physics.LayersCollide(layerA, b.SceneObject.Layer)) continue;
                bool trigger = a._isTrigger || b._isTrigger;
                float skinB = b is CharacterController cb ? cb.SkinWidth : 0f;
                float tolerance = trigger ? 0f : ContactOffset + skinA + skinB;
                float d = ShapeMath.Distance(a._shape, b._shape, out var n, out var onB);
                if (d <= tolerance) _contacts.Touch(a, b, trigger, onB, n, d);
            }
        }
    }

    /// <summary>Wakes sleeping bodies whose colliders lie near the box (something they rest on or against changed).</summary>
    private void WakeSleepersNear(Vector3 min, Vector3 max)
    {
        var grow = new Vector3(0.05f);
        var list = _wakeCandidates;
        Candidates(min - grow, max + grow, list);
        foreach (var c in list)
            if (c._body is { } b && b._sleeping) b.WakeUp();
        list.Clear();
    }

    private readonly List<Collider> _wakeCandidates = new();

    /// <summary>Whether a and b are in a touching pair after the last step.</summary>
    internal bool AreTouching(Collider a, Collider b) => _contacts.AreTouching(a, b);
}
