/*
 * Checks how SimpleDataSerializer turns keys and values into flat text and reads them back through
 * callbacks. Writing pulls each key and value through index functions, with rules for nulls that
 * depend on the null text given to the constructor. Reading reports a count first and then the
 * items in order, so a malformed text fails midway with the earlier items already delivered. The
 * tests record the callbacks in lists to pin that order as well as the results.
 */
namespace Pravok.Game.Tests.SaveData;

public class SimpleDataSerializerTests
{
    /// <summary>
    /// A null value is written as the null text, or its pair is dropped when the null text is
    /// itself null: "a:1;b:null;c:3" against "a:1;c:3". A null key drops the pair even with a null
    /// text set, and an empty null text leaves "k:".
    /// </summary>
    public static TheoryData<string?, string?[], string?[], string> Pairs => new()
    {
        { "null", new[] { "a", "b", "c" }, new[] { "1", null, "3" }, "a:1;b:null;c:3" },
        { null, new[] { "a", "b", "c" }, new[] { "1", null, "3" }, "a:1;c:3" },
        { "null", new[] { null, "b", "c" }, new[] { "1", "2", "3" }, "b:2;c:3" },
        { "", new[] { "k" }, new string?[] { null }, "k:" },
        { "null", Array.Empty<string>(), Array.Empty<string>(), "" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void WritesPairs(string? nullText, string?[] keys, string?[] values, string expected)
    {
        var serializer = new SimpleDataSerializer(';', ':', nullText);
        Assert.Equal(expected, serializer.SerializePairs(keys.Length, i => keys[i], i => values[i]));
    }

    [Fact]
    public void WritesNothingWithoutFunctionsAndAsksTheKeyFirst()
    {
        var serializer = new SimpleDataSerializer(';', ':', "null");
        Assert.Equal("", serializer.SerializePairs(2, null, i => "v"));
        Assert.Equal("", serializer.SerializeRecords(2, null, (r, i) => "k", (r, i) => "v"));
        var asked = new List<string>();
        // Key 0 is null, so its value function must not be called; key 1 is accepted and only then
        // is v1 asked for.
        serializer.SerializePairs(2, i => { asked.Add("k" + i); return i == 0 ? null : "k"; }, i => { asked.Add("v" + i); return "v"; });
        Assert.Equal(new[] { "k0", "k1", "v1" }, asked);
    }

    [Fact]
    public void WritesRecordsWithASeparatorAfterAnEmptyRecord()
    {
        var records = new[] { new[] { ("x", "1") }, Array.Empty<(string, string)>(), new[] { ("y", "2") } };
        var serializer = new SimpleDataSerializer();
        string text = serializer.SerializeRecords(3, r => records[r].Length, (r, i) => records[r][i].Item1, (r, i) => records[r][i].Item2);
        // The empty record adds no text of its own but keeps its '#', which is why two stand
        // together.
        Assert.Equal("x=1##y=2", text);

        // The empty record reads as one segment without '=', which stops the reading there.
        var read = new List<string>();
        Assert.Throws<ArgumentOutOfRangeException>(() => serializer.DeserializeRecords(text, n => read.Add("records " + n),
            (r, n) => read.Add(r + " pairs " + n), (r, i, k, v) => read.Add(r + "/" + i + " " + k + "=" + v)));
        Assert.Equal(new[] { "records 3", "0 pairs 1", "0/0 x=1", "1 pairs 1" }, read);
    }

    [Fact]
    public void ReadsPairsWithNullTextAndIgnoresExtraParts()
    {
        var serializer = new SimpleDataSerializer(';', ':', "null");
        var read = new List<(int, string, string?)>();
        serializer.DeserializePairs("a:1;b:null", null, (i, k, v) => read.Add((i, k, v)));
        // The text splits into a, 1 and 2; the third part is dropped and the index starts again at
        // 0.
        serializer.DeserializePairs("a:1:2", null, (i, k, v) => read.Add((i, k, v)));
        Assert.Equal(new (int, string, string?)[] { (0, "a", "1"), (1, "b", null), (0, "a", "1") }, read);
    }

    [Fact]
    public void ASegmentWithoutSeparatorFailsAfterTheSegmentsBeforeIt()
    {
        var serializer = new SimpleDataSerializer(';', ':', "null");
        var read = new List<string>();
        int count = -1;
        Assert.Throws<ArgumentOutOfRangeException>(() => serializer.DeserializePairs("a:1;broken;c:3", n => count = n, (i, k, v) => read.Add(k)));
        // The count covers all three segments, broken one included, because it is reported before
        // any segment is parsed.
        Assert.Equal(3, count);
        Assert.Equal(new[] { "a" }, read);

        count = -1;
        // Splitting an empty text still gives one empty segment, so a count of 1 arrives before
        // the failure. Empty text is therefore not read as zero pairs, although writing zero pairs
        // produces it.
        Assert.Throws<ArgumentOutOfRangeException>(() => serializer.DeserializePairs("", n => count = n, (i, k, v) => { }));
        Assert.Equal(1, count);
        Assert.Throws<ArgumentNullException>(() => serializer.DeserializePairs(null!, null, (i, k, v) => { }));
        // The item callback is required, whereas the count callback may be null, as the call above
        // this one shows.
        Assert.Throws<ArgumentNullException>(() => serializer.DeserializePairs("a:1", null, null!));
    }
}
