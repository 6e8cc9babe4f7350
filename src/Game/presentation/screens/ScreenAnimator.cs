using Pravok.Engine;
using Pravok.Engine.Animation;

/// <summary>
/// Tweens a screen with the animator on its object: the bool "SHOW" goes true for the tween-in and false for the
/// tween-out. It gives no durations, so the screen's tween ends only when the animation says so, through the
/// events <see cref="ANIM_EVENT_EndTweenIn"/> and <see cref="ANIM_EVENT_EndTweenOut"/> or a
/// <see cref="ScreenAnimatorStateBehaviour"/> on the tween states.
/// </summary>
public class ScreenAnimator : Component, IScreenTweener
{
    private static readonly int ShowHash = Animator.StringToHash("SHOW");

    [Serialized] internal bool _isAutoTweenIn;
    [Serialized] internal bool _isAutoTweenOut;
    [Serialized] internal bool _isAutoTweenOutBlocking;

    private ScreenBase? _screen;
    private Animator? _animator;

    public bool _pIsAutoTweenIn => _isAutoTweenIn;

    public bool _pIsAutoTweenOut => _isAutoTweenOut;

    public float _pAutoTweenInDuration => -1f;

    public float _pAutoTweenOutDuration => -1f;

    public bool _pIsAutoTweenOutBlocking => _isAutoTweenOutBlocking;

    public bool _pIsTweeningIn => false;

    public bool _pIsTweeningOut => false;

    /// <summary>The screen on this object.</summary>
    public ScreenBase? _pScreen
    {
        get
        {
            // Looked up on demand as well: a tweener on an object not yet activated has not been created.
            if (_screen == null) _screen = GetComponent<ScreenBase>();
            return _screen;
        }
    }

    private Animator? AnimatorOrNull
    {
        get
        {
            if (_animator == null) _animator = GetComponent<Animator>();
            return _animator;
        }
    }

    protected override void OnCreated()
    {
        _screen = GetComponent<ScreenBase>();
        _animator = GetComponent<Animator>();
    }

    public void BeginAutoTweenIn() => AnimatorOrNull?.SetBool(ShowHash, true);

    public void BeginAutoTweenOut() => AnimatorOrNull?.SetBool(ShowHash, false);

    public void ForceEndTween() { }

    public void ANIM_EVENT_EndTweenIn() => _pScreen?.EndTweenIn();

    public void ANIM_EVENT_EndTweenOut() => _pScreen?.EndTweenOut();
}
