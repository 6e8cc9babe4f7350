namespace Pravok.Engine.Tweening;

/// <summary>
/// Something whose opacity <see cref="Tween.Fade(IAlphaTarget, float, float)"/> can fade: UI images, canvas groups and
/// materials implement it. When the implementer is an engine object, a fade of a destroyed one is dropped silently,
/// and <see cref="Tween.Complete(object)"/> or <see cref="Tween.Kill(object)"/> with the implementer reach its fades.
/// </summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, nominally in [0, 1]; the implementer keeps it in its own range.</summary>
    float Alpha { get; set; }
}
