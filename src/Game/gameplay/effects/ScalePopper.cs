using System.Numerics;
using Pravok.Engine;

/// <summary>
/// Pops its object's scale up to a peak and back down to the scale it had when the popper was added. While idle it
/// holds the object at that scale.
/// </summary>
public class ScalePopper : Component
{
    private const string DEBUG_LOG_PREFIX = "[ScalePopper] ";

    [Serialized] internal float _popScale = 2f;
    [Serialized] internal float _popTime;
    [Serialized] internal float _unpopTime = 0.2f;
    [Serialized] internal Easing.EaseType _popEasing = Easing.EaseType.EaseInSine;
    [Serialized] internal Easing.EaseType _unpopEasing = Easing.EaseType.EaseInSine;

    internal Vector3 _baseScale = Vector3.One;

    /// <summary>One-shot callbacks for the end of the current pop, detached before they run.</summary>
    public Action? _onNextPopEnd;

    private bool _popping;
    private float _clock;

    internal bool _pIsPopping => _popping;

    /// <summary>Adds a popper to <paramref name="obj"/> and pops once; at the end the popper goes and <paramref name="onEndPop"/> runs.</summary>
    public static void Pop(SceneObject obj, float popScale, float popTime, float unpopTime, Easing.EaseType popEasing,
        Easing.EaseType unpopEasing, Action? onEndPop)
    {
        if (obj == null)
        {
            Log.Error(DEBUG_LOG_PREFIX + "Pop: no object to pop");
            return;
        }
        var popper = obj.AddComponent<ScalePopper>();
        popper._popScale = popScale;
        popper._popTime = popTime;
        popper._unpopTime = unpopTime;
        popper._popEasing = popEasing;
        popper._unpopEasing = unpopEasing;
        popper.TriggerPop(() =>
        {
            Destroy(popper);
            onEndPop?.Invoke();
        });
    }

    /// <summary>Starts a pop from the beginning, even in the middle of one; <paramref name="onEnd"/> joins the callbacks of its end.</summary>
    public void TriggerPop(Action? onEnd)
    {
        _popping = true;
        _clock = 0f;
        if (onEnd is not null) _onNextPopEnd += onEnd;
    }

    protected override void OnCreated() => _baseScale = Transform.LocalScale;

    protected override void OnFrame()
    {
        float factor = 1f;
        if (_popping)
        {
            _clock += Time.DeltaTime;
            if (_clock < _popTime)
            {
                factor = Easing.Ease(_popEasing, _clock, _popTime, 1f, _popScale);
            }
            else
            {
                float shrink = _clock - _popTime;
                factor = Easing.Ease(_unpopEasing, shrink, _unpopTime, _popScale, 1f);
                // Curves that overshoot or turn back may never bring the factor down to 1: the time ends the pop too.
                if (factor <= 1f || shrink >= _unpopTime) EndPop(ref factor);
            }
        }
        factor = Math.Clamp(factor, MathF.Min(1f, _popScale), MathF.Max(1f, _popScale));
        Transform.LocalScale = _baseScale * factor;
    }

    private void EndPop(ref float factor)
    {
        factor = 1f;
        _popping = false;
        var callbacks = _onNextPopEnd;
        _onNextPopEnd = null;
        callbacks?.Invoke();
    }
}
