using System.Globalization;
using System.Text;

namespace KelvorEngine;

/// <summary>
/// A chain of member names and collection indices such as a.b[2]. A path is a value: the operators return new
/// paths and leave their operand alone. The text is kept in step with the steps; a name step is preceded by "."
/// unless it comes first, an index step is written "[i]".
/// </summary>
public class DataPath : IDataPathReadOnly
{
    public const string LOG_TAG = "[DataPath] ";

    private readonly List<string> _elements = new();
    private readonly List<int?> _indices = new();
    private readonly StringBuilder _fullPath = new();

    public DataPath() { }

    /// <summary>Parses a text: blanks are dropped, "." and "[" start a new step (empty pieces included), a
    /// closing "]" is dropped, and a piece that reads as a decimal integer is an index step.</summary>
    public DataPath(string pathStr)
    {
        ArgumentNullException.ThrowIfNull(pathStr);
        foreach (var raw in pathStr.Replace(" ", "", StringComparison.Ordinal).Split('.', '['))
        {
            var piece = raw.EndsWith(']') ? raw[..^1] : raw;
            AddStep(piece);
        }
    }

    private DataPath(DataPath source, int start, int count)
    {
        for (int i = start; i < start + count; i++) AddStep(source._elements[i], source._indices[i]);
    }

    public bool _pIsEmpty => _elements.Count == 0;

    public string _pFullPath => _fullPath.ToString();

    public IReadOnlyList<string> _pElements => _elements;

    public IReadOnlyList<int?> _pIndices => _indices;

    public static DataPath operator +(DataPath path, string newElement)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(newElement);
        var result = path.Copy();
        result.AddStep(newElement);
        return result;
    }

    public static DataPath operator +(DataPath path, int newIndex)
    {
        ArgumentNullException.ThrowIfNull(path);
        var result = path.Copy();
        result.AddStep(newIndex.ToString(CultureInfo.InvariantCulture), newIndex);
        return result;
    }

    /// <summary>The path without its last step; an empty path stays empty. The text is rebuilt from the steps that
    /// remain, since a name step added by hand may itself hold "." or "[".</summary>
    public static DataPath operator --(DataPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new DataPath(path, 0, Math.Max(path._elements.Count - 1, 0));
    }

    /// <summary>The steps from <paramref name="startIndex"/> on, at most <paramref name="length"/> of them (all
    /// when it is negative); empty when the start lies past the end.</summary>
    public DataPath Subpath(int startIndex, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        int available = Math.Max(_elements.Count - startIndex, 0);
        int count = length < 0 ? available : Math.Min(length, available);
        return new DataPath(this, Math.Min(startIndex, _elements.Count), count);
    }

    public override string ToString() => _pFullPath;

    private DataPath Copy() => new(this, 0, _elements.Count);

    private void AddStep(string piece)
    {
        if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            AddStep(index.ToString(CultureInfo.InvariantCulture), index);
        else AddStep(piece, null);
    }

    private void AddStep(string element, int? index)
    {
        _elements.Add(element);
        _indices.Add(index);
        if (index.HasValue) _fullPath.Append('[').Append(element).Append(']');
        else
        {
            if (_fullPath.Length > 0) _fullPath.Append('.');
            _fullPath.Append(element);
        }
    }
}
