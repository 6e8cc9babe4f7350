using Pravok.Engine;

/// <summary>On a low-fidelity device, when created: hides the original object and shows its cheaper stand-in. It acts once.</summary>
public class SwapGameObjectOnLowFidelity : Component
{
    [Serialized] internal SceneObject? originalGO;
    [Serialized] internal SceneObject? lowFiGO;

    protected override void OnCreated()
    {
        var facade = FidelityFacade._pInstance;
        if (facade == null || !facade!._pIsLowFidelity) return;
        if (originalGO != null) originalGO!.SetActive(false);
        if (lowFiGO != null) lowFiGO!.SetActive(true);
    }
}
