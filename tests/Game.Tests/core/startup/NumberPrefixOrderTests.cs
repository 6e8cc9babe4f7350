/*
 * Checks how InitialisationFacade.CompareByNumberPrefix orders names by their leading dotted
 * number: parts compare as integers, so 1.9 comes before 1.10, missing parts count as zero, and a
 * name without a number ranks below "0".
 */
namespace Pravok.Game.Tests.Core.Startup;

public sealed class NumberPrefixOrderTests
{
    [Theory]
    [InlineData("1", "1.0", 0)]
    [InlineData("1", "01", 0)]
    [InlineData("1", "1 Sessions", 0)]
    [InlineData("2", "2.0.0", 0)]
    [InlineData("1", "1.2", -1)]
    [InlineData("1.2", "2", -1)]
    [InlineData("2", "10", -1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("1.2", "1.2.1", -1)]
    [InlineData("1.5 Scene", "2 Sound", -1)]
    [InlineData("Boot", "Sound", 0)]
    [InlineData("Boot", "1", -1)]
    [InlineData("", "0", -1)]
    [InlineData("", "Boot", 0)]
    public void NamesCompareAsDottedNumbers(string a, string b, int expected)
    {
        Assert.Equal(expected, System.Math.Sign(InitialisationFacade.CompareByNumberPrefix(a, b)));
        // Swapping the arguments must flip the sign, so the ordering stays consistent whichever
        // name comes first.
        Assert.Equal(-expected, System.Math.Sign(InitialisationFacade.CompareByNumberPrefix(b, a)));
    }
}
