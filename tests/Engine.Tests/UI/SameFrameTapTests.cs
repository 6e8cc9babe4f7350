using System.Numerics;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

/// <summary>
/// Clicks through the engine's own input, where a press and a release can arrive before one sample (a touchpad
/// tap, a remote desktop): the button must still see each tap as one click, and drags and cancels still never click.
/// </summary>
public sealed class SameFrameTapTests : IDisposable
{
    private static readonly Vector2 s_onButton = new(200, 350);
    // 40 px lower: still on the button, but far past the drag threshold.
    private static readonly Vector2 s_slid = new(200, 310);

    private readonly UiKit _kit = new();
    private readonly ScriptedInputSource _input = new();
    private int _clicks;

    public SameFrameTapTests()
    {
        InputSource.TouchSource = EngineTouchSource.Instance;
        Engine.Input.SetSource(_input);
        UiKit.NewEventSystem();
        var canvas = UiKit.NewCanvas("hud");
        // The button sits in a scrolling list, so a slide over it is the list's drag.
        var viewport = UiKit.Box("viewport", canvas.Transform, 100, 100, 200, 300);
        var content = UiKit.NewRect("content", viewport.Transform, new(0, 1), Vector2.One, new(0.5f, 1), new(0, 1000), Vector2.Zero);
        content.SceneObject.AddComponent<Image>();
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var buttonRect = UiKit.NewRect("button", content.Transform, new(0, 1), Vector2.One, new(0.5f, 1), new(0, 100), Vector2.Zero);
        buttonRect.SceneObject.AddComponent<Image>();
        buttonRect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
        _input.MousePosition = s_onButton;
        _kit.Host.Step();
    }

    public void Dispose()
    {
        Engine.Input.SetSource(null);
        _kit.Dispose();
    }

    /// <summary>
    /// Frames are separated by "|"; each runs its steps in order, then one frame. press/release: the left mouse
    /// button; touch/lift/cancel: finger 3; slide: the finger moves 40 px.
    /// </summary>
    [Theory]
    [InlineData("press release", 1)]
    [InlineData("touch lift", 1)]
    [InlineData("press | release", 1)]
    [InlineData("touch | lift", 1)]
    [InlineData("press release | press release", 2)]
    [InlineData("touch lift | touch lift", 2)]
    [InlineData("press | release press | release", 2)]
    [InlineData("touch | slide lift", 0)]
    [InlineData("touch slide lift", 1)] // down and up where it was lifted: nothing moved between samples
    [InlineData("touch cancel", 0)]
    [InlineData("touch | cancel", 0)]
    public void EachTapClicksOnceHoweverItsEventsFallIntoFrames(string script, int clicks)
    {
        foreach (var frame in script.Split('|'))
        {
            foreach (var step in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (step)
                {
                    case "press": _input.SetMouseButton(0, true); break;
                    case "release": _input.SetMouseButton(0, false); break;
                    case "touch": _input.SetTouch(3, s_onButton); break;
                    case "slide": _input.SetTouch(3, s_slid); break;
                    case "lift": _input.LiftTouch(3); break;
                    case "cancel": _input.CancelTouch(3); break;
                    default: throw new ArgumentException(step);
                }
            }
            _kit.Host.Step();
        }
        _kit.Host.Step(2);
        Assert.Equal(clicks, _clicks);
    }
}
