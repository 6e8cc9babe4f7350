using System.Globalization;
using System.Text;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI.Immediate;

/// <summary>
/// Times nested, labelled sections of a frame in real time and keeps integer counters per section. A label
/// opened again under the same parent in one frame is the same section, its runs and time accumulating; sections
/// come from a fixed pool, so opening and closing allocates nothing, and <see cref="Reset"/> starts a new tree.
/// </summary>
public partial class DebugProfiler
{
    private readonly ObjectPool<Section> _sectionPool;
    private readonly StringBuilder _outputString = new();
    private bool _isShowAccumulated = true;
    private Section? _rootSection;
    private Section? _currSection;

    public DebugProfiler(int maxSections)
    {
        _sectionPool = new ObjectPool<Section>(Math.Max(0, maxSections), static () => new Section(), null);
    }

    /// <summary>Whether the dump shows a frame's accumulated time of a section rather than its last run.</summary>
    public bool IsShowAccumulated
    {
        get => _isShowAccumulated;
        set => _isShowAccumulated = value;
    }

    /// <summary>Gives every section back and opens a fresh "root".</summary>
    public void Reset()
    {
        _sectionPool.FreeAll();
        _rootSection = null;
        _currSection = null;
        Open("root", false);
    }

    /// <summary>Nothing while no section is open (before the first reset, or once extra closings closed the root).</summary>
    public void BeginSection(string label, string? firstSplitLabel = null)
    {
        if (_currSection is null) return;
        Open(label, false);
        if (!string.IsNullOrEmpty(firstSplitLabel)) Open(firstSplitLabel, true);
    }

    /// <summary>Closes the open split section and opens the next one beside it; nothing outside a split.</summary>
    public void SplitSection(string splitLabel)
    {
        if (_currSection is null || !_currSection._isSplit) return;
        Close(false);
        Open(splitLabel, true);
    }

    public void EndSection(bool isDumpToConsole = false)
    {
        if (_currSection is null) return;
        if (_currSection._isSplit) Close(false);
        if (_currSection is null) return;
        Close(isDumpToConsole);
    }

    public void FinalizeFrame()
    {
        if (_currSection is null) return;
        if (_currSection == _rootSection) Close(false);
        else Log.Warning("[DebugProfiler] Finalize error");
    }

    public void SetInt(string data, int value)
    {
        if (_currSection is null) return;
        _currSection._intData[data] = value;
    }

    public void Increment(string data)
    {
        if (_currSection is null) return;
        _currSection._intData.TryGetValue(data, out int value);
        _currSection._intData[data] = value + 1;
    }

    /// <summary>The whole tree, one line per section and counter.</summary>
    public string Dump()
    {
        _outputString.Clear();
        if (_rootSection is not null) DumpSection(_rootSection, 0, _outputString);
        return _outputString.ToString();
    }

    /// <summary>The style of <see cref="RenderGui"/> when given none: white text on a box tinted by the background colour.</summary>
    public static GUIStyle _defaultGuiStyle
    {
        get
        {
            s_defaultGuiStyle ??= new GUIStyle
            {
                richText = false,
                fontSize = (int)MathHelper.Lerp(0f, 0f, 1000f, 20f, Screen.Height),
                padding = new RectOffset(4, 4, 4, 4),
            };
            s_defaultGuiStyle.normal.textColor = Color.White;
            // Made once per run; its texture again should anything have destroyed it.
            if (!s_defaultGuiStyle.normal.background)
            {
                var white = new Texture2D(1, 1) { Name = "DebugProfilerBackground" };
                white.Fill(Color.White);
                white.Apply();
                s_defaultGuiStyle.normal.background = white;
            }
            return s_defaultGuiStyle;
        }
    }

    private static GUIStyle? s_defaultGuiStyle;

    [StaticReset]
    internal static void ResetStatics() => s_defaultGuiStyle = null;

    /// <summary>Draws the dump in a half-transparent black box over the rectangle.</summary>
    public void RenderGui(Rect rect, GUIStyle? style = null)
    {
        string dump = Dump();
        var background = GUI.backgroundColor;
        GUI.backgroundColor = new Color(0f, 0f, 0f, 0.5f);
        GUI.Box(rect, dump, style ?? _defaultGuiStyle);
        GUI.backgroundColor = background;
    }

    private void Open(string label, bool isSplit)
    {
        var parent = _currSection;
        Section? section = null;
        for (var child = parent?._firstChild; child is not null; child = child._nextSibling)
        {
            if (child._label != label) continue;
            section = child;
            break;
        }
        if (section is null)
        {
            section = _sectionPool.Allocate();
            if (section is null) return; // out of sections: this opening is ignored
            section.Init(label, isSplit, parent);
            if (parent is null) _rootSection ??= section;
            else parent._nextChild = section;
        }
        section._startTime = Time.RealtimeSinceStartup;
        section._duration = 0f;
        section._intData.Clear();
        section._floatData.Clear();
        _currSection = section;
    }

    private void Close(bool isDumpToConsole)
    {
        var section = _currSection!;
        section._duration = Time.RealtimeSinceStartup - section._startTime;
        section._durationAcc += section._duration;
        section._numIters++;
        if (isDumpToConsole) DumpToConsole(section);
        _currSection = section._parent;
    }

    private void DumpToConsole(Section section)
    {
        var text = new StringBuilder();
        DumpSection(section, 0, text);
        foreach (var line in text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)) Log.Info(line);
    }

    private void DumpSection(Section section, int depth, StringBuilder output)
    {
        float seconds = _isShowAccumulated ? section._durationAcc : section._duration;
        output.Append(' ', depth * 2).Append(section._label).Append(':')
            .Append((seconds * 1000f).ToString("F2", CultureInfo.CurrentCulture)).Append("ms").Append('\n');
        foreach (var (key, value) in section._intData)
            output.Append(' ', depth * 2 + 2).Append(key).Append(':').Append(value.ToString(CultureInfo.CurrentCulture)).Append('\n');
        foreach (var (key, value) in section._floatData)
            output.Append(' ', depth * 2 + 2).Append(key).Append(':').Append(value.ToString(CultureInfo.CurrentCulture)).Append('\n');
        for (var child = section._firstChild; child is not null; child = child._nextSibling)
            DumpSection(child, depth + 1, output);
    }
}
