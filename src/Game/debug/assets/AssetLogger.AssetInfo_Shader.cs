/*
 * Groups shaders by name alone, so the base Init suffices and a row shows the size of the first
 * shader found with that name.
 */
using Pravok.Engine.Rendering;

public static partial class AssetLogger
{
    public sealed class AssetInfo_Shader : AssetInfo<Shader>
    {
        public override bool DoesAssetBelong(Shader asset) => asset.Name == _name;

        public override bool Matches(AssetInfo<Shader> other) => other._name == _name;

        public override AssetInfo<Shader> GetClone() => ProcessGetClone(new AssetInfo_Shader());

        public override string ToString(bool asDiff) => CountAndMemory(asDiff) + " " + NameString;
    }
}
