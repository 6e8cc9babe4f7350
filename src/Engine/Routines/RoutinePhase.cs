namespace Pravok.Engine;

/// <summary>The points of the frame at which waiting routines are resumed.</summary>
internal enum RoutinePhase
{
    /// <summary>The routine step of the frame, after the per-frame handlers.</summary>
    Frame,

    /// <summary>The end of each physics step.</summary>
    PhysicsStepEnd,

    /// <summary>The end of the frame, after drawing.</summary>
    EndOfFrame,
}
