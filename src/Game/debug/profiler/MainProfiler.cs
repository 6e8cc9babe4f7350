using Pravok.Engine;

namespace KelvorEngine;

/// <summary>The application-wide profiler, made on first use, inactive until the debug menu's "PROFILER" button enables it.</summary>
public class MainProfiler : DebugProfilerBase
{
    internal new const string LOG_TAG = "[MainProfiler] ";

    private static MainProfiler? _instance;

    public static MainProfiler _pInstance
    {
        get
        {
            var instance = EnsureInstance(ref _instance);
            SceneObject.DontDestroyOnLoad(instance.SceneObject);
            return instance;
        }
    }

    [StaticReset]
    internal static void ResetStatics() => _instance = null;
}
