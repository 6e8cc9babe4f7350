namespace Pravok.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stops while the time scale is 0.</summary>
    Normal = 0,
    /// <summary>Unscaled time: screen animations go on while the game is paused.</summary>
    UnscaledTime = 2,
}
