/*
 * Keeps the serving manager in a static field, held separately for each pair of type arguments,
 * claimed in OnCreated and released in OnDestroyed or on an engine reset.
 */
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>An <see cref="InstanceManager{InstanceT}"/> of which the first one created serves; later ones destroy themselves.</summary>
public abstract class InstanceManager<InstanceT, SingletonT> : InstanceManager<InstanceT>
    where InstanceT : Component, InstanceManager<InstanceT>.IInstance
    where SingletonT : InstanceManager<InstanceT, SingletonT>
{
    private static SingletonT? _instance;

    static InstanceManager() => EngineRuntime.OnReset(ResetStatics);

    internal static void ResetStatics() => _instance = null;

    public static SingletonT? _pInstance => _instance;

    protected override void OnCreated()
    {
        if (_instance != null && !ReferenceEquals(_instance, this))
        {
            // Returning before base.OnCreated keeps a duplicate from running the AWAKE
            // initialisation.
            Destroy(SceneObject);
            return;
        }
        // Set before base.OnCreated, so hooks run by an AWAKE initialisation already see
        // _pInstance.
        _instance = (SingletonT)this;
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        // A duplicate being destroyed must not clear the serving manager.
        if (ReferenceEquals(_instance, this)) _instance = null;
        base.OnDestroyed();
    }
}
