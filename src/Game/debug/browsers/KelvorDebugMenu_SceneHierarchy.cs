/// <summary>The "SCENE HIERARCHY" page: the root scene objects, then the children and components of the chosen one.</summary>
public class KelvorDebugMenu_SceneHierarchy : KelvorDebugMenu
{
    public const string LOG_TAG = "[KelvorDebugMenu_SceneHierarchy] ";

    private readonly KelvorDebugMenu_SystemObject _componentMenu;

    public KelvorDebugMenu_SceneHierarchy(string menuName) : base(menuName)
    {
        _componentMenu = new KelvorDebugMenu_SystemObject("COMPONENT");
    }

    /// <summary>The "COMPONENT" page this page opens for a component.</summary>
    public KelvorDebugMenu_SystemObject _pComponentMenu => _componentMenu;
}
