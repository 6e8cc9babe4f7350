using Pravok.Engine;

/// <summary>
/// The debug menu's manager: the registered root pages (kept for the whole run, registrable before any manager
/// exists) and the navigation stack of open pages, bottom first. One manager per app; a second removes itself.
/// </summary>
public class KelvorDebugMenuManager : Component
{
    public const string LOG_TAG = "[KelvorDebugMenuManager] ";
    public const string DEBUG_MENU_VERSION = "1.0";
    public const int TEXT_AREA_PADDING = 5;
    public const string MONOSPACE_FONT_NAME = "Droid Sans Mono";
    public const string DPADUI_BUTTON_NAME_DEFAULT = "Submit";
    public const string DPADUI_BUTTON_NAME = "Submit";

    internal const int DEFAULT_BUTTON_COLUMNS = 6;
    internal const int DEFAULT_BUTTON_ROWS = 4;

    private static readonly List<KelvorDebugMenu> _rootMenus = new();

    internal int _buttonColoumns = DEFAULT_BUTTON_COLUMNS;
    internal int _buttonRows = DEFAULT_BUTTON_ROWS;
    private readonly List<KelvorDebugMenu> _navigationStack = new();

    public static KelvorDebugMenuManager? _pInstance { get; private set; }

    /// <summary>Root pages in registration order.</summary>
    public static IReadOnlyList<KelvorDebugMenu> _pRootMenus => _rootMenus;

    public bool _pIsShowing => _navigationStack.Count > 0;

    public IReadOnlyList<KelvorDebugMenu> _pNavigationStack => _navigationStack;

    public int _pButtonColumnCountDefault => _buttonColoumns;

    public int _pButtonRowCountDefault => _buttonRows;

    public static void RegisterRootDebugMenu(KelvorDebugMenu menu)
    {
        if (!_rootMenus.Contains(menu)) _rootMenus.Add(menu);
    }

    public static void UnregisterRootDebugMenu(string menuName)
    {
        int index = _rootMenus.FindIndex(m => m._debugMenuName == menuName);
        if (index >= 0) _rootMenus.RemoveAt(index);
    }

    public static void UnregisterRootDebugMenu(KelvorDebugMenu menu) => _rootMenus.Remove(menu);

    public static bool HasRootDebugMenu(string menuName) => _rootMenus.Exists(m => m._debugMenuName == menuName);

    public static void NavigateBack()
    {
        if (_pInstance is { } manager && manager) manager.NavigateToPrevious();
    }

    /// <summary>The page below stays marked as showing.</summary>
    public void NavigateTo(KelvorDebugMenu menu)
    {
        _navigationStack.Add(menu);
        ShowMenu(menu);
    }

    public void NavigateToPrevious()
    {
        if (_navigationStack.Count == 0) return;
        var top = _navigationStack[^1];
        top.Hide();
        _navigationStack.RemoveAt(_navigationStack.Count - 1);
        if (_navigationStack.Count > 0) ShowMenu(_navigationStack[^1]);
    }

    public void ExitAllMenus()
    {
        while (_navigationStack.Count > 0) NavigateToPrevious();
    }

    protected override void OnCreated()
    {
        if (_pInstance is { } other && other && !ReferenceEquals(other, this))
        {
            Log.Error(LOG_TAG + "Singleton instance already exists");
            Destroy(this);
            return;
        }
        _pInstance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_pInstance, this)) _pInstance = null;
    }

    private void ShowMenu(KelvorDebugMenu menu) => menu.Show(_navigationStack.IndexOf(menu));

    [StaticReset]
    internal static void ResetStatics()
    {
        _rootMenus.Clear();
        _pInstance = null;
    }
}
