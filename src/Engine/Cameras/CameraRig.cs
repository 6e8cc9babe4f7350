using System.Numerics;
using Pravok.Engine.Tweening;

namespace Pravok.Engine.Cameras;

/// <summary>
/// Sits on the object of the real camera and shows, each frame, the live <see cref="VirtualCamera"/>: the enabled one
/// of highest priority. It writes the pose to <see cref="OutputTransform"/> (its own transform unless set) and the
/// lens to <see cref="Lens"/> (an <see cref="ICameraLens"/> on the output object unless set).
/// <para>It runs in frame step 7, after the tweens, so it shows where this frame's handlers, routines and tweens put
/// the targets; after-all-updates handlers see the view already placed. The first live camera is cut to; a later
/// change of live camera blends from the view shown at that moment to the new camera's (moving) pose over
/// <see cref="BlendDuration"/> (1 s unless set) with <see cref="BlendEase"/> (InOutSine unless set). Without a live
/// camera the last view stays. Blends run on unscaled time unless <see cref="UseUnscaledTime"/> is cleared, so a view
/// change finishes while the game's time scale is 0. Impulse shakes (<see cref="CameraImpulseSource"/>)
/// are added on top, in the view's own axes.</para>
/// </summary>
public sealed class CameraRig : Component
{
    [Serialized] internal float _blendDuration = 1f;
    [Serialized] internal Ease _blendEase = Ease.InOutSine;
    [Serialized] internal bool _unscaledTime = true;
    [Serialized] internal Transform? _output;

    private ICameraLens? _lens;
    private VirtualCamera? _live;
    private CameraPose _base, _blendFrom, _shown;
    private bool _hasView, _blending;
    private float _blendClock, _currentBlendDuration;
    private Ease _currentBlendEase;

    /// <summary>Seconds a change of live camera takes; 0 cuts.</summary>
    public float BlendDuration
    {
        get => _blendDuration;
        set => _blendDuration = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    public Ease BlendEase { get => _blendEase; set => _blendEase = value; }

    public bool UseUnscaledTime { get => _unscaledTime; set => _unscaledTime = value; }

    /// <summary>The transform that receives the view; this rig's own unless set.</summary>
    public Transform OutputTransform
    {
        get => _output is { } t && t ? t : Transform;
        set => _output = value;
    }

    /// <summary>The lens that receives field of view and clip distances; when unset, the first
    /// <see cref="ICameraLens"/> on the output object.</summary>
    public ICameraLens? Lens
    {
        get => EngineObject.IsAlive(_lens) ? _lens : OutputTransform.SceneObject.GetComponent<ICameraLens>();
        set => _lens = value;
    }

    /// <summary>The virtual camera shown (or blended to) now.</summary>
    public VirtualCamera? LiveCamera => _live is { } live && live ? live : null;

    public bool IsBlending => _blending;

    /// <summary>The view last written, shake included.</summary>
    public CameraPose Output => _shown;

    internal void Step(VirtualCamera? live, float scaledDelta, float unscaledDelta, Vector3 shakePosition, Vector3 shakeDegrees)
    {
        if (!ReferenceEquals(live, _live))
        {
            if (live is not null && _hasView && _blendDuration > 0f)
            {
                _blending = true;
                _blendFrom = _base;
                _blendClock = 0f;
                _currentBlendDuration = _blendDuration;
                _currentBlendEase = _blendEase;
            }
            else
            {
                _blending = false;
            }
            _live = live;
        }

        if (live is not null)
        {
            var target = live.Evaluate();
            if (_blending)
            {
                _blendClock += _unscaledTime ? unscaledDelta : scaledDelta;
                float t = _blendClock >= _currentBlendDuration ? 1f : _blendClock / _currentBlendDuration;
                if (t >= 1f)
                {
                    _blending = false;
                    _base = target;
                }
                else
                {
                    _base = CameraPose.Blend(_blendFrom, target, EaseCurves.Evaluate(_currentBlendEase, t));
                }
            }
            else
            {
                _base = target;
            }
            _hasView = true;
        }
        if (!_hasView) return;

        var rotation = _base.Rotation;
        var position = _base.Position;
        if (shakePosition != Vector3.Zero || shakeDegrees != Vector3.Zero)
        {
            position += Vector3.Transform(shakePosition, rotation);
            rotation = VectorMath.NormalizeSafe(rotation * VectorMath.Euler(shakeDegrees));
        }
        _shown = new CameraPose(position, rotation, _base.FieldOfView, _base.NearClip, _base.FarClip);

        OutputTransform.SetPositionAndRotation(position, rotation);
        var lens = Lens;
        if (lens is not null)
        {
            lens.FieldOfView = _shown.FieldOfView;
            lens.NearClip = _shown.NearClip;
            lens.FarClip = _shown.FarClip;
        }
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running) CameraRigSystem.Current.AddRig(this);
        else CameraRigSystem.Existing?.RemoveRig(this);
    }
}
