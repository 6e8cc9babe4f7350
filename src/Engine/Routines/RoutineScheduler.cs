using System.Collections;

namespace Pravok.Engine;

/// <summary>
/// Resumes routines once per frame, at the end of each physics step for physics-step waits and at the end of the
/// frame for end-of-frame waits, in start order.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private bool _dirty;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!CanRun(owner))
        {
            Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive or disabled.", owner);
            routine.Finish();
            return routine;
        }
        _routines.Add(routine);
        routine.Step(); // the first step runs at once
        if (!routine.IsRunning) _dirty = true;
        return routine;
    }

    /// <summary>Running, or inside its created handler on an active object (enabled follows at once).</summary>
    private static bool CanRun(Component owner)
    {
        if (owner._running) return true;
        var obj = owner.SceneObjectOrNull;
        return owner._created && owner.Enabled && !owner._destroying && !owner.IsDestroyed &&
               obj is not null && obj.ActiveInHierarchy && !obj._destroying;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || !routine.IsRunning) return;
        routine.RequestStop();
        _dirty = true;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner))
            {
                r.RequestStop();
                _dirty = true;
            }
        }
    }

    public void StepFrame() => Step(RoutinePhase.Frame);

    /// <summary>Counts the physics step that just ended and resumes the routines that waited for it.</summary>
    public void StepPhysicsStepEnd()
    {
        Time.s_physicsStepCount++;
        Step(RoutinePhase.PhysicsStepEnd);
    }

    public void StepEndOfFrame() => Step(RoutinePhase.EndOfFrame);

    private void Step(RoutinePhase phase)
    {
        int n = _routines.Count; // routines started during the pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) { _dirty = true; continue; }
            if (!r.Owner._running)
            {
                // Its owner stopped without passing through a disable (switched off inside its created handler).
                r.Finish();
                _dirty = true;
                continue;
            }
            if (!r.IsReady(phase)) continue;
            r.Step();
            if (!r.IsRunning) _dirty = true;
        }
        if (_dirty)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
            _dirty = false;
        }
    }

    public void Clear()
    {
        foreach (var r in _routines) r.Finish();
        _routines.Clear();
    }
}
