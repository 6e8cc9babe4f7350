/*
 * Checks AndroidUtils against a scripted platform bridge. The constructor puts a FakeBridge into
 * the static Platform.Bridge and Dispose puts the previous one back, so each test starts with a
 * fresh fake and an empty call list. The identifier tests choose what each source answers, then
 * compare the result with the hash of the source that should win. Creating a HeadlessHost installs
 * the desktop bridge, so a test that wants the fake as well must set it again afterwards.
 */
using KelvorEngine;
using Pravok.Engine;

namespace Pravok.Game.Tests.Platforms;

public sealed class AndroidUtilsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the bridge that was in
    /// place before the fake replaced it.
    /// </summary>
    private readonly IPlatformBridge _previous = Platform.Bridge;
    private readonly FakeBridge _bridge = new();

    public AndroidUtilsTests() => Platform.Bridge = _bridge;

    public void Dispose() => Platform.Bridge = _previous;

    /// <summary>
    /// Answers come from the fields, and a Throws flag wins over the matching value. Only the
    /// permission named "granted" is held.
    /// </summary>
    private sealed class FakeBridge : IPlatformBridge
    {
        public bool TelephonyThrows;
        public string? Telephony;
        public string? Secure;
        public bool SecureThrows;
        public string? Wlan;
        public readonly List<string> Calls = new();

        public bool IsPermissionGranted(string permission) => permission == "granted";
        public void RequestPermissions(string[] permissions, int requestId) => Calls.Add(string.Join(",", permissions) + "#" + requestId);
        public bool AreNotificationsEnabled() => false;

        public string? GetTelephonyDeviceId()
        {
            // Recorded before the answer or the exception, so that failed attempts show up in
            // Calls too.
            Calls.Add("telephony");
            return TelephonyThrows ? throw new InvalidOperationException("no permission") : Telephony;
        }

        public string? GetSecureSettingsId()
        {
            Calls.Add("secure");
            return SecureThrows ? throw new InvalidOperationException("refused") : Secure;
        }

        public string? ReadWlanAddress()
        {
            Calls.Add("wlan");
            return Wlan;
        }
    }

    [Fact]
    public void QueriesGoThroughTheBridge()
    {
        Assert.True(AndroidUtils.IsPermissionGranted("granted"));
        Assert.False(AndroidUtils.IsPermissionGranted("android.permission.CAMERA"));
        Assert.False(AndroidUtils.AreNotificationsEnabled());
    }

    [Fact]
    public void RequestPermissionsLogsAndForwards()
    {
        using var host = new HeadlessHost();
        // The new host has just replaced the fake with the desktop bridge; without this line the
        // request would not reach Calls.
        Platform.Bridge = _bridge;
        using var log = new LogCapture();
        AndroidUtils.RequestPermissions(new List<string> { "p.A", "p.B" }, 12);
        // The log gives the count and names only the first permission, while the bridge must
        // receive the whole list.
        Assert.True(log.Has(LogType.Info, "[AndroidUtils] Calling requestPermissions with 2 perms (p.A, ...), and request ID 12"));
        Assert.Equal(new[] { "p.A,p.B#12" }, _bridge.Calls);
    }

    // Which source the identifier comes from, for each telephony outcome and behaviour.
    [Theory]
    [InlineData("answer", false, "tel")]
    [InlineData("answer", true, "tel")]
    [InlineData("empty", false, "wlan")]
    [InlineData("empty", true, "secure")]
    [InlineData("null", true, "secure")]
    [InlineData("throws", false, "secure")]
    [InlineData("throws", true, "wlan")]
    public void TheIdentifierComesFromTheFirstSourceInOrder(string telephony, bool oldBehaviour, string expectedSource)
    {
        _bridge.Telephony = telephony == "answer" ? "tel-id" : telephony == "empty" ? string.Empty : null;
        _bridge.TelephonyThrows = telephony == "throws";
        // The lower sources always have an answer, so the resulting hash tells which of them was
        // chosen.
        _bridge.Secure = "secure-id";
        _bridge.Wlan = "aa:bb:cc";
        // The flag swaps the two fallbacks. Without it an empty telephony answer goes to the WLAN
        // address and an exception to the secure id; with it, empty or null goes to the secure id
        // and an exception to the WLAN address. The address loses its colons before hashing,
        // "aa:bb:cc" becoming "aabbcc".
        string expected = expectedSource switch
        {
            "tel" => AndroidUtils.GetMd5Hash("tel-id"),
            "secure" => AndroidUtils.GetMd5Hash("secure-id"),
            _ => AndroidUtils.GetMd5Hash("aabbcc"),
        };
        Assert.Equal(expected, AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(oldBehaviour));
    }

    [Fact]
    public void WithoutAnySourceTheIdentifierIsTheHashOfZeros()
    {
        _bridge.Telephony = null;
        _bridge.Secure = null;
        _bridge.Wlan = null;
        // With no source left, 32 zero characters are hashed like any other id, so callers still
        // get a digest.
        Assert.Equal(AndroidUtils.GetMd5Hash(new string('0', 32)), AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(true));
        Assert.Equal(new[] { "telephony", "secure", "wlan" }, _bridge.Calls);

        // Now telephony and the secure id throw instead of answering null. Both exceptions must be
        // absorbed and lead to the same last resort.
        _bridge.TelephonyThrows = true;
        _bridge.SecureThrows = true;
        Assert.Equal(AndroidUtils.GetMd5Hash(new string('0', 32)), AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(false));
    }

    /// <summary>
    /// Null and empty text give an empty string and not a digest. The "abc" row is the well-known
    /// MD5 test value and fixes lower-case hex.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5HashesTheText(string? input, string expected) =>
        Assert.Equal(expected, AndroidUtils.GetMd5Hash(input));

    [Fact]
    public void TheDesktopBridgeGivesAStableIdentifierAndGrantsEverything()
    {
        var desktop = new DesktopPlatformBridge();
        Assert.True(desktop.IsPermissionGranted("android.permission.READ_PHONE_STATE"));
        Assert.True(desktop.AreNotificationsEnabled());
        var id = desktop.GetTelephonyDeviceId();
        Assert.False(string.IsNullOrEmpty(id));
        // A second bridge object gives the same id, so the id cannot be something made up per
        // instance.
        Assert.Equal(id, new DesktopPlatformBridge().GetTelephonyDeviceId());

        Platform.Bridge = desktop;
        var hashed = AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(false);
        Assert.Equal(32, hashed.Length);
        // The desktop telephony id is not empty, so no fallback is reached and the flag makes no
        // difference.
        Assert.Equal(hashed, AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(true));
    }

    [Fact]
    public void AnEngineResetRestoresTheDesktopBridge()
    {
        using var host = new HeadlessHost();
        // The constructor had installed the fake, so finding the desktop bridge here shows that
        // creating the host replaced it.
        Assert.IsType<DesktopPlatformBridge>(Platform.Bridge);
        Assert.Throws<ArgumentNullException>(() => Platform.Bridge = null!);
    }
}
