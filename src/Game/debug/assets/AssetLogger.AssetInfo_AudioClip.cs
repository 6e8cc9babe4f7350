/*
 * Describes a row of audio clips that share name, length and channel count, filled from the first
 * clip found and counted up by the grouping code.
 */
using System.Globalization;
using Pravok.Engine.Audio;

public static partial class AssetLogger
{
    /// <summary>Clips sort by their total length, not their size.</summary>
    public sealed class AssetInfo_AudioClip : AssetInfo<AudioClip>
    {
        public float _length;
        public int _channels;
        public AudioClipLoadType _loadType;

        /// <summary>
        /// CompareRow multiplies this by the count, so two clips of length 30 (60) come before one
        /// of length 50, whatever their bytes.
        /// </summary>
        public override float SizeForComparison => _length;

        public override AssetInfo<AudioClip> Init(AudioClip asset)
        {
            base.Init(asset);
            _length = asset.Length;
            _channels = asset.Channels;
            _loadType = asset.LoadType;
            return this;
        }

        /// <summary>
        /// The load type isn't compared, so the row shows that of its first clip. Exact float
        /// equality works because _length was copied from the same property.
        /// </summary>
        public override bool DoesAssetBelong(AudioClip asset) =>
            asset.Length == _length && asset.Channels == _channels && asset.Name == _name;

        public override bool Matches(AssetInfo<AudioClip> other) =>
            other is AssetInfo_AudioClip a && a._length == _length && a._channels == _channels && a._name == _name;

        public override AssetInfo<AudioClip> GetClone() =>
            ProcessGetClone(new AssetInfo_AudioClip { _length = _length, _channels = _channels, _loadType = _loadType });

        public override string ToString(bool asDiff) =>
            CountAndMemory(asDiff) + " length: " + _length.ToString("0.##", CultureInfo.CurrentCulture).PadRight(6) + " channels: "
            + Text(_channels) + " loadType: " + _loadType.ToString().PadRight(18) + " " + NameString;
    }
}
