/*
 * Checks that a system font name yields the shared Font.DefaultMonospace or Font.Default instance
 * itself, with unknown and empty names getting Font.Default.
 */
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

public class SystemFontTests
{
    [Theory]
    [InlineData("Droid Sans Mono", true)]
    [InlineData("Courier monospace", true)]
    [InlineData("Arial", false)]
    [InlineData("", false)]
    public void ASystemFontNameGetsTheShippedFaceOfItsKind(string name, bool monospace)
    {
        var font = Font.CreateDynamicFontFromOSFont(name, 18);
        Assert.Same(monospace ? Font.DefaultMonospace : Font.Default, font);
    }
}
