/*
 * Exercises BasicEncryption, which turns text into letters of a sixteen-letter key and back. The
 * static methods do this at once, while Instance.encrypt and Instance.decrypt spread it over
 * frames and hand the result to a callback. Each character becomes a block of four hex digits,
 * random filler digits are mixed in, and the digits are reversed and replaced by key letters. The
 * frame-stepped routines share one busy state, and TestScope supplies the frames and the log
 * counts.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services.Encryption;

public sealed class BasicEncryptionTests : IDisposable
{
    /// <summary>
    /// A valid key in falling order: the letter for digit n is the nth one back from "z", so 4 is
    /// "v" and 6 is "t".
    /// </summary>
    private const string OtherKey = "zyxwvutsrqponmlk";
    private readonly TestScope _scope = new();

    /// <summary>
    /// A fixed seed makes the filler repeatable, so a test that needs differing outputs doesn't
    /// depend on luck.
    /// </summary>
    public BasicEncryptionTests() => RandomSource.Shared.Seed(7);

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData("abcdefghijklmnop", true)]
    [InlineData(OtherKey, true)]
    [InlineData("abcdefghijklmno", false)]   // 15 letters
    [InlineData("abcdefghijklmnopq", false)] // 17
    [InlineData("abcdefghijklmnoa", false)]  // a letter twice
    [InlineData("Abcdefghijklmnop", false)]
    [InlineData("abcdefghijklmno1", false)]
    [InlineData(null, false)]
    public void AKeyIsSixteenDistinctLowerCaseLetters(string? key, bool valid) =>
        Assert.Equal(valid, BasicEncryption.IsEncryptionKeyValid(key));

    /// <summary>
    /// Lengths are four digits a character plus one filler for every three digits: "a" gives 4 + 1
    /// = 5, "abc" 12 + 4 = 16, and the fifteen characters of the last row 60 + 20 = 80.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 5)]
    [InlineData("abc", 16)]
    [InlineData("Grüße, 世界 & = %", 80)]
    public void ScrambledTextIsKeyLettersOfTheExpectedLengthAndComesBackEveryRun(string text, int length)
    {
        foreach (var key in new string?[] { null, OtherKey })
        {
            string alphabet = key ?? BasicEncryption.keyDefault;
            // The filler changes from run to run, so one round trip wouldn't show that decoding is
            // independent of it.
            for (int run = 0; run < 20; run++)
            {
                string scrambled = BasicEncryption.EncryptImmediateFast(text, key);
                Assert.Equal(length, scrambled.Length);
                Assert.All(scrambled, c => Assert.Contains(c, alphabet));
                Assert.Equal(text, BasicEncryption.DecryptImmediateFast(scrambled, key));
            }
        }
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(BasicEncryption.Instance.encryptImmediate(text)));
    }

    [Fact]
    public void TheFillerMakesRunsDifferAndThePositionMakesEqualCharactersDiffer()
    {
        var outputs = Enumerable.Range(0, 10).Select(_ => BasicEncryption.EncryptImmediateFast("aaaa")).Distinct().Count();
        Assert.True(outputs > 1);

        // Without the filler (every fourth digit once reversed back), the four blocks of "aaaa" all differ.
        string digits = new string(BasicEncryption.EncryptImmediateFast("aaaa").Reverse().Select(c => BasicEncryption.bases[BasicEncryption.keyDefault.IndexOf(c, StringComparison.Ordinal)]).ToArray());
        // Drops positions 2, 6, 10, 14 and 18, which hold the filler, and leaves sixteen digits,
        // four for each "a".
        string blocks = new string(digits.Where((_, p) => p % 4 != 2).ToArray());
        Assert.Equal(4, Enumerable.Range(0, 4).Select(k => blocks.Substring(k * 4, 4)).Distinct().Count());
    }

    [Fact]
    public void TextWhoseBlocksWouldPassFourHexDigitsIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BasicEncryption.EncryptImmediateFast("a\uFFFF"));
        // "x" is far below the limit, so it is the first character that gets refused, although its
        // code is not the highest possible one.
        Assert.Throws<ArgumentOutOfRangeException>(() => BasicEncryption.EncryptImmediateFast(new string('\uFEAE', 1) + new string('x', 40)));
        Assert.Equal("\uEFFF", BasicEncryption.DecryptImmediateFast(BasicEncryption.EncryptImmediateFast("\uEFFF")));
    }

    /// <summary>
    /// Different kinds of damage must all surface as FormatException, so a caller needs only one
    /// catch.
    /// </summary>
    [Theory]
    [InlineData("qazw")]      // four digits: after the filler goes, three are left
    [InlineData("qaz!w")]     // a character that is no key letter
    [InlineData("qqqqq")]     // a block below the offset
    public void TextTheScramblerDidNotMakeIsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => BasicEncryption.DecryptImmediateFast(text));

    [Fact]
    public void FrameSteppedScramblingPausesEveryTwoHundredCharactersOfEachStepAndComesBack()
    {
        string text = new string('x', 450);
        string? scrambled = null;
        BasicEncryption.Instance.encrypt(text, r => scrambled = r);
        // Busy as soon as the call returns, before any frame has passed.
        Assert.True(BasicEncryption.Instance._pIsBusy);
        // Pauses: 450 characters (3), their 1800 digits getting filler (9), then 2400 digits reversed (12) and lettered (12).
        int frames = 0;
        // The cap of 100 turns a result that never comes into a failed assertion instead of an
        // endless loop.
        while (scrambled is null && frames < 100) { _scope.Step(); frames++; }
        // A started group of two hundred counts in full: 450 / 200 rounds up to 3, while 1800 /
        // 200 is 9 and 2400 / 200 is 12.
        Assert.Equal(3 + 9 + 12 + 12, frames);
        Assert.False(BasicEncryption.Instance._pIsBusy);
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(scrambled!));

        string? back = null;
        BasicEncryption.Instance.decrypt(scrambled!, r => back = r);
        _scope.Step(60);
        Assert.Equal(text, back);
    }

    [Fact]
    public void ABusyScramblerHandsTheSecondCallerItsOwnInput()
    {
        string? first = null, second = null, third = null;
        BasicEncryption.Instance.encrypt("hello", r => first = r);
        BasicEncryption.Instance.encrypt("world", r => second = r);
        BasicEncryption.Instance.decrypt("qqqq", r => third = r);
        // Checked before any frame: the refused call runs its callback at once with the
        // unscrambled input. The callback alone doesn't reveal the refusal, so callers have to
        // look at _pIsBusy first.
        Assert.Equal("world", second);
        Assert.Equal("qqqq", third);
        Assert.Equal(1, _scope.CountLogs(LogType.Error, "[BasicEncryption] Can not encrypt because busy!"));
        Assert.Equal(1, _scope.CountLogs(LogType.Error, "[BasicEncryption] Can not decrypt because busy!"));
        _scope.Step(10);
        Assert.Equal("hello", BasicEncryption.DecryptImmediateFast(first!));
    }

    /// <summary>
    /// The failure comes up in a later frame, where the caller can't catch it, so an empty string
    /// reports it instead.
    /// </summary>
    [Fact]
    public void AFailedFrameSteppedRoutineReportsEmptyTextAndFreesTheScrambler()
    {
        string? result = null;
        BasicEncryption.Instance.decrypt("qazw", r => result = r);
        _scope.Step(10);
        Assert.Equal(string.Empty, result);
        Assert.False(BasicEncryption.Instance._pIsBusy);

        // This call gets through only because the failed decrypt released the busy state.
        BasicEncryption.Instance.encrypt("a\uFFFF", r => result = r);
        _scope.Step(10);
        Assert.Equal(string.Empty, result);
        Assert.False(BasicEncryption.Instance._pIsBusy);
        Assert.Equal(2, _scope.CountLogsStartingWith(LogType.Error, "[BasicEncryption] Can not"));
    }

    /// <summary>
    /// The first two rows spoil the key, the last two the offset.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOP", 337)]
    [InlineData("abc", 337)]
    [InlineData(BasicEncryptionSettings.DEFAULT_KEY, 0)]
    [InlineData(BasicEncryptionSettings.DEFAULT_KEY, 0x1000)]
    public void ASettingTheScramblerCannotUseFallsBackToTheBuiltInValuesWithAnError(string key, int offset)
    {
        var settings = DataAsset.Create<BasicEncryptionSettings>();
        settings._keyAlphabet = key;
        settings._blockOffset = offset;
        Resources.Register(nameof(BasicEncryptionSettings), settings);
        Assert.Equal(BasicEncryptionSettings.DEFAULT_KEY, BasicEncryption.keyDefault);
        Assert.Equal(BasicEncryptionSettings.DEFAULT_BLOCK_OFFSET, BasicEncryption.blockOffset);
        // One error although key and offset were both read, so the bad settings aren't reported on
        // each access.
        Assert.Equal(1, _scope.CountLogsStartingWith(LogType.Error, "[BasicEncryptionSettings]"));
    }

    [Fact]
    public void TheSettingsKeyAndOffsetAreTheOnesUsed()
    {
        var settings = DataAsset.Create<BasicEncryptionSettings>();
        settings._keyAlphabet = OtherKey;
        settings._blockOffset = 5;
        Resources.Register(nameof(BasicEncryptionSettings), settings);
        // The result is "tv", one filler letter, then "zz". Index 2 is the filler, which is why
        // the comparison below skips it.
        string scrambled = BasicEncryption.EncryptImmediateFast("A");
        Assert.All(scrambled, c => Assert.Contains(c, OtherKey));
        // "A" is 0x41; with offset 5 its block is 0046: digits 0 0 (filler) 4 6, reversed and lettered.
        Assert.Equal(new[] { OtherKey[6], OtherKey[4], OtherKey[0], OtherKey[0] }, new[] { scrambled[0], scrambled[1], scrambled[3], scrambled[4] });
    }
}
