/*
 * Checks Texture2D's pixel access, its version counter, the soft dot it generates, and the sprites
 * cut from it. Writes show up in GetPixel at once, while Version stays put until Apply raises it.
 * Colours are stored as eight-bit channels, so values read back may differ slightly from those
 * written.
 */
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
        // The index is y * width + x, so (1, 0) lands at 1.
        Assert.Equal(Color.Red, texture.GetPixels()[1]);
        Assert.Equal(Color.White, texture.GetPixel(-5, 0)); // reads clamp to the edge
        Assert.Equal(version, texture.Version);
        texture.Apply();
        Assert.Equal(version + 1, texture.Version);

        var block = Enumerable.Repeat(Color.Green, 4).ToArray();
        // Columns 3 and 4 are asked for but the texture ends at 3; the part inside is written and
        // the rest dropped, without an error.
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
        // The sprite would reach 1 + 2 = 3 on a texture only 2 wide.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(1, 1, 2, 2), Vector2.Zero));
    }

    [Fact]
    public void ASpriteKnowsItsTextureCoordinates()
    {
        var texture = new Texture2D(64, 32);
        var sprite = Sprite.Create(texture, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f));
        // Pixels divided by texture size: 16 / 64 and 8 / 32 for the corner, 32 / 64 and 16 / 32
        // for the extent.
        RectTransformTests.AssertRect(new Rect(0.25f, 0.25f, 0.5f, 0.5f), sprite.UvRect);
        Assert.Equal(100f, sprite.PixelsPerUnit);
    }

    [Fact]
    public void FillPaintsEveryPixelAndChannelsKeepEightBits()
    {
        var texture = new Texture2D(3, 2);
        int version = texture.Version;
        texture.Fill(new Color(0.5f, 0.25f, 1f, 0.2f));
        // Channels round to the nearest byte: 0.5 x 255 = 127.5 becomes 128, and 63.75 becomes 64.
        Assert.All(texture.GetPixels(), p => Assert.Equal(Color.FromBytes(128, 64, 255, 51), p));
        Assert.Equal(version, texture.Version);

        texture.SetPixels(Enumerable.Repeat(new Color(2f, -1f, 0.999f, 1f), 6).ToArray());
        // Values outside 0 to 1 are clamped first; 0.999 rounds up to 255 and reads back as
        // exactly 1.
        Assert.Equal(new Color(1f, 0f, 1f, 1f), texture.GetPixel(2, 1));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(16)]
    [InlineData(33)]
    public void ASoftDotIsWhiteOpaqueInTheMiddleAndFadesEvenlyToNothingAtTheRim(int size)
    {
        var dot = Texture2D.SoftDot(size);
        Assert.Equal(size, dot.Width);
        Assert.Equal(size, dot.Height);
        int c = size / 2;
        // An even size has no centre pixel, so c lies half a pixel off and the alpha need not
        // reach 1.
        Assert.True(dot.GetPixel(c, c).a > 0.8f, $"the middle is {dot.GetPixel(c, c)}");
        Assert.Equal(0f, dot.GetPixel(0, 0).a);
        Assert.Equal(0f, dot.GetPixel(size - 1, size - 1).a);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = dot.GetPixel(x, y);
                // Colour stays white even where alpha is 0; only alpha shapes the dot.
                Assert.Equal((1f, 1f, 1f), (p.r, p.g, p.b));
                Assert.Equal(p, dot.GetPixel(size - 1 - x, y));
                Assert.Equal(p, dot.GetPixel(y, x));
                // Checking the right half is enough, since the mirror and the x-y swap above carry
                // the result to the other sides.
                if (x > c) Assert.True(p.a <= dot.GetPixel(x - 1, y).a, $"the alpha rises outwards at ({x}, {y})");
            }
        }
        // A size too small for a dot is raised to 2, not refused.
        Assert.Equal(2, Texture2D.SoftDot(0).Width);
    }
}
