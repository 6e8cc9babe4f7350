using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Pravok.Engine;

/// <summary>
/// The preference store: int, float and string values by key, held in memory and written to one file atomically.
/// <para>
/// The file (<see cref="FileName"/> in <see cref="AppFolders.PersistentDataPath"/>) is read on first access or by
/// <see cref="Load"/>; the store stays bound to that file until <see cref="Reload"/> or <see cref="ResetStatics"/>.
/// A missing file is an empty store. The file is read entry by entry: an entry that cannot be read (a value of the
/// wrong type, an unknown field, a second entry for a key already read) is skipped with one warning naming its key,
/// the others load, and a copy of the file as it was is kept beside it (<c>&lt;file&gt;.damaged-&lt;stamp&gt;</c>).
/// A file that is not a store at all (not JSON, another format, a newer format version) is renamed to
/// <c>&lt;file&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> (never over another one), a warning names both paths, and
/// the store starts empty, so the file is kept instead of being overwritten by the next save.
/// </para>
/// <para>
/// Values keep their type: a key set with <see cref="SetInt"/> reads as the default through <see cref="GetFloat"/>.
/// Saving writes a temporary file beside the real one, flushes it to disk and renames it over the old file, so a
/// crash mid-write leaves the previous file whole. A save with no change since the last load or save writes nothing,
/// and setting a value a key already holds is no change.
/// </para>
/// <para>
/// The store also saves itself: every <see cref="AutoSaveDelay"/> seconds of real time, when something is unsaved, the
/// frame loop's end-of-frame check (<see cref="SaveIfDue"/>) writes the document into a reused buffer and hands the
/// file work to a writer thread, so a killed game loses at most those seconds and a frame
/// never waits for the disk. <see cref="AutoSaving"/> comes first, for values that live in memory until a save.
/// An explicit <see cref="Save"/> (the close events, quit) waits for a write in flight and then writes at once.
/// </para>
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>The default of <see cref="AutoSaveDelay"/>.</summary>
    public const float DefaultAutoSaveDelay = 3f;

    private const string TempSuffix = ".tmp";
    private const string FormatName = "pravok-preferences";
    private const int FormatVersion = 1;

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Entry> s_values = new(StringComparer.Ordinal);
    private static readonly List<string> s_sortedKeys = new();
    private static readonly Comparison<string> s_ordinal = string.CompareOrdinal;
    private static readonly ArrayBufferWriter<byte> s_buffer = new(4096);
    private static readonly Utf8JsonWriter s_json = new(s_buffer, new JsonWriterOptions { Indented = true });
    private static readonly ManualResetEventSlim s_idle = new(initialState: true);
    private static readonly AutoResetEvent s_writeRequested = new(initialState: false);
    private static Thread? s_writer;
    private static string? s_boundPath;
    private static bool s_loaded;
    private static bool s_dirty;
    private static double s_lastTick;
    private static bool s_saveDue;
    private static bool s_inFlight;
    private static string? s_flightPath;
    private static string? s_flightError;
    private static bool s_autoSaveFailing;
    private static float s_autoSaveDelay = DefaultAutoSaveDelay;

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    /// <summary>The file the store reads and writes: the loaded one, or the one the next load will read.</summary>
    public static string FilePath
    {
        get
        {
            lock (s_lock) return s_boundPath ?? Path.Combine(AppFolders.PersistentDataPath, FileName);
        }
    }

    /// <summary>
    /// Seconds of real time (the engine clock's) between the store's own saves, so the longest an unsaved change
    /// waits; 0 saves at the end of every frame that changed something. NaN or a negative value is read as 0.
    /// </summary>
    public static float AutoSaveDelay
    {
        get => s_autoSaveDelay;
        set => s_autoSaveDelay = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>True while something set, deleted or skipped since the last save has not reached the file.</summary>
    public static bool HasUnsavedChanges
    {
        get
        {
            lock (s_lock) return s_dirty;
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            return s_values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            if (s_values.Remove(key)) MarkDirty();
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            EnsureLoaded();
            if (s_values.Count > 0) MarkDirty();
            s_values.Clear();
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;

    /// <summary>Reads the file now if the store has not been loaded yet.</summary>
    public static void Load()
    {
        lock (s_lock) EnsureLoaded();
    }

    /// <summary>Drops what is in memory, unsaved changes included, and reads the file again (a restart).</summary>
    public static void Reload()
    {
        lock (s_lock)
        {
            Unload();
            EnsureLoaded();
        }
    }

    /// <summary>
    /// Drops what is in memory, the <see cref="AutoSaving"/> listeners and the auto-save delay; the next access loads
    /// from the data folder chosen at that time.
    /// </summary>
    [StaticReset]
    public static void ResetStatics()
    {
        lock (s_lock)
        {
            Unload();
            s_autoSaveDelay = DefaultAutoSaveDelay;
            s_lastTick = 0;
            s_saveDue = false;
            AutoSaving = null;
        }
    }

    /// <summary>Writes the store to its file; a failure is logged, never thrown.</summary>
    public static void Save() => TrySave();

    /// <summary>Writes the store to its file; false (with an error logged) when the file could not be written.</summary>
    public static bool TrySave()
    {
        lock (s_lock)
        {
            FinishWriteInFlight();
            if (!s_loaded || !s_dirty) return true;
            string path = s_boundPath!;
            WriteDocument();
            s_dirty = false;
            string? error = WriteFile(path, s_buffer.WrittenSpan);
            if (error is null)
            {
                s_autoSaveFailing = false;
                return true;
            }
            MarkDirty();
            Log.Error($"Could not save the preferences to \"{path}\": {error}");
            return false;
        }
    }

    /// <summary>Blocks until a write handed to the writer thread has reached the disk (or failed, which is logged).</summary>
    public static void WaitForPendingWrite()
    {
        lock (s_lock) FinishWriteInFlight();
    }

    /// <summary>
    /// Raised on the main thread every <see cref="AutoSaveDelay"/> seconds, just before the store decides whether to
    /// write itself: owners of values kept in memory (money, say) put them into the store here, so they reach the
    /// file with the rest. A throwing listener is logged; the others still run.
    /// </summary>
    public static event Action? AutoSaving;

    /// <summary>
    /// The frame loop calls this once a frame: every <see cref="AutoSaveDelay"/> seconds <see cref="AutoSaving"/> is
    /// raised and what is unsaved is written (once a write still in flight has finished). A failing auto-save is
    /// logged once and retried at each tick until a save succeeds.
    /// </summary>
    internal static void SaveIfDue()
    {
        double now = Time.Clock.RealtimeSinceStartup;
        // A clock that went back (a new host, a replaced clock) cannot hold the store back for ever.
        double sinceTick = now - s_lastTick;
        if (sinceTick < 0 || sinceTick >= s_autoSaveDelay)
        {
            s_lastTick = now;
            RaiseAutoSaving();
            s_saveDue = true;
        }

        // Only the main thread changes these; the early out keeps the frames between ticks free of the lock.
        if (!s_saveDue && !s_inFlight) return;
        lock (s_lock)
        {
            if (s_inFlight)
            {
                if (!s_idle.IsSet) return;
                TakeFinishedWrite();
            }
            if (!s_saveDue) return;
            s_saveDue = false;
            if (!s_loaded || !s_dirty) return;

            WriteDocument();
            s_dirty = false;
            s_flightPath = s_boundPath;
            s_flightError = null;
            s_inFlight = true;
            s_idle.Reset();
            StartBackgroundWrite();
        }
    }

    private static void RaiseAutoSaving()
    {
        foreach (var handler in Delegate.EnumerateInvocationList(AutoSaving))
        {
            try { handler(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(s_values, key, out bool existed);
            if (existed && slot == entry) return;
            slot = entry;
            MarkDirty();
        }
    }

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            return s_values.TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    private static void MarkDirty() => s_dirty = true;

    private static void FinishWriteInFlight()
    {
        if (!s_inFlight) return;
        s_idle.Wait();
        TakeFinishedWrite();
    }

    private static void TakeFinishedWrite()
    {
        s_inFlight = false;
        string? error = s_flightError;
        if (error is null)
        {
            if (s_autoSaveFailing) Log.Info($"The preferences are saved to \"{s_flightPath}\" again.");
            s_autoSaveFailing = false;
            return;
        }
        // What the failed write held is unsaved again; the next tick tries again.
        MarkDirty();
        if (!s_autoSaveFailing) Log.Error($"Could not save the preferences to \"{s_flightPath}\": {error}");
        s_autoSaveFailing = true;
    }

    // One long-lived writer thread, woken for each write: handing it the work allocates nothing.
    private static void StartBackgroundWrite()
    {
        if (s_writer is null)
        {
            s_writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preference store writer" };
            s_writer.Start();
        }
        s_writeRequested.Set();
    }

    private static void WriterLoop()
    {
        while (true)
        {
            s_writeRequested.WaitOne();
            try { s_flightError = WriteFile(s_flightPath!, s_buffer.WrittenSpan); }
            catch (Exception ex) { s_flightError = ex.Message; }
            finally { s_idle.Set(); }
        }
    }

    /// <summary>Writes the bytes to a temporary file, flushes it to disk and renames it over the file; the error text, or null.</summary>
    private static string? WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + TempSuffix;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            return ex.Message;
        }
    }

    private static void Unload()
    {
        FinishWriteInFlight();
        s_values.Clear();
        s_boundPath = null;
        s_loaded = false;
        s_dirty = false;
        s_autoSaveFailing = false;
    }

    private static void EnsureLoaded()
    {
        if (s_loaded) return;
        string path = Path.Combine(AppFolders.PersistentDataPath, FileName);
        s_boundPath = path;
        s_loaded = true;
        s_dirty = false;
        s_values.Clear();

        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, ex.Message);
            return;
        }

        List<string>? skipped;
        try
        {
            skipped = ReadDocument(bytes, s_values);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            s_values.Clear();
            MoveAside(path, ex.Message);
            return;
        }
        if (skipped is null) return;
        foreach (var problem in skipped) Log.Warning($"The preferences file \"{path}\": {problem}.");
        KeepDamagedCopy(path, bytes);
        // The next save writes the entries that loaded; the skipped ones live on in the copy.
        MarkDirty();
    }

    private static string Stamp() => Time.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static void KeepDamagedCopy(string path, byte[] bytes)
    {
        string stamp = Stamp();
        for (int n = 1; n < 1000; n++)
        {
            string copy = path + ".damaged-" + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                using (var stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    stream.Write(bytes);
                Log.Info($"Kept the preferences file as it was read in \"{copy}\".");
                return;
            }
            catch (IOException) when (File.Exists(copy))
            {
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not keep a copy of the damaged preferences file in \"{copy}\": {ex.Message}");
                return;
            }
        }
    }

    private static void MoveAside(string path, string reason)
    {
        string stamp = Stamp();
        string aside = path + ".corrupt-" + stamp;
        for (int n = 2; ; n++)
        {
            try
            {
                File.Move(path, aside, overwrite: false);
                Log.Warning($"The preferences file \"{path}\" could not be read ({reason}); moved it to \"{aside}\" and started with empty preferences.");
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(aside) && n < 1000)
                {
                    aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
                    continue;
                }
                Log.Warning($"The preferences file \"{path}\" could not be read ({reason}) nor moved to \"{aside}\" ({ex.Message}); started with empty preferences.");
                return;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // The file:
    // { "format": "pravok-preferences", "version": 1,
    //   "entries": [ { "key": "volume", "float": 0.5 }, { "key": "name", "string": "Ann" }, ... ] }
    // Each entry names its type by the property holding the value. Floats are written in their shortest exact form;
    // NaN and the infinities, which JSON numbers cannot hold, as the strings "NaN", "Infinity" and "-Infinity".
    // Text that is not well-formed UTF-16 (a lone surrogate) would be mangled by JSON's UTF-8, so it is written as
    // an array of its UTF-16 code units instead.

    /// <summary>Writes the document into the reused buffer, keys in ordinal order.</summary>
    private static void WriteDocument()
    {
        s_sortedKeys.Clear();
        foreach (var key in s_values.Keys) s_sortedKeys.Add(key);
        s_sortedKeys.Sort(s_ordinal);
        s_buffer.ResetWrittenCount();
        var writer = s_json;
        writer.Reset(s_buffer);
        writer.WriteStartObject();
        writer.WriteString("format", FormatName);
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartArray("entries");
        foreach (var key in s_sortedKeys)
        {
            var e = s_values[key];
            writer.WriteStartObject();
            writer.WritePropertyName("key");
            WriteText(writer, key);
            switch (e.Kind)
            {
                case Kind.Int:
                    writer.WriteNumber("int", e.Int);
                    break;
                case Kind.Float:
                    writer.WritePropertyName("float");
                    if (float.IsFinite(e.Float)) writer.WriteNumberValue(e.Float);
                    else writer.WriteStringValue(float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    writer.WritePropertyName("string");
                    WriteText(writer, e.Text!);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.Flush();
        s_sortedKeys.Clear();
    }

    private static void WriteText(Utf8JsonWriter writer, string text)
    {
        if (IsWellFormed(text))
        {
            writer.WriteStringValue(text);
            return;
        }
        writer.WriteStartArray();
        foreach (char c in text) writer.WriteNumberValue(c);
        writer.WriteEndArray();
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Reads the entries into <paramref name="into"/>; throws when the file is not a store of this version, and
    /// returns what was skipped (null when nothing was).
    /// </summary>
    private static List<string>? ReadDocument(byte[] bytes, Dictionary<string, Entry> into)
    {
        // Editors on some systems add a byte order mark; the JSON reader does not accept one.
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];

        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            throw new FormatException("the file is not a preferences file");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v < 1)
            throw new FormatException("unknown format version");
        if (v > FormatVersion)
            throw new FormatException($"it was written by a newer version of the game (format version {v.ToString(CultureInfo.InvariantCulture)})");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            throw new FormatException("no entries");

        List<string>? skipped = null;
        int index = 0;
        foreach (var item in entries.EnumerateArray())
        {
            string? problem = ReadEntry(item, out string? key, out var entry);
            if (problem is null && !into.TryAdd(key!, entry)) problem = "a second entry for a key already read; the first one is kept";
            if (problem is not null)
            {
                string which = key is null
                    ? "entry " + index.ToString(CultureInfo.InvariantCulture)
                    : "the entry for \"" + key + "\"";
                (skipped ??= new()).Add($"skipped {which}: {problem}");
            }
            index++;
        }
        return skipped;
    }

    /// <summary>One entry: null when it was read, else what is wrong with it (<paramref name="key"/> is set when the key was readable).</summary>
    private static string? ReadEntry(JsonElement item, out string? key, out Entry entry)
    {
        key = null;
        entry = default;
        if (item.ValueKind != JsonValueKind.Object) return "it is not an object";
        if (item.TryGetProperty("key", out var keyElement))
        {
            try { key = ReadText(keyElement); }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException) { return "its key cannot be read (" + ex.Message + ")"; }
        }
        Entry? value = null;
        bool sawKey = false;
        try
        {
            foreach (var prop in item.EnumerateObject())
            {
                if (prop.NameEquals("key"))
                {
                    if (sawKey) return "it has two keys";
                    sawKey = true;
                    continue;
                }
                var read = prop.Name switch
                {
                    "int" => new Entry(Kind.Int, ReadInt(prop.Value), 0f, null),
                    "float" => new Entry(Kind.Float, 0, ReadFloat(prop.Value), null),
                    "string" => new Entry(Kind.String, 0, 0f, ReadText(prop.Value)),
                    _ => throw new FormatException($"unknown entry field \"{prop.Name}\""),
                };
                if (value is not null) return "it has two values";
                value = read;
            }
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            return ex.Message;
        }
        if (key is null) return "it has no key";
        if (value is null) return "it has no value";
        entry = value.Value;
        return null;
    }

    private static int ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw new FormatException("an int value is not a 32-bit integer");

    private static float ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new FormatException("a float value is not a number");
    }

    private static string ReadText(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException("a text is neither a string nor code units");
        var chars = new char[e.GetArrayLength()];
        int i = 0;
        foreach (var unit in e.EnumerateArray())
        {
            if (!unit.TryGetInt32(out int c) || c < 0 || c > char.MaxValue) throw new FormatException("a code unit is out of range");
            chars[i++] = (char)c;
        }
        return new string(chars);
    }
}
