using Pravok.Engine;

/// <summary>A weak reference that reads as null until first assigned and once its target is collected or, for
/// an engine object, destroyed.</summary>
public class NullableWeakRef<T> where T : class
{
    public static readonly string LOG_TAG = "[NullableWeakRef] ";

    private WeakReference? _ref;

    public T? _pTarget
    {
        get
        {
            var target = _ref?.Target;
            return EngineObject.IsAlive(target) ? (T)target! : null;
        }
        set
        {
            if (_ref is null) _ref = new WeakReference(value);
            else _ref.Target = value;
        }
    }
}
