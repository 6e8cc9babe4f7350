namespace Pravok.TestSupport;

/// <summary>A request as <see cref="ScriptedHttpServer"/> received it; <see cref="Index"/> counts from 0 in arrival order.</summary>
public sealed record ScriptedRequest(int Index, string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);

    public string? Header(string name)
    {
        foreach (var (k, v) in Headers)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }
}
