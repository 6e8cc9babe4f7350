using KelvorEngine;
using Pravok.Engine;

/// <summary>The floating texts of one frame, copied from the template "DebugFloatingText" in the resources.</summary>
public class DebugFloatingTextPool : DebugRenderPrefabPool<DebugFloatingTextPool, DebugFloatingText>
{
    public new const string LOG_TAG = "[DebugFloatingTextPool] ";
    public const string PREFAB_NAME = "DebugFloatingText";

    protected override DebugFloatingText? _pPrefab => Resources.Load<DebugFloatingText>(PREFAB_NAME);
}
