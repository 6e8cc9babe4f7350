namespace Pravok.Engine.Animation;

/// <summary>
/// An animator asset: parameters, and states with transitions. The first state added is the default one unless
/// <see cref="DefaultState"/> says otherwise. Many animators may share one controller; each keeps its own
/// parameter values and current state.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly Dictionary<int, int> _parameterByHash = new();
    private readonly List<AnimatorState> _states = new();
    private AnimatorState? _defaultState;

    public AnimatorController(string name) => Name = name;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorState? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value is not null && !_states.Contains(value)) throw new ArgumentException("The state belongs to another controller.", nameof(value));
            _defaultState = value;
        }
    }

    /// <summary>Grows when parameters are added, so animators using the controller grow their value tables.</summary>
    internal int Revision { get; private set; }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int hash = Animator.StringToHash(name);
        if (_parameterByHash.ContainsKey(hash)) throw new ArgumentException($"The controller already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorControllerParameter(name, type, _parameters.Count);
        _parameters.Add(p);
        _parameterByHash.Add(hash, p.Index);
        Revision++;
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) throw new ArgumentException($"The controller already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip);
        _states.Add(state);
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    internal AnimatorState? FindState(int nameHash)
    {
        foreach (var s in _states)
            if (s.NameHash == nameHash) return s;
        return null;
    }

    /// <summary>Index of the parameter with this name hash, or -1.</summary>
    internal int IndexOf(int nameHash) => _parameterByHash.TryGetValue(nameHash, out int i) ? i : -1;

    public override long EstimatedMemorySize => 128 + _parameters.Count * 48 + _states.Count * 96;
}
