using Pravok.Engine;

namespace KelvorEngine.SaveData;

/// <summary>
/// The one entry point of the game's progress: the default back end, the unprefixed group "global" that holds
/// every gameplay value, and the prefixed external groups. <see cref="Save"/> runs first on every app close; between
/// closes the preference store saves itself every few seconds, after asking the pre-save listeners for their values. Set up on first use; <see cref="InitOnLoad"/> runs before the first scene.
/// </summary>
public static partial class SaveDataFacade
{
    private const string LOG_TAG = "[SaveDataFacade] ";
    private const string GLOBAL_GROUP_ID = "global";

    private static bool s_initialised;
    private static bool s_initOnLoadDone;
    private static ISaveDataBackend? s_defaultBackend;
    private static SaveDataGroup? _globalData;
    private static readonly OrderedDictionary<string, SaveDataGroup> _extGroups = new(StringComparer.Ordinal);

    public static ISaveDataBackend? _pDefaultBackend
    {
        get
        {
            EnsureInitialised();
            return s_defaultBackend;
        }
    }

    /// <summary>The "SAVE DATA FACADE" page, once <see cref="InitOnLoad"/> ran.</summary>
    public static KelvorDebugMenu? _pDebugMenu { get; private set; }

    internal static SaveDataGroup _pGlobalGroup
    {
        get
        {
            EnsureInitialised();
            return _globalData!;
        }
    }

    /// <summary>External groups in creation order, the order <see cref="Save"/> visits them.</summary>
    internal static IEnumerable<SaveDataGroup> _pExternalGroups
    {
        get
        {
            EnsureInitialised();
            return _extGroups.Values;
        }
    }

    /// <summary>The global group's pre-save event: raised inside every save of it, before the disk write.</summary>
    public static event Action _pOnPreSave
    {
        add => _pGlobalGroup._OnPreSave += value;
        remove => _pGlobalGroup._OnPreSave -= value;
    }

    private static void EnsureInitialised()
    {
        if (s_initialised) return;
        s_initialised = true;
        if (s_defaultBackend is null) InitDefaultBackend();
        _globalData = new SaveDataGroup(GLOBAL_GROUP_ID, false);
        _extGroups.Clear();
    }

    private static void InitDefaultBackend()
    {
        s_defaultBackend = new SaveDataBackend_PlayerPrefs();
        Log.Info(LOG_TAG + "InitDefaultBackend: " + s_defaultBackend._pSaveDataBackendId);
    }

    /// <summary>
    /// Run once before the first scene loads (the boot registers it with EngineRuntime.BeforeFirstScene):
    /// hooks the save to the app-close event as its first listener and registers the developer page.
    /// </summary>
    public static void InitOnLoad()
    {
        EnsureInitialised();
        if (s_initOnLoadDone) return;
        s_initOnLoadDone = true;
        AppOpenCloseEvents._pOnAppClose += Save;
        PreferenceStore.AutoSaving += RaisePreSave;
        CreateDebugMenu();
    }

    /// <summary>
    /// Between saves, the preference store's auto-save asks every group's pre-save listeners for the values they
    /// keep in memory, so a game that is killed keeps them too; the store then writes them off the frame.
    /// </summary>
    private static void RaisePreSave()
    {
        _pGlobalGroup.RaisePreSave();
        for (int i = 0; i < _extGroups.Count; i++) _extGroups.GetAt(i).Value.RaisePreSave();
    }

    private static void CreateDebugMenu()
    {
        var menu = new DebugMenu();
        KelvorDebugMenuManager.RegisterRootDebugMenu(menu);
        _pDebugMenu = menu;
    }

    // ---- The global group; nothing here writes to disk ----

    public static bool HasKey(string key) => _pGlobalGroup.HasKey(key);

    public static bool GetBool(string key, bool defaultValue) => _pGlobalGroup.GetBool(key, defaultValue);

    public static int GetInt(string key, int defaultValue) => _pGlobalGroup.GetInt(key, defaultValue);

    public static long GetLong(string key, long defaultValue) => _pGlobalGroup.GetLong(key, defaultValue);

    public static ulong GetULong(string key, ulong defaultValue) => _pGlobalGroup.GetULong(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => _pGlobalGroup.GetFloat(key, defaultValue);

    public static double GetDouble(string key, double defaultValue) => _pGlobalGroup.GetDouble(key, defaultValue);

    public static string? GetString(string key, string? defaultValue) => _pGlobalGroup.GetString(key, defaultValue);

    public static DateTime GetDateTime(string key, DateTime defaultValue) => _pGlobalGroup.GetDateTime(key, defaultValue);

    public static void SetBool(string key, bool value) => _pGlobalGroup.SetBool(key, value);

    public static void SetInt(string key, int value) => _pGlobalGroup.SetInt(key, value);

    public static void SetLong(string key, long value) => _pGlobalGroup.SetLong(key, value);

    public static void SetULong(string key, ulong value) => _pGlobalGroup.SetULong(key, value);

    public static void SetFloat(string key, float value) => _pGlobalGroup.SetFloat(key, value);

    public static void SetDouble(string key, double value) => _pGlobalGroup.SetDouble(key, value);

    public static void SetString(string key, string? value) => _pGlobalGroup.SetString(key, value);

    public static void SetDateTime(string key, DateTime value) => _pGlobalGroup.SetDateTime(key, value);

    public static void DeleteKey(string key) => _pGlobalGroup.DeleteKey(key);

    /// <summary>The global group only: external groups and keys written straight to the preference store stay.</summary>
    public static void DeleteAll() => _pGlobalGroup.DeleteAll();

    /// <summary>The global group, then every external group in creation order; each raises its pre-save event
    /// and then writes its back end to disk.</summary>
    public static void Save()
    {
        _pGlobalGroup.Save();
        for (int i = 0; i < _extGroups.Count; i++) _extGroups.GetAt(i).Value.Save();
    }

    // ---- External groups ----

    public static ISaveDataGroup CreateSaveDataGroup(string groupID, ISaveDataBackend? nonDefaultBackend = null)
    {
        EnsureInitialised();
        Log.Info(LOG_TAG + "CreateSaveDataGroup: " + groupID);
        if (_extGroups.TryGetValue(groupID, out var existing))
        {
            Log.Error(LOG_TAG + "CreateSaveDataGroup: Group already exists:" + groupID);
            return existing;
        }
        var group = new SaveDataGroup(groupID, true);
        if (nonDefaultBackend is not null) group.SetNonDefaultBackend(nonDefaultBackend);
        _extGroups.Add(groupID, group);
        return group;
    }

    public static ISaveDataGroup FindOrCreateSaveDataGroup(string groupID, ISaveDataBackend? nonDefaultBackend = null)
    {
        EnsureInitialised();
        if (_extGroups.TryGetValue(groupID, out var existing))
        {
            if (nonDefaultBackend is not null && !ReferenceEquals(nonDefaultBackend, existing._pNonDefaultBackend))
                Log.Error(LOG_TAG + "FindOrCreateSaveDataGroup: Found group with wrong back-end");
            return existing;
        }
        return CreateSaveDataGroup(groupID, nonDefaultBackend);
    }

    public static ISaveDataGroup? FindExternalGroup(string groupID)
    {
        EnsureInitialised();
        return _extGroups.TryGetValue(groupID, out var group) ? group : null;
    }

    /// <summary>Deletes every key of the group and marks it deleted; its interface calls then do nothing.</summary>
    public static void DeleteSaveDataGroup(string groupID)
    {
        EnsureInitialised();
        Log.Info(LOG_TAG + "DeleteSaveDataGroup: " + groupID);
        if (!_extGroups.TryGetValue(groupID, out var group)) return;
        group.DeleteAll();
        _extGroups.Remove(groupID);
        group._pIsDeleted = true;
    }

    // ---- Back ends ----

    /// <summary>Groups without their own back end use the new one at once but keep the key records they built.</summary>
    public static void SetDefaultBackend(ISaveDataBackend? backend)
    {
        EnsureInitialised();
        Log.Info(LOG_TAG + "SetDefaultBackend: " + (backend is null ? "null" : backend._pSaveDataBackendId));
        s_defaultBackend = backend;
    }

    /// <summary>Gives the global group its own back end; it re-reads its key list from it.</summary>
    public static void SetBackend(ISaveDataBackend? backend)
    {
        EnsureInitialised();
        Log.Info(LOG_TAG + "SetBackend: " + (backend is null ? "null" : backend._pSaveDataBackendId));
        _globalData!.SetNonDefaultBackend(backend);
    }

    /// <summary>Forgets everything, so the next use starts afresh over whatever the store holds.</summary>
    // Before the game's other owners: it takes its page out of the debug menu and drops the groups services read.
    [StaticReset(Order = -1)]
    internal static void ResetStatics()
    {
        if (_pDebugMenu is not null) KelvorDebugMenuManager.UnregisterRootDebugMenu(_pDebugMenu);
        _pDebugMenu = null;
        PreferenceStore.AutoSaving -= RaisePreSave;
        s_initOnLoadDone = false;
        s_initialised = false;
        _globalData = null;
        _extGroups.Clear();
        s_defaultBackend = null;
    }

    /// <summary>Puts a facade that has not set itself up yet on <paramref name="backend"/> (tests use a memory one).</summary>
    internal static void SetDefaultBackendBeforeUse(ISaveDataBackend? backend) => s_defaultBackend = backend;
}
