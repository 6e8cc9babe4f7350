using Pravok.Engine;

/// <summary>
/// Rates the device against a benchmark table: each of processor count, system memory and graphics memory is
/// placed on the table's score line (linear between rows, proportional below the first and beyond the last, so a
/// strong device scores above the table without limit), and the overall score is the mean of the three.
/// </summary>
public class DeviceAnalyser
{
    /// <summary>One reference device: its score and what it has.</summary>
    public readonly struct Benchmark
    {
        public readonly int _benchmarkScore;
        public readonly int _numProcessors;
        public readonly int _systemMemory;
        public readonly int _graphicsMemory;

        public Benchmark(int benchmarkScore, int numProcessors, int systemMemory, int graphicsMemory)
        {
            _benchmarkScore = benchmarkScore;
            _numProcessors = numProcessors;
            _systemMemory = systemMemory;
            _graphicsMemory = graphicsMemory;
        }
    }

    /// <summary>Ascending in every column; memory in MB.</summary>
    public static readonly IReadOnlyList<Benchmark> ANDROID_BENCHMARKS = new[]
    {
        new Benchmark(250, 2, 500, 128),
        new Benchmark(500, 4, 2000, 512),
        new Benchmark(1000, 8, 3000, 1024),
    };

    private readonly IReadOnlyList<Benchmark> _benchmarks;
    internal float _overallScore;
    internal float _processorScore;
    internal float _ramScore;
    internal float _graphicsRamScore;

    public DeviceAnalyser() : this(ANDROID_BENCHMARKS) { }

    internal DeviceAnalyser(IReadOnlyList<Benchmark> benchmarks) => _benchmarks = benchmarks;

    public float _pOverallScore => _overallScore;

    public float _pProcessorScore => _processorScore;

    public float _pRAMScore => _ramScore;

    public float _pGraphicsRAMScore => _graphicsRamScore;

    /// <summary>Scores the device as the engine reports it; an empty table leaves the scores as they were.</summary>
    public void CalculateScores()
    {
        if (_benchmarks.Count == 0) return;
        _processorScore = Score(SystemInfo.ProcessorCount, static b => b._numProcessors);
        _ramScore = Score(SystemInfo.SystemMemorySize, static b => b._systemMemory);
        _graphicsRamScore = Score(SystemInfo.GraphicsMemorySize, static b => b._graphicsMemory);
        _overallScore = (_processorScore + _ramScore + _graphicsRamScore) / 3f;
    }

    private float Score(int value, Func<Benchmark, int> column)
    {
        var first = _benchmarks[0];
        if (value <= column(first)) return (float)value / column(first) * first._benchmarkScore;
        for (int i = 1; i < _benchmarks.Count; i++)
        {
            var below = _benchmarks[i - 1];
            var row = _benchmarks[i];
            if (value > column(row)) continue;
            float fraction = (float)(value - column(below)) / (column(row) - column(below));
            return below._benchmarkScore + fraction * (row._benchmarkScore - below._benchmarkScore);
        }
        var last = _benchmarks[^1];
        return (float)value / column(last) * last._benchmarkScore;
    }
}
