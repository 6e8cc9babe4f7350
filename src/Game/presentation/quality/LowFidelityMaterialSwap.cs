using Pravok.Engine;
using Pravok.Engine.Rendering;

/// <summary>
/// On a low-fidelity device, when created: swaps the materials of its object's renderer (and, with
/// <see cref="_affectChildren"/>, of every renderer below it) for cheaper ones. With <see cref="_lowFiMaterial"/>
/// set, that material replaces every material, or only <see cref="_specificNormalMaterial"/> when that is set;
/// without it, each material is replaced by its row in <see cref="LowFidelityMaterialLookUp"/>. A material the
/// table has no row for is kept, with a warning. It acts once.
/// </summary>
public class LowFidelityMaterialSwap : Component
{
    private const string LOG_TAG = "[LowFidelityMaterialSwap] ";

    [Serialized] internal Material? _lowFiMaterial;
    [Serialized] internal Material? _specificNormalMaterial;
    [Serialized] internal bool _affectChildren;

    protected override void OnCreated()
    {
        var facade = FidelityFacade._pInstance;
        if (facade == null || !facade!._pIsLowFidelity) return;
        Swap(SceneObject);
    }

    private void Swap(SceneObject obj)
    {
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer != null && renderer!.Material != null) SwapMaterial(renderer);
        if (!_affectChildren) return;
        var children = obj.Transform;
        for (int i = 0; i < children.ChildCount; i++) Swap(children.GetChild(i).SceneObject);
    }

    private void SwapMaterial(MeshRenderer renderer)
    {
        var material = renderer.Material!;
        if (_specificNormalMaterial != null && material != _specificNormalMaterial) return;
        if (_lowFiMaterial != null)
        {
            renderer.Material = _lowFiMaterial;
            return;
        }
        var table = LowFidelityMaterialLookUp._pInstance;
        var loFi = table == null ? null : table!.GetLowFidelityMaterial(material);
        if (loFi == null)
        {
            Log.Warning(LOG_TAG + "No low-fidelity material for '" + material.Name + "' on '" + renderer.SceneObject.Name + "'; it is kept", this);
            return;
        }
        renderer.Material = loFi;
    }
}
