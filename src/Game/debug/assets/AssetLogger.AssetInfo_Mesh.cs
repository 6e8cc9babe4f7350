/*
 * Describes a row of meshes that share name, vertex count and submesh count, so equally named
 * meshes with different geometry counts stay apart.
 */
using Pravok.Engine.Rendering;

public static partial class AssetLogger
{
    public sealed class AssetInfo_Mesh : AssetInfo<Mesh>
    {
        public int _vertexCount;
        public int _subMeshCount;

        public override AssetInfo<Mesh> Init(Mesh asset)
        {
            base.Init(asset);
            _vertexCount = asset.VertexCount;
            _subMeshCount = asset.SubMeshCount;
            return this;
        }

        /// <summary>
        /// Two meshes named "rock" with 300 vertices and 1 submesh share a row with count 2; a
        /// third with 120 vertices starts its own.
        /// </summary>
        public override bool DoesAssetBelong(Mesh asset) =>
            asset.Name == _name && asset.VertexCount == _vertexCount && asset.SubMeshCount == _subMeshCount;

        public override bool Matches(AssetInfo<Mesh> other) =>
            other is AssetInfo_Mesh m && m._name == _name && m._vertexCount == _vertexCount && m._subMeshCount == _subMeshCount;

        public override AssetInfo<Mesh> GetClone() =>
            ProcessGetClone(new AssetInfo_Mesh { _vertexCount = _vertexCount, _subMeshCount = _subMeshCount });

        /// <summary>
        /// The padding is a minimum width: a vertex count of six digits is printed whole and pushes
        /// the later columns right.
        /// </summary>
        public override string ToString(bool asDiff) =>
            CountAndMemory(asDiff) + " vertexCount: " + Text(_vertexCount).PadRight(5) + " subMeshCount: " + Text(_subMeshCount).PadRight(4) + " " + NameString;
    }
}
