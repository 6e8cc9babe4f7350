using System.Numerics;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

public class TextureTests
{
    [Fact]
    public void PixelsAreWrittenInRowsFromTheBottomAndReachTheGpuAtApply()
    {
        var texture = new Texture2D(4, 2);
        Assert.Equal(Color.White, texture.GetPixel(3, 1));
        int version = texture.Version;

        texture.SetPixel(1, 0, Color.Red);
        texture.SetPixel(9, 9, Color.Blue); // outside: ignored
        Assert.Equal(Color.Red, texture.GetPixel(1, 0));
        Assert.Equal(Color.Red, texture.GetPixels()[1]);
        Assert.Equal(Color.White, texture.GetPixel(-5, 0)); // reads clamp to the edge
        Assert.Equal(version, texture.Version);
        texture.Apply();
        Assert.Equal(version + 1, texture.Version);

        var block = Enumerable.Repeat(Color.Green, 4).ToArray();
        texture.SetPixels(3, 0, 2, 2, block); // half of it hangs off the right edge
        Assert.Equal(Color.Green, texture.GetPixel(3, 1));
        Assert.Equal(Color.White, texture.GetPixel(2, 1));
    }

    [Fact]
    public void WrongSizesAreRejectedWithTheirNumbers()
    {
        var texture = new Texture2D(2, 2);
        var e = Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
        Assert.Contains("needs 4 colours", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(1, 1, 2, 2), Vector2.Zero));
    }

    [Fact]
    public void ASpriteKnowsItsTextureCoordinates()
    {
        var texture = new Texture2D(64, 32);
        var sprite = Sprite.Create(texture, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f));
        RectTransformTests.AssertRect(new Rect(0.25f, 0.25f, 0.5f, 0.5f), sprite.UvRect);
        Assert.Equal(100f, sprite.PixelsPerUnit);
    }
}
