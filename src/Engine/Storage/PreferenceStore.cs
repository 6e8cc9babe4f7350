using System.Globalization;
using System.Text.Json;

namespace Pravok.Engine;

/// <summary>
/// The preference store: int, float and string values by key, held in memory until <see cref="Save"/> writes one
/// file atomically.
/// <para>
/// The file (<see cref="FileName"/> in <see cref="AppFolders.PersistentDataPath"/>) is read on first access or by
/// <see cref="Load"/>; the store stays bound to that file until <see cref="Reload"/> or <see cref="ResetForTests"/>.
/// A missing file is an empty store. A file that cannot be read or parsed is renamed to
/// <c>&lt;file&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> (never over another one), a warning names both paths, and
/// the store starts empty, so a bad file is kept for inspection instead of being overwritten by the next save.
/// </para>
/// <para>
/// Values keep their type: a key set with <see cref="SetInt"/> reads as the default through <see cref="GetFloat"/>.
/// Saving writes a temporary file beside the real one, flushes it to disk and renames it over the old file, so a
/// crash mid-write leaves the previous file whole. A save with no change since the last load or save writes nothing.
/// </para>
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "prefs.json";

    private const string TempSuffix = ".tmp";
    private const string FormatName = "pravok-preferences";
    private const int FormatVersion = 1;

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Entry> s_values = new(StringComparer.Ordinal);
    private static string? s_boundPath;
    private static bool s_loaded;
    private static bool s_dirty;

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
            if (s_values.Remove(key)) s_dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            EnsureLoaded();
            if (s_values.Count > 0) s_dirty = true;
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

    /// <summary>Drops what is in memory; the next access loads from the data folder chosen at that time.</summary>
    public static void ResetForTests()
    {
        lock (s_lock) Unload();
    }

    /// <summary>Writes the store to its file; a failure is logged, never thrown.</summary>
    public static void Save() => TrySave();

    /// <summary>Writes the store to its file; false (with an error logged) when the file could not be written.</summary>
    public static bool TrySave()
    {
        lock (s_lock)
        {
            if (!s_loaded || !s_dirty) return true;
            string path = s_boundPath!;
            string temp = path + TempSuffix;
            try
            {
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    WriteDocument(stream);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
                s_dirty = false;
                return true;
            }
            catch (Exception ex)
            {
                Log.Error($"Could not save the preferences to \"{path}\": {ex.Message}");
                TryDelete(temp);
                return false;
            }
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded();
            s_values[key] = entry;
            s_dirty = true;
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

    private static void Unload()
    {
        s_values.Clear();
        s_boundPath = null;
        s_loaded = false;
        s_dirty = false;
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

        try
        {
            ReadDocument(bytes, s_values);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            s_values.Clear();
            MoveAside(path, ex.Message);
        }
    }

    private static void MoveAside(string path, string reason)
    {
        string stamp = Time.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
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

    private static void WriteDocument(Stream stream)
    {
        var keys = new List<string>(s_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteString("format", FormatName);
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartArray("entries");
        foreach (var key in keys)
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
    }

    private static void WriteText(Utf8JsonWriter writer, string text)
    {
        if (IsWellFormed(text))
        {
            writer.WriteStringValue(text);
            return;
        }
        writer.WriteStartArray();
        foreach (char c in text) writer.WriteNumberValue((int)c);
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

    private static void ReadDocument(byte[] bytes, Dictionary<string, Entry> into)
    {
        // Editors on some systems add a byte order mark; the JSON reader does not accept one.
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];

        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            throw new FormatException("the file is not a preferences file");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != FormatVersion)
            throw new FormatException("unknown format version");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            throw new FormatException("no entries");

        foreach (var item in entries.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException("an entry is not an object");
            string? key = null;
            Entry? entry = null;
            foreach (var prop in item.EnumerateObject())
            {
                if (prop.NameEquals("key"))
                {
                    if (key is not null) throw new FormatException("an entry has two keys");
                    key = ReadText(prop.Value);
                    continue;
                }
                if (entry is not null) throw new FormatException("an entry has two values");
                entry = prop.Name switch
                {
                    "int" => new Entry(Kind.Int, ReadInt(prop.Value), 0f, null),
                    "float" => new Entry(Kind.Float, 0, ReadFloat(prop.Value), null),
                    "string" => new Entry(Kind.String, 0, 0f, ReadText(prop.Value)),
                    _ => throw new FormatException($"unknown entry field \"{prop.Name}\""),
                };
            }
            if (key is null || entry is null) throw new FormatException("an entry lacks its key or value");
            if (!into.TryAdd(key, entry.Value)) throw new FormatException($"the key \"{key}\" appears twice");
        }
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
