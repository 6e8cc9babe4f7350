/*
 * Checks how FormDataEncryption replaces the marked fields of a form with scrambled ones through
 * BasicEncryption. Constructing one starts a chain over the request's fields, which may take
 * frames and ends in a completed or a failed callback. The static EncryptImmediate and
 * DecryptImmediate work on the list in a single call and can pack all marked fields into one
 * entry. Results are read from the request's own list, which is changed in place.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services.Encryption;

public sealed class FormDataEncryptionTests : IDisposable
{
    private sealed class Request : IFormDataRequest
    {
        public List<FormDataEntry> formData { get; } = new();
    }

    private readonly TestScope _scope = new();

    public FormDataEncryptionTests() => RandomSource.Shared.Seed(3);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Fifty characters over the threshold, which sends the value down the frame-stepped path.
    /// </summary>
    private static string Long(char c) => new(c, BasicEncryption.CHARACTER_THRESHOLD + 50);

    private static Request Form(params (string Key, string Value, bool Marked)[] fields)
    {
        var request = new Request();
        foreach (var (key, value, marked) in fields) request.formData.Add(new FormDataEntry(key, value, marked));
        return request;
    }

    [Fact]
    public void AFormWithoutMarkedFieldsCompletesAtOnce()
    {
        var request = Form(("a", "1", false));
        int completed = 0;
        // The instance is discarded because the constructor starts the work itself. With nothing
        // to scramble, the callback runs before it returns.
        _ = new FormDataEncryption(request, _ => completed++);
        Assert.Equal(1, completed);
        Assert.Equal("a", request.formData[0].key);
    }

    [Fact]
    public void TheChainScramblesShortAndLongMarkedFieldsAndLeavesTheOthers()
    {
        string longValue = Long('v');
        var request = Form(("name", "Ada", true), ("plain", "x", false), ("story", longValue, true));
        IFormDataRequest? completed = null;
        _ = new FormDataEncryption(request, r => completed = r);
        Assert.Null(completed); // the long value takes frames
        _scope.Step(30);
        Assert.Same(request, completed);
        var f = request.formData;
        // Key and value are both scrambled, each as a text of its own with the default key.
        Assert.Equal(("name", "Ada"), (BasicEncryption.DecryptImmediateFast(f[0].key), BasicEncryption.DecryptImmediateFast(f[0].value!)));
        Assert.Equal(("plain", "x"), (f[1].key, f[1].value));
        Assert.Equal(longValue, BasicEncryption.DecryptImmediateFast(f[2].value!));
    }

    [Fact]
    public void AChainWaitsWhileTheScramblerIsBusyAndNeverSendsAMarkedFieldInClear()
    {
        string other = null!;
        // Occupies the shared scrambler first. A busy scrambler hands back its input unchanged, so
        // a chain that didn't wait would put the clear value into the form.
        BasicEncryption.Instance.encrypt(Long('o'), r => other = r);
        string longValue = Long('s');
        var request = Form(("secret", longValue, true));
        bool completed = false;
        _ = new FormDataEncryption(request, _ => completed = true);
        _scope.Step(60);
        Assert.True(completed);
        Assert.NotNull(other);
        Assert.NotEqual(longValue, request.formData[0].value);
        Assert.Equal(longValue, BasicEncryption.DecryptImmediateFast(request.formData[0].value!));
        // A refused call would have logged an error, so zero errors shows that the chain waited
        // instead of trying.
        Assert.Equal(0, _scope.CountLogs(LogType.Error));
    }

    [Theory]
    [InlineData("", "v")]          // an empty key scrambles to nothing
    [InlineData("k", "bad\uFFFF")] // a short value the scrambler refuses
    [InlineData("k", "long")]      // a long value the scrambler refuses
    public void AFieldThatCannotBeScrambledStopsTheChainWithTheFailureCallback(string key, string value)
    {
        // Attribute arguments must be constants, so the row carries the word "long" and the real
        // value is built here. Its last character is what gets refused.
        if (value == "long") value = Long('x') + "\uFFFF";
        var request = Form((key, value, true), ("later", "y", true));
        bool completed = false;
        IFormDataRequest? failed = null;
        _ = new FormDataEncryption(request, _ => completed = true, r => failed = r);
        _scope.Step(40);
        Assert.False(completed);
        Assert.Same(request, failed);
        // The failure is logged once, in addition to the callback.
        Assert.Equal(1, _scope.CountLogs(LogType.Error, "Uh oh. Encryption failed!"));
        Assert.Equal(("later", "y"), (request.formData[1].key, request.formData[1].value)); // the chain stopped before it
    }

    [Fact]
    public void ImmediateScramblingOfEachMarkedFieldComesBackWithTheSameKey()
    {
        const string key = "zyxwvutsrqponmlk";
        var request = Form(("a", "1", true), ("c", "keep", false), ("b", "x y", true));
        FormDataEncryption.EncryptImmediate(request.formData, key);
        Assert.Equal(("c", "keep"), (request.formData[1].key, request.formData[1].value));
        Assert.NotEqual("a", request.formData[0].key);
        FormDataEncryption.DecryptImmediate(request.formData, key);
        Assert.Equal(new[] { "a=1", "c=keep", "b=x y" }, request.formData.Select(e => e.ToString()));
    }

    /// <summary>
    /// The first field could be scrambled and the second can't. Finding both unchanged shows that
    /// nothing is written back before every field has succeeded.
    /// </summary>
    [Fact]
    public void ARefusedFieldLeavesTheWholeListAsItWas()
    {
        var request = Form(("a", "1", true), ("b", "\uFFFF", true));
        Assert.Throws<ArgumentOutOfRangeException>(() => FormDataEncryption.EncryptImmediate(request.formData));
        Assert.Equal(new[] { "a=1", "b=\uFFFF" }, request.formData.Select(e => e.ToString()));
    }

    [Fact]
    public void ASingleEntryCarriesTheMarkedFieldsEscapedAndComesBackAsFields()
    {
        var request = Form(("a", "1", true), ("b", "x y&z=1", true), ("c", "plain", false));
        // With an entry name, the marked fields leave the list and return as one entry at its end.
        // The name "payload" stays readable; only the value is scrambled.
        FormDataEncryption.EncryptImmediate(request.formData, null, "payload");
        Assert.Equal(new[] { "c", "payload" }, request.formData.Select(e => e.key));
        Assert.True(request.formData[1].doEncrypt);
        // Each field ends in "&", the last one too. The "&" and "=" inside the value of b are
        // escaped, or it would split into two fields on the way back.
        Assert.Equal("a=1&b=x%20y%26z%3D1&", BasicEncryption.DecryptImmediateFast(request.formData[1].value!));

        FormDataEncryption.DecryptImmediate(request.formData, null, "payload");
        // The fields are put back after the unmarked one, so the starting order a, b, c is not
        // restored.
        Assert.Equal(new[] { "c=plain", "a=1", "b=x y&z=1" }, request.formData.Select(e => e.ToString()));
        Assert.All(request.formData.Skip(1), e => Assert.True(e.doEncrypt));
    }

    /// <summary>
    /// With no marked field no empty "payload" entry is added, and unpacking a list that lacks the
    /// entry does nothing.
    /// </summary>
    [Fact]
    public void ASingleEntryWithoutMarkedFieldsOrWithoutItsFieldChangesNothing()
    {
        var request = Form(("c", "plain", false));
        FormDataEncryption.EncryptImmediate(request.formData, null, "payload");
        FormDataEncryption.DecryptImmediate(request.formData, null, "payload");
        Assert.Equal(new[] { "c=plain" }, request.formData.Select(e => e.ToString()));
    }

    /// <summary>
    /// A null value is logged as an error when the entry is made, but doesn't throw.
    /// </summary>
    [Fact]
    public void AFieldWithoutAValueIsReported()
    {
        _ = new FormDataEntry("k", null, true);
        Assert.Equal(1, _scope.CountLogs(LogType.Error, "FormDataEntry created with NULL value. Key [k]"));
    }
}
