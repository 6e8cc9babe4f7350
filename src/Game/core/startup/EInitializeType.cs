namespace KelvorEngine;

/// <summary>When a component that can set itself up in several ways does so.</summary>
public enum EInitializeType
{
    /// <summary>When it is created.</summary>
    AWAKE = 0,

    /// <summary>Before its first frame.</summary>
    START = 1,

    /// <summary>Only when told.</summary>
    MANUAL = 2,

    /// <summary>As a start-up job, through an <see cref="InitialisationProxy"/>.</summary>
    INIT_FACADE = 3,
}
