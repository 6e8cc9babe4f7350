namespace Pravok.Engine.Animation;

/// <summary>
/// Curves over properties of an object and the objects below it, and events at times. A curve's path names the
/// object from the animator's own ("" is the animator's object, "a/b" walks named children). The length is the
/// latest key or event time unless set.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<CurveBinding> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name) => Name = name;

    /// <summary>Seconds.</summary>
    public float Length
    {
        get
        {
            if (_length.HasValue) return _length.Value;
            float end = 0f;
            foreach (var c in _curves)
                if (c.Curve.Length > 0) end = Math.Max(end, c.Curve[c.Curve.Length - 1].Time);
            foreach (var e in _events) end = Math.Max(end, e.Time);
            return end;
        }
        set => _length = float.IsNaN(value) ? null : Math.Max(value, 0f);
    }

    public IReadOnlyList<CurveBinding> Curves => _curves;

    /// <summary>Events in time order (events at one time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Drives <paramref name="property"/> of the object at <paramref name="path"/> with <paramref name="curve"/>;
    /// a second curve for the same path and property replaces the first.</summary>
    public AnimationClip SetCurve(string path, AnimationProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(curve);
        path ??= string.Empty;
        int i = _curves.FindIndex(c => c.Path == path && ReferenceEquals(c.Property, property));
        var binding = new CurveBinding(path, property, curve);
        if (i >= 0) _curves[i] = binding;
        else _curves.Add(binding);
        Revision++;
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > animationEvent.Time) i--;
        _events.Insert(i, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object? parameter = null) =>
        AddEvent(new AnimationEvent(time, functionName, parameter));

    public void ClearCurves()
    {
        _curves.Clear();
        Revision++;
    }

    /// <summary>Grows when the curve list changes, so animators re-resolve their targets.</summary>
    internal int Revision { get; private set; }

    public override long EstimatedMemorySize => 96 + _curves.Count * 64 + _events.Count * 48;

    /// <summary>One curve and what it drives.</summary>
    public readonly record struct CurveBinding(string Path, AnimationProperty Property, AnimationCurve Curve);
}
