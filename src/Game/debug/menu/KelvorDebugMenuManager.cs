using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;
using Pravok.Engine.UI.Immediate;

/// <summary>
/// The debug menu's manager: the registered root pages (kept for the whole run, registrable before any manager
/// exists), the launch gesture (three touches held longer than <see cref="_holdTimeToShowMenu"/>; F12 held stands
/// in on a desktop), the navigation stack of open pages (bottom first), the layout computed from the screen size,
/// and the drawing of the top page over a darkened screen in the GUI pass. While the menu is open the game's UI
/// gets no pointer, the device back button is the menu's "..." and belongs to no one else. One manager per app; a
/// second removes itself.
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

    /// <summary>The screen height at which the styles' base font sizes and the scroll bar width apply unscaled.</summary>
    internal const float REFERENCE_SCREEN_HEIGHT = 768f;

    private static readonly List<KelvorDebugMenu> _rootMenus = new();

    [Serialized] internal Rect _titleArea = new(0f, 0f, 1f, 0.08f);
    [Serialized] internal Rect _infoDisplayArea = new(0f, 0.08f, 1f, 0.42f);
    [Serialized] internal Rect _buttonArea = new(0f, 0.5f, 1f, 0.5f);
    [Serialized] internal int _buttonColoumns = DEFAULT_BUTTON_COLUMNS;
    [Serialized] internal int _buttonRows = DEFAULT_BUTTON_ROWS;
    [Serialized] internal float _holdTimeToShowMenu = 1f;
    [Serialized] internal float _buttonSpacing = 5f;
    [Serialized] internal float _scrollBarWidth = 20f;
    [Serialized] internal GUIStyle _titleTextStyle = new() { fontSize = 28, alignment = TextAnchor.MiddleCenter };
    [Serialized] internal GUIStyle _infoTextStyle = new() { fontSize = 16 };
    [Serialized] internal GUIStyle _buttonTextStyle = new() { fontSize = 18, alignment = TextAnchor.MiddleCenter, wordWrap = true };
    [Serialized] internal GUISkin? _debugMenuSkin;

    internal Font? _monoSpaceFont;
    internal Rect _infoTextDisplayArea;
    private Rect _titleAreaPixels, _infoAreaPixels, _buttonAreaPixels;
    private float _menuTimer;
    private KelvorDebugMenu_MainMenu? _mainMenu;
    private readonly List<KelvorDebugMenu> _navigationStack = new();
    private Texture2D? _blackPixel;
    private float _titleTextFontHeight = -1f, _infoTextFontHeight = -1f, _buttonTextFont = -1f;
    private float _lastScreenWidth = -1f, _lastScreenHeight = -1f;
    private bool _isBlockingGameInput, _isBlockingUi, _isBlockingBackButton;
    // Made once and reused by every opening of the menu.
    private Func<string>? _profilerButtonText;
    private Action? _profilerButtonPress;

    public static KelvorDebugMenuManager? _pInstance { get; private set; }

    /// <summary>Root pages in registration order.</summary>
    public static IReadOnlyList<KelvorDebugMenu> _pRootMenus => _rootMenus;

    public bool _pIsShowing => _navigationStack.Count > 0;

    public IReadOnlyList<KelvorDebugMenu> _pNavigationStack => _navigationStack;

    public int _pButtonColumnCountDefault => _buttonColoumns;

    public int _pButtonRowCountDefault => _buttonRows;

    public Rect _menuTitleArea => _titleAreaPixels;

    public Rect _menuInfoDisplayArea => _infoAreaPixels;

    public Rect _menuButtonArea => _buttonAreaPixels;

    public KelvorDebugMenu_MainMenu? _pMainMenu => _mainMenu;

    public float _pMenuTimer => _menuTimer;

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

    /// <summary>Opens the menu on the main page, its buttons built afresh: "...", the profiler toggle, the root pages.</summary>
    public void OnShow()
    {
        if (_mainMenu is null) return;
        _mainMenu.RemoveAllButtons();
        _profilerButtonText ??= () => MainProfiler._pInstance._pIsEnabled ? "PROFILER [X]" : "PROFILER [ ]";
        _profilerButtonPress ??= () => MainProfiler._pInstance._pIsEnabled = !MainProfiler._pInstance._pIsEnabled;
        _mainMenu.AddButton(new KelvorDebugMenuButton(_mainMenu, _profilerButtonText, _profilerButtonPress));
        foreach (var root in _rootMenus) _mainMenu.AddButton(new KelvorDebugMenuButton(_mainMenu, root));
        NavigateTo(_mainMenu);
    }

    /// <summary>The grid cell of a button, relative to the grid's scroll content; a null page takes the manager's counts.</summary>
    public Rect GetButtonPosition(int position, KelvorDebugMenu? menu)
    {
        int columns = Math.Max(1, menu?._pColumnCount ?? _buttonColoumns);
        int rows = Math.Max(1, menu?._pRowCount ?? _buttonRows);
        float sp = _buttonSpacing;
        float w = (_buttonAreaPixels.width - sp * (columns + 1)) / columns;
        float h = (_buttonAreaPixels.height - sp * (rows + 1)) / rows;
        return new Rect(sp + (w + sp) * (position % columns), sp + (h + sp) * (position / columns), w, h);
    }

    public void OnRenderDpadUIButton(KelvorDebugMenuButton button, Rect rect) { }

    public void OnDpadUIButtonsChanged(KelvorDebugMenu menu) { }

    public bool IsDpadUIButtonPressed(KelvorDebugMenuButton button) => false;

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

    protected override void OnBeforeFirstFrame()
    {
        if (!ReferenceEquals(_pInstance, this)) return;
        _monoSpaceFont = Font.CreateDynamicFontFromOSFont(MONOSPACE_FONT_NAME, _infoTextStyle.fontSize);
        _infoTextStyle.font = _monoSpaceFont;
        _mainMenu = new KelvorDebugMenu_MainMenu("MAIN DEBUG MENU");
        RegisterRootDebugMenu(new KelvorDebugMenu_SystemInfo("SYSTEM INFO"));
        RegisterRootDebugMenu(new KelvorDebugMenu_BuildInfo("BUILD INFO"));
        RegisterRootDebugMenu(new KelvorDebugMenu_SceneHierarchy("SCENE HIERARCHY"));
        RegisterRootDebugMenu(new KelvorDebugMenu_SceneLoader("SCENE LOADER"));
        RegisterRootDebugMenu(AssetLogger.CreateDebugMenu());
        _blackPixel = new Texture2D(1, 1) { Name = "DebugMenuBlackPixel" };
        _blackPixel.Fill(Color.Black);
        _blackPixel.Apply();
        _titleTextFontHeight = _titleTextStyle.fontSize;
        _infoTextFontHeight = _infoTextStyle.fontSize;
        _buttonTextFont = _buttonTextStyle.fontSize;
        RecalculateMenuSizes();
    }

    protected override void OnFrame()
    {
        if (_navigationStack.Count == 0)
        {
            ReleaseGameInput();
            _menuTimer += Time.UnscaledDeltaTime;
            if (Input.TouchCount != 3) _menuTimer = 0f;
            if (_menuTimer > _holdTimeToShowMenu && _mainMenu is not null)
            {
                _menuTimer = 0f;
                OnShow();
                BlockGameInput();
            }
            return;
        }
        if (Screen.Height != _lastScreenHeight || Screen.Width != _lastScreenWidth) RecalculateMenuSizes();
        _menuTimer = 0f;
        BlockGameInput();
        if (Input.GetKeyDown(KeyCode.Escape)) NavigateToPrevious();
    }

    protected override void OnGuiPass()
    {
        if (_navigationStack.Count == 0) return;
        var colour = GUI.color;
        GUI.color = colour.WithAlpha(0.75f);
        GUI.DrawTexture(new Rect(0f, 0f, Screen.Width, Screen.Height), _blackPixel);
        GUI.color = colour.WithAlpha(1f);
        var skin = GUI.skin;
        if (_debugMenuSkin is not null && _debugMenuSkin) GUI.skin = _debugMenuSkin;
        GUI.Box(_titleAreaPixels, GUIContent.none);
        GUI.Box(_infoAreaPixels, GUIContent.none);
        GUI.Box(_buttonAreaPixels, GUIContent.none);
        try
        {
            _navigationStack[^1].OnGUI();
        }
        finally
        {
            GUI.skin = skin;
        }
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(_pInstance, this)) return;
        ReleaseGameInput();
        _pInstance = null;
    }

    /// <summary>Lays the menu out for the current screen: the areas in pixels, the fonts and scroll bars scaled to its height.</summary>
    internal void RecalculateMenuSizes()
    {
        float width = Screen.Width, height = Screen.Height;
        _titleAreaPixels = DecimaltoScreenRect(_titleArea, width, height);
        _infoAreaPixels = DecimaltoScreenRect(_infoDisplayArea, width, height);
        _buttonAreaPixels = DecimaltoScreenRect(_buttonArea, width, height);
        _infoTextDisplayArea = new Rect(_infoAreaPixels.x + TEXT_AREA_PADDING, _infoAreaPixels.y + TEXT_AREA_PADDING,
            _infoAreaPixels.width - 2 * TEXT_AREA_PADDING, _infoAreaPixels.height - 2 * TEXT_AREA_PADDING);
        float scale = height / REFERENCE_SCREEN_HEIGHT;
        if (_titleTextFontHeight > 0f) _titleTextStyle.fontSize = (int)MathF.Floor(scale * _titleTextFontHeight);
        if (_infoTextFontHeight > 0f) _infoTextStyle.fontSize = (int)MathF.Floor(scale * _infoTextFontHeight);
        if (_buttonTextFont > 0f) _buttonTextStyle.fontSize = (int)MathF.Floor(scale * _buttonTextFont);
        if (_debugMenuSkin is not null && _debugMenuSkin)
        {
            float bar = MathF.Floor(scale * _scrollBarWidth);
            float slider = MathF.Floor(scale * (_scrollBarWidth - 2f));
            _debugMenuSkin.horizontalScrollbar.fixedHeight = bar;
            _debugMenuSkin.horizontalScrollbarThumb.fixedHeight = bar;
            _debugMenuSkin.verticalScrollbar.fixedWidth = bar;
            _debugMenuSkin.verticalScrollbarThumb.fixedWidth = bar;
            _debugMenuSkin.horizontalSlider.fixedHeight = slider;
            _debugMenuSkin.horizontalSliderThumb.fixedHeight = slider;
            _debugMenuSkin.verticalSlider.fixedWidth = slider;
            _debugMenuSkin.verticalSliderThumb.fixedWidth = slider;
            // The key page's field and its "Set" and "Cancel" follow the menu's text sizes.
            _debugMenuSkin.textField.fontSize = _infoTextStyle.fontSize;
            _debugMenuSkin.button.fontSize = _buttonTextStyle.fontSize;
        }
        foreach (var menu in _navigationStack) menu.RecalculateSizes();
        _lastScreenWidth = width;
        _lastScreenHeight = height;
    }

    private static Rect DecimaltoScreenRect(Rect fractions, float width, float height) =>
        new(fractions.x * width, fractions.y * height, fractions.width * width, fractions.height * height);

    private void ShowMenu(KelvorDebugMenu menu) => menu.Show(_navigationStack.IndexOf(menu));

    // The game's UI and its back button wait while the menu is open (each only when the game has one).
    private void BlockGameInput()
    {
        if (_isBlockingGameInput) return;
        _isBlockingGameInput = true;
        _isBlockingUi = Pravok.Engine.UI.EventSystem.Current is not null;
        if (_isBlockingUi) UGUIInputBlocker.RequestInputBlocked(true, this);
        _isBlockingBackButton = BackButtonHandler._pInstance != null;
        if (_isBlockingBackButton) BackButtonHandler.BlockBackButton(true, this);
    }

    // Released a frame after closing at the earliest, so the Escape that closed the menu does not reach the game too.
    private void ReleaseGameInput()
    {
        if (!_isBlockingGameInput || Input.GetKeyDown(KeyCode.Escape)) return;
        _isBlockingGameInput = false;
        if (_isBlockingUi) UGUIInputBlocker.RequestInputBlocked(false, this);
        if (_isBlockingBackButton) BackButtonHandler.BlockBackButton(false, this);
        _isBlockingUi = _isBlockingBackButton = false;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _rootMenus.Clear();
        _pInstance = null;
    }
}
