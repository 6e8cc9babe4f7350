using System.Buffers.Binary;
using System.Text;

namespace Pravok.Engine;

/// <summary>
/// A scene bundle: a data file naming scenes of the scene catalogue that may be loaded through it. It carries no
/// code and no type names; its scenes are built by the catalogue's builders, so a bundle naming a scene the
/// catalogue lacks does not load.
/// <para>The file: the four bytes "PVSB", a format version byte, the scene count (16-bit little-endian), then each
/// scene name as its UTF-8 length (16-bit little-endian) and bytes; nothing may follow.</para>
/// <para>Once unloaded, a bundle loads no more scenes; <see cref="Unload(bool)"/> with true also unloads the scenes
/// loaded through it that are still loaded.</para>
/// </summary>
public sealed class SceneBundle
{
    public const byte FormatVersion = 1;

    private const string LogPrefix = "Cannot load the scene bundle ";
    private static readonly byte[] s_magic = "PVSB"u8.ToArray();
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    private readonly string[] _sceneNames;
    private readonly List<Scene> _loadedScenes = new();

    private SceneBundle(string source, string[] sceneNames)
    {
        Source = source;
        _sceneNames = sceneNames;
    }

    /// <summary>Where the bundle came from: its file path, or "bytes" for one read from memory.</summary>
    public string Source { get; }

    /// <summary>The scenes it carries, in file order.</summary>
    public IReadOnlyList<string> SceneNames => _sceneNames;

    public bool IsUnloaded { get; private set; }

    public bool Contains(string sceneName) => Array.IndexOf(_sceneNames, sceneName) >= 0;

    /// <summary>The file of a bundle carrying these scenes (each named once, non-empty, at most 65,535 bytes long).</summary>
    public static byte[] Encode(IReadOnlyList<string> sceneNames)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        if (sceneNames.Count > ushort.MaxValue) throw new ArgumentException("A bundle carries at most 65,535 scenes.", nameof(sceneNames));
        using var stream = new MemoryStream();
        stream.Write(s_magic);
        stream.WriteByte(FormatVersion);
        Span<byte> word = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)sceneNames.Count);
        stream.Write(word);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in sceneNames)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("A scene name in a bundle cannot be empty.", nameof(sceneNames));
            if (!seen.Add(name)) throw new ArgumentException($"The scene '{name}' is named twice.", nameof(sceneNames));
            var bytes = Encoding.UTF8.GetBytes(name);
            if (bytes.Length > ushort.MaxValue) throw new ArgumentException($"The scene name '{name}' is too long.", nameof(sceneNames));
            BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)bytes.Length);
            stream.Write(word);
            stream.Write(bytes);
        }
        return stream.ToArray();
    }

    /// <summary>The bundle in <paramref name="data"/>; null, with the reason logged as an error, when it is not a good bundle.</summary>
    public static SceneBundle? LoadFromBytes(byte[] data) => Parse(data, "bytes");

    /// <summary>The bundle in the file at <paramref name="path"/>; null, with the reason logged as an error, when the file
    /// cannot be read or is not a good bundle.</summary>
    public static SceneBundle? LoadFromFile(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error(LogPrefix + "from a file: no path was given.");
            return null;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(LogPrefix + "'" + path + "': " + ex.Message);
            return null;
        }
        return Parse(data, path);
    }

    /// <summary>
    /// Starts an asynchronous load of one of the bundle's scenes (see <see cref="SceneManager.LoadSceneAsync(string, LoadSceneMode)"/>);
    /// null, with an error, when the bundle is unloaded or does not carry the scene.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (IsUnloaded)
        {
            Log.Error($"Cannot load the scene '{sceneName}' from the bundle '{Source}': the bundle is unloaded.");
            return null;
        }
        if (sceneName is null || !Contains(sceneName))
        {
            Log.Error($"Cannot load the scene '{sceneName}' from the bundle '{Source}': the bundle does not carry it.");
            return null;
        }
        var operation = SceneManager.LoadSceneAsync(sceneName, mode);
        if (operation is not null) operation.Completed += OnLoaded;
        return operation;
    }

    /// <summary>Loads no more scenes; with <paramref name="unloadAllLoadedObjects"/> also unloads the scenes loaded
    /// through it that are still loaded, else they stay.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
        {
            foreach (var scene in _loadedScenes)
                if (scene.IsLoaded) SceneManager.UnloadSceneAsync(scene);
        }
        _loadedScenes.Clear();
    }

    public override string ToString() => "SceneBundle " + Source;

    private void OnLoaded(SceneLoadOperation operation)
    {
        if (IsUnloaded || operation.Scene is null) return;
        _loadedScenes.Add(operation.Scene);
    }

    private static SceneBundle? Parse(byte[]? data, string source)
    {
        string? problem = ReadNames(data, out var names);
        if (problem is null)
        {
            foreach (var name in names)
            {
                if (SceneCatalogue.Contains(name)) continue;
                problem = $"it names the scene '{name}', which is not in the scene catalogue";
                break;
            }
        }
        if (problem is not null)
        {
            Log.Error(LogPrefix + "'" + source + "': " + problem + ".");
            return null;
        }
        return new SceneBundle(source, names);
    }

    private static string? ReadNames(byte[]? data, out string[] names)
    {
        names = Array.Empty<string>();
        if (data is null) return "no data";
        var span = data.AsSpan();
        if (span.Length < s_magic.Length + 3 || !span[..s_magic.Length].SequenceEqual(s_magic)) return "it is not a scene bundle";
        if (span[s_magic.Length] != FormatVersion) return $"its format version {span[s_magic.Length]} is not {FormatVersion}";
        int offset = s_magic.Length + 1;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[offset..]);
        offset += 2;
        var read = new string[count];
        for (int i = 0; i < count; i++)
        {
            if (span.Length - offset < 2) return "it ends inside its list of scenes";
            int length = BinaryPrimitives.ReadUInt16LittleEndian(span[offset..]);
            offset += 2;
            if (length == 0) return "it names a scene with an empty name";
            if (span.Length - offset < length) return "it ends inside a scene name";
            try
            {
                read[i] = s_strictUtf8.GetString(span.Slice(offset, length));
            }
            catch (DecoderFallbackException)
            {
                return "a scene name is not UTF-8 text";
            }
            offset += length;
            if (Array.IndexOf(read, read[i], 0, i) >= 0) return $"it names the scene '{read[i]}' twice";
        }
        if (offset != span.Length) return "it has bytes after its list of scenes";
        names = read;
        return null;
    }
}
