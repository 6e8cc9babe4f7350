using System.Globalization;
using Pravok.Engine;

public static partial class AssetLogger
{
    /// <summary>
    /// A row of identical assets of one type: a name, the size of one, and how many there are. Rows sort from
    /// the largest total (size for sorting times count) down; equal totals compare equal.
    /// </summary>
    public abstract class AssetInfo<TAssetType> : IAssetRow where TAssetType : EngineObject
    {
        public string? _name;
        public long _memSize;
        public int _count = 1;

        public int _pCount
        {
            get => _count;
            set => _count = value;
        }

        public long _pMemSize => _memSize;

        public virtual float SizeForComparison => _memSize;

        /// <summary>"name: " and the name, or "[no name]".</summary>
        protected string NameString => "name: " + (string.IsNullOrEmpty(_name) ? "[no name]" : _name);

        public virtual AssetInfo<TAssetType> Init(TAssetType asset)
        {
            _name = asset.Name;
            _memSize = asset.EstimatedMemorySize;
            return this;
        }

        public abstract bool DoesAssetBelong(TAssetType asset);

        public abstract bool Matches(AssetInfo<TAssetType> other);

        public bool Matches(IAssetRow other) => other is AssetInfo<TAssetType> row && row.GetType() == GetType() && Matches(row);

        public int CompareTo(AssetInfo<TAssetType>? other) => other is null ? -1 : CompareRow(other);

        public int CompareRow(IAssetRow other)
        {
            float mine = SizeForComparison * _count, theirs = other.SizeForComparison * other._pCount;
            return mine > theirs ? -1 : mine < theirs ? 1 : 0;
        }

        public abstract AssetInfo<TAssetType> GetClone();

        public IAssetRow CloneRow() => GetClone();

        public abstract string ToString(bool asDiff);

        public override string ToString() => ToString(false);

        protected TInfo ProcessGetClone<TInfo>(TInfo clone) where TInfo : AssetInfo<TAssetType>
        {
            clone._count = _count;
            clone._name = _name;
            clone._memSize = _memSize;
            return clone;
        }

        /// <summary>The count with " x", padded to 5 (6 in a difference), then a space and the plain size of one.</summary>
        protected string CountAndMemory(bool asDiff) =>
            GetNumberString(_count, null, t => (t + " x").PadLeft(asDiff ? 6 : 5), asDiff) + " " + MemoryText(_memSize).PadLeft(9);

        protected static string Text(int value) => value.ToString(CultureInfo.CurrentCulture);
    }
}
