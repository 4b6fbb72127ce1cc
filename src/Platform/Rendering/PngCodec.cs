/*
 * Turns PNG bytes into textures and textures back into PNG bytes. Decoding walks the chunks,
 * checks each CRC, joins the compressed image data and inflates it in one go, then undoes each
 * row's filter and expands its samples to four bytes per pixel. Encoding runs the other way: it
 * picks a filter per row, compresses the rows and wraps the result in chunks. Both directions flip
 * the row order and predict from the unfiltered row above, so the filter arithmetic on the two
 * sides has to stay in step. The static fields are filled once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// A small managed PNG reader and writer, so images load and screenshots save without a window.
/// Reads non-interlaced grey, grey+alpha, RGB, RGBA (8 and 16 bits) and palette/grey at 1–8 bits,
/// with tRNS transparency; writes 8-bit RGB or RGBA with an adaptive row filter.
/// </summary>
internal static class PngCodec
{
    private static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] s_crcTable = BuildCrcTable();

    // An image this large would take over a gigabyte as RGBA: treat it as broken rather than allocate.
    private const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>
    /// The length test runs first, so input shorter than eight bytes gives false instead of a
    /// failed slice.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(s_signature);

    /// <summary>
    /// Returns null after logging a warning when the data is malformed. Only the four listed
    /// exception types count as malformed; anything else, such as running out of memory, reaches
    /// the caller.
    /// </summary>
    public static Texture2D? Decode(byte[] bytes, Log log, string source)
    {
        try
        {
            return DecodeOrThrow(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            log.Warning($"{source}: broken PNG ({e.Message}); no texture");
            return null;
        }
    }

    /// <summary>
    /// The texture is read as four bytes per pixel whatever its format. Rgba32 keeps all four,
    /// while other formats lose the fourth byte and are written as RGB.
    /// </summary>
    public static byte[] Encode(Texture2D texture)
    {
        bool alpha = texture.Format == TextureFormat.Rgba32;
        int channels = alpha ? 4 : 3;
        int width = texture.Width;
        int height = texture.Height;
        int stride = width * channels;

        using var output = new MemoryStream();
        output.Write(s_signature);
        // The IHDR body is big-endian width and height, then bit depth 8, colour type 6 (RGBA) or
        // 2 (RGB), and zeros for compression, filter method and no interlacing. DecodeOrThrow
        // accepts only zeros in those last three.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = (byte)(alpha ? 6 : 2);
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        // The ZLibStream must be disposed before the IDAT chunk is written, because disposing
        // flushes the last compressed block and the checksum. leaveOpen keeps the memory stream
        // readable after that.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Starts as zeros, which is what PNG prescribes for the row above the first one.
            byte[] previous = new byte[stride];
            byte[] current = new byte[stride];
            byte[] candidate = new byte[stride];
            byte[] best = new byte[stride];
            ReadOnlySpan<byte> pixels = texture.Pixels;
            for (int row = 0; row < height; row++)
            {
                // PNG rows run top-down; the texture keeps its bottom row first
                ReadOnlySpan<byte> src = pixels.Slice((height - 1 - row) * width * 4, width * 4);
                for (int x = 0; x < width; x++)
                {
                    for (int c = 0; c < channels; c++)
                    {
                        current[x * channels + c] = src[x * 4 + c];
                    }
                }

                // All five filters are tried on each row and the lowest score wins. The strict
                // comparison keeps the lower filter number on a tie, so a first row of zeros,
                // where every filter scores 0, is stored with filter 0.
                byte bestFilter = 0;
                long bestScore = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    long score = ApplyFilter(filter, current, previous, candidate, channels);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestFilter = filter;
                        // The next trial overwrites the candidate buffer, so the winner has to be
                        // copied out.
                        Array.Copy(candidate, best, stride);
                    }
                }

                // A stored row is its filter number followed by the filtered bytes. The swap
                // afterwards keeps the unfiltered row as the new previous, since the decoder
                // predicts from restored bytes, not filtered ones.
                z.WriteByte(bestFilter);
                z.Write(best, 0, stride);
                (previous, current) = (current, previous);
            }
        }

        // GetBuffer returns the whole backing array, which can be longer than the data, so it is
        // cut to Length.
        WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>
    /// Gathers all chunks first and validates their combination afterwards. A file without an IHDR
    /// therefore leaves width and height at 0 and fails the size check.
    /// </summary>
    private static Texture2D DecodeOrThrow(byte[] bytes)
    {
        if (!IsPng(bytes))
        {
            throw new InvalidDataException("missing PNG signature");
        }

        int width = 0;
        int height = 0;
        int bitDepth = 0;
        int colorType = -1;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        int pos = 8;
        while (pos < bytes.Length && !sawEnd)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC at four bytes each, with no
            // data.
            if (pos + 12 > bytes.Length)
            {
                throw new InvalidDataException("truncated chunk header");
            }

            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            // A length above int.MaxValue reads as negative and is refused. The 12L makes the sum
            // a long, so a huge length cannot wrap round and pass the test.
            if (length < 0 || pos + 12L + length > bytes.Length)
            {
                throw new InvalidDataException("chunk runs past the end of the file");
            }

            // The CRC covers the type and the data but not the length field, hence this one slice
            // over both.
            ReadOnlySpan<byte> typeAndData = bytes.AsSpan(pos + 4, 4 + length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + length));
            if (Crc(typeAndData) != storedCrc)
            {
                throw new InvalidDataException($"CRC mismatch in chunk at byte {pos}");
            }

            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            ReadOnlySpan<byte> data = typeAndData[4..];
            switch (type)
            {
                case "IHDR":
                    if (data.Length != 13)
                    {
                        throw new InvalidDataException("IHDR of the wrong size");
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colorType = data[9];
                    if (data[10] != 0 || data[11] != 0)
                    {
                        throw new InvalidDataException("unknown compression or filter method");
                    }

                    if (data[12] != 0)
                    {
                        throw new InvalidDataException("interlaced images are not supported");
                    }

                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    transparency = data.ToArray();
                    break;
                case "IDAT":
                    // The compressed stream may be cut at any byte between IDAT chunks, so the
                    // pieces are joined here and inflated only after the walk.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // Bit 0x20 is the lowercase bit in ASCII. A lowercase first letter, as in
                    // gAMA, marks a chunk that may be skipped; an unknown one with an uppercase
                    // letter is needed to show the image, so decoding stops.
                    if ((type[0] & 0x20) == 0)
                    {
                        throw new InvalidDataException($"unknown critical chunk {type}");
                    }

                    break;
            }

            pos += 12 + length;
        }

        // The product is taken as a long, because two large int sides could overflow and slip
        // under the limit.
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
        {
            throw new InvalidDataException($"bad image size {width}x{height}");
        }

        int channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"unknown colour type {colorType}"),
        };
        bool depthOk = colorType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            _ => bitDepth is 8 or 16,
        };
        if (!depthOk)
        {
            throw new InvalidDataException($"bit depth {bitDepth} not valid for colour type {colorType}");
        }

        // Palette entries are three bytes each (red, green, blue), so the length must be a
        // non-zero multiple of 3.
        if (colorType == 3 && (palette == null || palette.Length % 3 != 0 || palette.Length == 0))
        {
            throw new InvalidDataException("palette image without a valid palette");
        }

        if (idat.Length == 0)
        {
            throw new InvalidDataException("no image data");
        }

        int bitsPerPixel = channels * bitDepth;
        // The distance back to the matching byte of the pixel on the left, as the filters use it.
        // 16-bit RGB gives 48 / 8 = 6; 1-bit grey gives 0, raised to 1 because filters work on
        // whole bytes.
        int bytesPerPixel = Math.Max(1, bitsPerPixel / 8);
        // Rows are padded to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2. The long
        // matters, since 67,108,864 pixels at 64 bits come to 2^32 bits, more than an int holds.
        int stride = checked((int)(((long)width * bitsPerPixel + 7) / 8));
        // The extra byte per row is the filter number in front of it.
        byte[] raw = Inflate(idat, checked((stride + 1) * height));

        var texture = new Texture2D(width, height, colorType is 4 or 6 || transparency != null ? TextureFormat.Rgba32 : TextureFormat.Rgb24);
        Span<byte> pixels = texture.PixelBuffer;
        byte[] previous = new byte[stride];
        byte[] current = new byte[stride];
        for (int row = 0; row < height; row++)
        {
            int offset = row * (stride + 1);
            byte filter = raw[offset];
            Array.Copy(raw, offset + 1, current, 0, stride);
            // Unfiltering must come before expansion and go from the top row down, since each row
            // may build on the restored row above it.
            Unfilter(filter, current, previous, bytesPerPixel);
            // PNG stores the top row first and the texture the bottom row first: with height 4,
            // row 0 lands in texture row 3.
            Span<byte> dst = pixels.Slice((height - 1 - row) * width * 4, width * 4);
            ExpandRow(current, dst, width, colorType, bitDepth, palette, transparency);
            (previous, current) = (current, previous);
        }

        texture.Apply();
        return texture;
    }

    private static byte[] Inflate(MemoryStream idat, int expected)
    {
        // Writing left the position at the end, so without the rewind nothing would be read.
        idat.Position = 0;
        byte[] raw = new byte[expected];
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int read = 0;
        while (read < expected)
        {
            // Read may return fewer bytes than asked for, so the loop continues until the buffer
            // is full; 0 means the stream ended early.
            int n = z.Read(raw, read, expected - read);
            if (n == 0)
            {
                throw new InvalidDataException($"image data ends after {read} of {expected} bytes");
            }

            read += n;
        }

        return raw;
    }

    /// <summary>
    /// Restores the row in place from left to right, so row[i - bpp] already holds its final value
    /// when it is used. The byte casts wrap modulo 256, mirroring the subtraction in ApplyFilter.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] previous, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first pixel has no left neighbour, which counts as 0, so its bytes are
                // already right.
                for (int i = bpp; i < row.Length; i++)
                {
                    row[i] = (byte)(row[i] + row[i - bpp]);
                }

                break;
            case 2:
                for (int i = 0; i < row.Length; i++)
                {
                    row[i] = (byte)(row[i] + previous[i]);
                }

                break;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= bpp ? row[i - bpp] : 0;
                    // The sum is an int and does not wrap before halving: 200 and 100 average to
                    // 150.
                    row[i] = (byte)(row[i] + ((left + previous[i]) >> 1));
                }

                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= bpp ? row[i - bpp] : 0;
                    int upLeft = i >= bpp ? previous[i - bpp] : 0;
                    row[i] = (byte)(row[i] + Paeth(left, previous[i], upLeft));
                }

                break;
            default:
                throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    private static void ExpandRow(byte[] row, Span<byte> dst, int width, int colorType, int bitDepth, byte[]? palette, byte[]? trns)
    {
        // 16-bit samples are big-endian, so stepping by two bytes picks the high byte and drops
        // the low one.
        int step = bitDepth == 16 ? 2 : 1;
        for (int x = 0; x < width; x++)
        {
            byte r;
            byte g;
            byte b;
            byte a = 255;
            switch (colorType)
            {
                case 0:
                {
                    int sample = Sample(row, x, bitDepth);
                    r = g = b = ScaleToByte(sample, bitDepth);
                    // The transparent grey is compared with the raw sample, before scaling. The
                    // key is stored as two bytes; below 16 bits only its low bitDepth bits count.
                    if (trns is { Length: >= 2 } && sample == (bitDepth == 16 ? (trns[0] << 8) | trns[1] : trns[1] & ((1 << bitDepth) - 1)))
                    {
                        a = 0;
                    }

                    break;
                }

                case 3:
                {
                    int index = Sample(row, x, bitDepth);
                    // Tests the last byte of the entry: a 6-byte palette accepts index 1 (byte 5)
                    // and refuses index 2 (byte 8).
                    if (index * 3 + 2 >= palette!.Length)
                    {
                        throw new InvalidDataException($"palette index {index} out of range");
                    }

                    r = palette[index * 3];
                    g = palette[index * 3 + 1];
                    b = palette[index * 3 + 2];
                    // tRNS may list fewer entries than the palette; the remaining colours stay
                    // opaque.
                    if (trns != null && index < trns.Length)
                    {
                        a = trns[index];
                    }

                    break;
                }

                case 4:
                    r = g = b = row[x * 2 * step];
                    a = row[(x * 2 + 1) * step];
                    break;
                case 2:
                    r = row[x * 3 * step];
                    g = row[(x * 3 + 1) * step];
                    b = row[(x * 3 + 2) * step];
                    if (trns is { Length: >= 6 } && MatchesRgbKey(row, x, step, trns))
                    {
                        a = 0;
                    }

                    break;
                default:
                    r = row[x * 4 * step];
                    g = row[(x * 4 + 1) * step];
                    b = row[(x * 4 + 2) * step];
                    a = row[(x * 4 + 3) * step];
                    break;
            }

            dst[x * 4] = r;
            dst[x * 4 + 1] = g;
            dst[x * 4 + 2] = b;
            dst[x * 4 + 3] = a;
        }
    }

    /// <summary>
    /// The key holds three big-endian 16-bit values even for 8-bit images, where only the low byte
    /// is compared. 16-bit images compare both bytes, although ExpandRow keeps just the high one.
    /// </summary>
    private static bool MatchesRgbKey(byte[] row, int x, int step, byte[] trns)
    {
        for (int c = 0; c < 3; c++)
        {
            int sample = step == 2 ? (row[(x * 3 + c) * 2] << 8) | row[(x * 3 + c) * 2 + 1] : row[x * 3 + c];
            int key = (trns[c * 2] << 8) | trns[c * 2 + 1];
            if (step == 1)
            {
                key &= 0xFF;
            }

            if (sample != key)
            {
                return false;
            }
        }

        return true;
    }

    // One grey or palette sample at 1, 2, 4, 8 or 16 bits (16 bits: both bytes).
    private static int Sample(byte[] row, int x, int bitDepth)
    {
        switch (bitDepth)
        {
            case 8:
                return row[x];
            case 16:
                return (row[x * 2] << 8) | row[x * 2 + 1];
            default:
                int perByte = 8 / bitDepth;
                // The leftmost pixel sits in the highest bits. At 2 bits, x = 1 gives a shift of 8
                // - 2 * 2 = 4, so bits 5 and 4 are read.
                int shift = 8 - bitDepth * (x % perByte + 1);
                return (row[x / perByte] >> shift) & ((1 << bitDepth) - 1);
        }
    }

    /// <summary>
    /// Small depths are stretched so that the largest sample becomes 255: at 2 bits, 1 becomes 1 *
    /// 255 / 3 = 85.
    /// </summary>
    private static byte ScaleToByte(int sample, int bitDepth) => bitDepth switch
    {
        16 => (byte)(sample >> 8),
        8 => (byte)sample,
        _ => (byte)(sample * 255 / ((1 << bitDepth) - 1)),
    };

    /// <summary>
    /// Writes the filtered row to output and returns its score, the sum of the residuals' sizes
    /// read as signed bytes: 250 stands for -6 and adds 6. Small residuals tend to compress better.
    /// The input row must stay untouched, as later bytes and the other filters still need it.
    /// </summary>
    private static long ApplyFilter(byte filter, byte[] row, byte[] previous, byte[] output, int bpp)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => Paeth(left, up, upLeft),
            };
            byte value = (byte)(row[i] - predicted);
            output[i] = value;
            score += value < 128 ? value : 256 - value;
        }

        return score;
    }

    /// <summary>
    /// Picks whichever of left, up and upper left lies nearest to left + up - upper left. For 10,
    /// 20 and 12 the estimate is 18, so 20 wins. Ties go to left, then up; encoder and decoder
    /// share this order, and changing it would garble images.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }

        return pb <= pc ? b : c;
    }

    /// <summary>
    /// The length field counts only the data. The type must be four ASCII characters, as four bytes
    /// are reserved for it; it is joined with the data so that Crc can run over one span.
    /// </summary>
    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        byte[] typeAndData = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData.AsSpan(4));
        output.Write(typeAndData);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typeAndData));
        output.Write(crc);
    }

    /// <summary>
    /// Standard CRC-32, with all bits inverted before and after, a byte at a time through the
    /// table.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is what remains of byte n after eight shifts with the reflected CRC-32 polynomial.
    /// For 128, seven shifts leave 1 and the eighth turns it into 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
