/*
 * Checks the text helpers for inspector labels and memory sizes, along with a few UWP constants.
 * Tests that depend on the culture save the current one, set their own and restore it in a finally
 * block, so a failed assertion does not leak it.
 */
using System.Globalization;

namespace Pravok.Game.Tests.Platforms;

public class UtilsTests
{
    /// <summary>
    /// Leading blanks and underscores go, the first letter is raised, and a space is put where a
    /// lower-case letter meets a capital or a digit. "ABCValue" has no such border before its V,
    /// and an inner underscore stays without a space.
    /// </summary>
    [Theory]
    [InlineData("_myValue", "My Value")]
    [InlineData("value2", "Value 2")]
    [InlineData("ABCValue", "ABCValue")]
    [InlineData("my_Var", "My_Var")]
    [InlineData("  __x", "X")]
    [InlineData("m_hitPoints", "M_hit Points")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("___", "")]
    public void InspectorLabels(string? input, string expected) =>
        Assert.Equal(expected, Utils.FormatLikeInspectorVariable(input));

    [Fact]
    public void InspectorLabelsIgnoreTheCulturesCaseRules()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Turkish rules raise "i" to a dotted capital, which would make the label differ from
            // "Item".
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.Equal("Item", Utils.FormatLikeInspectorVariable("item"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The value is divided by 1024 until the unit fits, with TB as the last one: 1536 / 1024 = 1.5
    /// KB. The suffix is padded on the right to the minimum length, so "B" with 2 becomes "B ".
    /// long.MinValue has no positive counterpart in a long, so its sign needs care.
    /// </summary>
    [Theory]
    [InlineData(1536L, "0.0", 0, "1.5 KB")]
    [InlineData(-2048L, "0.0", 0, "-2.0 KB")]
    [InlineData(512L, "0.0", 2, "512.0 B ")]
    [InlineData(0L, "0", 3, "0 B  ")]
    [InlineData(3L * 1024 * 1024 * 1024, "0.00", 0, "3.00 GB")]
    [InlineData(1125899906842624L, "0", 0, "1024 TB")]      // 1024 to the fifth power stays in TB
    [InlineData(long.MaxValue, "0", 0, "8388608 TB")]
    [InlineData(long.MinValue, "0", 0, "-8388608 TB")]
    public void MemorySizes(long bytes, string format, int minSuffixLength, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, Utils.MemSizeToString(bytes, format, minSuffixLength));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void MemorySizesAreFormattedForTheReadersCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1,5 KB", Utils.MemSizeToString(1536, "0.0", 0));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void UwpConstants()
    {
        Assert.Equal("KVRDIG.exe", UwpUtils.EXE_NAME);
        Assert.False(UwpUtils._pIsDeviceMobile);
        Assert.False(UwpUtils._pIsDeviceDesktop);
    }
}
