using Pravok.Engine;

/// <summary>
/// The "SCENE HIERARCHY" page: the root scene objects, then the children and components of the chosen one. It
/// holds scene objects only weakly, so browsing keeps nothing alive; a chosen object destroyed while the page is
/// away gives the root view at the next show. The root list and the buttons are rebuilt on every show.
/// </summary>
public class KelvorDebugMenu_SceneHierarchy : KelvorDebugMenu
{
    public const string LOG_TAG = "[KelvorDebugMenu_SceneHierarchy] ";
    public const string PARENT_BUTTON_LABEL = "^";
    public const string BUTTON_LABEL_ON = "[ON]";
    public const string BUTTON_LABEL_OFF = "[OFF]";

    // Hide flags of objects that are not part of the scene as a player sees it: not editable, and hide-and-do-not-save.
    private const int HIDE_FLAGS_NOT_EDITABLE = 8;
    private const int HIDE_FLAGS_HIDE_AND_DONT_SAVE = 61;

    private static readonly List<NullableWeakRef<Transform>> _rootObjects = new();

    private readonly string _menuName;
    private readonly NullableWeakRef<Transform> _currObj = new();
    private readonly List<KelvorDebugMenuButton> _myButtons = new();
    private readonly KelvorDebugMenu_SystemObject _componentMenu;

    public KelvorDebugMenu_SceneHierarchy(string menuName) : base(menuName)
    {
        _menuName = menuName;
        _componentMenu = new KelvorDebugMenu_SystemObject("COMPONENT");
    }

    /// <summary>The "COMPONENT" page this page opens for a component.</summary>
    public KelvorDebugMenu_SystemObject _pComponentMenu => _componentMenu;

    /// <summary>The object whose children and components are listed; null in the root view.</summary>
    public Transform? _pCurrentObject => _currObj._pTarget;

    protected override void OnPreShow()
    {
        base.OnPreShow();
        RefreshRootObjects();
        RefreshButtons();
    }

    /// <summary>Lists the given object, or the roots for null; nothing happens when it is listed already.</summary>
    public void SetCurrentObject(Transform? obj)
    {
        var current = _currObj._pTarget;
        if (ReferenceEquals(current, obj) || (!obj && !current)) return;
        _currObj._pTarget = obj;
        _debugMenuName = obj ? _menuName + ": " + obj!.SceneObject.GetFullName('/') : _menuName;
        RefreshButtons();
        RecalculateSizes();
    }

    private static void RefreshRootObjects()
    {
        _rootObjects.Clear();
        var roots = new List<Transform>();
        foreach (var obj in ObjectRegistry.FindAll<SceneObject>())
        {
            if (obj.HideFlags == HIDE_FLAGS_NOT_EDITABLE || obj.HideFlags == HIDE_FLAGS_HIDE_AND_DONT_SAVE) continue;
            if (obj.Scene is not { IsLoaded: true } || obj.Transform.Parent is not null) continue;
            roots.Add(obj.Transform);
        }
        // A stable sort: objects of the same name keep their creation order.
        foreach (var root in roots.OrderBy(t => t.SceneObject.Name, StringComparer.OrdinalIgnoreCase))
            _rootObjects.Add(new NullableWeakRef<Transform> { _pTarget = root });
    }

    private void RefreshButtons()
    {
        foreach (var button in _myButtons) RemoveButton(button);
        _myButtons.Clear();

        var current = _currObj._pTarget;
        if (!current)
        {
            foreach (var root in _rootObjects)
                if (root._pTarget is { } obj && obj) Add(new KelvorDebugMenuButton(this, obj.SceneObject.Name, () => SetCurrentObject(root._pTarget)));
            return;
        }

        Add(new KelvorDebugMenuButton(this, ActiveLabel, ToggleActive));
        Add(new KelvorDebugMenuButton(this, PARENT_BUTTON_LABEL, () => SetCurrentObject(_currObj._pTarget?.Parent)));
        for (int i = 0; i < current!.ChildCount; i++)
        {
            var child = new NullableWeakRef<Transform> { _pTarget = current.GetChild(i) };
            Add(new KelvorDebugMenuButton(this, child._pTarget!.SceneObject.Name, () => SetCurrentObject(child._pTarget)));
        }
        var owner = current.SceneObject;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            var component = new NullableWeakRef<Component> { _pTarget = owner.GetComponentAt(i) };
            Add(new KelvorDebugMenuButton(this, "# " + component._pTarget!.GetType().Name, () => ViewComponent(component._pTarget)));
        }
    }

    private void Add(KelvorDebugMenuButton button)
    {
        _myButtons.Add(button);
        AddButton(button);
    }

    private string ActiveLabel() => _currObj._pTarget is { } obj && obj && obj.SceneObject.ActiveSelf ? BUTTON_LABEL_ON : BUTTON_LABEL_OFF;

    private void ToggleActive()
    {
        if (_currObj._pTarget is { } obj && obj) obj.SceneObject.SetActive(!obj.SceneObject.ActiveSelf);
    }

    private void ViewComponent(Component? component)
    {
        var current = _currObj._pTarget;
        if (!component || !current) return;
        var type = component!.GetType();
        _componentMenu.Reset();
        _componentMenu.SetTarget(current!.SceneObject.GetFullName('/') + "/" + type.Name, type, component);
        if (KelvorDebugMenuManager._pInstance is { } manager && manager) manager.NavigateTo(_componentMenu);
    }

    [StaticReset]
    internal static void ResetStatics() => _rootObjects.Clear();
}
