/*
 * Turns PNG bytes into RGBA rows in two stages, both run by Decode. It first walks the chunks,
 * gathering the header fields, palette, transparency and the joined IDAT bytes, then inflates
 * those into one buffer sized from the header and rebuilds the image row by row. PassSize drives
 * both the sizing loop and the reading loop, so the two must keep skipping the same empty passes.
 * Rows have to be unfiltered in order, since each may depend on the finished row above it, and
 * WritePixel must see a row only after Unfilter has. Detected faults travel back as error text,
 * null meaning success.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pravok.Engine;

/// <summary>
/// Reads PNG files into RGBA pixels, all in managed code: every colour type and bit depth of the format, palettes
/// and their transparency, and interlaced images. Chunk checksums are verified; ancillary chunks other than the
/// transparency chunk are skipped. Images larger than <see cref="MaxPixels"/> are refused, so a hostile file cannot
/// make it allocate without bound. Thread-safe: it touches no engine object.
/// </summary>
public static class PngDecoder
{
    /// <summary>The largest image accepted: 64 megapixels.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>
    /// Filled once when the type is initialised and only read afterwards, so concurrent decodes can
    /// share it.
    /// </summary>
    private static readonly uint[] s_crcTable = MakeCrcTable();

    // Adam7: the start column, start row, column step and row step of each pass.
    private static readonly int[] s_passX0 = { 0, 4, 0, 2, 0, 1, 0 };
    /// <summary>
    /// The four tables are read at the same index: index 3 starts at column 2, row 0 and steps by 4
    /// and 4, so it holds x = 2, 6, 10 on rows 0, 4, 8.
    /// </summary>
    private static readonly int[] s_passY0 = { 0, 0, 4, 0, 2, 0, 1 };
    private static readonly int[] s_passDx = { 8, 8, 4, 4, 2, 2, 1 };
    private static readonly int[] s_passDy = { 8, 8, 8, 4, 4, 2, 2 };

    /// <summary>True when the data starts with the PNG signature.</summary>
    public static bool HasSignature(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(s_signature);

    /// <summary>
    /// Decodes <paramref name="data"/>. On success <paramref name="rgba"/> holds four bytes a pixel with rows from
    /// the bottom up (the order of <see cref="Texture2D.PixelBytes"/>); on failure it is empty and
    /// <paramref name="error"/> says why.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string? error)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        try
        {
            error = Decode(data, out width, out height, out rgba);
        }
        catch (InvalidDataException ex)
        {
            // ZLibStream throws this exception type for damaged compressed data. Other exception
            // types pass through to the caller.
            error = "Corrupt image data: " + ex.Message;
        }
        if (error is null) return true;
        // Decode sets the size as soon as it has read the header, and creates the pixel array
        // before the rows are checked, so a late failure leaves partial results that must be wiped
        // here.
        width = height = 0;
        rgba = Array.Empty<byte>();
        return false;
    }

    private static string? Decode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        if (!HasSignature(data)) return "Not a PNG file";

        int bitDepth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null, transparentKey = null;
        using var compressed = new MemoryStream();
        bool seenHeader = false, seenEnd = false;
        int pos = 8;
        // Twelve bytes is the smallest chunk: length, type and checksum at four bytes each, with
        // an empty body. A shorter tail ends the loop, and the check for the end chunk then
        // decides the outcome.
        while (pos + 12 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // An int plus a uint is summed as a long, so a huge length cannot wrap round and pass.
            // After this test the casts of length to int lose nothing.
            if (length > int.MaxValue || pos + 12 + length > data.Length) return "Chunk runs past the end of the file";
            var typeAndData = data.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            // The checksum covers the type and the body but not the length field.
            if (Crc(typeAndData) != crc) return "Chunk checksum mismatch";
            var type = typeAndData[..4];
            var body = typeAndData[4..];
            pos += 12 + (int)length;

            // With the header forced to come first, the tRNS branch can rely on colorType being
            // set.
            if (!seenHeader && !type.SequenceEqual("IHDR"u8)) return "First chunk is not the header";
            if (type.SequenceEqual("IHDR"u8))
            {
                if (seenHeader || body.Length != 13) return "Bad header chunk";
                seenHeader = true;
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body);
                uint h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                // The product is taken as a long and tested before any pixel buffer is allocated.
                // 8192 x 8192 is exactly the limit and passes.
                if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue || (long)w * h > MaxPixels)
                    return $"Unsupported image size {w}x{h}";
                width = (int)w;
                height = (int)h;
                bitDepth = body[8];
                colorType = body[9];
                interlace = body[12];
                if (body[10] != 0 || body[11] != 0 || interlace > 1) return "Unknown compression, filter or interlace method";
                if (!IsValidDepth(colorType, bitDepth)) return $"Invalid bit depth {bitDepth} for colour type {colorType}";
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 256 * 3) return "Bad palette";
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // For palette images the chunk holds one alpha byte per palette index. For grey
                // and RGB it holds one 16-bit value per channel, naming the single colour that is
                // fully transparent. Any other combination is ignored without an error.
                if (colorType == 3) paletteAlpha = body.ToArray();
                else if ((colorType == 0 && body.Length == 2) || (colorType == 2 && body.Length == 6)) transparentKey = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The IDAT bodies form one zlib stream that may be split at any byte, so they are
                // joined before inflating.
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                seenEnd = true;
                break;
            }
            else if ((type[0] & 0x20) == 0)
            {
                return "Unknown critical chunk " + System.Text.Encoding.ASCII.GetString(type);
            }
        }
        if (!seenHeader || !seenEnd) return "File ends before the image does";
        if (colorType == 3 && palette is null) return "Palette image without a palette";

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // Filters refer back by one whole pixel in bytes, or by one byte when pixels are smaller
        // than that: 16-bit RGB gives 6, 1-bit grey gives 1.
        int filterStride = Math.Max(1, bitsPerPixel / 8);

        long rawSize = 0;
        for (int pass = 0; pass < (interlace == 1 ? 7 : 1); pass++)
        {
            var (pw, ph) = PassSize(interlace, pass, width, height);
            // Each row is a filter byte plus its packed pixels rounded up to whole bytes: 10
            // pixels at 1 bit take 1 + 2 = 3 bytes. Empty passes store nothing, not even filter
            // bytes.
            if (pw > 0 && ph > 0) rawSize += ph * (1 + ((long)pw * bitsPerPixel + 7) / 8);
        }
        if (rawSize > int.MaxValue) return "Image too large";
        var raw = new byte[rawSize];
        // Writing left the position at the end, where the inflater would find no data.
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, so it repeats until the buffer is
                // full; 0 means the stream has run out.
                int n = inflate.Read(raw, read, raw.Length - read);
                if (n == 0) return "Image data ends early";
                read += n;
            }
        }

        rgba = new byte[(long)width * height * 4];
        int offset = 0;
        for (int pass = 0; pass < (interlace == 1 ? 7 : 1); pass++)
        {
            var (pw, ph) = PassSize(interlace, pass, width, height);
            if (pw == 0 || ph == 0) continue;
            int rowBytes = (int)(((long)pw * bitsPerPixel + 7) / 8);
            // The first row of each pass has no row above it and the filters count that as zeros,
            // so a fresh array is needed per pass.
            var previous = new byte[rowBytes];
            for (int row = 0; row < ph; row++)
            {
                int filter = raw[offset];
                var line = raw.AsSpan(offset + 1, rowBytes);
                if (!Unfilter(filter, line, previous, filterStride)) return "Unknown row filter " + filter;
                int y = interlace == 1 ? s_passY0[pass] + row * s_passDy[pass] : row;
                for (int col = 0; col < pw; col++)
                {
                    int x = interlace == 1 ? s_passX0[pass] + col * s_passDx[pass] : col;
                    // PNG stores the top row first, so y is flipped: with height 4, row 0 lands in
                    // output row 3. MaxPixels keeps this product within an int.
                    int target = ((height - 1 - y) * width + x) * 4;
                    WritePixel(line, col, colorType, bitDepth, palette, paletteAlpha, transparentKey, rgba.AsSpan(target, 4));
                }
                // The copy must follow Unfilter, because the next row builds on finished bytes,
                // not on filtered ones.
                line.CopyTo(previous);
                offset += 1 + rowBytes;
            }
        }
        return null;
    }

    /// <summary>
    /// Later code leans on this table: only types 0 and 3 can have samples below 8 bits, and no
    /// other type numbers get through.
    /// </summary>
    private static bool IsValidDepth(int colorType, int bitDepth) => colorType switch
    {
        0 => bitDepth is 1 or 2 or 4 or 8 or 16,
        3 => bitDepth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => bitDepth is 8 or 16,
        _ => false,
    };

    private static (int Width, int Height) PassSize(int interlace, int pass, int width, int height)
    {
        if (interlace == 0) return (width, height);
        // Division rounded up, counting the columns from the pass's start that fall inside the
        // image. At index 1, width 5 gives (5 - 4 + 8 - 1) / 8 = 1 and width 4 gives 7 / 8 = 0.
        int w = (width - s_passX0[pass] + s_passDx[pass] - 1) / s_passDx[pass];
        int h = (height - s_passY0[pass] + s_passDy[pass] - 1) / s_passDy[pass];
        return (Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>
    /// Undoes the row's filter in place, going left to right so that the bytes read to the left are
    /// already restored. Sums wrap modulo 256, so 200 + 100 gives 44. Returns false for an unknown
    /// filter number.
    /// </summary>
    private static bool Unfilter(int filter, Span<byte> line, ReadOnlySpan<byte> previous, int stride)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (int i = stride; i < line.Length; i++) line[i] += line[i - stride];
                return true;
            case 2:
                for (int i = 0; i < line.Length; i++) line[i] += previous[i];
                return true;
            case 3:
                // The left and upper bytes are added as ints before halving, so the carry
                // survives: 200 and 101 give 150.
                for (int i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= stride ? line[i - stride] : 0) + previous[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    // Paeth filter: a is left, b above, c above left. The one nearest to a + b - c
                    // is added, ties going to a, then b. With a = 10, b = 20, c = 10 the estimate
                    // is 20, so b is used.
                    int a = i >= stride ? line[i - stride] : 0, b = previous[i], c = i >= stride ? previous[i - stride] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default:
                return false;
        }
    }

    private static void WritePixel(ReadOnlySpan<byte> line, int col, int colorType, int bitDepth, byte[]? palette,
        byte[]? paletteAlpha, byte[]? key, Span<byte> target)
    {
        switch (colorType)
        {
            case 0:
            {
                int sample = Sample(line, col, bitDepth);
                byte g = ToByte(sample, bitDepth);
                // The key is compared with the raw sample, before reduction to 8 bits: 0x1234 and
                // 0x1235 both come out as 0x12, yet only the exact match turns clear.
                bool clear = key is not null && sample == BinaryPrimitives.ReadUInt16BigEndian(key);
                target[0] = target[1] = target[2] = g;
                target[3] = clear ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int index = Sample(line, col, bitDepth);
                // An index past the palette reads as opaque black rather than failing the whole image.
                bool inside = index * 3 + 2 < palette!.Length;
                target[0] = inside ? palette[index * 3] : (byte)0;
                target[1] = inside ? palette[index * 3 + 1] : (byte)0;
                target[2] = inside ? palette[index * 3 + 2] : (byte)0;
                // The alpha table may be shorter than the palette; indices past its end are
                // opaque.
                target[3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                break;
            }
            default:
            {
                // Types 2, 4 and 6 arrive here, all with 8 or 16 bits, so samples start on whole
                // bytes.
                int channels = colorType switch { 2 => 3, 4 => 2, _ => 4 };
                int bytesPerSample = bitDepth / 8;
                int start = col * channels * bytesPerSample;
                Span<int> s = stackalloc int[4];
                for (int c = 0; c < channels; c++)
                    s[c] = bytesPerSample == 2 ? BinaryPrimitives.ReadUInt16BigEndian(line[(start + c * 2)..]) : line[start + c];
                if (colorType == 4)
                {
                    target[0] = target[1] = target[2] = ToByte(s[0], bitDepth);
                    target[3] = ToByte(s[1], bitDepth);
                }
                else
                {
                    for (int c = 0; c < 3; c++) target[c] = ToByte(s[c], bitDepth);
                    bool clear = colorType == 2 && key is not null && s[0] == BinaryPrimitives.ReadUInt16BigEndian(key)
                        && s[1] == BinaryPrimitives.ReadUInt16BigEndian(key.AsSpan(2)) && s[2] == BinaryPrimitives.ReadUInt16BigEndian(key.AsSpan(4));
                    target[3] = colorType == 6 ? ToByte(s[3], bitDepth) : clear ? (byte)0 : (byte)255;
                }
                break;
            }
        }
    }

    /// <summary>Sample number <paramref name="index"/> of a row packed at 1, 2, 4, 8 or 16 bits a sample.</summary>
    private static int Sample(ReadOnlySpan<byte> line, int index, int bitDepth)
    {
        if (bitDepth == 16) return BinaryPrimitives.ReadUInt16BigEndian(line[(index * 2)..]);
        if (bitDepth == 8) return line[index];
        int perByte = 8 / bitDepth;
        // The leftmost sample sits in the highest bits. At 2 bits, index 5 is in byte 1 at
        // position 1, giving a shift of 8 - 2 * 2 = 4.
        int shift = 8 - bitDepth * (index % perByte + 1);
        return (line[index / perByte] >> shift) & ((1 << bitDepth) - 1);
    }

    /// <summary>
    /// Small depths are stretched so the largest sample becomes 255: 2 bits give 0, 85, 170 and
    /// 255. 16-bit samples keep their high byte.
    /// </summary>
    private static byte ToByte(int sample, int bitDepth) => bitDepth switch
    {
        16 => (byte)(sample >> 8),
        8 => (byte)sample,
        _ => (byte)(sample * 255 / ((1 << bitDepth) - 1)),
    };

    /// <summary>
    /// CRC-32 taken a byte at a time: the register starts as all ones and is inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works lowest bit first, eight steps for the eight bits of a byte, so Crc needs just
            // one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
