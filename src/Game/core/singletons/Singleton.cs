namespace KelvorEngine;

/// <summary>A guarded one-instance holder: a second instance is refused, and only the held one can be removed.</summary>
public struct Singleton<T> where T : class
{
    private T? _instance;

    /// <summary>Setting a value sets it (refused when one is held); setting null unsets the held one.</summary>
    public T? _pInstance
    {
        readonly get => _instance;
        set
        {
            if (value is not null) Set(value);
            else Unset(_instance);
        }
    }

    public readonly bool _pExists => _instance is not null;

    public bool Set(T? inst) => Set(ref _instance, inst);

    public bool Unset(T? inst) => Unset(ref _instance, inst);

    public static bool Set(ref T? instanceRef, T? inst)
    {
        if (inst is null || instanceRef is not null) return false;
        instanceRef = inst;
        return true;
    }

    public static bool Unset(ref T? instanceRef, T? inst)
    {
        if (inst is null || !ReferenceEquals(instanceRef, inst)) return false;
        instanceRef = null;
        return true;
    }
}
