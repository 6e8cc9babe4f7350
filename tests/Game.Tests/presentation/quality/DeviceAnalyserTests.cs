/*
 * Checks how DeviceAnalyser turns processor count, memory and graphics memory into scores by
 * placing each value on a line through benchmark rows. The overall score is the mean of the three.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Quality;

public sealed class DeviceAnalyserTests
{
    /// <summary>
    /// 6 processors lie midway between 4 (500) and 8 (1000), so they score 750. Twice the
    /// 8-processor row gives 2000. Overall, (125 + 150 + 125) / 3 = 133.333.
    /// </summary>
    [Theory]
    [InlineData(6, 2500, 768, 750f, 750f, 750f, 750f)]              // halfway between rows
    [InlineData(2, 1000, 256, 250f, 333.333f, 333.333f, 305.556f)]
    [InlineData(16, 6000, 2048, 2000f, 2000f, 2000f, 2000f)]        // beyond the table, in proportion
    [InlineData(1, 300, 64, 125f, 150f, 125f, 133.333f)]            // below the first row, in proportion
    [InlineData(4, 2000, 512, 500f, 500f, 500f, 500f)]              // a row's own values give its score
    [InlineData(8, 3000, 1024, 1000f, 1000f, 1000f, 1000f)]
    [InlineData(0, 0, 0, 0f, 0f, 0f, 0f)]
    public void EachValueIsPlacedOnTheBenchmarkLine(int processors, int memory, int graphics, float processorScore, float memoryScore, float graphicsScore, float overall)
    {
        using var scope = new TestScope();
        SystemInfo.UseDevice(processors, memory, graphics);
        var analyser = new DeviceAnalyser();
        analyser.CalculateScores();
        Assert.Equal(processorScore, analyser._pProcessorScore, 0.01f);
        Assert.Equal(memoryScore, analyser._pRAMScore, 0.01f);
        Assert.Equal(graphicsScore, analyser._pGraphicsRAMScore, 0.01f);
        Assert.Equal(overall, analyser._pOverallScore, 0.01f);
    }

    [Fact]
    public void AnEmptyTableLeavesTheScoresAsTheyWere()
    {
        // This device would score 1000 on the default table, so a 0 shows that nothing was
        // calculated.
        using var scope = new TestScope();
        SystemInfo.UseDevice(8, 3000, 1024);
        var analyser = new DeviceAnalyser(Array.Empty<DeviceAnalyser.Benchmark>());
        analyser.CalculateScores();
        Assert.Equal(0f, analyser._pOverallScore);
    }
}
