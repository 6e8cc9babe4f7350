/*
 * Runs PngDecoder over images built in memory by PngWriter and compares the result with values
 * worked out separately. Samples gives the raw channel values of a pixel; the writer stores them,
 * and Expected turns the same values into the RGBA bytes the decoder should return. Further tests
 * cover the tRNS colour key and a table of damaged files, which must be refused with a message
 * instead of an exception.
 */
using System.Buffers.Binary;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Rendering;

public class PngDecoderTests
{
    private const int W = 13, H = 11;

    // Odd sizes leave partial bytes at low depths and partial Adam7 passes.
    private static int[] Samples(int colorType, int bitDepth, int x, int y)
    {
        // PNG colour types: 0 is grey, 2 is RGB, 3 is a palette index, 4 is grey with alpha and 6
        // is RGBA.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int max = 1 << bitDepth;
        // Values wrap at the depth's range, so at 1 bit neighbouring pixels alternate between 0
        // and 1. The larger factors at 16 bits make the high and the low byte both vary.
        var s = new int[channels];
        for (int c = 0; c < channels; c++)
            s[c] = bitDepth == 16 ? (x * 7919 + y * 10477 + c * 31337) % max : (x * 7 + y * 13 + c * 5) % max;
        return s;
    }

    /// <summary>
    /// Entry i is (i, 255 - i, 3i modulo 256), so 100 gives (100, 155, 44). Expected repeats this
    /// formula for colour type 3, so the two must change together.
    /// </summary>
    private static byte[] Palette(int entries)
    {
        var p = new byte[entries * 3];
        for (int i = 0; i < entries; i++)
        {
            p[i * 3] = (byte)i;
            p[i * 3 + 1] = (byte)(255 - i);
            p[i * 3 + 2] = (byte)(i * 3);
        }
        return p;
    }

    /// <summary>
    /// Sixteen bits keep the high byte (0x1234 becomes 0x12); depths under 8 are stretched so that
    /// their maximum becomes 255, as 2-bit 1 becomes 1 * 255 / 3 = 85.
    /// </summary>
    private static byte ToByte(int s, int bitDepth) => bitDepth == 16 ? (byte)(s >> 8) : bitDepth == 8 ? (byte)s : (byte)(s * 255 / ((1 << bitDepth) - 1));

    private static (byte, byte, byte, byte) Expected(int colorType, int bitDepth, int[] s, byte[] paletteAlpha) => colorType switch
    {
        0 => (ToByte(s[0], bitDepth), ToByte(s[0], bitDepth), ToByte(s[0], bitDepth), 255),
        2 => (ToByte(s[0], bitDepth), ToByte(s[1], bitDepth), ToByte(s[2], bitDepth), 255),
        3 => ((byte)s[0], (byte)(255 - s[0]), (byte)(s[0] * 3), s[0] < paletteAlpha.Length ? paletteAlpha[s[0]] : (byte)255),
        4 => (ToByte(s[0], bitDepth), ToByte(s[0], bitDepth), ToByte(s[0], bitDepth), ToByte(s[1], bitDepth)),
        _ => (ToByte(s[0], bitDepth), ToByte(s[1], bitDepth), ToByte(s[2], bitDepth), ToByte(s[3], bitDepth)),
    };

    [Theory]
    [InlineData(0, 1, 0, false)]
    [InlineData(0, 2, 1, false)]
    [InlineData(0, 4, 2, true)]
    [InlineData(0, 8, 3, false)]
    [InlineData(0, 16, 4, true)]
    [InlineData(2, 8, 4, false)]
    [InlineData(2, 16, 1, true)]
    [InlineData(3, 1, 2, false)]
    [InlineData(3, 2, 3, true)]
    [InlineData(3, 4, 0, false)]
    [InlineData(3, 8, 4, true)]
    [InlineData(4, 8, 3, true)]
    [InlineData(4, 16, 2, false)]
    [InlineData(6, 8, 4, false)]
    [InlineData(6, 8, 1, true)]
    [InlineData(6, 16, 3, false)]
    public void EveryColourTypeDepthFilterAndInterlaceDecodesToTheSamePixels(int colorType, int bitDepth, int filter, bool interlace)
    {
        var extra = new List<(string, byte[])>();
        // Alpha for half the palette only: entries past the table stay opaque.
        var paletteAlpha = Enumerable.Range(0, (1 << System.Math.Min(bitDepth, 8)) / 2 + 1).Select(i => (byte)(i * 37)).ToArray();
        // At 4 bits the palette has 16 colours but the alpha table 16 / 2 + 1 = 9 entries, so
        // indices 9 to 15 must decode as 255.
        if (colorType == 3)
        {
            extra.Add(("PLTE", Palette(1 << bitDepth)));
            extra.Add(("tRNS", paletteAlpha));
        }
        var png = PngWriter.Write(W, H, colorType, bitDepth, (x, y) => Samples(colorType, bitDepth, x, y), filter, interlace, extra.ToArray());

        Assert.True(PngDecoder.TryDecode(png, out int width, out int height, out var rgba, out var error), error);
        Assert.Null(error);
        Assert.Equal((W, H), (width, height));
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                // The file stores the top row first; the pixels come out bottom row first.
                int i = ((H - 1 - y) * W + x) * 4;
                var expected = Expected(colorType, bitDepth, Samples(colorType, bitDepth, x, y), paletteAlpha);
                Assert.Equal(expected, (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
        }
    }

    [Theory]
    [InlineData(0, 8, new[] { 0, 77 }, new[] { 77 }, new[] { 78 })]
    [InlineData(2, 8, new[] { 0, 1, 0, 2, 0, 3 }, new[] { 1, 2, 3 }, new[] { 1, 2, 4 })]
    [InlineData(2, 16, new[] { 0x12, 0x34, 0, 2, 0xff, 0xff }, new[] { 0x1234, 2, 0xffff }, new[] { 0x1235, 2, 0xffff })]
    public void ATransparencyKeyClearsExactlyTheMatchingColour(int colorType, int bitDepth, int[] key, int[] keyed, int[] other)
    {
        // The key holds two big-endian bytes per channel, whatever the depth. The second pixel
        // differs by one in a single channel; 0x1234 and 0x1235 share their high byte, so the
        // match has to be made on the full 16 bits, before reduction to 8.
        var png = PngWriter.Write(2, 1, colorType, bitDepth, (x, _) => x == 0 ? keyed : other, 0, false,
            ("tRNS", key.Select(k => (byte)k).ToArray()));
        Assert.True(PngDecoder.TryDecode(png, out _, out _, out var rgba, out var error), error);
        Assert.Equal(0, rgba[3]);
        Assert.Equal(255, rgba[7]);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = PngWriter.Rgba(4, 4, (x, y) => ((byte)x, (byte)y, 0, 255));
        var badCrc = (byte[])good.Clone();
        // Byte 20 lies in the header's height, so the stored checksum no longer matches the
        // header.
        badCrc[20] ^= 0xFF;
        var huge = PngWriter.Write(1, 1, 6, 8, (_, _) => new[] { 1, 2, 3, 4 });
        // The checksum is made valid again, so it cannot be the reason for the refusal.
        Reheader(huge, 100_000, 100_000);
        var badFilter = PngWriter.Write(3, 2, 6, 8, (_, _) => new[] { 1, 2, 3, 4 }, filter: 9);
        // The end chunk is 12 bytes (length, type and checksum, no data): cutting 12 removes just
        // that, cutting 20 reaches into what precedes it. Four bits per channel is not a legal
        // depth for RGB.
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "not a png", "GIF89a not a png at all"u8.ToArray() },
            { "signature only", good[..8] },
            { "cut in the data", good[..(good.Length - 20)] },
            { "no end chunk", good[..(good.Length - 12)] },
            { "checksum", badCrc },
            { "too large", huge },
            { "palette missing", PngWriter.Write(2, 2, 3, 8, (_, _) => new[] { 0 }) },
            { "unknown filter", badFilter },
            { "bad depth", PngWriter.Write(2, 2, 2, 4, (_, _) => new[] { 1, 1, 1 }) },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BrokenFilesAreRefusedWithAReasonAndNeverThrow(string why, byte[] data)
    {
        Assert.False(PngDecoder.TryDecode(data, out int w, out int h, out var rgba, out var error), why);
        Assert.False(string.IsNullOrEmpty(error));
        // Reading the length also requires an empty array, not null, after a failure.
        Assert.Equal((0, 0, 0), (w, h, rgba.Length));
    }

    // Rewrites the header's size and its checksum, so only the size is wrong.
    private static void Reheader(byte[] png, int width, int height)
    {
        // Eight signature bytes, four of length and four of type put the width at 16 and the
        // height at 20.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        // CRC-32 bit by bit over the type and the 13 header bytes, 12 to 28; the result is stored
        // right behind them at 29.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in png.AsSpan(12, 17))
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), c ^ 0xFFFFFFFFu);
    }
}
