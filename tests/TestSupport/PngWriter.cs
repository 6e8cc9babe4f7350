/*
 * Builds a PNG in memory: Write packs samples into filtered rows, compresses them and wraps the
 * result in chunks, and Rgba is a shortcut to it for 8-bit colour. Filter and Paeth turn each row
 * into differences from its neighbours, and Chunk adds the length and the checksum from Crc. Rows
 * must be packed before they are filtered, and all passes are compressed as one stream. Nothing is
 * kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Pravok.TestSupport;

/// <summary>
/// Writes small PNG files for tests: any colour type and bit depth, samples given per pixel (top row first, as the
/// file stores them), one row filter for all rows, optionally Adam7-interlaced, with extra chunks placed before the
/// image data. Written from the file format alone, so a decoder test does not check a decoder against itself.
/// </summary>
public static class PngWriter
{
    /// <summary>
    /// First column and row of each of the seven Adam7 passes; the next line holds the steps. The
    /// second pass, for example, takes columns 4, 12, 20 and rows 0, 8, 16.
    /// </summary>
    private static readonly int[] s_x0 = { 0, 4, 0, 2, 0, 1, 0 }, s_y0 = { 0, 0, 4, 0, 2, 0, 1 };
    private static readonly int[] s_dx = { 8, 8, 4, 4, 2, 2, 1 }, s_dy = { 8, 8, 8, 4, 4, 2, 2 };

    /// <summary>Samples are the pixel's values, as many as the colour type has channels, each below 2^bitDepth.</summary>
    public static byte[] Write(int width, int height, int colorType, int bitDepth, Func<int, int, int[]> samples,
        int filter = 0, bool interlace = false, params (string Type, byte[] Data)[] extraChunks)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Bits per pixel, not bytes.
        int bpp = channels * bitDepth;
        using var raw = new MemoryStream();
        for (int pass = 0; pass < (interlace ? 7 : 1); pass++)
        {
            var xs = new List<int>();
            var ys = new List<int>();
            for (int x = interlace ? s_x0[pass] : 0; x < width; x += interlace ? s_dx[pass] : 1) xs.Add(x);
            for (int y = interlace ? s_y0[pass] : 0; y < height; y += interlace ? s_dy[pass] : 1) ys.Add(y);
            // A pass without pixels adds nothing, not even a filter byte. An image four pixels
            // wide has no second pass, since that starts at column 4.
            if (xs.Count == 0 || ys.Count == 0) continue;
            // Rows are padded to a whole byte: three 4-bit pixels are 12 bits, and (12 + 7) / 8 =
            // 2 bytes.
            int rowBytes = (xs.Count * bpp + 7) / 8;
            // Starts as zeros in every pass, because the first row of a pass has no row above it.
            var previous = new byte[rowBytes];
            foreach (int y in ys)
            {
                var row = new byte[rowBytes];
                int bit = 0;
                foreach (int x in xs)
                {
                    foreach (int s in samples(x, y))
                    {
                        if (bitDepth == 16)
                        {
                            // 16-bit samples are stored high byte first.
                            row[bit / 8] = (byte)(s >> 8);
                            row[bit / 8 + 1] = (byte)s;
                        }
                        else
                        {
                            // Packs from the high bit down. With 2-bit samples the second has bit
                            // = 2 and shifts by 8 - 2 - 2 = 4, so a 3 becomes 0x30. A sample too
                            // large for its depth would spill into its neighbour.
                            row[bit / 8] |= (byte)(s << (8 - bitDepth - bit % 8));
                        }
                        bit += bitDepth;
                    }
                }
                raw.WriteByte((byte)filter);
                // The filter looks back one whole pixel, or one byte when pixels are smaller than
                // that.
                raw.Write(Filter(filter, row, previous, Math.Max(1, bpp / 8)));
                // Keeps the unfiltered row, since prediction works on the real bytes and not on
                // the differences.
                previous = row;
            }
        }

        using var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Bytes 10 and 11 stay zero: the format defines only method 0 for compression and for
        // filtering.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = interlace ? (byte)1 : (byte)0;
        Chunk(file, "IHDR", header);
        // Written in the order given. A colour type 3 image needs its palette passed in here as
        // "PLTE".
        foreach (var (type, data) in extraChunks) Chunk(file, type, data);
        using (var packed = new MemoryStream())
        {
            // The compressor must be disposed before the bytes are taken, as that writes the end
            // of the stream; leaveOpen keeps the buffer readable.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
            var all = packed.ToArray();
            // Two data chunks, so readers must join them.
            Chunk(file, "IDAT", all[..(all.Length / 2)]);
            Chunk(file, "IDAT", all[(all.Length / 2)..]);
        }
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>An 8-bit RGBA image from colours given as (r, g, b, a) bytes, top row first.</summary>
    public static byte[] Rgba(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel) =>
        Write(width, height, 6, 8, (x, y) =>
        {
            var p = pixel(x, y);
            return new int[] { p.R, p.G, p.B, p.A };
        });

    /// <summary>
    /// Neighbours left of the row count as zero. The difference wraps modulo 256: a byte of 5 with
    /// a prediction of 10 is stored as 251, and a decoder adds 10 back to get 5.
    /// </summary>
    private static byte[] Filter(int filter, byte[] row, byte[] previous, int stride)
    {
        var output = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= stride ? row[i - stride] : 0, b = previous[i], c = i >= stride ? previous[i - stride] : 0;
            int predictor = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            output[i] = (byte)(row[i] - predictor);
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length covers the data alone, while the checksum covers type and data. IEND thus has
    /// length 0 but still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        file.Write(crc);
    }

    /// <summary>
    /// CRC-32 worked bit by bit, lowest bit first, with the register inverted at the start and the
    /// end as PNG requires.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
