/*
 * Holds one set of asset rows and turns it into a text report. The same class serves a plain
 * snapshot and a difference between two, where counts and totals may be negative; the caller says
 * which by the asDiff flag. ToString writes the summary lines first and then the detailed
 * sections, all into the builder shared by the whole AssetLogger.
 */
using Pravok.Engine;
using Pravok.Engine.Audio;
using Pravok.Engine.Rendering;

public static partial class AssetLogger
{
    /// <summary>The rows of each asset kind at one moment, with the counts of scene objects and of all objects.</summary>
    public sealed class Snapshot
    {
        /// <summary>
        /// For a difference this is the moment of comparing, not the time of the saved snapshot.
        /// </summary>
        public readonly DateTime _timeStamp;
        public AssetInfo_Texture[] _textureInfos = Array.Empty<AssetInfo_Texture>();
        public AssetInfo_Shader[] _shaderInfos = Array.Empty<AssetInfo_Shader>();
        public AssetInfo_AudioClip[] _audioInfos = Array.Empty<AssetInfo_AudioClip>();
        public AssetInfo_Mesh[] _meshInfos = Array.Empty<AssetInfo_Mesh>();
        public AssetInfo_Material[] _materialInfos = Array.Empty<AssetInfo_Material>();

        public Snapshot(DateTime timeStamp) => _timeStamp = timeStamp;

        public int _pTotalGameObjects { get; internal set; }

        public int _pTotalAssets { get; internal set; }

        public override string ToString() => ToString(false);

        /// <summary>The summary, then a section per kind with a row per group of identical assets.</summary>
        public string ToString(bool asDiff)
        {
            // The builder is static, so it must be emptied first, and nothing called while the
            // report is being built may start another report.
            _sb.Clear();
            Summary(nameof(Texture2D), _textureInfos, asDiff);
            Summary(nameof(Shader), _shaderInfos, asDiff);
            Summary(nameof(AudioClip), _audioInfos, asDiff);
            Summary(nameof(Mesh), _meshInfos, asDiff);
            Summary(nameof(Material), _materialInfos, asDiff);
            CountLine(nameof(SceneObject), _pTotalGameObjects, asDiff);
            CountLine("All", _pTotalAssets, asDiff);
            _sb.Append('\n');
            Section(nameof(Texture2D), _textureInfos, asDiff);
            Section(nameof(Shader), _shaderInfos, asDiff);
            Section(nameof(AudioClip), _audioInfos, asDiff);
            Section(nameof(Mesh), _meshInfos, asDiff);
            Section(nameof(Material), _materialInfos, asDiff);
            return _sb.ToString();
        }

        /// <summary>
        /// Passing AssetInfo_Texture[] as IAssetRow[] relies on array covariance: reading is fine,
        /// but storing a row of another type would throw.
        /// </summary>
        private static void Summary(string name, IAssetRow[] rows, bool asDiff)
        {
            int count = 0;
            double memory = 0;
            foreach (var row in rows)
            {
                count += row._pCount;
                // The cast comes before the product, so it is computed in double and cannot
                // overflow long. In a difference, rows of +2 at 100 bytes and -1 at 300 bytes add
                // up to count 1 and memory -100.
                memory += (double)row._pMemSize * row._pCount;
            }
            CountStart(name, count, asDiff);
            _sb.Append(" (")
                .Append(GetNumberString(memory, MemoryText, t => t.PadLeft(9), asDiff))
                .Append(")\n");
        }

        private static void CountLine(string name, int count, bool asDiff)
        {
            CountStart(name, count, asDiff);
            _sb.Append('\n');
        }

        /// <summary>
        /// Twelve characters just fit "SceneObject:", the longest label used here. The number is
        /// padded before the colour tag is wrapped round it, so tags don't disturb the width; the
        /// sixth place in a difference makes room for the sign, as in "   +12".
        /// </summary>
        private static void CountStart(string name, int count, bool asDiff) =>
            _sb.Append((name + ":").PadRight(12)).Append(' ').Append(GetNumberString(count, null, t => t.PadLeft(asDiff ? 6 : 5), asDiff));

        /// <summary>
        /// A kind without rows still gets its heading, so the report keeps the same sections in the
        /// same order.
        /// </summary>
        private static void Section(string name, IAssetRow[] rows, bool asDiff)
        {
            _sb.Append("---------------------------- ").Append(name).Append(" ----------------------------\n\n");
            foreach (var row in rows) _sb.Append(row.ToString(asDiff)).Append('\n');
            _sb.Append("\n\n");
        }
    }
}
