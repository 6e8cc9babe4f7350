using System.Collections;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// An on-demand pool for things drawn for one frame: while enabled it takes every instance back at the end of each
/// frame, so whatever is taken from it lives until the end of the frame in which it was taken.
/// </summary>
public abstract class DebugRenderPrefabPool<PoolType, PrefabType> : OnDemandPrefabPool<PoolType, PrefabType>
    where PoolType : DebugRenderPrefabPool<PoolType, PrefabType>, new()
    where PrefabType : Component
{
    public new const string LOG_TAG = "[DebugRenderPrefabPool] ";

    private WaitForEndOfFrame? _waitForEndOfFrame;

    protected override void OnCreated()
    {
        base.OnCreated();
        _waitForEndOfFrame = WaitForEndOfFrame.Instance;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        StartRoutine(ReturnAllAtEndOfFrame());
    }

    private IEnumerator ReturnAllAtEndOfFrame()
    {
        while (IsActiveAndEnabled)
        {
            yield return _waitForEndOfFrame;
            DestroyAllInstances();
        }
    }
}
