/*
 * Chooses whether an obstacle bakes from its size or radius.
 */
namespace Pravok.Engine.Navigation;

public enum NavigationObstacleShape
{
    /// <summary>
    /// Zero, so the default shape.
    /// </summary>
    Box,
    Circle,
}
