using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI.Immediate;

namespace KelvorEngine;

/// <summary>
/// A scene component that owns a <see cref="DebugProfiler"/> and, while its scene object is active, draws it in
/// every GUI pass and then starts a fresh frame, so its "root" spans from one drawing to the next. Sections are
/// taken only while it is active.
/// </summary>
public class DebugProfilerBase : Component
{
    internal const string LOG_TAG = "[DebugProfilerBase] ";

    [Serialized] internal int _maxSections = 128;
    /// <summary>The output area as fractions of the screen, y downwards.</summary>
    [Serialized] internal Rect _outputRectNorm = new(0f, 0f, 1f, 1f);

    private DebugProfiler? _profiler;
    private Rect _outputRectScreen;

    /// <summary>Whether its scene object is active; setting it activates or deactivates the object.</summary>
    public bool _pIsEnabled
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    public bool _pIsShowAccumulated
    {
        get => _profiler?.IsShowAccumulated ?? false;
        set
        {
            if (_profiler is not null) _profiler.IsShowAccumulated = value;
        }
    }

    public Rect _pOutputRectScreen => _outputRectScreen;

    public void BeginSection(string label, string? firstSplitLabel = null)
    {
        if (_pIsEnabled) _profiler?.BeginSection(label, firstSplitLabel);
    }

    public void EndSection(bool isDumpToConsole = false)
    {
        if (_pIsEnabled) _profiler?.EndSection(isDumpToConsole);
    }

    public void SplitSection(string splitLabel)
    {
        if (_pIsEnabled) _profiler?.SplitSection(splitLabel);
    }

    public void SetInt(string data, int value)
    {
        if (_pIsEnabled) _profiler?.SetInt(data, value);
    }

    public void Increment(string data)
    {
        if (_pIsEnabled) _profiler?.Increment(data);
    }

    public string Dump() => _profiler?.Dump() ?? "";

    /// <summary>Makes the instance when there is none: a scene object named after the type, left inactive.</summary>
    public static T EnsureInstance<T>(ref T? instance) where T : DebugProfilerBase, new()
    {
        if (instance is not null && instance) return instance;
        var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
        instance = obj.AddComponent<T>();
        obj.SetActive(false);
        return instance;
    }

    protected override void OnCreated() => _profiler = new DebugProfiler(_maxSections);

    protected override void OnBeforeFirstFrame() => _profiler?.Reset();

    protected override void OnGuiPass()
    {
        if (_profiler is null || Event.current?.type != EventType.Repaint || !SceneObject.ActiveInHierarchy) return;
        _profiler.FinalizeFrame();
        float width = Screen.Width, height = Screen.Height;
        _outputRectScreen = Rect.MinMaxRect(_outputRectNorm.xMin * width, _outputRectNorm.yMin * height, _outputRectNorm.xMax * width, _outputRectNorm.yMax * height);
        _profiler.RenderGui(_outputRectScreen);
        _profiler.Reset();
    }
}
