/// <summary>
/// A component that animates a screen in and out. A negative duration means the tween has no fixed length: it
/// ends when the tweener calls <see cref="ScreenBase.EndTweenIn"/> or <see cref="ScreenBase.EndTweenOut"/>.
/// </summary>
public interface IScreenTweener
{
    bool _pIsAutoTweenIn { get; }

    bool _pIsAutoTweenOut { get; }

    /// <summary>Seconds; negative when the tween has no fixed length.</summary>
    float _pAutoTweenInDuration { get; }

    /// <summary>Seconds; negative when the tween has no fixed length.</summary>
    float _pAutoTweenOutDuration { get; }

    /// <summary>The next screen waits for this tween-out before it comes in.</summary>
    bool _pIsAutoTweenOutBlocking { get; }

    bool _pIsTweeningIn { get; }

    bool _pIsTweeningOut { get; }

    void BeginAutoTweenIn();

    void BeginAutoTweenOut();

    void ForceEndTween();
}
