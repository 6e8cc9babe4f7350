using System.Collections;
using System.Text;
using Pravok.Engine;

/// <summary>
/// Scrambles the marked fields of a request's form, key then value, field by field: short texts at once, texts
/// longer than <see cref="BasicEncryption.CHARACTER_THRESHOLD"/> over several frames through the shared scrambler,
/// waiting while it is busy with other work. A field that cannot be scrambled stops the chain with an error and
/// the failure callback; a marked field is never left as readable text in a chain that reports completion.
/// </summary>
public class FormDataEncryption
{
    private const string LOG_TAG = "[FormDataEncryption] ";
    private const string FAILED_MESSAGE = "Uh oh. Encryption failed!";

    private static readonly SimpleDataSerializer _queryStringParser = new('&', '=', string.Empty);

    internal readonly IFormDataRequest request;
    internal readonly Action<IFormDataRequest>? _onComplete;
    internal readonly Action<IFormDataRequest>? _onFailed;
    internal int _changeIndex;

    /// <summary>Starts the chain at once; <paramref name="onComplete"/> hears when every marked field is scrambled.</summary>
    public FormDataEncryption(IFormDataRequest request, Action<IFormDataRequest>? onComplete, Action<IFormDataRequest>? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        this.request = request;
        _onComplete = onComplete;
        _onFailed = onFailed;
        _changeIndex = NextMarked(0);
        ContinueChain();
    }

    /// <summary>
    /// Scrambles the marked fields at once. With <paramref name="singleEncryptedEntryKey"/>, the marked fields are
    /// taken out and sent as one scrambled field of that key holding "key=escaped value&amp;" for each of them.
    /// Throws, leaving the list as it was, when one of the texts cannot be scrambled.
    /// </summary>
    public static void EncryptImmediate(List<FormDataEntry> formData, string? encryptionKeyOverride = null, string? singleEncryptedEntryKey = null)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (string.IsNullOrEmpty(singleEncryptedEntryKey))
        {
            // Every text is scrambled before any field changes, so a refusal leaves no field half done.
            var scrambled = new List<(FormDataEntry Entry, string Key, string Value)>();
            foreach (var entry in formData)
                if (entry.doEncrypt)
                    scrambled.Add((entry, BasicEncryption.EncryptImmediateFast(entry.key, encryptionKeyOverride), BasicEncryption.EncryptImmediateFast(entry.value ?? string.Empty, encryptionKeyOverride)));
            foreach (var (entry, key, value) in scrambled)
            {
                entry.key = key;
                entry.value = value;
            }
            return;
        }

        var text = new StringBuilder();
        foreach (var entry in formData)
            if (entry.doEncrypt) text.Append(entry.key).Append('=').Append(Uri.EscapeDataString(entry.value ?? string.Empty)).Append('&');
        if (text.Length == 0) return;
        var single = new FormDataEntry(singleEncryptedEntryKey, BasicEncryption.EncryptImmediateFast(text.ToString(), encryptionKeyOverride), true);
        formData.RemoveAll(static e => e.doEncrypt);
        formData.Add(single);
    }

    /// <summary>The reverse of <see cref="EncryptImmediate"/>; throws a format error on text the scrambler did not produce.</summary>
    public static void DecryptImmediate(List<FormDataEntry> formData, string? encryptionKeyOverride = null, string? singleEncryptedEntryKey = null)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (string.IsNullOrEmpty(singleEncryptedEntryKey))
        {
            foreach (var entry in formData)
            {
                if (!entry.doEncrypt) continue;
                entry.key = BasicEncryption.DecryptImmediateFast(entry.key, encryptionKeyOverride);
                entry.value = BasicEncryption.DecryptImmediateFast(entry.value ?? string.Empty, encryptionKeyOverride);
            }
            return;
        }

        int index = formData.FindIndex(e => e.key == singleEncryptedEntryKey);
        if (index < 0) return;
        string text = BasicEncryption.DecryptImmediateFast(formData[index].value ?? string.Empty, encryptionKeyOverride);
        formData.RemoveAt(index);
        // Every pair ends with "&", so the piece after the last one is empty and no pair.
        if (text.EndsWith('&')) text = text[..^1];
        if (text.Length == 0) return;
        _queryStringParser.DeserializePairs(text, null,
            (_, key, value) => formData.Add(new FormDataEntry(key, Uri.UnescapeDataString(value ?? string.Empty), true)));
    }

    private int NextMarked(int from)
    {
        var fields = request.formData;
        for (int i = from; i < fields.Count; i++)
            if (fields[i].doEncrypt) return i;
        return -1;
    }

    private void ContinueChain()
    {
        if (_changeIndex < 0)
        {
            _onComplete?.Invoke(request);
            return;
        }
        var entry = request.formData[_changeIndex];
        Scramble(entry.key, scrambledKey =>
        {
            if (scrambledKey.Length == 0)
            {
                Fail();
                return;
            }
            entry.key = scrambledKey;
            string value = entry.value ?? string.Empty;
            Scramble(value, scrambledValue =>
            {
                if (scrambledValue.Length == 0 && value.Length > 0)
                {
                    Fail();
                    return;
                }
                entry.value = scrambledValue;
                _changeIndex = NextMarked(_changeIndex + 1);
                ContinueChain();
            });
        });
    }

    /// <summary>Hands the scrambled text to <paramref name="then"/>; the empty text when it was refused.</summary>
    private static void Scramble(string text, Action<string> then)
    {
        var scrambler = BasicEncryption.Instance;
        if (text.Length <= BasicEncryption.CHARACTER_THRESHOLD)
        {
            string scrambled;
            try { scrambled = scrambler.encryptImmediate(text); }
            catch (ArgumentException ex)
            {
                Log.Error(LOG_TAG + ex.Message);
                scrambled = string.Empty;
            }
            then(scrambled);
            return;
        }
        // A busy scrambler would hand the text back unscrambled; wait for it instead.
        if (scrambler._pIsBusy) scrambler.StartRoutine(WaitForScrambler(scrambler, text, then));
        else scrambler.encrypt(text, result => then(result));
    }

    private static IEnumerator WaitForScrambler(BasicEncryption scrambler, string text, Action<string> then)
    {
        while (scrambler._pIsBusy) yield return null;
        scrambler.encrypt(text, result => then(result));
    }

    private void Fail()
    {
        Log.Error(FAILED_MESSAGE);
        _onFailed?.Invoke(request);
    }
}
