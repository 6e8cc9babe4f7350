namespace Pravok.Engine.Animation;

/// <summary>
/// A float over time through keys kept in time order. Between two keys the value follows the cubic Hermite
/// spline set by their values and the out- and in-tangents (slopes per unit of time) facing each other; a key
/// whose tangent is infinite holds its value up to the next key (a step). Before the first key and after the
/// last the value is held. An empty curve is 0 everywhere.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys is null ? Array.Empty<Keyframe>() : (Keyframe[])keys.Clone();
        Sort();
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An ease in and out from (t0, v0) to (t1, v1): flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Straight segments through the given (time, value) points.</summary>
    public static AnimationCurve LinearThrough(params (float Time, float Value)[] points)
    {
        var curve = new AnimationCurve(Array.ConvertAll(points, p => new Keyframe(p.Time, p.Value)));
        curve.SetLinearTangents();
        return curve;
    }

    /// <summary>Smooth curve through the given (time, value) points (see <see cref="SmoothTangents"/>).</summary>
    public static AnimationCurve SmoothThrough(params (float Time, float Value)[] points)
    {
        var curve = new AnimationCurve(Array.ConvertAll(points, p => new Keyframe(p.Time, p.Value)));
        for (int i = 0; i < curve.Length; i++) curve.SmoothTangents(i);
        return curve;
    }

    /// <summary>A copy of the keys; writing replaces them all.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = value is null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            Sort();
        }
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key and returns its index; -1 when a key already stands at that time.</summary>
    public int AddKey(Keyframe key)
    {
        foreach (var k in _keys)
            if (k.Time == key.Time) return -1;
        Array.Resize(ref _keys, _keys.Length + 1);
        _keys[^1] = key;
        Sort();
        return Array.IndexOf(_keys, key);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/> and returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        _keys[index] = key;
        Sort();
        return Array.IndexOf(_keys, key);
    }

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(_keys);
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    /// <summary>Sets both tangents of every key to the slope of the straight segments beside it.</summary>
    public void SetLinearTangents()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (i > 0) _keys[i].InTangent = Slope(_keys[i - 1], _keys[i]);
            if (i < _keys.Length - 1) _keys[i].OutTangent = Slope(_keys[i], _keys[i + 1]);
        }
    }

    /// <summary>
    /// Gives the key at <paramref name="index"/> one tangent on both sides: the average of the slopes to its
    /// neighbours, scaled by 1 − <paramref name="weight"/> (0 keeps the average, 1 flattens it); the end keys take
    /// the slope of their one segment.
    /// </summary>
    public void SmoothTangents(int index, float weight = 0f)
    {
        float slope;
        if (_keys.Length < 2) slope = 0f;
        else if (index == 0) slope = Slope(_keys[0], _keys[1]);
        else if (index == _keys.Length - 1) slope = Slope(_keys[index - 1], _keys[index]);
        else slope = (Slope(_keys[index - 1], _keys[index]) + Slope(_keys[index], _keys[index + 1])) * 0.5f;
        slope *= 1f - Math.Clamp(weight, 0f, 1f);
        _keys[index].InTangent = slope;
        _keys[index].OutTangent = slope;
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time || float.IsNaN(time)) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Slope(Keyframe a, Keyframe b)
    {
        float dt = b.Time - a.Time;
        return dt == 0f ? 0f : (b.Value - a.Value) / dt;
    }

    // Stable, so keys at equal times keep the order they were given in.
    private void Sort()
    {
        if (_keys.Length < 2) return;
        var sorted = _keys.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
        _keys = sorted;
    }
}
