using Pravok.Engine;

/// <summary>
/// On a low-fidelity device, when created: disables the listed components, or, with none listed, deactivates its
/// own object. It acts once and never reverts.
/// </summary>
public class DeactivateOnLowFidelity : Component
{
    [Serialized] internal List<Component?> _components = new();

    protected override void OnCreated()
    {
        var facade = FidelityFacade._pInstance;
        if (facade == null || !facade!._pIsLowFidelity) return;
        if (_components.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        foreach (var component in _components)
            if (component != null) component!.Enabled = false;
    }
}
