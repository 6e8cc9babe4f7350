using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;
using Pravok.Engine.UI.Immediate;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.DebugMenu;

/// <summary>
/// A debug menu on a headless screen of a given size, initialised by one frame, with scripted input: frames are
/// stepped, the menu's GUI pass draws into the engine's draw list, and a text drawn there can be clicked.
/// </summary>
internal sealed class DebugMenuFixture : IDisposable
{
    public readonly TestScope Scope;
    public readonly ScriptedInputSource Input = new();
    public readonly KelvorDebugMenuManager Manager;

    public DebugMenuFixture(int width = 1024, int height = 768, float frameDelta = 1f / 60f, float holdTime = 1f)
    {
        Scope = new TestScope(frameDelta, clearContent: false, emptyPreferences: true);
        HostBridge.ReportScreen(width, height, 96f);
        Pravok.Engine.Input.SetSource(Input);
        Manager = new SceneObject("Debug").AddComponent<KelvorDebugMenuManager>();
        Manager._holdTimeToShowMenu = holdTime;
        Scope.Step();
    }

    public KelvorDebugMenu Top => Manager._pNavigationStack[^1];

    public string?[] Labels => Top._pButtons.Select(b => b._pButtonText).ToArray();

    public void Step(int frames = 1) => Scope.Step(frames);

    /// <summary>Where a text was drawn in the last GUI pass, in screen pixels (origin bottom left), a little above its baseline.</summary>
    public static Vector2? FindText(string text, int occurrence = 0)
    {
        string wanted = text.Replace(" ", "", StringComparison.Ordinal);
        var commands = ImmediateGui.DrawList.Commands;
        for (int i = 0; i + wanted.Length <= commands.Length; i++)
        {
            int n = 0;
            while (n < wanted.Length && commands[i + n].Kind == UiDrawKind.Glyph && commands[i + n].Codepoint == wanted[n]) n++;
            if (n == wanted.Length && occurrence-- == 0) return commands[i].Baseline + new Vector2(2f, commands[i].FontSize * 0.3f);
        }
        return null;
    }

    /// <summary>Presses and releases the mouse over a text the last pass drew; one more frame draws what the press changed.</summary>
    public void Click(string text, int occurrence = 0)
    {
        var at = FindText(text, occurrence) ?? throw new InvalidOperationException($"\"{text}\" was not drawn");
        ClickAt(at);
    }

    public void ClickAt(Vector2 screen)
    {
        Input.MousePosition = screen;
        Step();
        Input.SetMouseButton(0, true);
        Step();
        Input.SetMouseButton(0, false);
        Step();
        Step();
    }

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    public void Tap(KeyCode key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    public void Dispose()
    {
        Pravok.Engine.Input.SetSource(null);
        Scope.Dispose();
    }
}
