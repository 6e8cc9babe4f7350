using Pravok.Engine;

namespace Pravok.Content.Settings;

/// <summary>The web-form scrambler's key alphabet and block offset, which must match the receiving server's.</summary>
public static class ScramblerSettings
{
    public static void Register()
    {
        var settings = new BasicEncryptionSettings { Name = nameof(BasicEncryptionSettings) };
        settings._keyAlphabet = BasicEncryptionSettings.DEFAULT_KEY;
        settings._blockOffset = BasicEncryptionSettings.DEFAULT_BLOCK_OFFSET;
        Resources.Register(nameof(BasicEncryptionSettings), settings);
    }
}
