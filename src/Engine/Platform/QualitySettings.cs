namespace Pravok.Engine;

/// <summary>
/// The game's quality levels, cheapest first, and the one in use. Content lists the levels at start; until then
/// one level, "Default", with everything on. Particle density and outline highlights follow the current level at
/// once; anti-aliasing follows it only when a level is set with its expensive changes, and otherwise keeps the value
/// last applied. <see cref="LevelChanged"/> is raised after a change of level or of the applied anti-aliasing.
/// The window's buffers are made once, so an anti-aliasing applied with expensive changes is also remembered in
/// the preference store (<see cref="AntiAliasingPreferenceKey"/>) for the window of the next start.
/// </summary>
public static class QualitySettings
{
    public const string DefaultLevelName = "Default";

    /// <summary>The preference key of the anti-aliasing the next window opens with.</summary>
    public const string AntiAliasingPreferenceKey = "engine.antiAliasing";

    private static QualityLevel[] s_levels = DefaultLevels();
    private static string[] s_names = NamesOf(s_levels);
    private static int s_current;
    private static int s_appliedAntiAliasing;
    private static Action? s_levelChanged;

    public static IReadOnlyList<string> Names => s_names;

    public static IReadOnlyList<QualityLevel> Levels => s_levels;

    public static int CurrentIndex => s_current;

    public static QualityLevel Current => s_levels[s_current];

    public static float ParticleDensity => Current.ParticleDensity;

    public static bool OutlineHighlights => Current.OutlineHighlights;

    /// <summary>The multisampling last applied (see the class notes), which the window uses.</summary>
    public static int AntiAliasing => s_appliedAntiAliasing;

    public static event Action? LevelChanged
    {
        add => s_levelChanged += value;
        remove => s_levelChanged -= value;
    }

    /// <summary>Replaces the levels and starts at <paramref name="currentIndex"/>, expensive changes included.</summary>
    public static void Configure(IReadOnlyList<QualityLevel> levels, int currentIndex)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0) throw new ArgumentException("There must be at least one quality level.", nameof(levels));
        var copy = new QualityLevel[levels.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = levels[i] ?? throw new ArgumentException("A quality level is missing.", nameof(levels));
            for (int j = 0; j < i; j++)
                if (copy[j].Name == copy[i].Name) throw new ArgumentException("Two quality levels are named '" + copy[i].Name + "'.", nameof(levels));
        }
        ArgumentOutOfRangeException.ThrowIfNegative(currentIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(currentIndex, copy.Length);
        s_levels = copy;
        s_names = NamesOf(copy);
        s_current = -1;
        SetLevel(currentIndex, applyExpensiveChanges: true);
    }

    /// <summary>Switches to the level at <paramref name="index"/>; anti-aliasing changes only with <paramref name="applyExpensiveChanges"/>.</summary>
    public static void SetLevel(int index, bool applyExpensiveChanges)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, s_levels.Length);
        int antiAliasing = applyExpensiveChanges ? s_levels[index].AntiAliasing : s_appliedAntiAliasing;
        if (applyExpensiveChanges) PreferenceStore.SetInt(AntiAliasingPreferenceKey, antiAliasing);
        if (index == s_current && antiAliasing == s_appliedAntiAliasing) return;
        s_current = index;
        s_appliedAntiAliasing = antiAliasing;
        var handlers = s_levelChanged;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    /// <summary>
    /// The anti-aliasing remembered for the window (see the class notes), or <paramref name="fallback"/> when none
    /// is, or what is stored is no sample count a level can have.
    /// </summary>
    public static int RememberedAntiAliasing(int fallback)
    {
        if (!PreferenceStore.HasKey(AntiAliasingPreferenceKey)) return fallback;
        int samples = PreferenceStore.GetInt(AntiAliasingPreferenceKey, fallback);
        return QualityLevel.IsAntiAliasingStep(samples) ? samples : fallback;
    }

    private static QualityLevel[] DefaultLevels() => new[] { new QualityLevel(DefaultLevelName) };

    private static string[] NamesOf(QualityLevel[] levels)
    {
        var names = new string[levels.Length];
        for (int i = 0; i < names.Length; i++) names[i] = levels[i].Name;
        return names;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        s_levels = DefaultLevels();
        s_names = NamesOf(s_levels);
        s_current = 0;
        s_appliedAntiAliasing = 0;
        s_levelChanged = null;
    }
}
