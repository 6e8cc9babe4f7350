using System.Text;

namespace Pravok.TestSupport;

/// <summary>
/// What <see cref="ScriptedHttpServer"/> answers: the status, the header lines exactly in the given order (repeats
/// allowed), and the body. <see cref="StallAfter"/> sends only that many body bytes and then holds the connection
/// open until <see cref="Release"/> is set (or the server stops); <see cref="Silent"/> never answers at all.
/// Without <see cref="SendContentLength"/> the body ends when the connection closes.
/// </summary>
public sealed record ScriptedReply(int Status, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public bool SendContentLength { get; init; } = true;

    public int? StallAfter { get; init; }

    public ManualResetEventSlim? Release { get; init; }

    public bool Silent { get; init; }

    public static ScriptedReply Ok(string body, params (string Name, string Value)[] headers) =>
        new(200, headers.Select(h => new KeyValuePair<string, string>(h.Name, h.Value)).ToList(), Encoding.UTF8.GetBytes(body));

    public static ScriptedReply Bytes(int status, byte[] body, params (string Name, string Value)[] headers) =>
        new(status, headers.Select(h => new KeyValuePair<string, string>(h.Name, h.Value)).ToList(), body);

    public static ScriptedReply NoAnswer() => new(0, Array.Empty<KeyValuePair<string, string>>(), Array.Empty<byte>()) { Silent = true };
}
