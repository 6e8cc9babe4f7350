using System.Collections;
using Pravok.Engine;
using Pravok.Engine.Physics;

/// <summary>
/// Keeps the joints on a list of bodies unbreakable for a number of physics steps, then restores their break limits.
/// Guards may overlap on a joint: the first saves its limits and the last to end restores them, so a later guard
/// never saves (and later restores) the infinity an earlier one set.
/// </summary>
internal sealed class JointGuard : IEnumerator
{
    private sealed class SavedLimits
    {
        public float BreakForce;
        public float BreakTorque;
        public int Guards;
    }

    // Every joint some guard holds, with the limits it had before the first of them.
    private static readonly Dictionary<Joint, SavedLimits> s_guarded = new(ReferenceEqualityComparer.Instance);

    private readonly List<Rigidbody> _bodies;
    private readonly Joint?[] _joints;
    private readonly (float BreakForce, float BreakTorque)[] _saved;
    private int _remaining;
    private bool _begun;

    public JointGuard(List<Rigidbody> bodies, int forFrames)
    {
        _bodies = bodies;
        _joints = new Joint?[bodies.Count];
        _saved = new (float, float)[bodies.Count];
        _remaining = forFrames;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (!_begun)
        {
            _begun = true;
            for (int i = _bodies.Count - 1; i >= 0; i--) Hold(i);
        }
        _remaining--;
        if (_remaining >= 0)
        {
            Current = WaitForPhysicsStep.Instance;
            return true;
        }
        Current = null;
        for (int i = _joints.Length - 1; i >= 0; i--) Release(i);
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    private void Hold(int i)
    {
        var joint = _bodies[i].GetComponent<Joint>();
        if (joint == null) return;
        if (!s_guarded.TryGetValue(joint, out var saved))
        {
            saved = new SavedLimits { BreakForce = joint.BreakForce, BreakTorque = joint.BreakTorque };
            s_guarded.Add(joint, saved);
            joint.BreakForce = float.PositiveInfinity;
            joint.BreakTorque = float.PositiveInfinity;
        }
        saved.Guards++;
        _joints[i] = joint;
        _saved[i] = (saved.BreakForce, saved.BreakTorque);
    }

    private void Release(int i)
    {
        var joint = _joints[i];
        if (joint is null) return;
        _joints[i] = null;
        if (!s_guarded.TryGetValue(joint, out var saved) || --saved.Guards > 0) return;
        s_guarded.Remove(joint);
        if (!joint) return;
        joint.BreakForce = _saved[i].BreakForce;
        joint.BreakTorque = _saved[i].BreakTorque;
    }

    [StaticReset]
    internal static void ResetStatics() => s_guarded.Clear();
}
