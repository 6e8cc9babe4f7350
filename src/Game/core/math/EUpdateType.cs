namespace KelvorEngine;

/// <summary>When a component that can step in several places does its work.</summary>
public enum EUpdateType
{
    /// <summary>Each frame, with the scaled frame time.</summary>
    UPDATE = 0,

    /// <summary>Each physics step, with the fixed step time.</summary>
    FIXED_UPDATE = 1,

    /// <summary>After all updates of a frame, with the scaled frame time.</summary>
    LATE_UPDATE = 2,

    /// <summary>Never on its own.</summary>
    MANUAL = 3,
}
