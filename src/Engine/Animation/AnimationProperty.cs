using System.Numerics;

namespace Pravok.Engine.Animation;

/// <summary>
/// A float an <see cref="AnimationClip"/> curve drives on the object it reaches by its path: first resolved to a
/// target (a component, usually) once per animator and clip, then written each frame. Transform properties are
/// built in; other areas make theirs with <see cref="Create{T}"/> (a canvas group's alpha, an image's colour).
/// </summary>
public abstract class AnimationProperty
{
    protected AnimationProperty(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>Names the property in reports, such as "LocalPosition.x".</summary>
    public string Name { get; }

    /// <summary>The object the value is written to, found on <paramref name="target"/>; null when it has none.</summary>
    public abstract object? Resolve(SceneObject target);

    public abstract void Apply(object target, float value);

    public override string ToString() => Name;

    /// <summary>A property found by <paramref name="resolve"/> on the target object and written by <paramref name="apply"/>.</summary>
    public static AnimationProperty Create<T>(string name, Func<SceneObject, T?> resolve, Action<T, float> apply) where T : class =>
        new Delegated<T>(name, resolve, apply);

    /// <summary>One channel (0 r, 1 g, 2 b, 3 a) of a colour read and written through the given accessors.</summary>
    public static AnimationProperty CreateColorChannel<T>(string name, Func<SceneObject, T?> resolve, Func<T, Color> get, Action<T, Color> set, int channel)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        if (channel < 0 || channel > 3) throw new ArgumentOutOfRangeException(nameof(channel), channel, "A colour channel is 0 to 3.");
        return new Delegated<T>(name, resolve, (t, v) =>
        {
            var c = get(t);
            switch (channel)
            {
                case 0: c.r = v; break;
                case 1: c.g = v; break;
                case 2: c.b = v; break;
                default: c.a = v; break;
            }
            set(t, c);
        });
    }

    public static readonly AnimationProperty LocalPositionX = TransformAxis("LocalPosition.x", 0, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
    public static readonly AnimationProperty LocalPositionY = TransformAxis("LocalPosition.y", 1, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
    public static readonly AnimationProperty LocalPositionZ = TransformAxis("LocalPosition.z", 2, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
    public static readonly AnimationProperty LocalScaleX = TransformAxis("LocalScale.x", 0, static t => t.LocalScale, static (t, v) => t.LocalScale = v);
    public static readonly AnimationProperty LocalScaleY = TransformAxis("LocalScale.y", 1, static t => t.LocalScale, static (t, v) => t.LocalScale = v);
    public static readonly AnimationProperty LocalScaleZ = TransformAxis("LocalScale.z", 2, static t => t.LocalScale, static (t, v) => t.LocalScale = v);

    /// <summary>Local Euler angles in degrees; each write reads the other two back from the rotation.</summary>
    public static readonly AnimationProperty LocalEulerX = TransformAxis("LocalEulerAngles.x", 0, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v);
    public static readonly AnimationProperty LocalEulerY = TransformAxis("LocalEulerAngles.y", 1, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v);
    public static readonly AnimationProperty LocalEulerZ = TransformAxis("LocalEulerAngles.z", 2, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v);

    private static Delegated<Transform> TransformAxis(string name, int axis, Func<Transform, Vector3> get, Action<Transform, Vector3> set) =>
        new Delegated<Transform>(name, static o => o.Transform, (t, value) =>
        {
            var v = get(t);
            switch (axis)
            {
                case 0: v.X = value; break;
                case 1: v.Y = value; break;
                default: v.Z = value; break;
            }
            set(t, v);
        });

    private sealed class Delegated<T> : AnimationProperty where T : class
    {
        private readonly Func<SceneObject, T?> _resolve;
        private readonly Action<T, float> _apply;

        public Delegated(string name, Func<SceneObject, T?> resolve, Action<T, float> apply) : base(name)
        {
            _resolve = resolve ?? throw new ArgumentNullException(nameof(resolve));
            _apply = apply ?? throw new ArgumentNullException(nameof(apply));
        }

        public override object? Resolve(SceneObject target) => _resolve(target);

        public override void Apply(object target, float value) => _apply((T)target, value);
    }
}
