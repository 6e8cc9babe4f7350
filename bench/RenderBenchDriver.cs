/*
 * Measures how long a scene's frames take in the window and what they draw and allocate. OnFrame
 * first stores the interval since its last call, then runs the scene's own callback, then moves
 * the Play iterator on by one step. Play waits for the game view, sets the scene up and runs
 * Measure, which switches the recording on and off through _recorded. Scene and Renderer must be
 * set before the first frame; Figures is complete once Finished is true.
 */
using System.Collections;
using System.Diagnostics;
using Pravok.Content.Screens;
using Pravok.Engine;
using Pravok.Engine.Raylib;

namespace Pravok.Bench;

/// <summary>
/// Plays a <see cref="RenderScene"/> in the window host: past the title into the game view, the scene set up, a
/// warm-up, then frame after frame measured from the start of one to the start of the next, which takes in the
/// drawing and the buffer swap. With a folder for pictures it saves the last measured frame of each run.
/// </summary>
internal sealed class RenderBenchDriver : Component
{
    public const int Frames = 600;
    private const float WarmUpSeconds = 2f;

    private readonly double[] _intervals = new double[Frames];
    private IEnumerator? _play;
    private long _last;
    /// <summary>
    /// Index of the next interval to store: -1 while nothing is recorded, Frames when the run is
    /// full.
    /// </summary>
    private int _recorded = -1;
    private long _allocatedBefore;
    private string? _shot;

    public RenderScene Scene = null!;
    public Func<RaylibRenderer?> Renderer = null!;
    public string? ShotsFolder;
    /// <summary>
    /// The instanced run comes first, then the per-draw run if the scene compares the two.
    /// </summary>
    public readonly List<RenderFigure> Figures = new();
    public string Step = "title";
    public bool Finished;

    protected internal override void OnFrame()
    {
        long now = Stopwatch.GetTimestamp();
        // Stored before Play moves on: Measure sets _recorded to 0 during one frame, so the first
        // interval kept is the one that ends at the next.
        if (_recorded >= 0 && _recorded < Frames) _intervals[_recorded++] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        Scene.EachFrame?.Invoke();
        _play ??= Play().GetEnumerator();
        if (!_play.MoveNext())
        {
            Finished = true;
            Application.Quit();
        }
    }

    protected internal override void OnGuiPass()
    {
        if (_shot is null || ShotsFolder is null) return;
        Directory.CreateDirectory(ShotsFolder);
        ScreenCapture.Save(Path.Combine(ShotsFolder, _shot));
        _shot = null;
    }

    private static IEnumerable Until(Func<bool> done, float seconds)
    {
        double end = Time.RealtimeSinceStartup + seconds;
        while (!done())
        {
            if (Time.RealtimeSinceStartup > end) throw new TimeoutException("The game did not get there in time.");
            yield return null;
        }
    }

    /// <summary>
    /// The steps of each inner iterator are yielded on one by one, since OnFrame moves only this
    /// outer one.
    /// </summary>
    private IEnumerable Play()
    {
        foreach (var f in Until(() => InitialisationFacade._pInstance is { _pHasFinished: true } && ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false }, 60f)) yield return f;
        ScreenTitle._pInstance!.OnTapToStart();
        foreach (var f in Until(() => Facades<ScreenFacade>.Instance?._pCurrentScreen == ScreenGame._pInstance && ScreenGame._pInstance is { _pIsTweening: false }, 60f)) yield return f;

        Step = "set-up";
        foreach (var f in Scene.SetUp(Scene)) yield return f;
        foreach (var f in Measure("instanced")) yield return f;
        if (!Scene.CompareInstancing) yield break;
        Renderer()!.Instancing = false;
        foreach (var f in Measure("per-draw")) yield return f;
        Renderer()!.Instancing = true;
    }

    private IEnumerable Measure(string what)
    {
        Step = "warm-up " + what;
        double end = Time.RealtimeSinceStartup + WarmUpSeconds;
        while (Time.RealtimeSinceStartup < end) yield return null;

        Step = "measure " + what;
        _recorded = 0;
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        while (_recorded < Frames) yield return null;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        _recorded = -1;

        var renderer = Renderer()!;
        Array.Sort(_intervals);
        // In the 600 sorted intervals these are entries 300 and 540. Sorting loses the frame
        // order, but a second run overwrites all 600.
        Figures.Add(new RenderFigure(_intervals[Frames / 2], _intervals[Frames * 9 / 10], renderer.SurfaceDrawCalls + renderer.OutlineDrawCalls,
            renderer.TrianglesDrawn, allocated / (double)Frames));
        _shot = $"render-{Scene.Name}-{what}.png";
        // Leaves a frame for the GUI pass to save the picture before Play quits or turns
        // instancing off. The intervals are already in, so saving does not count in them.
        yield return null;
    }
}
