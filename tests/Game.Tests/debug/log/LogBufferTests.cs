/*
 * Tests a ring of characters that holds typed log messages and drops the oldest to make room. The
 * wrapping and dropping tests use the 32-character TEST size, which fills after a few messages,
 * and read the ring back through Entries. A TestScope is opened where the log output or the clock
 * matters.
 */
using System.Globalization;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.DebugLog;

public class LogBufferTests
{
    /// <summary>
    /// Merges the three callbacks into one list with a type prefix, so order across the types can
    /// be checked as well.
    /// </summary>
    private static List<string> Entries(LogBuffer buffer)
    {
        var entries = new List<string>();
        buffer.ForEachEntry(m => entries.Add("M:" + m), w => entries.Add("W:" + w), e => entries.Add("E:" + e));
        return entries;
    }

    [Theory]
    [InlineData(LogBuffer.EBufferSize.ZERO, 1)]
    [InlineData(LogBuffer.EBufferSize.TEST, 32)]
    [InlineData(LogBuffer.EBufferSize._1K, 1024)]
    [InlineData(LogBuffer.EBufferSize._1M, 1 << 20)]
    public void SizesArePowersOfTwo(LogBuffer.EBufferSize size, int chars) =>
        Assert.Equal(chars, LogBuffer.GetBufferSizeInChars(size));

    [Fact]
    public void ATestRingKeepsTheNewestTwoTenCharMessagesAndCountsTheDrops()
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize.TEST, false);
        for (int i = 0; i < 6; i++) buffer.Log("message-" + i + "_");
        // Three ten-character texts need 30 characters, above the 28 a ring of 32 can hold, so two
        // remain and four of the six are dropped.
        Assert.Equal(new[] { "M:message-4_", "M:message-5_" }, Entries(buffer));
        Assert.Equal(4, buffer._pDropCount);
    }

    [Theory]
    [InlineData(28, true)]
    [InlineData(29, false)]
    public void ATestRingHoldsAtMost28MessageChars(int length, bool kept)
    {
        using var scope = new TestScope(scene: null);
        var buffer = new LogBuffer(LogBuffer.EBufferSize.TEST, false);
        buffer.LogError(new string('e', length));
        Assert.Equal(kept ? 1 : 0, Entries(buffer).Count);
        // A message that is too long is refused whole, with an error, instead of being cut.
        Assert.Equal(kept ? 0 : 1, scope.CountLogs(LogType.Error, "[LogBuffer] message too long"));
    }

    [Fact]
    public void EntriesWrapAroundTheRingAndKeepTheirTypesInOrder()
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize.TEST, false);
        var expected = new Queue<string>();
        for (int i = 0; i < 40; i++)
        {
            // Lengths repeat every 7 rounds and types every 3, so 21 rounds cover each pairing.
            // The 40 rounds write 155 characters of text, more than four times the ring's size.
            string text = new('a', i % 7 + 1);
            switch (i % 3)
            {
                case 0: buffer.Log(text); expected.Enqueue("M:" + text); break;
                case 1: buffer.LogWarning(text); expected.Enqueue("W:" + text); break;
                default: buffer.LogError(text); expected.Enqueue("E:" + text); break;
            }
            // How many entries survive depends on their lengths, so the oldest expected ones go
            // until the counts match; what is left must then be the newest run in order.
            var entries = Entries(buffer);
            while (expected.Count > entries.Count) expected.Dequeue();
            Assert.Equal(expected, entries);
        }
    }

    [Fact]
    public void TimeStampsCountInTheLengthAndAMissingCallbackSkipsItsEntries()
    {
        using var scope = new TestScope(scene: null);
        TestScope.SetCulture("de-DE");
        // 1.5 seconds gives the time a fraction, and German formatting writes it with a comma,
        // which shows that the current culture is used.
        scope.Host.StepSeconds(1.5f);
        var buffer = new LogBuffer(LogBuffer.EBufferSize._1K, true);
        buffer.Log("hello");
        buffer.LogWarning("careful");
        string time = Time.RealtimeSinceStartup.ToString(CultureInfo.CurrentCulture);
        Assert.Contains(",", time);

        var texts = new List<string>();
        buffer.ForEachEntry(texts.Add, null, null);
        Assert.Equal(new[] { "@" + time + ": hello" }, texts);
        // The 3 are the @, the colon and the space.
        Assert.Equal("hello".Length + time.Length + 3, texts[0].Length);
    }

    [Fact]
    public void DumpWritesEachEntryAtItsLevelWithThePrefixAndCanClear()
    {
        using var scope = new TestScope(scene: null);
        var buffer = new LogBuffer(LogBuffer.EBufferSize._1K, false);
        buffer.Log("a");
        buffer.LogWarning("b");
        buffer.LogError("c");
        // This dump keeps the entries, so the next one can write them again; there the null prefix
        // adds nothing.
        buffer.DumpToMotraLog("[p] ", isClearLog: false);
        buffer.DumpToMotraLog(null, isClearLog: true);
        Assert.Equal(
            new[] { (LogType.Info, "[p] a"), (LogType.Warning, "[p] b"), (LogType.Error, "[p] c"), (LogType.Info, "a"), (LogType.Warning, "b"), (LogType.Error, "c") },
            scope.Logs);
        Assert.Empty(Entries(buffer));
    }
}
