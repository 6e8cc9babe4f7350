/*
 * Checks how money amounts become text, in full or abbreviated, and the suffix table behind the
 * short form. The private threshold list decides between the two: while it is empty, amounts are
 * written in full, so the abbreviation test fills it through reflection. That list and the current
 * culture are shared state, and Dispose restores both after each test.
 */
using System.Globalization;
using System.Reflection;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Constants;

public sealed class GlobalDefinesTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Thresholds.Clear();
    }

    /// <summary>
    /// Returns the live static list, not a copy, so adding to it changes the formatter's behaviour
    /// until it is cleared.
    /// </summary>
    private static List<double> Thresholds =>
        (List<double>)typeof(GlobalDefines).GetField("_moneyThresholdValues", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;

    [Theory]
    [InlineData("en-US", 0d, false, "0")]
    [InlineData("en-US", 1234d, false, "1,234")]
    [InlineData("en-US", 1234567d, false, "1,234,567")]
    [InlineData("en-US", 1e15, false, "1,000,000,000,000,000")]
    [InlineData("en-US", -250d, false, "-250")]
    [InlineData("en-US", -1234d, false, "-1,234")]
    [InlineData("en-US", 12.25d, false, "12")]
    [InlineData("en-US", 12.5d, true, "12.50")]
    [InlineData("en-US", 999d, true, "999.00")]
    [InlineData("en-US", -5d, true, "-5.00")]
    [InlineData("en-US", 1000d, true, "1,000")]
    [InlineData("en-US", 1234567d, true, "1,234,567")]
    [InlineData("de-DE", 1234567d, false, "1.234.567")]
    [InlineData("de-DE", 12.5d, true, "12,50")]
    public void MoneyShowsInFullInTheDeviceNumberFormat(string culture, double value, bool decimalsUnderThousand, string expected)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        // Two decimals appear only when asked for and only under a thousand: 999 gives "999.00",
        // 1000 gives "1,000".
        Assert.Equal(expected, GlobalDefines.DoubleToFormattedString(value, null, false, decimalsUnderThousand, 2));
    }

    [Fact]
    public void ColorShortFormatAndDecimalPlacesLeaveTheFullFormAlone()
    {
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        Assert.Equal("1,234,567", GlobalDefines.DoubleToFormattedString(1234567, Color.Red, true, false, 0));
        Assert.Equal("7,500,000,000", GlobalDefines.DoubleToFormattedString(7.5e9, Color.Red, false, false, 4));
    }

    [Theory]
    [InlineData(2_500_000d, false, false, 2, "2.50M")]
    [InlineData(2_400_000d, false, true, 2, "2M")]
    [InlineData(4_200_000_000d, true, false, 1, "4.2<#FF0000FF>B</color>")]
    [InlineData(1_000_000_000d, false, false, 0, "1B")]
    [InlineData(123_456_000_000_000d, false, false, 2, "123.46T")]
    [InlineData(5e15, false, false, 2, "5,000,000,000,000,000")]
    [InlineData(500_000d, false, false, 2, "500,000")]
    public void AbbreviatedFormPicksTheThresholdBelowTheValue(double value, bool red, bool shortFormat, int decimals, string expected)
    {
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        // For 2,500,000 the threshold below is 1e6, giving 2.50 and "M". Amounts under 1e6 or
        // beyond the last threshold, such as 5e15, stay in full. The short format drops the
        // decimals, so 2.4 million reads "2M".
        Thresholds.AddRange(new[] { 1e3, 1e6, 1e9, 1e12, 1e15 });
        Assert.Equal(expected, GlobalDefines.DoubleToFormattedString(value, red ? Color.Red : null, shortFormat, false, decimals));
    }

    [Fact]
    public void SuffixesRunFromMillionsThroughTwoLetterCodesWithoutW()
    {
        var suffixes = GlobalDefines.MONEY_SUFFIX;

        // Four single letters plus the prefixes A to D with 25 second letters each: 4 + 4 * 25 =
        // 104.
        Assert.Equal(104, suffixes.Length);
        Assert.Equal(new[] { "M", "B", "T", "Q", "AA" }, suffixes[..5]);
        Assert.Equal("AX", suffixes[Array.IndexOf(suffixes, "AV") + 1]);
        Assert.Equal("BA", suffixes[Array.IndexOf(suffixes, "AZ") + 1]);
        Assert.Equal("DZ", suffixes[^1]);
        Assert.DoesNotContain(suffixes, s => s.Length == 2 && s[1] == 'W');
        Assert.Equal(suffixes.Length, suffixes.Distinct().Count());
    }
}
