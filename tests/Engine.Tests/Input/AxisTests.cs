/*
 * Drives Engine.Input with a ScriptedInputSource and checks axis values, the touches that a held
 * F12 produces, and typed text. A TestScope is opened first, the source is installed with
 * SetSource, and changes queued on it become readable after scope.Step takes a sample.
 * Engine.Input is static, so what a test reads depends on the source it installed last.
 */
using System.Numerics;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Input;

public class AxisTests
{
    /// <summary>
    /// Gives the axis value after one step with the named keys held; keys holds KeyCode names
    /// separated by spaces, and Enum.Parse throws on an unknown name.
    /// </summary>
    private static float AxisWith(string axis, string keys, Vector2 stick, Vector2 dpad)
    {
        using var scope = new TestScope();
        var source = new ScriptedInputSource { GamepadStick = stick, GamepadDpad = dpad };
        Engine.Input.SetSource(source);
        // Splitting "" would otherwise give one empty entry, which Enum.Parse rejects, so the rows
        // without keys rely on the removal.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) source.PressKey(Enum.Parse<KeyCode>(key));
        scope.Step();
        return Engine.Input.GetAxis(axis);
    }

    /// <summary>
    /// Opposite keys sum to 0 before the comparison. Stick 0.3 against dpad -1 gives -1, with its
    /// sign kept; W against stick -1 is a tie in size, and the key's 1 wins.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", "", 0f, 0f, 0f, 0f, 0f)]
    [InlineData("Horizontal", "RightArrow", 0f, 0f, 0f, 0f, 1f)]
    [InlineData("Horizontal", "A", 0f, 0f, 0f, 0f, -1f)]
    [InlineData("Horizontal", "LeftArrow D", 0f, 0f, 0f, 0f, 0f)]
    [InlineData("Horizontal", "UpArrow W", 0f, 0f, 0f, 0f, 0f)]
    [InlineData("Vertical", "W", 0f, 0f, 0f, 0f, 1f)]
    [InlineData("Vertical", "DownArrow", 0f, 0f, 0f, 0f, -1f)]
    [InlineData("Vertical", "S UpArrow", 0f, 0f, 0f, 0f, 0f)]
    [InlineData("Horizontal", "", 0.4f, 0.9f, 0f, 0f, 0.4f)]
    [InlineData("Vertical", "", 0.4f, -0.9f, 0f, 0f, -0.9f)]
    [InlineData("Horizontal", "", 0.3f, 0f, -1f, 0f, -1f)]
    [InlineData("Horizontal", "D", -0.5f, 0f, 0f, 0f, 1f)]
    [InlineData("Vertical", "", 0.2f, 0.6f, 0f, -1f, -1f)]
    [InlineData("Vertical", "W", 0f, -1f, 0f, 0f, 1f)]
    public void AnAxisTakesTheKeysStickOrDpadFurthestFromZero(string axis, string keys, float sx, float sy, float dx, float dy, float expected) =>
        Assert.Equal(expected, AxisWith(axis, keys, new Vector2(sx, sy), new Vector2(dx, dy)));

    [Fact]
    public void AnAxisThatIsNotSetUpThrows()
    {
        using var scope = new TestScope();
        // Assert.Throws wants exactly ArgumentException, so a derived type would fail here too.
        Assert.Throws<ArgumentException>(() => Engine.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void HeldF12StandsInForThreeStillTouchesOffTheScreen()
    {
        using var scope = new TestScope();
        var source = new ScriptedInputSource();
        Engine.Input.SetSource(source);
        source.MousePosition = new Vector2(100, 100);
        // The mouse is held as well, so a count of three shows that F12 replaces the mouse touch
        // instead of adding to it.
        source.SetMouseButton(0, true);
        source.PressKey(KeyCode.F12);
        var phases = new List<string>();
        for (int frame = 0; frame < 2; frame++)
        {
            scope.Step();
            var touches = new List<string>();
            for (int i = 0; i < Engine.Input.TouchCount; i++)
            {
                var t = Engine.Input.GetTouch(i);
                Assert.True(t.Position.X < 0 && t.Position.Y < 0);
                // Ids are written relative to LaunchGestureFirstId, so the expected text doesn't
                // depend on its value.
                touches.Add($"{t.FingerId - Engine.Input.LaunchGestureFirstId}:{t.Phase}");
            }
            phases.Add(string.Join(" ", touches));
        }
        Assert.Equal(new[] { "0:Began 1:Began 2:Began", "0:Stationary 1:Stationary 2:Stationary" }, phases);

        source.ReleaseKey(KeyCode.F12);
        scope.Step();
        // The three end, and the still held mouse becomes touch 0 again.
        Assert.Equal(4, Engine.Input.TouchCount);
        Assert.Equal((0, TouchPhase.Began), (Engine.Input.GetTouch(0).FingerId, Engine.Input.GetTouch(0).Phase));

        // Ended touches last one sample, so the count falls from 4 to the mouse alone.
        scope.Step();
        Assert.Equal(1, Engine.Input.TouchCount);
    }

    [Fact]
    public void RealTouchesWinOverF12()
    {
        using var scope = new TestScope();
        var source = new ScriptedInputSource();
        Engine.Input.SetSource(source);
        source.SetTouch(5, new Vector2(10, 10));
        source.PressKey(KeyCode.F12);
        scope.Step();
        Assert.Equal(1, Engine.Input.TouchCount);
        // GetTouch takes a position in the list, not a finger id: finger 5 sits at index 0.
        Assert.Equal(5, Engine.Input.GetTouch(0).FingerId);
    }

    [Fact]
    public void TypedCharactersLastOneFrame()
    {
        using var scope = new TestScope();
        var source = new ScriptedInputSource();
        Engine.Input.SetSource(source);
        source.Type("hé");
        scope.Step();
        Assert.Equal("hé", Engine.Input.TypedCharacters.ToString());
        scope.Step();
        Assert.Equal(0, Engine.Input.TypedCharacters.Length);
    }
}
