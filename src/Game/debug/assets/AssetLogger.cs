using System.Globalization;
using System.Text;
using Pravok.Engine;
using Pravok.Engine.Audio;
using Pravok.Engine.Rendering;

/// <summary>
/// A developer's view of memory growth: snapshots of the loaded textures, shaders, audio clips, meshes and
/// materials, identical assets grouped into rows with a count and a size, printed as fixed columns; three
/// snapshots can be kept for the run and compared with the present, the differences coloured by sign.
/// </summary>
public static partial class AssetLogger
{
    private const string ColourPositive = "#FF0000";
    private const string ColourNegative = "#FFFFFF";
    private const string ColourZero = "#7F7F7F";

    private static readonly List<Snapshot?> _savedSnapshots = new();

    // One builder for every report: ToString is not reentrant.
    [SurvivesReset]
    private static readonly StringBuilder _sb = new();

    [StaticReset]
    internal static void ResetStatics() => _savedSnapshots.Clear();

    /// <summary>A snapshot of what is loaded now.</summary>
    public static Snapshot CreateSnapshot()
    {
        var snapshot = new Snapshot(DateTime.Now)
        {
            _textureInfos = GetAssetInfos<Texture2D, AssetInfo_Texture>(),
            _shaderInfos = GetAssetInfos<Shader, AssetInfo_Shader>(),
            _audioInfos = GetAssetInfos<AudioClip, AssetInfo_AudioClip>(),
            _meshInfos = GetAssetInfos<Mesh, AssetInfo_Mesh>(),
            _materialInfos = GetAssetInfos<Material, AssetInfo_Material>(),
        };
        snapshot._pTotalGameObjects = ObjectRegistry.FindAll<SceneObject>().Count;
        snapshot._pTotalAssets = ObjectRegistry.Count;
        return snapshot;
    }

    /// <summary>Keeps a new snapshot in slot <paramref name="index"/>, growing the slots as needed.</summary>
    public static void SaveSnapshot(int index)
    {
        if (index < 0) return;
        _savedSnapshots.SetCountAtLeast(index + 1, null);
        _savedSnapshots[index] = CreateSnapshot();
    }

    public static Snapshot? GetSavedSnapshot(int index) =>
        index >= 0 && index < _savedSnapshots.Count ? _savedSnapshots[index] : null;

    /// <summary>What changed since the kept snapshot, or null when the slot is empty.</summary>
    public static Snapshot? GetDiffWithSavedSnapshot(int savedSnapshotIndex)
    {
        var saved = GetSavedSnapshot(savedSnapshotIndex);
        if (saved is null) return null;
        var fresh = CreateSnapshot();
        return new Snapshot(DateTime.Now)
        {
            _textureInfos = Difference(saved._textureInfos, fresh._textureInfos),
            _shaderInfos = Difference(saved._shaderInfos, fresh._shaderInfos),
            _audioInfos = Difference(saved._audioInfos, fresh._audioInfos),
            _meshInfos = Difference(saved._meshInfos, fresh._meshInfos),
            _materialInfos = Difference(saved._materialInfos, fresh._materialInfos),
            _pTotalGameObjects = fresh._pTotalGameObjects - saved._pTotalGameObjects,
            _pTotalAssets = fresh._pTotalAssets - saved._pTotalAssets,
        };
    }

    /// <summary>The format name of a texture, or "" for none.</summary>
    public static string GetTextureFormat(Texture2D? texture) => texture is null || !texture ? "" : texture.FormatName;

    /// <summary>
    /// A number as text: plain, the text format over the number format; as a difference, signed ("+", "-" or "±")
    /// and wrapped in a colour tag, red when positive, white when negative, grey at zero.
    /// </summary>
    public static string GetNumberString(double number, Func<double, string>? numberFormat = null, Func<string, string>? textFormat = null, bool asDiff = false)
    {
        numberFormat ??= static n => n.ToString(CultureInfo.CurrentCulture);
        textFormat ??= static t => t;
        return asDiff ? FormatNumberAsDiff(number, numberFormat, textFormat) : textFormat(numberFormat(number));
    }

    private static string FormatNumberAsDiff(double number, Func<double, string> numberFormat, Func<string, string> textFormat)
    {
        string prefix = number > 0 ? "+" : number < 0 ? "" : "±";
        string colour = number > 0 ? ColourPositive : number < 0 ? ColourNegative : ColourZero;
        return "<color=" + colour + ">" + textFormat(prefix + numberFormat(number)) + "</color>";
    }

    /// <summary>The report file's name for a moment: day, month, two-digit year, then the 24-hour time with dots.</summary>
    internal static string ReportFileName(DateTime at) =>
        string.Format(CultureInfo.InvariantCulture, "asset_report_{0:dd-MM-yy_HH.mm.ss}.txt", at);

    internal static string MemoryText(double bytes) => Utils.MemSizeToString((long)bytes, "0.0", 2);

    private static TInfo[] GetAssetInfos<TAsset, TInfo>()
        where TAsset : EngineObject
        where TInfo : AssetInfo<TAsset>, new()
    {
        var rows = new List<TInfo>();
        foreach (var asset in ObjectRegistry.FindAll<TAsset>())
        {
            var row = rows.Find(r => r.DoesAssetBelong(asset));
            if (row is not null) row._count++;
            else rows.Add((TInfo)new TInfo().Init(asset));
        }
        return Sorted(rows);
    }

    private static TInfo[] Difference<TInfo>(TInfo[] saved, TInfo[] fresh) where TInfo : class, IAssetRow
    {
        var rows = new List<TInfo>();
        foreach (var old in saved)
        {
            var now = Array.Find(fresh, f => old.Matches(f));
            int delta = (now?._pCount ?? 0) - old._pCount;
            if (delta == 0) continue;
            var copy = (TInfo)old.CloneRow();
            copy._pCount = delta;
            rows.Add(copy);
        }
        foreach (var now in fresh)
            if (!Array.Exists(saved, old => old.Matches(now))) rows.Add((TInfo)now.CloneRow());
        return Sorted(rows);
    }

    // Largest total first; a stable sort keeps equal totals in the order they were found.
    private static TInfo[] Sorted<TInfo>(List<TInfo> rows) where TInfo : IAssetRow =>
        rows.OrderBy(r => r, Comparer<TInfo>.Create(static (a, b) => a.CompareRow(b))).ToArray();
}
