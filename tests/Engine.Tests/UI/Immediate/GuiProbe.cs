using System.Numerics;
using Pravok.Engine.UI;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.UI.Immediate;

/// <summary>A component whose GUI handler runs whatever the test gives it, with a scripted pointer and keyboard.</summary>
internal sealed class GuiProbe : Component
{
    public Action? Draw;

    protected internal override void OnGuiPass() => Draw?.Invoke();

    /// <summary>A scope with one probe and a scripted input source; the pointer is set in GUI pixels (y down).</summary>
    public static (TestScope Scope, GuiProbe Probe, ScriptedInputSource Input) Start(float frameDelta = 1f / 60f)
    {
        var scope = new TestScope(frameDelta);
        var input = new ScriptedInputSource();
        Engine.Input.SetSource(input);
        var probe = new SceneObject("Gui").AddComponent<GuiProbe>();
        return (scope, probe, input);
    }

    public static void PointAt(ScriptedInputSource input, float x, float y) =>
        input.MousePosition = new Vector2(x, Pravok.Engine.Rendering.Screen.Height - y);

    /// <summary>The glyphs of the last pass as text, in drawing order.</summary>
    public static string DrawnText()
    {
        var chars = new System.Text.StringBuilder();
        foreach (var c in Engine.UI.Immediate.ImmediateGui.DrawList.Commands)
            if (c.Kind == UiDrawKind.Glyph) chars.Append(char.ConvertFromUtf32(c.Codepoint));
        return chars.ToString();
    }

    /// <summary>The left edges of the last pass's glyphs, in GUI pixels.</summary>
    public static List<float> GlyphXs()
    {
        var xs = new List<float>();
        foreach (var c in Engine.UI.Immediate.ImmediateGui.DrawList.Commands)
            if (c.Kind == UiDrawKind.Glyph) xs.Add(c.Baseline.X);
        return xs;
    }
}
