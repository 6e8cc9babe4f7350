public static partial class AssetLogger
{
    /// <summary>What the report and the difference need of a row, whatever its asset type.</summary>
    public interface IAssetRow
    {
        int _pCount { get; set; }

        long _pMemSize { get; }

        float SizeForComparison { get; }

        bool Matches(IAssetRow other);

        IAssetRow CloneRow();

        int CompareRow(IAssetRow other);

        string ToString(bool asDiff);
    }
}
