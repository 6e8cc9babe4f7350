/*
 * Collects rows as text and writes nothing until Print, because a column's width depends on its
 * longest cell, header included.
 */
namespace Pravok.Bench;

/// <summary>Prints rows of text cells as an aligned table: the first column left-aligned, the rest right-aligned.</summary>
internal sealed class TablePrinter
{
    private readonly string[] _header;
    private readonly List<string[]> _rows = new();

    public TablePrinter(params string[] header) => _header = header;

    public void Add(params string[] cells)
    {
        // Print and WriteRow index the widths by cell position, so a row of another length is
        // refused here, before it is stored.
        if (cells.Length != _header.Length) throw new ArgumentException($"A row needs {_header.Length} cells.", nameof(cells));
        _rows.Add(cells);
    }

    public void Print(TextWriter writer)
    {
        var widths = new int[_header.Length];
        foreach (var row in _rows.Prepend(_header))
            for (int i = 0; i < row.Length; i++) widths[i] = Math.Max(widths[i], row[i].Length);

        WriteRow(writer, _header, widths);
        // "-+-" is as long as the " | " between cells, which keeps each plus sign under its bar.
        writer.WriteLine(string.Join("-+-", widths.Select(w => new string('-', w))));
        foreach (var row in _rows) WriteRow(writer, row, widths);
    }

    private static void WriteRow(TextWriter writer, string[] cells, int[] widths)
    {
        var padded = cells.Select((c, i) => i == 0 ? c.PadRight(widths[i]) : c.PadLeft(widths[i]));
        writer.WriteLine(string.Join(" | ", padded).TrimEnd());
    }
}
