/*
 * Builds URLs with UrlBuilder and compares the exact text. Parts go in the order scheme,
 * authority, path, query, and the builder remembers the last one, which decides what may follow.
 * Text given to the constructor or to SetUrl sets that state too. Each test makes its own builder,
 * so nothing is shared between them.
 */
using KelvorEngine;

namespace Pravok.Game.Tests.Services.Downloads;

public class UrlBuilderTests
{
    [Fact]
    public void PartsAppendInOrderAndAQueryIsEscaped()
    {
        // The path comes without a slash and gets one. In the query value, "ä" becomes its two
        // UTF-8 bytes and "&" and "=" are escaped, so they can't be taken for separators.
        var url = new UrlBuilder().AppendScheme("https").AppendAuthority("example.org", port: 8080).AppendPath("a/b")
            .AppendQuery("the key", "ä&=").AppendQuery("n", "1");
        Assert.Equal("https://example.org:8080/a/b?the%20key=%C3%A4%26%3D&n=1", url.ToString());
        var error = Assert.Throws<InvalidOperationException>(() => url.AppendScheme("http"));
        Assert.EndsWith("QUERY", error.Message, StringComparison.Ordinal);
        // Compared again because a refused append must leave the text untouched.
        Assert.Equal("https://example.org:8080/a/b?the%20key=%C3%A4%26%3D&n=1", url.ToString());
    }

    /// <summary>
    /// A null and an empty user both leave out the "@". Port -1 means no port, while 0 is a real
    /// value and is written.
    /// </summary>
    [Theory]
    [InlineData(null, -1, "x://host")]
    [InlineData("", -1, "x://host")]
    [InlineData("me", 0, "x://me@host:0")]
    public void AnAuthorityHasItsUserAndPortOnlyWhenGiven(string? user, int port, string expected)
    {
        Assert.Equal(expected, new UrlBuilder().AppendScheme("x").AppendAuthority("host", user, port).ToString());
    }

    [Theory]
    [InlineData("/abs", "s:/abs")]
    [InlineData("rel", "s:/rel")]
    [InlineData("", "s:/")]
    public void APathGetsOneLeadingSlash(string path, string expected)
    {
        Assert.Equal(expected, new UrlBuilder().AppendScheme("s").AppendPath(path).ToString());
    }

    /// <summary>
    /// Each row holds the starting text, an append that must be refused, and the last part the
    /// message must name.
    /// </summary>
    public static TheoryData<string, Func<UrlBuilder, UrlBuilder>, string> OutOfOrder() => new()
    {
        { "", b => b.AppendAuthority("h"), "NULL" },
        { "", b => b.AppendPath("p"), "NULL" },
        { "", b => b.AppendQuery("k", "v"), "NULL" },
        { "s:", b => b.AppendQuery("k", "v"), "SCHEME" },
        { "s://h", b => b.AppendAuthority("h"), "AUTH" },
        { "s://h/p", b => b.AppendScheme("s"), "PATH" },
        { "s://h/p?k=v", b => b.AppendPath("more"), "QUERY" },
    };

    [Theory]
    [MemberData(nameof(OutOfOrder))]
    public void OutOfOrderAppendsThrowAndChangeNothing(string start, Func<UrlBuilder, UrlBuilder> append, string part)
    {
        var builder = new UrlBuilder(start);
        var error = Assert.Throws<InvalidOperationException>(() => append(builder));
        Assert.Equal("Invalid call. _lastPart = " + part, error.Message);
        Assert.Equal(start, builder.ToString());
    }

    [Theory]
    [InlineData("s://h/p", "s://h/p/q?a=b")]
    [InlineData("s://h", "s://h/q?a=b")]
    [InlineData("s:", "s:/q?a=b")]
    public void SetUrlCarriesOnFromThePartTheUrlEndsIn(string url, string expected)
    {
        Assert.Equal(expected, new UrlBuilder(url).AppendPath("q").AppendQuery("a", "b").ToString());
    }

    /// <summary>
    /// The number in the message is the index of the first slash: 0 in "/only", 1 in "a/b".
    /// </summary>
    [Theory]
    [InlineData("/only", 0)]
    [InlineData("a/b", 1)]
    public void ASlashTooNearTheStartIsRefusedButKeepsTheText(string url, int index)
    {
        var builder = new UrlBuilder();
        var error = Assert.Throws<FormatException>(() => builder.SetUrl(url));
        Assert.Equal("Invalid slash placement: " + index, error.Message);
        Assert.Equal(url, builder.ToString());
        // Passes by not throwing: the text was kept, but no last part was recorded, so a scheme is
        // still accepted.
        builder.AppendScheme("s");
    }
}
