namespace Pravok.Bench;

/// <summary>
/// One row of the table. <see cref="Prepare"/> builds what is measured and returns a function that takes one
/// sample (a time or a count in <see cref="Unit"/>), or null when it cannot be measured here (a row that draws
/// in a window, without a display); the table shows the median of several samples.
/// </summary>
internal sealed record Benchmark(string Name, string Unit, string Format, Func<Func<double>?> Prepare);
