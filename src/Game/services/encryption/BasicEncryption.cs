using System.Collections;
using System.Text;
using Pravok.Engine;

/// <summary>
/// A reversible text scrambler shared with the receiving server (not a cipher): each character, read from the end
/// of the text, becomes four hexadecimal digits of its code plus its position and the block offset; a random
/// filler digit goes before every third digit; the whole is reversed and the digits are written as the key's
/// letters. The frame-stepped forms pause every <see cref="CHARACTER_THRESHOLD"/> characters of each step and
/// run one at a time per component.
/// </summary>
public class BasicEncryption : Component
{
    public delegate void ReturnFunction(string result);

    public const string bases = "0123456789ABCDEF";
    public const int CHARACTER_THRESHOLD = 200;

    private const string LOG_TAG = "[BasicEncryption] ";
    private const int BLOCK_DIGITS = 4;
    private const int MAX_BLOCK_VALUE = 0xFFFF;

    private static BasicEncryption? instance;

    internal ReturnFunction? returnOnEncryptionComplete;
    internal ReturnFunction? returnOnDecryptionComplete;
    internal bool _isBusy;

    /// <summary>The shared component, made on first use on an object of its own that survives scene loads.</summary>
    public static BasicEncryption Instance
    {
        get
        {
            if (instance == null)
            {
                var obj = new SceneObject("BasicEncryption");
                SceneObject.DontDestroyOnLoad(obj);
                instance = obj.AddComponent<BasicEncryption>();
            }
            return instance!;
        }
    }

    /// <summary>The key alphabet of the settings asset.</summary>
    public static string keyDefault => BasicEncryptionSettings._pInstance!._pKeyAlphabet;

    /// <summary>Added to every block, from the settings asset.</summary>
    public static int blockOffset => BasicEncryptionSettings._pInstance!._pBlockOffset;

    public bool _pIsBusy => _isBusy;

    /// <summary>True when <paramref name="key"/> is 16 lower-case letters a to z, none twice.</summary>
    public static bool IsEncryptionKeyValid(string? key)
    {
        if (key is null || key.Length != bases.Length) return false;
        for (int i = 0; i < key.Length; i++)
        {
            if (key[i] is < 'a' or > 'z') return false;
            if (key.IndexOf(key[i], i + 1) >= 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Scrambles <paramref name="input"/> at once. Throws when a character's block would pass four hexadecimal digits
    /// (codes near the top of the 16-bit range), which the receiving side could not read back.
    /// </summary>
    public static string EncryptImmediateFast(string input, string? keyOverride = null) =>
        RunToEnd(Scramble(input ?? string.Empty, keyOverride ?? keyDefault, blockOffset, stepped: false));

    /// <summary>Unscrambles at once; throws a format error on text the scrambler did not produce.</summary>
    public static string DecryptImmediateFast(string input, string? keyOverride = null) =>
        RunToEnd(Unscramble(input ?? string.Empty, keyOverride ?? keyDefault, blockOffset, stepped: false));

    public string encryptImmediate(string input) => EncryptImmediateFast(input);

    /// <summary>Scrambles over several frames and hands the result to <paramref name="onComplete"/>; an empty result means it was refused.</summary>
    public void encrypt(string input, ReturnFunction? onComplete)
    {
        if (!TryBegin("encrypt", input, onComplete)) return;
        returnOnEncryptionComplete = Ending(onComplete);
        StartRoutine(Guarded(Scramble(input ?? string.Empty, keyDefault, blockOffset, stepped: true), () => returnOnEncryptionComplete));
    }

    /// <summary>Unscrambles over several frames and hands the result to <paramref name="onComplete"/>; an empty result means it failed.</summary>
    public void decrypt(string input, ReturnFunction? onComplete)
    {
        if (!TryBegin("decrypt", input, onComplete)) return;
        returnOnDecryptionComplete = Ending(onComplete);
        StartRoutine(Guarded(Unscramble(input ?? string.Empty, keyDefault, blockOffset, stepped: true), () => returnOnDecryptionComplete));
    }

    // One routine at a time: a busy component hands the caller its own input back.
    private bool TryBegin(string operation, string input, ReturnFunction? onComplete)
    {
        if (_isBusy)
        {
            Log.Error(LOG_TAG + "Can not " + operation + " because busy!", this);
            onComplete?.Invoke(input);
            return false;
        }
        _isBusy = true;
        return true;
    }

    private ReturnFunction Ending(ReturnFunction? onComplete) => result =>
    {
        _isBusy = false;
        onComplete?.Invoke(result);
    };

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Runs the steps and delivers their result to the callback stored on the component. A refusal or a format error
    /// is logged and delivers the empty text, so the busy flag is always cleared and the caller always hears back.
    /// </summary>
    private IEnumerator Guarded(IEnumerator steps, Func<ReturnFunction?> callback)
    {
        while (true)
        {
            string? failure = null;
            bool more = false;
            try { more = steps.MoveNext(); }
            catch (Exception ex) when (ex is FormatException or ArgumentException)
            {
                failure = ex.Message;
            }
            if (failure is not null)
            {
                Log.Error(LOG_TAG + failure, this);
                callback()?.Invoke(string.Empty);
                yield break;
            }
            if (!more) break;
            if (steps.Current is string result)
            {
                callback()?.Invoke(result);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Drains the steps without pausing; the last value they yield is the result.</summary>
    private static string RunToEnd(IEnumerator steps)
    {
        while (steps.MoveNext())
            if (steps.Current is string result) return result;
        throw new InvalidOperationException("The scrambler's steps ended without a result.");
    }

    // The steps yield null where the frame-stepped form pauses, and the finished text last.
    private static IEnumerator Scramble(string input, string key, int offset, bool stepped)
    {
        int n = input.Length;
        var digits = new StringBuilder(BLOCK_DIGITS * n);
        for (int k = 0; k < n; k++)
        {
            int value = input[n - 1 - k] + k + offset;
            if (value > MAX_BLOCK_VALUE)
                throw new ArgumentOutOfRangeException(nameof(input), "Can not encrypt the character at " + (n - 1 - k) + ": its block would pass four hexadecimal digits");
            for (int shift = 12; shift >= 0; shift -= 4) digits.Append(bases[(value >> shift) & 0xF]);
            if (stepped && k % CHARACTER_THRESHOLD == 0) yield return null;
        }

        var filled = new StringBuilder(digits.Length + digits.Length / 3);
        for (int p = 0; p < digits.Length; p++)
        {
            if (p % 3 == 2) filled.Append(bases[RandomSource.Shared.Range(0, bases.Length)]);
            filled.Append(digits[p]);
            if (stepped && p % CHARACTER_THRESHOLD == 0) yield return null;
        }

        var reversed = new StringBuilder(filled.Length);
        foreach (var pause in Reverse(filled, reversed, stepped)) yield return pause;

        var lettered = new StringBuilder(reversed.Length);
        for (int i = 0; i < reversed.Length; i++)
        {
            lettered.Append(key[bases.IndexOf(reversed[i], StringComparison.Ordinal)]);
            if (stepped && i % CHARACTER_THRESHOLD == 0) yield return null;
        }
        yield return lettered.ToString();
    }

    private static IEnumerator Unscramble(string input, string key, int offset, bool stepped)
    {
        // Characters that are not key letters stay (and fail the hexadecimal read) at once; stepped, they are dropped.
        var digits = new StringBuilder(input.Length);
        for (int i = 0; i < input.Length; i++)
        {
            int at = key.IndexOf(input[i], StringComparison.Ordinal);
            if (at >= 0) digits.Append(bases[at]);
            else if (!stepped) digits.Append(input[i]);
            if (stepped && i % CHARACTER_THRESHOLD == 0) yield return null;
        }

        var reversed = new StringBuilder(digits.Length);
        foreach (var pause in Reverse(digits, reversed, stepped)) yield return pause;

        var blocks = new StringBuilder(reversed.Length);
        for (int p = 0; p < reversed.Length; p++)
        {
            if (p % 4 != 2) blocks.Append(reversed[p]);
            if (stepped && p % CHARACTER_THRESHOLD == 0) yield return null;
        }

        if (blocks.Length % BLOCK_DIGITS != 0)
            throw new FormatException("Can not decrypt: " + blocks.Length + " digits do not make whole blocks");
        int n = blocks.Length / BLOCK_DIGITS;
        var text = new char[n];
        for (int k = 0; k < n; k++)
        {
            int value = 0;
            for (int d = 0; d < BLOCK_DIGITS; d++)
            {
                int digit = bases.IndexOf(blocks[k * BLOCK_DIGITS + d], StringComparison.Ordinal);
                if (digit < 0) throw new FormatException("Can not decrypt: block " + k + " is not hexadecimal");
                value = value * 16 + digit;
            }
            int code = value - k - offset;
            if (code < 0) throw new FormatException("Can not decrypt: block " + k + " is below its offset");
            text[n - 1 - k] = (char)code;
            if (stepped && k % CHARACTER_THRESHOLD == 0) yield return null;
        }
        yield return new string(text);
    }

    private static IEnumerable<object?> Reverse(StringBuilder source, StringBuilder into, bool stepped)
    {
        for (int i = source.Length - 1, walked = 0; i >= 0; i--, walked++)
        {
            into.Append(source[i]);
            if (stepped && walked % CHARACTER_THRESHOLD == 0) yield return null;
        }
    }

    [StaticReset]
    internal static void ResetStatics() => instance = null;
}
