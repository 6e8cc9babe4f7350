/*
 * Checks how JsonData nodes are read as typed values and how children are looked up. The table in
 * Reads feeds one theory, which passes each row through Read to the matching TryGet method and
 * compares both the success flag and the value. Two further tests cover reads through a parent's
 * key, and lookups by path, kind and default. Conversions between kinds are opt-in through
 * switches, and a refused read leaves the default of its type.
 */
using System.Globalization;
using Pravok.Engine.Json;

namespace Pravok.Game.Tests.Core.Json;

/// <summary>
/// The switches a, b and c are positional, so the same column means different things in different
/// rows. In an "int" row, true in the first column allows doubles; in a "bool" row it allows
/// strings. Columns a read does not take are ignored, and the rows leave them false.
/// </summary>
public class JsonReadTests
{
    // The three switches in the order of each read: int, long and unsigned long take (double, string, bool),
    // bool takes (string, int), string takes (non-string), float and double take (string).
    private static (bool Ok, string Value) Read(string read, JsonData node, bool a, bool b, bool c) => read switch
    {
        "int" => (node.TryGetIntValue(out var i, a, b, c), Text(i)),
        "long" => (node.TryGetLongValue(out var l, a, b, c), Text(l)),
        "ulong" => (node.TryGetULongValue(out var u, a, b, c), Text(u)),
        "bool" => (node.TryGetBoolValue(out var o, a, b), o ? "true" : "false"),
        "string" => (node.TryGetStringValue(out var s, a), s ?? "null"),
        "float" => (node.TryGetFloatValue(out var f, a), Text(f)),
        "double" => (node.TryGetDoubleValue(out var d, a), Text(d)),
        _ => throw new ArgumentException(read),
    };

    /// <summary>
    /// The invariant culture keeps the expected texts independent of the machine: under a German
    /// culture 2.5 would print as 2,5.
    /// </summary>
    private static string Text(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes the Double kind visible in the rows, where it matters: as an unsigned long, D(-1.0) is
    /// refused, while the integer -1 is reinterpreted as 18446744073709551615.
    /// </summary>
    private static JsonData D(double v) => new(v);

    /// <summary>
    /// Each row holds the read, the node, three switches, the expected success and the expected
    /// text. The limits follow from double rounding: 9223372036854775807.0 is stored as 2^63 and
    /// refused, while 9223372036854774784, which is 2^63 - 1024, is the largest double that fits a
    /// long. For unsigned longs the pair is 2^64 and 2^64 - 2048. Text "99999999999" reads as true
    /// although it exceeds an int. Float.MaxValue passes as a float, but 1e39 does not, and the
    /// texts "NaN" and "Infinity" are refused even with the string switch on.
    /// </summary>
    public static TheoryData<string, JsonData, bool, bool, bool, bool, string> Reads => new()
    {
        // Ints: doubles truncate toward zero inside the 32-bit range, longs must fit.
        { "int", new JsonData(5L), false, false, false, true, "5" },
        { "int", new JsonData(3_000_000_000L), false, false, false, false, "0" },
        { "int", D(3.9), true, false, false, true, "3" },
        { "int", D(-3.9), true, false, false, true, "-3" },
        { "int", D(3.9), false, false, false, false, "0" },
        { "int", D(3e10), true, false, false, false, "0" },
        { "int", D(2147483647.0), true, false, false, true, "2147483647" },
        { "int", D(-2147483648.0), true, false, false, true, "-2147483648" },
        { "int", D(2147483648.0), true, false, false, false, "0" },
        { "int", new JsonData("42"), false, true, false, true, "42" },
        { "int", new JsonData("42"), false, false, false, false, "0" },
        { "int", new JsonData("4.2"), false, true, false, false, "0" },
        { "int", new JsonData(true), false, false, true, true, "1" },
        { "int", new JsonData(true), true, true, false, false, "0" },
        // Longs: 2^63 itself lies outside, as does anything that would wrap.
        { "long", new JsonData(-7), false, false, false, true, "-7" },
        { "long", D(9223372036854775807.0), true, false, false, false, "0" },
        { "long", D(1e19), true, false, false, false, "0" },
        { "long", D(-1e19), true, false, false, false, "0" },
        { "long", D(9223372036854774784.0), true, false, false, true, "9223372036854774784" },
        { "long", D(-9223372036854775808.0), true, false, false, true, "-9223372036854775808" },
        { "long", D(-2.5), true, false, false, true, "-2" },
        { "long", new JsonData("9223372036854775807"), false, true, false, true, "9223372036854775807" },
        { "long", new JsonData("9223372036854775808"), false, true, false, false, "0" },
        { "long", new JsonData(false), false, false, true, true, "0" },
        // Unsigned longs: 0 <= d < 2^64; signed values are reinterpreted.
        { "ulong", new JsonData(-1), false, false, false, true, "18446744073709551615" },
        { "ulong", new JsonData(long.MinValue), false, false, false, true, "9223372036854775808" },
        { "ulong", D(18446744073709551615.0), true, false, false, false, "0" },
        { "ulong", D(18446744073709549568.0), true, false, false, true, "18446744073709549568" },
        { "ulong", D(-1.0), true, false, false, false, "0" },
        { "ulong", D(0.0), true, false, false, true, "0" },
        { "ulong", new JsonData("18446744073709551615"), false, true, false, true, "18446744073709551615" },
        { "ulong", new JsonData("-1"), false, true, false, false, "0" },
        { "ulong", new JsonData(true), false, false, true, true, "1" },
        // Booleans: integer texts need both switches.
        { "bool", new JsonData("1"), true, false, false, false, "false" },
        { "bool", new JsonData("1"), false, true, false, false, "false" },
        { "bool", new JsonData("1"), true, true, false, true, "true" },
        { "bool", new JsonData("0"), true, true, false, true, "false" },
        { "bool", new JsonData("99999999999"), true, true, false, true, "true" },
        { "bool", new JsonData("TRUE"), true, false, false, true, "true" },
        { "bool", new JsonData("fAlse"), true, false, false, true, "false" },
        { "bool", new JsonData("yes"), true, true, false, false, "false" },
        { "bool", new JsonData(2), false, true, false, true, "true" },
        { "bool", new JsonData(0L), false, true, false, true, "false" },
        { "bool", new JsonData(2), false, false, false, false, "false" },
        { "bool", D(1.0), true, true, false, false, "false" },
        // Strings: other kinds only with the switch, as their own text.
        { "string", new JsonData("x"), false, false, false, true, "x" },
        { "string", new JsonData(5), false, false, false, false, "null" },
        { "string", new JsonData(5), true, false, false, true, "5" },
        { "string", D(0.1), true, false, false, true, "0.1" },
        { "string", new JsonData(true), true, false, false, true, "true" },
        // Floats and doubles: booleans never; number texts only with the switch.
        { "float", new JsonData(3), false, false, false, true, "3" },
        { "float", new JsonData(1L << 40), false, false, false, true, "1.0995116E+12" },
        { "float", D(3.4028234663852886e38), false, false, false, true, "3.4028235E+38" },
        { "float", D(-1e39), false, false, false, false, "0" },
        { "float", new JsonData("2.5"), true, false, false, true, "2.5" },
        { "float", new JsonData("1e39"), true, false, false, false, "0" },
        { "float", new JsonData("NaN"), true, false, false, false, "0" },
        { "float", new JsonData(true), true, false, false, false, "0" },
        { "double", new JsonData(3), false, false, false, true, "3" },
        { "double", new JsonData(long.MaxValue), false, false, false, true, "9.223372036854776E+18" },
        { "double", new JsonData("1e5"), true, false, false, true, "100000" },
        { "double", new JsonData("1e5"), false, false, false, false, "0" },
        { "double", new JsonData("Infinity"), true, false, false, false, "0" },
        { "double", new JsonData(false), true, false, false, false, "0" },
        { "double", new JsonData(), true, false, false, false, "0" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void TypedReadsConvertOnlyWhatTheirSwitchesAllow(string read, JsonData node, bool a, bool b, bool c, bool ok, string value)
    {
        // Comparing the pair also checks the out value of a refused read, which has to be 0, false
        // or null.
        Assert.Equal((ok, value), Read(read, node, a, b, c));
    }

    [Fact]
    public void ChildReadsApplyTheSameReadToAChildThatExists()
    {
        var parent = Extensions.LoadJson("{\"a\":3.9,\"s\":\"12\"}")!;
        Assert.True(parent.TryGetIntChildValue("a", out int a, allowDouble: true) && a == 3);
        // Without allowDouble the 3.9 is refused. The variable still holds 3 from the line above,
        // so the second half proves that a failed read resets it to 0.
        Assert.False(parent.TryGetIntChildValue("a", out a) || a != 0);
        Assert.True(parent.TryGetLongChildValue("s", out long s, allowString: true) && s == 12);
        Assert.False(parent.TryGetDoubleChildValue("missing", out double m) || m != 0);
        Assert.False(parent.TryGetStringChildValue("missing", out string? text) || text is not null);
        // An int node has no children, and asking it for one gives false instead of an exception.
        Assert.False(new JsonData(1).TryGetBoolChildValue("a", out bool b) || b);

        // The key exists but holds no node, which reads the same as a missing key.
        parent["hole"] = null;
        Assert.False(parent.TryGetULongChildValue("hole", out ulong u) || u != 0);
        // A null node is a caller's mistake for the TryGet...Value reads and throws, unlike
        // JsonAtPath and TryGet, which accept a null node and return null. ArgumentNullException,
        // not NullReferenceException, shows that these are extension methods with a check of their
        // own.
        Assert.Throws<ArgumentNullException>(() => ((JsonData)null!).TryGetFloatChildValue("a", out _));
        Assert.Throws<ArgumentNullException>(() => ((JsonData)null!).TryGetIntValue(out _));
    }

    [Fact]
    public void LookupsFindChildrenByKeyKindAndPath()
    {
        var root = Extensions.LoadJson("{\"a\":{\"b\":{\"c\":5}},\"i\":1,\"d\":1.5,\"s\":\"x\",\"t\":true}")!;
        var viaDots = root.JsonAtPath("a.b");
        Assert.NotNull(viaDots);
        Assert.Same(viaDots, root.JsonAtPath("a/b"));
        // The index 1 is where the walk starts in the array, so "skipped" is not looked up and the
        // path is again a, then b.
        Assert.Same(viaDots, root.JsonAtPath(new[] { "skipped", "a", "b" }, 1));
        Assert.Equal(5, root.JsonAtPath("a.b/c")!.GetInt());
        // A step that finds no child ends the walk with null, even though c exists elsewhere in
        // the tree.
        Assert.Null(root.JsonAtPath("a.x.c"));
        Assert.Null(((JsonData?)null).JsonAtPath("a"));

        Assert.Same(root["i"], root.TryGet("i", JsonType.Int));
        // The kind must match exactly: the 1 under i is an Int and is not found as a Long,
        // although its value would fit.
        Assert.Null(root.TryGet("i", JsonType.Long));
        Assert.Null(((JsonData?)null).TryGet("i"));

        // These reads have no conversion switches, so a child of another kind gives the default,
        // just as a missing one does. The defaults differ from the stored values to show which was
        // returned: d holds 1.5, and TryGetInt answers -1, not 1.
        Assert.Equal(1, root.TryGetInt("i", -1));
        Assert.Equal(-1.0, root.TryGetDouble("i", -1.0)); // an int is not a double
        Assert.Equal(1.5, root.TryGetDouble("d", -1.0));
        Assert.Equal(-1, root.TryGetInt("d", -1));
        Assert.Equal("x", root.TryGetString("s", "?"));
        Assert.Equal("?", root.TryGetString("i", "?"));
        Assert.True(root.TryGetBool("t", false));
        Assert.True(root.TryGetBool("missing", true));
    }
}
