namespace Pravok.Engine.UI;

public enum PointerPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,

    /// <summary>The touch was taken away (not lifted): it ends without a click.</summary>
    Canceled = 4,
}
