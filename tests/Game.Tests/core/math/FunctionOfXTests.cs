/*
 * Checks a function built from terms, each a multiplier times a power of the argument. Run adds
 * the terms up and also leaves the sum in returnValue, while MakeFunctionDescriptionString turns
 * the same segments into readable text. A segment carries both an integer and a float power, and a
 * flag decides which one counts.
 */
using static FunctionOfX;

namespace Pravok.Game.Tests.Math;

public class FunctionOfXTests
{
    /// <summary>
    /// The float flag is not set here, so the integer power is used.
    /// </summary>
    private static FunctionSegment Term(float multiplier, int power) => new() { _multiplier = multiplier, _powerInt = power };

    /// <summary>
    /// The integer power of 99 is a decoy: if Run or the description read it despite the flag, the
    /// result would be plainly wrong.
    /// </summary>
    private static FunctionSegment FloatTerm(float multiplier, float power) =>
        new() { _multiplier = multiplier, _doUsePowerFloat = true, _powerFloat = power, _powerInt = 99 };

    /// <summary>
    /// The first row is 2 · 2² - 3 · 2 + 1 = 3. The row with 0 to the power 0 gives 4, since that
    /// power counts as 1, and no terms at all sum to 0.
    /// </summary>
    public static TheoryData<FunctionSegment[], float, float> Runs => new()
    {
        { new[] { Term(2f, 2), Term(-3f, 1), Term(1f, 0) }, 2f, 3f },
        // An integer power below 1 counts as 0: the term adds its multiplier.
        { new[] { Term(5f, -2) }, 2f, 5f },
        { new[] { FloatTerm(4f, 0f) }, 0f, 4f },
        { new[] { FloatTerm(4f, 1f) }, -3f, -12f },
        { new[] { FloatTerm(2f, 0.5f) }, 9f, 6f },
        { new[] { Term(1f, 3), FloatTerm(1f, 2f) }, -2f, -4f },
        { System.Array.Empty<FunctionSegment>(), 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void RunSumsTheTerms(FunctionSegment[] segments, float x, float expected)
    {
        var f = new FunctionOfX { _segments = segments };
        Assert.Equal(expected, f.Run(x), 5);
        // The sum is also kept on the object, so a caller can read the last result without running
        // it again.
        Assert.Equal(expected, f.returnValue, 5);
        // The working fields start over on every call.
        Assert.Equal(expected, f.Run(x), 5);
        Assert.Equal(segments.Length, f.x);
    }

    /// <summary>
    /// A multiplier of 1 is dropped before x, a power of 1 loses its caret, and a minus sign stays
    /// attached to its term. Null and empty arrays both read "0".
    /// </summary>
    public static TheoryData<FunctionSegment?[]?, string> Descriptions => new()
    {
        { null, "0" },
        { System.Array.Empty<FunctionSegment>(), "0" },
        { new[] { Term(1f, 0), Term(-3f, 1), Term(2f, 2) }, "2x^2 -3x + 1" },
        { new[] { Term(1f, 2) }, "x^2" },
        { new[] { Term(1f, 1) }, "x" },
        { new[] { FloatTerm(3f, 0f) }, "3" },
        { new[] { Term(1f, 1), FloatTerm(-2f, 3f) }, "-2x^3 + x" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void TheDescriptionListsTermsFromTheHighestPower(FunctionSegment?[]? segments, string expected)
    {
        using var scope = new TestSupport.TestScope(scene: null);
        // Number text depends on the culture, so it is pinned before the description is built.
        TestSupport.TestScope.SetCulture("en-GB");
        Assert.Equal(expected, MakeFunctionDescriptionString(segments));
    }

    [Fact]
    public void TheDescriptionSortsTheArrayInPlaceWithGapsLast()
    {
        var low = Term(1f, 0);
        var high = Term(4f, 3);
        var segments = new FunctionSegment?[] { null, low, high, null };
        MakeFunctionDescriptionString(segments);
        // Sorting happens in the caller's own array: the highest power moves to the front and the
        // nulls gather at the end.
        Assert.Equal(new[] { high, low, null, null }, segments);
    }
}
