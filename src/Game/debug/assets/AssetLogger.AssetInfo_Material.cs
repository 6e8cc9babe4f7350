/*
 * Describes a row of materials that share name, pass count and shader name; the same three values
 * decide grouping within a snapshot and matching between two snapshots.
 */
using Pravok.Engine.Rendering;

public static partial class AssetLogger
{
    public sealed class AssetInfo_Material : AssetInfo<Material>
    {
        public string _shader = "";
        public int _passCount;

        public override AssetInfo<Material> Init(Material asset)
        {
            base.Init(asset);
            _shader = asset.Shader.Name;
            _passCount = asset.PassCount;
            return this;
        }

        /// <summary>
        /// Memory size is not compared: the row keeps the size of its first material, and its total
        /// is that size times the count.
        /// </summary>
        public override bool DoesAssetBelong(Material asset) =>
            asset.Name == _name && asset.PassCount == _passCount && asset.Shader.Name == _shader;

        public override bool Matches(AssetInfo<Material> other) =>
            other is AssetInfo_Material m && m._name == _name && m._passCount == _passCount && m._shader == _shader;

        public override AssetInfo<Material> GetClone() => ProcessGetClone(new AssetInfo_Material { _shader = _shader, _passCount = _passCount });

        public override string ToString(bool asDiff) =>
            CountAndMemory(asDiff) + " passCount: " + Text(_passCount).PadRight(2) + " " + NameString.PadRight(50) + " shader: " + _shader;
    }
}
