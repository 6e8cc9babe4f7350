using KelvorEngine;

namespace Pravok.Game.Tests.SaveData;

/// <summary>
/// A back end whose "disk" can be looked at: every Save copies memory into a new snapshot. Text forms are the
/// game's own, so a snapshot can be re-opened as a store written by the game.
/// </summary>
internal sealed class MemoryBackend : ISaveDataBackend
{
    private readonly Dictionary<string, object> _memory;

    public MemoryBackend(string id = "Memory", IDictionary<string, object>? disk = null)
    {
        _pSaveDataBackendId = id;
        _memory = disk is null ? new(StringComparer.Ordinal) : new(disk, StringComparer.Ordinal);
    }

    public string _pSaveDataBackendId { get; }

    public List<Dictionary<string, object>> Saves { get; } = new();

    /// <summary>Every write in order: "set KEY" for each setter call, "delete KEY" and "save".</summary>
    public List<string> Journal { get; } = new();

    /// <summary>Called at each Save, before the snapshot, so tests can see what ran before the disk write.</summary>
    public Action? OnSave { get; set; }

    public IReadOnlyDictionary<string, object> Memory => _memory;

    private void Write(string key, object value)
    {
        Journal.Add("set " + key);
        _memory[key] = value;
    }

    public IReadOnlyDictionary<string, object> Disk => Saves.Count > 0 ? Saves[^1] : new Dictionary<string, object>();

    public MemoryBackend ReopenFromDisk() => new(_pSaveDataBackendId, Saves.Count > 0 ? Saves[^1] : null);

    public string? Text(string key) => _memory.TryGetValue(key, out var v) ? v as string : null;

    public bool HasKey(string key) => _memory.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) != 0;

    public int GetInt(string key, int defaultValue) => _memory.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public long GetLong(string key, long defaultValue) => SaveValueText.TryParseLong(Text(key), out var v) ? v : defaultValue;

    public ulong GetULong(string key, ulong defaultValue) => SaveValueText.TryParseULong(Text(key), out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue) => _memory.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public double GetDouble(string key, double defaultValue) => SaveValueText.TryParseDouble(Text(key), out var v) ? v : defaultValue;

    public string? GetString(string key, string? defaultValue) => _memory.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetBool(string key, bool value) => Write(key, value ? 1 : 0);

    public void SetInt(string key, int value) => Write(key, value);

    public void SetLong(string key, long value) => Write(key, SaveValueText.FormatLong(value));

    public void SetULong(string key, ulong value) => Write(key, SaveValueText.FormatULong(value));

    public void SetFloat(string key, float value) => Write(key, value);

    public void SetDouble(string key, double value) => Write(key, SaveValueText.FormatDouble(value));

    public void SetString(string key, string? value) => Write(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        Journal.Add("delete " + key);
        _memory.Remove(key);
    }

    public void Save()
    {
        Journal.Add("save");
        OnSave?.Invoke();
        Saves.Add(new Dictionary<string, object>(_memory, StringComparer.Ordinal));
    }
}
