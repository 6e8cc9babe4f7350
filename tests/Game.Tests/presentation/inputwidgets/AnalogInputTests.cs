/*
 * Tests the analog button, its value core and the directional pad built on axis input. Time moves
 * only through TestScope.Step, so a ramp can be worked out exactly: frames divided by 64, divided
 * by the down or up time, gives the change in progress, and a curve turns progress into the value.
 * The button tests press and release by hand between steps. The pad tests feed a scripted input
 * source and call OnUpdate themselves after each step.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.InputWidgets;

public sealed class AnalogInputTests : IDisposable
{
    // Frames of 1/64 s add up exactly.
    private readonly TestScope _scope = new(1f / 64f);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Builds a button whose two curves give different values for the same progress: the down curve
    /// runs from 0 to 1, the up curve from 0.25 to 0.75. The value read therefore also shows which
    /// curve was used, and a fully released button rests at 0.25, not 0.
    /// </summary>
    private static AnalogButton Button(string name, float downTime, float upTime, bool toggle = false)
    {
        var button = new SceneObject(name).AddComponent<AnalogButton>();
        button._isToggle = toggle;
        button._params._downTime = downTime;
        button._params._upTime = upTime;
        button._params._downCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        button._params._upCurve = AnimationCurve.Linear(0f, 0.25f, 1f, 0.75f);
        return button;
    }

    [Fact]
    public void AButtonRisesOverItsDownTimeAndDropsAtOnceWithNoUpTime()
    {
        var button = Button("Gas", downTime: 0.5f, upTime: 0f);
        _scope.Step();
        button.OnPressed();
        // 16 frames are 0.25 s, half of the 0.5 s down time, so progress and value are both 0.5.
        _scope.Step(16);
        Assert.Equal(0.5f, button._pValue, 4);
        _scope.Step(16);
        Assert.Equal(1f, button._pValue, 4);
        // Holding on after the ramp has ended must not push the value past 1.
        _scope.Step(8);
        Assert.Equal(1f, button._pValue, 4);

        button.OnReleased();
        // Read without a step in between: with an up time of 0 the release itself takes progress
        // to 0, where the up curve gives 0.25.
        Assert.Equal(0.25f, button._pValue, 4);
    }

    [Fact]
    public void HoldingTheOppositeButtonKeepsThisOneFullyUp()
    {
        var left = Button("Left", downTime: 0.5f, upTime: 1f);
        var right = Button("Right", downTime: 0.5f, upTime: 1f);
        left._oppositeButton = right;
        _scope.Step();
        left.OnPressed();
        _scope.Step(16);
        left.OnReleased();
        _scope.Step(8);
        // Falling slowly on its own: progress 0.5 less an eighth.
        Assert.Equal(0.25f + 0.5f * 0.375f, left._pValue, 4);

        right.OnPressed();
        // One frame of normal falling would only take progress from 0.375 to about 0.36, a value
        // near 0.43. Reading 0.25 shows that the opposite button sent progress straight to 0.
        _scope.Step();
        Assert.Equal(0.25f, left._pValue, 4);
        left.OnPressed();
        // Right is still held here. Left climbs from 0 for 0.25 s to about 0.5, which it could not
        // do if its opposite reset it in each frame.
        _scope.Step(16);
        Assert.True(left._pValue > 0.4f, "a held button is not reset by its opposite");
    }

    [Fact]
    public void AToggleFlipsOnEachPressAndIgnoresReleases()
    {
        var button = Button("Toggle", downTime: 0f, upTime: 0f, toggle: true);
        _scope.Step();
        var seen = new List<bool>();
        button.OnPressed();
        seen.Add(button._pIsButtonDown);
        // This release must leave the toggle down; only the second press puts it up.
        button.OnReleased();
        seen.Add(button._pIsButtonDown);
        button.OnPressed();
        seen.Add(button._pIsButtonDown);
        Assert.Equal(new[] { true, true, false }, seen);
    }

    [Fact]
    public void CopiedParametersKeepTheirOwnCurves()
    {
        var source = new AnalogButtonParams { _downTime = 2f, _downCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f) };
        var core = new AnalogButtonCore();
        core.SetParams(source);
        // Changes the source curve after the copy. One second of a two-second ramp is progress
        // 0.5, where the copied curve gives 1; a shared curve would give 100.
        source._downCurve.AddKey(0.5f, 100f);
        core.Update(true, 1f);
        Assert.Equal(1f, core._pValue, 4);
    }

    [Theory]
    [InlineData(0f, 0.9f, "up")]
    [InlineData(0f, -0.9f, "down")]
    [InlineData(0.9f, 0f, "right")]
    [InlineData(-0.9f, 0f, "left")]
    [InlineData(0.89f, -0.89f, "")]
    [InlineData(0.95f, 0.95f, "up right")]
    public void AnAxisAtTheThresholdCountsAsPressed(float h, float v, string pressed)
    {
        // Each axis is judged on its own: 0.9 counts as pressed, 0.89 does not, and both axes past
        // the threshold give two directions at once.
        var source = new ScriptedInputSource { GamepadStick = new Vector2(h, v) };
        Pravok.Engine.Input.SetSource(source);
        var pad = new AnalogDpad();
        _scope.Step();
        pad.OnUpdate();
        var names = new List<string>();
        if (pad._pIsPressedUp) names.Add("up");
        if (pad._pIsPressedDown) names.Add("down");
        if (pad._pIsPressedLeft) names.Add("left");
        if (pad._pIsPressedRight) names.Add("right");
        Assert.Equal(pressed, string.Join(" ", names));
    }

    [Fact]
    public void ThePadRaisesJustPressedAndJustReleasedOnce()
    {
        var source = new ScriptedInputSource();
        Pravok.Engine.Input.SetSource(source);
        var pad = new AnalogDpad();
        var trace = new List<string>();
        pad._pOnJustPressedUp += () => trace.Add("+up");
        pad._pOnJustReleasedUp += () => trace.Add("-up");
        pad._pOnJustPressedRight += () => trace.Add("+right");
        pad._pOnJustReleasedRight += () => trace.Add("-right");
        // Runs one frame and then appends the polled flags, so each flag entry follows the events
        // raised by the same update.
        void Frame()
        {
            _scope.Step();
            pad.OnUpdate();
            trace.Add(pad._pIsJustPressedUp + "/" + pad._pIsJustReleasedUp);
        }

        source.PressKey(KeyCode.W);
        Frame();
        Frame();
        source.ReleaseKey(KeyCode.W);
        source.PressKey(KeyCode.D);
        Frame();
        // The first frame raises the press, the second finds the key still held and adds only its
        // flags, and the third reports the release of up before the press of right.
        Assert.Equal(new[] { "+up", "True/False", "False/False", "-up", "+right", "False/True" }, trace);
    }
}
