/*
 * Runs a state machine over a shared controller and keeps per object what the controller doesn't:
 * parameter values, current state, time in it and the curve targets found. StepFrame feeds Update,
 * which moves through Enter, TakeTransitions and AdvanceState; those raise clip events with
 * FireEvents and write curves with ApplyPose, whose targets come from Bind. Setters and getters go
 * through Find, which first brings the value arrays in line with the controller. Behaviours and
 * event handlers can disable, restart or re-point the animator in mid-update, so a method that
 * calls them compares a saved generation with _generation afterwards and stops when they differ.
 */
namespace Pravok.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each update (frame step 7, by the animator system, in
/// creation order): enter the default state if the animator has just been enabled; take the transitions that
/// hold; advance the state's time by the delta (scaled or unscaled by <see cref="UpdateMode"/>, times
/// <see cref="Speed"/> and the state's speed), raising the clip's events passed on the way and writing its curves;
/// then take the transitions that now hold (exit times reached). A transition leaves the state (behaviours told)
/// and enters the next at time 0 (its events at 0 raised, its pose written); up to 8 are taken per update, so
/// states without clips cannot spin forever.
/// <para>Enabling the animator (again) restarts it: parameters return to the controller's defaults and the
/// default state is entered at the next update. An event or behaviour that disables the animator ends the update
/// there.</para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Counts afresh in each TakeTransitions call. When it is used up the update goes on in the
    /// state reached, and later calls take up the remaining transitions.
    /// </summary>
    private const int MaxTransitionsPerUpdate = 8;

    [Serialized] internal AnimatorController? _controller;
    [Serialized] internal AnimatorUpdateMode _updateMode;
    [Serialized] internal float _speed = 1f;

    /// <summary>
    /// The controller and revision the value arrays were last filled for; BuildValues compares both
    /// to tell whether the arrays still fit.
    /// </summary>
    private AnimatorController? _builtFor;
    private int _builtRevision = -1;
    /// <summary>
    /// Three arrays of equal length, indexed by the parameter's position in the controller. Each
    /// parameter has a slot in all three, and its type decides which one is used; triggers share
    /// _bools with bools.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();

    /// <summary>
    /// Null until Enter runs, and again after a restart or a change of controller.
    /// </summary>
    private AnimatorState? _state;
    /// <summary>
    /// Seconds in the current state with speeds applied. It isn't wrapped for loops, so normalised
    /// time goes on past 1 and exit times above 1 can be reached.
    /// </summary>
    private float _stateTime;
    private bool _needsEnter = true;
    /// <summary>
    /// Raised when the controller changes and when the animator starts or stops running. Code that
    /// calls out to handlers saves it first; a different value afterwards means _state and the
    /// arrays may no longer be the ones it was working with.
    /// </summary>
    private int _generation;
    /// <summary>
    /// Curve targets per clip, so paths aren't searched each frame. Cleared on restart and on a new
    /// controller, and replaced per clip when its revision changes.
    /// </summary>
    private readonly Dictionary<AnimationClip, BoundClip> _bindings = new();

    /// <summary>A stable hash of a parameter or state name (FNV-1a over the UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        if (name is null) return 0;
        uint h = 2166136261;
        foreach (char c in name)
        {
            // Xor before multiply is what makes this FNV-1a; swapping the two lines would change
            // the hashes. For "a", (2166136261 ^ 97) * 16777619 keeps the low 32 bits 3826002220,
            // returned as the int -468965076, so a negative hash is normal.
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Assigning the same controller again is not a restart: state, time and parameter
            // values stay.
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _state = null;
            _needsEnter = true;
            _bindings.Clear();
            // Ends an update in progress, should a behaviour or event handler have made this
            // assignment.
            _generation++;
            // Fills the defaults now rather than at the next update, so values set right after the
            // assignment are kept.
            BuildValues(true);
        }
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    /// <summary>Multiplies the playback rate, 0 or more.</summary>
    public float Speed
    {
        get => _speed;
        // NaN leaves the old speed and negatives become 0. At 0 the state's time stands still, but
        // transitions are still tested and behaviours still updated.
        set => _speed = float.IsNaN(value) ? _speed : Math.Max(value, 0f);
    }

    public int ParameterCount => _controller?.Parameters.Count ?? 0;

    public AnimatorControllerParameter[] Parameters => _controller is null ? Array.Empty<AnimatorControllerParameter>() : _controller.Parameters.ToArray();

    /// <summary>
    /// There is one state and one time, whatever the layer index. Without a state the info reports
    /// hash 0 and normalised time 0.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0) => new(_state, _stateTime);

    // ---- Parameters ----

    public void SetBool(string name, bool value) => WriteBool(Find(name, AnimatorControllerParameterType.Bool, name), value);
    public void SetBool(int hash, bool value) => WriteBool(Find(hash, AnimatorControllerParameterType.Bool), value);
    public bool GetBool(string name) => ReadBool(Find(name, AnimatorControllerParameterType.Bool, name));
    public bool GetBool(int hash) => ReadBool(Find(hash, AnimatorControllerParameterType.Bool));

    public void SetFloat(string name, float value) => WriteFloat(Find(name, AnimatorControllerParameterType.Float, name), value);
    public void SetFloat(int hash, float value) => WriteFloat(Find(hash, AnimatorControllerParameterType.Float), value);
    public float GetFloat(string name) => ReadFloat(Find(name, AnimatorControllerParameterType.Float, name));
    public float GetFloat(int hash) => ReadFloat(Find(hash, AnimatorControllerParameterType.Float));

    public void SetInteger(string name, int value) => WriteInt(Find(name, AnimatorControllerParameterType.Int, name), value);
    public void SetInteger(int hash, int value) => WriteInt(Find(hash, AnimatorControllerParameterType.Int), value);
    public int GetInteger(string name) => ReadInt(Find(name, AnimatorControllerParameterType.Int, name));
    public int GetInteger(int hash) => ReadInt(Find(hash, AnimatorControllerParameterType.Int));

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => WriteBool(Find(name, AnimatorControllerParameterType.Trigger, name), true);
    public void SetTrigger(int hash) => WriteBool(Find(hash, AnimatorControllerParameterType.Trigger), true);
    public void ResetTrigger(string name) => WriteBool(Find(name, AnimatorControllerParameterType.Trigger, name), false);
    public void ResetTrigger(int hash) => WriteBool(Find(hash, AnimatorControllerParameterType.Trigger), false);

    /// <summary>
    /// Find gives -1 for a missing or ill-typed parameter, so a write is dropped and the reads
    /// below return false or 0; Find has already logged the warning.
    /// </summary>
    private void WriteBool(int i, bool v) { if (i >= 0) _bools[i] = v; }
    private bool ReadBool(int i) => i >= 0 && _bools[i];
    private void WriteFloat(int i, float v) { if (i >= 0) _floats[i] = v; }
    private float ReadFloat(int i) => i >= 0 ? _floats[i] : 0f;
    private void WriteInt(int i, int v) { if (i >= 0) _ints[i] = v; }
    private int ReadInt(int i) => i >= 0 ? _ints[i] : 0;

    private int Find(string name, AnimatorControllerParameterType type, string label) => Find(StringToHash(name), type, label);

    /// <summary>The parameter's index when the controller has it with a fitting type; else a warning and -1.</summary>
    private int Find(int hash, AnimatorControllerParameterType type, string? label = null)
    {
        // The controller may have gained parameters since the last build; without this the index
        // found below could lie past the end of the arrays.
        BuildValues(false);
        int i = _controller?.IndexOf(hash) ?? -1;
        if (i < 0)
        {
            Log.Warning(label is null ? $"Animator '{Name}': no parameter with hash {hash}." : $"Animator '{Name}': no parameter '{label}'.", this);
            return -1;
        }
        var actual = _controller!.Parameters[i].Type;
        // Bools and triggers share storage, so either kind of accessor works on both: SetBool can
        // set a trigger and GetBool can read one. Float and Int must match exactly.
        bool boolLike = actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool wantBoolLike = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        if (actual != type && !(boolLike && wantBoolLike))
        {
            Log.Warning($"Animator '{Name}': parameter '{_controller.Parameters[i].Name}' is a {actual}, not a {type}.", this);
            return -1;
        }
        return i;
    }

    private void BuildValues(bool resetToDefaults)
    {
        var c = _controller;
        if (c is null)
        {
            // Forgetting the controller makes a later build start from defaults. The old arrays
            // may stay, as Find returns -1 while there is no controller.
            _builtFor = null;
            return;
        }
        if (!resetToDefaults && ReferenceEquals(_builtFor, c) && _builtRevision == c.Revision) return;
        int n = c.Parameters.Count;
        // Parameters are only ever appended, so when the same controller has grown, existing
        // values keep their index and just the new slots get defaults. With 2 slots built and 3
        // parameters now, start is 2 and slot 2 alone is filled. A reset or another controller
        // starts from 0.
        int start = ReferenceEquals(_builtFor, c) && !resetToDefaults ? Math.Min(_floats.Length, n) : 0;
        if (_floats.Length != n)
        {
            Array.Resize(ref _floats, n);
            Array.Resize(ref _ints, n);
            Array.Resize(ref _bools, n);
        }
        for (int i = start; i < n; i++)
        {
            var p = c.Parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.DefaultBool;
        }
        _builtFor = c;
        _builtRevision = c.Revision;
    }

    // ---- Playing ----

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds, as the frame step does.</summary>
    public void Update(float deltaTime)
    {
        var c = _controller;
        if (c is null || !IsActiveAndEnabled) return;
        BuildValues(false);
        int gen = _generation;
        if (_needsEnter || _state is null)
        {
            // If there is no default state yet, _state remains null and the next update tries
            // again.
            _needsEnter = false;
            var first = c.DefaultState;
            if (first is null) return;
            Enter(first);
            if (gen != _generation) return;
        }
        // Runs before time advances, so parameters set since the last update act at once and the
        // delta goes to the state they lead to.
        if (!TakeTransitions(gen)) return;
        // Read after the transitions, as the current state's speed counts. A delta of 0.02 at
        // animator speed 2 and state speed 0.5 advances 0.02 seconds; a negative delta counts as
        // 0.
        float dt = Math.Max(deltaTime, 0f) * _speed * _state!.Speed;
        AdvanceState(dt, gen);
        if (gen != _generation) return;
        if (!TakeTransitions(gen)) return;
        var info = GetCurrentAnimatorStateInfo();
        // Just the state the update ends in gets the update call; states passed through on the way
        // get enter and exit.
        var behaviours = _state!.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            CallBehaviour(behaviours[i], info, BehaviourCall.Update);
            if (gen != _generation) return;
        }
    }

    /// <summary>Runs the update with this frame's delta; the animator system calls it.</summary>
    internal void StepFrame() =>
        Update(_updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    // False when the animator was disabled, restarted or re-pointed meanwhile.
    private bool TakeTransitions(int gen)
    {
        for (int n = 0; n < MaxTransitionsPerUpdate; n++)
        {
            var t = FindTransition();
            if (t is null) return true;
            // Taken before Enter resets the time, so exit behaviours see how far the state being
            // left had played.
            var info = GetCurrentAnimatorStateInfo();
            // Clearing before the exit behaviours run means a trigger one of them sets is kept for
            // the next state's transitions.
            ConsumeTriggers(t);
            var behaviours = _state!.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                CallBehaviour(behaviours[i], info, BehaviourCall.Exit);
                // The destination is not entered, so a restart or stop made by the behaviour
                // stands.
                if (gen != _generation) return false;
            }
            Enter(t.Destination);
            if (gen != _generation) return false;
        }
        return true;
    }

    /// <summary>
    /// Returns the first transition in list order that holds, so order is priority.
    /// </summary>
    private AnimatorStateTransition? FindTransition()
    {
        var state = _state!;
        var transitions = state.Transitions;
        float normalized = GetCurrentAnimatorStateInfo().NormalizedTime;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // The time only has to be reached, not hit: with a 2 second clip and an exit time of
            // 0.5 it passes from 1 second on. A state without a clip stands at 1, so exit times up
            // to 1 pass at once.
            if (t.HasExitTime && normalized < t.ExitTime) continue;
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    /// <summary>
    /// True for an empty list, which is how a transition with just an exit time fires.
    /// </summary>
    private bool ConditionsHold(AnimatorStateTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var cond = conditions[i];
            int p = _controller!.IndexOf(cond.ParameterHash);
            // A condition on a parameter the controller lacks blocks its transition, without a
            // warning.
            if (p < 0) return false;
            var type = _controller.Parameters[p].Type;
            // Each type is compared as a float, with bools and triggers as 1 or 0. Ints convert
            // exactly up to 16,777,216 either side of zero.
            float value = type switch
            {
                AnimatorControllerParameterType.Float => _floats[p],
                AnimatorControllerParameterType.Int => _ints[p],
                _ => _bools[p] ? 1f : 0f,
            };
            // If and IfNot ignore the threshold and work on numbers too, as nonzero and zero.
            // Equals and NotEqual compare exactly, with no tolerance.
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > cond.Threshold,
                AnimatorConditionMode.Less => value < cond.Threshold,
                AnimatorConditionMode.Equals => value == cond.Threshold,
                AnimatorConditionMode.NotEqual => value != cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = _controller!.IndexOf(conditions[i].ParameterHash);
            // Clears each trigger the transition names, whatever the condition's mode; plain bools
            // keep their value.
            if (p >= 0 && _controller.Parameters[p].Type == AnimatorControllerParameterType.Trigger) _bools[p] = false;
        }
    }

    private void Enter(AnimatorState state)
    {
        int gen = _generation;
        // State and time are set before anything is called, so behaviours and handlers that query
        // the animator see the new state at 0. Events at 0 come next and the pose last, so those
        // handlers run before the clip's first pose is written.
        _state = state;
        _stateTime = 0f;
        var info = GetCurrentAnimatorStateInfo();
        var behaviours = state.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            CallBehaviour(behaviours[i], info, BehaviourCall.Enter);
            if (gen != _generation) return;
        }
        var clip = state.Clip;
        if (clip is null) return;
        FireEvents(clip, 0f, 0f, true, gen);
        if (gen != _generation) return;
        ApplyPose(clip, 0f);
    }

    private void AdvanceState(float dt, int gen)
    {
        var state = _state!;
        float prev = _stateTime;
        // Time moves before events are raised, so a handler reads the time at the end of the step.
        // It also grows without a clip.
        _stateTime = prev + dt;
        var clip = state.Clip;
        if (clip is null || dt <= 0f) return;
        float length = clip.Length;
        // A clip without length has no span to cross; its events at 0 were raised by Enter.
        if (length <= 0f)
        {
            ApplyPose(clip, 0f);
            return;
        }
        if (!state.Loop)
        {
            // Once the end is passed no more events are raised, but the last pose is still written
            // each update. For length 1, going from 0.9 to 1.1 raises events after 0.9 up to 1;
            // the next update starts at 1.1 and raises none.
            if (prev < length) FireEvents(clip, prev, Math.Min(_stateTime, length), false, gen);
            if (gen != _generation) return;
            ApplyPose(clip, Math.Min(_stateTime, length));
            return;
        }

        // Splits both times into a pass number and a position within the pass. For length 1, going
        // from 0.75 to 1.25 gives passes 0 and 1, from 0.75 and to 0.25: events after 0.75 up to 1
        // are raised, then those from 0 to 0.25.
        double cyclePrev = Math.Floor(prev / length), cycleNow = Math.Floor(_stateTime / length);
        float from = (float)(prev - cyclePrev * length), to = (float)(_stateTime - cycleNow * length);
        if (cyclePrev == cycleNow)
        {
            FireEvents(clip, from, to, false, gen);
        }
        else
        {
            FireEvents(clip, from, length, false, gen);
            // A long frame may pass whole cycles; raise their events a few times at most.
            int whole = (int)Math.Min(cycleNow - cyclePrev - 1, 4);
            // From 0.75 to 3.25 with length 1 there are 2 whole passes between the first and last.
            // The cap limits event calls, not time, so the pose still lands where the full delta
            // puts it.
            for (int k = 0; k < whole && gen == _generation; k++) FireEvents(clip, 0f, length, true, gen);
            // Position 0 is included because this pass is new; its events at 0 haven't been raised
            // yet.
            if (gen == _generation) FireEvents(clip, 0f, to, true, gen);
        }
        if (gen != _generation) return;
        ApplyPose(clip, to);
    }

    /// <summary>
    /// Raises events after from, up to and including to, plus those exactly at from when
    /// includeFrom is set. Leaving from out by default keeps an event on the border of two updates
    /// from being raised twice.
    /// </summary>
    private void FireEvents(AnimationClip clip, float from, float to, bool includeFrom, int gen)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Stopping at the first later event relies on the clip's events being in ascending
            // time order.
            if (e.Time > to) break;
            if (e.Time < from || (!includeFrom && e.Time == from)) continue;
            SceneObject.SendMessage(e.FunctionName, e.Parameter);
            if (gen != _generation || !IsActiveAndEnabled) return;
        }
    }

    private void ApplyPose(AnimationClip clip, float time)
    {
        var bound = Bind(clip);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            // Targets run parallel to the clip's curves. Null means the path or property wasn't
            // found at binding; a target destroyed since is skipped as well.
            var target = bound.Targets[i];
            if (target is null || !EngineObject.IsAlive(target)) continue;
            // Caught per curve, so one failing property doesn't keep the others from being
            // written.
            try
            {
                curves[i].Property.Apply(target, curves[i].Curve.Evaluate(time));
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
    }

    private BoundClip Bind(AnimationClip clip)
    {
        // Misses are cached too: an object added later under a curve's path is not picked up until
        // the clip's revision changes or the bindings are cleared.
        if (_bindings.TryGetValue(clip, out var bound) && bound.Revision == clip.Revision) return bound;
        var curves = clip.Curves;
        var targets = new object?[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            var path = curves[i].Path;
            // An empty path means the animator's own object; others are looked up from its
            // transform.
            var obj = string.IsNullOrEmpty(path) ? SceneObject : Transform.Find(path)?.SceneObject;
            targets[i] = obj is null ? null : curves[i].Property.Resolve(obj);
        }
        bound = new BoundClip(clip.Revision, targets);
        _bindings[clip] = bound;
        return bound;
    }

    private enum BehaviourCall { Enter, Update, Exit }

    private void CallBehaviour(StateMachineBehaviour behaviour, AnimatorStateInfo info, BehaviourCall call)
    {
        // An exception is logged and goes no further, so the remaining behaviours and the
        // transition or update in progress carry on.
        try
        {
            switch (call)
            {
                case BehaviourCall.Enter: behaviour.OnStateEnter(this, info, 0); break;
                case BehaviourCall.Update: behaviour.OnStateUpdate(this, info, 0); break;
                default: behaviour.OnStateExit(this, info, 0); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    internal override void EngineRunningChanged(bool running)
    {
        // Raised for stopping as well as starting, so an update under way ends in both cases.
        // Stopping leaves values, state and time as they were; the reset waits for the next start.
        _generation++;
        if (running)
        {
            // A fresh start: defaults, the default state at the next update, targets found again.
            BuildValues(true);
            _state = null;
            _stateTime = 0f;
            _needsEnter = true;
            _bindings.Clear();
            AnimatorSystem.Instance.Add(this);
        }
        else
        {
            AnimatorSystem.Instance.Remove(this);
        }
    }

    /// <summary>
    /// Leaves the system's list without touching state, values or generation.
    /// </summary>
    internal override void EngineRemoved() => AnimatorSystem.Instance.Remove(this);

    /// <summary>
    /// The targets found for a clip, one per curve in order, and the clip revision they were found
    /// at.
    /// </summary>
    private sealed record BoundClip(int Revision, object?[] Targets);
}
