using System.Numerics;
using KelvorEngine;
using Pravok.Engine;

/// <summary>
/// Follows a target object's world position and Euler angles axis by axis, each axis with its own smoothing rule,
/// stepping in the slot its update type chooses. Without a target it does nothing.
/// </summary>
public class SmoothedTransform : Component
{
    internal const string LOG_TAG = "[SmoothedTransform] ";

    public enum ESmoothingType
    {
        /// <summary>The axis stays.</summary>
        IGNORE = 0,

        /// <summary>The axis snaps to the target.</summary>
        NO_SMOOTH = 1,

        /// <summary>A fixed share (the parameter) of the gap per step, whatever the step's length.</summary>
        EXP = 2,

        /// <summary>Half the gap every parameter seconds.</summary>
        LAMBDA = 3,
    }

    [Serializable]
    public struct SmoothingSpec
    {
        public ESmoothingType _type;
        public float _param;

        public SmoothingSpec(ESmoothingType type, float param)
        {
            _type = type;
            _param = param;
        }
    }

    [Serialized] internal Transform? _targetTransform;
    [Serialized] internal EUpdateType _updateType;
    [Serialized] internal SmoothingSpec _smoothingSpecPosX;
    [Serialized] internal SmoothingSpec _smoothingSpecPosY;
    [Serialized] internal SmoothingSpec _smoothingSpecPosZ;
    [Serialized] internal SmoothingSpec _smoothingSpecRotX;
    [Serialized] internal SmoothingSpec _smoothingSpecRotY;
    [Serialized] internal SmoothingSpec _smoothingSpecRotZ;

    public void SetTarget(Transform? target)
    {
        if (_targetTransform != target) _targetTransform = target;
    }

    protected override void OnFrame()
    {
        if (_updateType == EUpdateType.UPDATE) DoSmoothing(Time.DeltaTime);
    }

    protected override void OnPhysicsStep()
    {
        if (_updateType == EUpdateType.FIXED_UPDATE) DoSmoothing(Time.FixedDeltaTime);
    }

    protected override void OnAfterUpdates()
    {
        if (_updateType == EUpdateType.LATE_UPDATE) DoSmoothing(Time.DeltaTime);
    }

    /// <summary>One step of dt seconds towards the target: the position first, then the angles.</summary>
    internal void DoSmoothing(float dt)
    {
        var target = _targetTransform;
        if (target == null) return;
        var own = Transform;
        Vector3 targetPos = target.Position, targetAngles = target.EulerAngles;
        Vector3 pos = own.Position, angles = own.EulerAngles;
        own.Position = new Vector3(
            Smooth(pos.X, targetPos.X, _smoothingSpecPosX, dt, false),
            Smooth(pos.Y, targetPos.Y, _smoothingSpecPosY, dt, false),
            Smooth(pos.Z, targetPos.Z, _smoothingSpecPosZ, dt, false));
        own.EulerAngles = new Vector3(
            Smooth(angles.X, targetAngles.X, _smoothingSpecRotX, dt, true),
            Smooth(angles.Y, targetAngles.Y, _smoothingSpecRotY, dt, true),
            Smooth(angles.Z, targetAngles.Z, _smoothingSpecRotZ, dt, true));
    }

    private static float Smooth(float current, float target, SmoothingSpec spec, float dt, bool angular) =>
        angular ? SmoothAngular(current, target, spec._type, spec._param, dt) : SmoothLinear(current, target, spec._type, spec._param, dt);

    internal static float SmoothLinear(float valueCurrent, float valueTarget, ESmoothingType smoothType, float smoothParam, float dt) => smoothType switch
    {
        ESmoothingType.NO_SMOOTH => valueTarget,
        ESmoothingType.EXP => valueCurrent - (valueCurrent - valueTarget) * smoothParam,
        ESmoothingType.LAMBDA => MathHelper.LambdaApproach(valueCurrent, valueTarget, smoothParam, dt),
        _ => valueCurrent,
    };

    /// <summary>
    /// <see cref="SmoothLinear"/> on the gap taken the shorter way round, in [-180, 180]. The gap is reduced by a
    /// remainder rather than by stepping whole turns, so a huge gap ends at once; an infinite or NaN gap is passed
    /// through as it is.
    /// </summary>
    internal static float SmoothAngular(float valueCurrent, float valueTarget, ESmoothingType smoothType, float smoothParam, float dt)
    {
        float d = valueCurrent - valueTarget;
        if (float.IsFinite(d) && (d > 180f || d < -180f))
        {
            d %= 360f;
            if (d > 180f) d -= 360f;
            else if (d < -180f) d += 360f;
        }
        return SmoothLinear(d, 0f, smoothType, smoothParam, dt) + valueTarget;
    }
}
