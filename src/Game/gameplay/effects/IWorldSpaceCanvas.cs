using Pravok.Engine.Rendering;

/// <summary>A canvas placed in the world; content puts the engine's canvas behind it.</summary>
public interface IWorldSpaceCanvas
{
    /// <summary>The camera through which pointer events reach the canvas.</summary>
    Camera? EventCamera { get; set; }
}
