using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// Pair bookkeeping and the contact handlers. Each step the world reports the pairs in touch; pairs are kept in key
/// order (trigger pairs first, then by the two instance ids), which is the order their handlers run: exit for pairs
/// no longer touching, enter for new ones, stay for the rest. A collider leaving the world ends its pairs at once, so
/// the other side hears exit while the leaving collider is still readable.
/// <para>Handlers run on the components of each side's object and, for a collider on a child of its body, of the
/// body's object; components that are disabled still hear them, components on inactive or dying objects do not. A
/// handler that ends the pair during its enter or stay (by destroying or disabling a side) cuts that delivery short;
/// the exit it causes is delivered in full.</para>
/// </summary>
internal sealed class ContactTracker
{
    private static readonly Action<Component, Collider> s_triggerEnter = static (c, o) => c.OnTriggerEnter(o);
    private static readonly Action<Component, Collider> s_triggerStay = static (c, o) => c.OnTriggerStay(o);
    private static readonly Action<Component, Collider> s_triggerExit = static (c, o) => c.OnTriggerExit(o);
    private static readonly Action<Component, Collision> s_collisionEnter = static (c, o) => c.OnCollisionEnter(o);
    private static readonly Action<Component, Collision> s_collisionStay = static (c, o) => c.OnCollisionStay(o);
    private static readonly Action<Component, Collision> s_collisionExit = static (c, o) => c.OnCollisionExit(o);

    private readonly Dictionary<long, ContactPair> _map = new();
    private readonly List<ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly Stack<List<Component>> _listPool = new();
    private int _stamp;
    private int _walkDepth;
    private bool _needsCompact;

    private enum Phase { Enter, Stay, Exit }

    public int Count => _pairs.Count;

    public void BeginStep() => _stamp++;

    /// <summary>Records that a and b touch this step; the normal points from b towards a.</summary>
    public void Touch(Collider a, Collider b, bool isTrigger, Vector3 point, Vector3 normal, float separation)
    {
        if (a.InstanceId > b.InstanceId)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (isTrigger) key |= long.MinValue;
        if (!_map.TryGetValue(key, out var pair) || pair.Removed)
        {
            if (pair is not null) return; // ended inside this step's handlers; it may start again next step
            pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            pair.IsTrigger = isTrigger;
            pair.IsNew = true;
            if (!isTrigger)
            {
                pair.ForA = new Collision(a, b);
                pair.ForB = new Collision(b, a);
            }
            _map.Add(key, pair);
            Insert(pair);
        }
        pair.Stamp = _stamp;
        pair.ForA?.SetContact(point, normal, separation);
        pair.ForB?.SetContact(point, -normal, separation);
    }

    private void Insert(ContactPair pair)
    {
        int lo = 0, hi = _pairs.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_pairs[mid].Key < pair.Key) lo = mid + 1;
            else hi = mid;
        }
        _pairs.Insert(lo, pair);
    }

    /// <summary>Runs exit, enter and stay for this step, in pair order.</summary>
    public void Dispatch()
    {
        _walkDepth++;
        try
        {
            for (int i = 0; i < _pairs.Count; i++)
            {
                var p = _pairs[i];
                if (p.Removed) continue;
                if (p.Stamp != _stamp)
                {
                    p.Removed = true;
                    _needsCompact = true;
                    if (!p.IsNew) Raise(p, Phase.Exit);
                }
                else if (p.IsNew)
                {
                    p.IsNew = false;
                    Raise(p, Phase.Enter);
                }
                else Raise(p, Phase.Stay);
            }
        }
        finally
        {
            _walkDepth--;
        }
        Compact();
    }

    /// <summary>The collider left the world: each of its pairs ends now, with exit for those that had entered.</summary>
    public void ColliderLeft(Collider c)
    {
        _walkDepth++;
        try
        {
            for (int i = 0; i < _pairs.Count; i++)
            {
                var p = _pairs[i];
                if (p.Removed || (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c))) continue;
                p.Removed = true;
                _needsCompact = true;
                if (!p.IsNew) Raise(p, Phase.Exit);
            }
        }
        finally
        {
            _walkDepth--;
        }
        Compact();
    }

    /// <summary>Whether the two colliders are in a touching pair (tests and wake-ups read it).</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        foreach (var p in _pairs)
            if (!p.Removed && ((p.A == a && p.B == b) || (p.A == b && p.B == a))) return true;
        return false;
    }

    public void Clear()
    {
        _pairs.Clear();
        _map.Clear();
    }

    private void Compact()
    {
        if (_walkDepth > 0 || !_needsCompact) return;
        _needsCompact = false;
        int write = 0;
        for (int read = 0; read < _pairs.Count; read++)
        {
            var p = _pairs[read];
            if (p.Removed)
            {
                _map.Remove(p.Key);
                p.Clear();
                _pool.Push(p);
                continue;
            }
            _pairs[write++] = p;
        }
        _pairs.RemoveRange(write, _pairs.Count - write);
    }

    private void Raise(ContactPair p, Phase phase)
    {
        if (p.IsTrigger)
        {
            var handler = phase == Phase.Enter ? s_triggerEnter : phase == Phase.Stay ? s_triggerStay : s_triggerExit;
            var live = phase == Phase.Exit ? null : p;
            SendToSide(p.A, handler, p.B, live);
            SendToSide(p.B, handler, p.A, live);
        }
        else
        {
            var handler = phase == Phase.Enter ? s_collisionEnter : phase == Phase.Stay ? s_collisionStay : s_collisionExit;
            var live = phase == Phase.Exit ? null : p;
            SendToSide(p.A, handler, p.ForA!, live);
            SendToSide(p.B, handler, p.ForB!, live);
        }
    }

    /// <summary>Sends to one side; <paramref name="live"/> stops an enter or stay as soon as a handler ends the pair.</summary>
    private void SendToSide<TArg>(Collider side, Action<Component, TArg> handler, TArg arg, ContactPair? live)
    {
        var own = side.SceneObjectOrNull;
        if (own is null || live is { Removed: true }) return;
        Send(own, handler, arg, live);
        var body = side._body;
        if (body is not null && body.SceneObjectOrNull is { } bodyObject && !ReferenceEquals(bodyObject, own)) Send(bodyObject, handler, arg, live);
    }

    private void Send<TArg>(SceneObject obj, Action<Component, TArg> handler, TArg arg, ContactPair? live)
    {
        if (obj.IsDestroyed || obj._destroying || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i]._handlers & HandlerMask.Contacts) != 0) { any = true; break; }
        if (!any) return;
        var list = _listPool.Count > 0 ? _listPool.Pop() : new List<Component>(4);
        list.AddRange(comps);
        try
        {
            foreach (var c in list)
            {
                if ((c._handlers & HandlerMask.Contacts) == 0 || !c._created || c.IsDestroyed || c._destroying) continue;
                if (obj.IsDestroyed || obj._destroying || !obj.ActiveInHierarchy || live is { Removed: true }) break;
                Lifecycle.Call(c, handler, arg);
            }
        }
        finally
        {
            list.Clear();
            _listPool.Push(list);
        }
    }
}
