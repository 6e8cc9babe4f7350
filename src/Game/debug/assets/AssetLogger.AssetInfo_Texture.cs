/*
 * Describes a row of textures that share name, dimensions, runtime type and format name; a
 * difference in any one of them gives a separate row.
 */
using Pravok.Engine;

public static partial class AssetLogger
{
    public sealed class AssetInfo_Texture : AssetInfo<Texture2D>
    {
        public Type? _type;
        public (int Width, int Height) _dimensions;
        public string _format = "";

        public override AssetInfo<Texture2D> Init(Texture2D asset)
        {
            base.Init(asset);
            _type = asset.GetType();
            _dimensions = (asset.Width, asset.Height);
            _format = GetTextureFormat(asset);
            return this;
        }

        /// <summary>
        /// The format is read through GetTextureFormat, as in Init, so both sides of the comparison
        /// are made the same way.
        /// </summary>
        public override bool DoesAssetBelong(Texture2D asset) =>
            asset.Width == _dimensions.Width && asset.Height == _dimensions.Height && asset.GetType() == _type
            && GetTextureFormat(asset) == _format && asset.Name == _name;

        public override bool Matches(AssetInfo<Texture2D> other) =>
            other is AssetInfo_Texture t && t._dimensions == _dimensions && t._type == _type && t._format == _format && t._name == _name;

        /// <summary>
        /// ProcessGetClone copies only count, name and size; a field added to this class must be
        /// copied here too, or difference rows print its default.
        /// </summary>
        public override AssetInfo<Texture2D> GetClone() =>
            ProcessGetClone(new AssetInfo_Texture { _type = _type, _dimensions = _dimensions, _format = _format });

        /// <summary>
        /// Width is padded on the left and height on the right, so the "*" lines up: 512 by 64
        /// gives " 512*64  ".
        /// </summary>
        public override string ToString(bool asDiff) =>
            CountAndMemory(asDiff) + " " + (_type?.Name ?? "").PadRight(14) + " " + Text(_dimensions.Width).PadLeft(4) + "*"
            + Text(_dimensions.Height).PadRight(4) + " format: " + _format.PadRight(14) + " " + NameString;
    }
}
