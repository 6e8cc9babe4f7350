using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Screens;

/// <summary>
/// A clean engine stepping 0.125 s frames, the screen framework's statics cleared, the log captured, and one shared
/// trace of what screens and flows report, in order.
/// </summary>
internal sealed class ScreenTestKit : IDisposable
{
    // An exact binary fraction, so summed frame times meet tween ends exactly.
    public const float Step = 0.125f;

    private readonly TestScope _scope;

    public ScreenTestKit(float frameDelta = Step) => _scope = new TestScope(frameDelta);

    public HeadlessHost Host => _scope.Host;

    public List<string> Trace { get; } = new();

    public IReadOnlyList<(LogType Type, string Message)> Logs => _scope.Logs;

    public int CountLogs(LogType type, string message) => _scope.CountLogs(type, message);

    public int CountLogs(LogType type) => _scope.CountLogs(type);

    public void Frames(int frames = 1) => Host.Step(frames);

    /// <summary>A hidden screen named <paramref name="name"/> whose events go to the trace, with the given tweeners.</summary>
    public TestScreen Screen(string name, int depth = 0, params Action<SceneObject>[] tweeners) => Screen<TestScreen>(name, depth, tweeners);

    public T Screen<T>(string name, int depth = 0, params Action<SceneObject>[] tweeners) where T : ScreenBase, new()
    {
        var obj = new SceneObject(name);
        var screen = obj.AddComponent<T>();
        screen._uguiScreenDepth = depth;
        foreach (var add in tweeners) add(obj);
        Record(screen);
        obj.SetActive(false);
        return screen;
    }

    public void Record(ScreenBase screen)
    {
        string name = screen.SceneObject.Name;
        screen._pOnShowScreen += () => Trace.Add(name + ":show");
        screen._pOnShowComplete += () => Trace.Add(name + ":shown");
        screen._pOnExitScreen += () => Trace.Add(name + ":exit");
        screen._pOnExitComplete += () => Trace.Add(name + ":exited");
    }

    /// <summary>A flow whose changes go to the trace as "flow:" and the current screen's name.</summary>
    public ScreenFlow Flow(string label = "flow")
    {
        var flow = new ScreenFlow();
        flow._pOnScreenChanged += () => Trace.Add(label + ":" + (flow._pCurrentScreen != null ? flow._pCurrentScreen._pScreenName : "none"));
        return flow;
    }

    public Action Note(string text) => () => Trace.Add(text);

    /// <summary>A tweener with these lengths (negative: open); null leaves that direction without an auto tween.</summary>
    public static Action<SceneObject> Timed(float? tweenIn, float? tweenOut, bool blocking = true) => obj =>
    {
        var t = obj.AddComponent<TimedTweener>();
        t.AutoIn = tweenIn.HasValue;
        t.AutoOut = tweenOut.HasValue;
        t.InDuration = tweenIn ?? -1f;
        t.OutDuration = tweenOut ?? -1f;
        t.Blocking = blocking;
    };

    /// <summary>A tween without a fixed length: it ends when the test calls EndTweenIn or EndTweenOut.</summary>
    public static Action<SceneObject> Open() => Timed(-1f, -1f);

    public void Dispose()
    {
        Input.SetSource(null);
        _scope.Dispose();
    }
}

/// <summary>A screen that writes the back key to its trace and handles it when told to.</summary>
internal class TestScreen : ScreenBase
{
    public List<string>? BackTrace;
    public bool HandlesBack;

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        BackTrace?.Add(SceneObject.Name + ":back");
        if (HandlesBack) isHandled = true;
    }
}

/// <summary>A tweener of fixed (or, when negative, open) length that reports itself tweening until forced or ended.</summary>
internal sealed class TimedTweener : Component, IScreenTweener
{
    public float InDuration = -1f;
    public float OutDuration = -1f;
    public bool Blocking = true;
    public bool AutoIn = true;
    public bool AutoOut = true;
    public int ForcedEnds;
    private bool _in, _out;

    public bool _pIsAutoTweenIn => AutoIn;
    public bool _pIsAutoTweenOut => AutoOut;
    public float _pAutoTweenInDuration => InDuration;
    public float _pAutoTweenOutDuration => OutDuration;
    public bool _pIsAutoTweenOutBlocking => Blocking;
    public bool _pIsTweeningIn => _in;
    public bool _pIsTweeningOut => _out;

    public void BeginAutoTweenIn()
    {
        _in = true;
        _out = false;
    }

    public void BeginAutoTweenOut()
    {
        _out = true;
        _in = false;
    }

    public void ForceEndTween()
    {
        ForcedEnds++;
        _in = _out = false;
    }
}
