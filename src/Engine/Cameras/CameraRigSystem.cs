using System.Numerics;

namespace Pravok.Engine.Cameras;

/// <summary>
/// Advances the camera rigs once per frame in step 7, after the tweens: ages the shakes, picks the live virtual
/// camera, and has each rig write its view. It joins the frame loop with the first rig, virtual camera or impulse, and
/// starts empty after <see cref="EngineRuntime.Reset"/>.
/// </summary>
internal sealed class CameraRigSystem : IFrameSystem
{
    public const int FrameOrder = 1000;


    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraRig> _rigs = new();
    private readonly List<CameraImpulse> _impulses = new();

    private CameraRigSystem() { }

    public int Order => FrameOrder;

    public static CameraRigSystem Current => EngineRuntime.Loop.GetOrAddSystem(static () => new CameraRigSystem());

    public static CameraRigSystem? Existing => EngineRuntime.Loop.GetSystem<CameraRigSystem>();

    public int ImpulseCount => _impulses.Count;


    public void AddCamera(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    public void RemoveCamera(VirtualCamera camera) => _cameras.Remove(camera);

    public void AddRig(CameraRig rig)
    {
        if (!_rigs.Contains(rig)) _rigs.Add(rig);
    }

    public void RemoveRig(CameraRig rig) => _rigs.Remove(rig);

    public void AddImpulse(CameraImpulse impulse) => _impulses.Add(impulse);

    /// <summary>The enabled candidate of highest priority; on a tie the one enabled or raised last.</summary>
    public VirtualCamera? SelectLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c._priority > best._priority || (c._priority == best._priority && c._raisedAt > best._raisedAt))
                best = c;
        }
        return best;
    }

    public void Advance()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        var shakePosition = Vector3.Zero;
        var shakeDegrees = Vector3.Zero;
        int kept = 0;
        for (int i = 0; i < _impulses.Count; i++)
        {
            var impulse = _impulses[i];
            impulse.Age += impulse.Unscaled ? unscaled : scaled;
            if (impulse.Age >= impulse.Duration) continue;
            impulse.AddTo(ref shakePosition, ref shakeDegrees);
            _impulses[kept++] = impulse;
        }
        _impulses.RemoveRange(kept, _impulses.Count - kept);

        var live = SelectLive();
        for (int i = 0; i < _rigs.Count; i++)
        {
            var rig = _rigs[i];
            try
            {
                rig.Step(live, scaled, unscaled, shakePosition, shakeDegrees);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, rig);
            }
        }
    }
}
