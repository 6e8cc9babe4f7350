using System.Collections;

namespace Pravok.Engine;

/// <summary>
/// A frame-stepped routine started from a component. Yield <c>null</c> for the next frame, a
/// <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForPhysicsStep"/>, <see cref="WaitUntil"/> or <see cref="WaitWhile"/>, another <see cref="Routine"/> (resume when it ends), or a
/// nested enumerator (run it to its end first).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True until the body ends, throws, or the routine is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal bool StopRequested { get; private set; }

    internal object? Waiting { get; private set; }
    internal double WaitUntilTime;
    private int _waitFrame;
    private int _waitPhysicsStep;
    internal bool WaitsForEndOfFrame => Waiting is WaitForEndOfFrame;

    /// <summary>Stops the routine; from inside its own body it takes effect at the next yield.</summary>
    internal void RequestStop()
    {
        StopRequested = true;
        if (!_inStep) Finish();
    }

    private bool _inStep;

    internal void Finish()
    {
        IsRunning = false;
        Waiting = null;
        _stack.Clear();
    }

    /// <summary>
    /// True when the current wait is over at this point of the frame. Only an end-of-frame wait can end in the frame
    /// it began; a physics-step wait ends at the end of the first step that began after it.
    /// </summary>
    internal bool IsReady(RoutinePhase phase)
    {
        if (phase == RoutinePhase.PhysicsStepEnd)
            return Waiting is WaitForPhysicsStep && Time.s_physicsStepCount > _waitPhysicsStep;
        bool endOfFrame = phase == RoutinePhase.EndOfFrame;
        if (!endOfFrame && Time.s_frameCount <= _waitFrame && Waiting is not WaitForEndOfFrame) return false;
        switch (Waiting)
        {
            case null: return !endOfFrame;
            case WaitForEndOfFrame: return endOfFrame;
            case WaitForPhysicsStep: return false;
            case WaitForSeconds: return !endOfFrame && Time.s_time + 1e-9 >= WaitUntilTime;
            case WaitForRealSeconds: return !endOfFrame && Time.RealtimeSinceStartupAsDouble + 1e-9 >= WaitUntilTime;
            case WaitUntil wu: return !endOfFrame && wu.IsSatisfied();
            case WaitWhile ww: return !endOfFrame && !ww.IsHolding();
            case Routine r: return !endOfFrame && !r.IsRunning;
            default: return !endOfFrame;
        }
    }

    /// <summary>Runs the body to its next yield.</summary>
    internal void Step()
    {
        if (!IsRunning) return;
        _inStep = true;
        try
        {
            while (true)
            {
                if (_stack.Count == 0)
                {
                    Finish();
                    return;
                }
                var top = _stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, Owner);
                    Finish();
                    return;
                }
                if (StopRequested)
                {
                    Finish();
                    return;
                }
                if (!moved)
                {
                    _stack.Pop();
                    if (_stack.Count == 0)
                    {
                        Finish();
                        return;
                    }
                    continue; // the enclosing body resumes at once after a nested one ends
                }
                var yielded = top.Current;
                if (yielded is IEnumerator nested && yielded is not Routine)
                {
                    _stack.Push(nested);
                    continue;
                }
                SetWait(yielded);
                return;
            }
        }
        finally
        {
            _inStep = false;
        }
    }

    private void SetWait(object? yielded)
    {
        Waiting = yielded;
        _waitFrame = Time.s_frameCount;
        _waitPhysicsStep = Time.s_physicsStepCount;
        switch (yielded)
        {
            case WaitForSeconds w: WaitUntilTime = Time.s_time + w.Seconds; break;
            case WaitForRealSeconds w: WaitUntilTime = Time.RealtimeSinceStartupAsDouble + w.Seconds; break;
        }
    }
}
