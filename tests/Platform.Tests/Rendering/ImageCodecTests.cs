/*
 * Checks image decoding and PNG encoding, including that bad input gives no texture and one log
 * line instead of an exception. Some tests round-trip textures through the encoder; others decode
 * embedded images or files built by HandMadePng, which fixes the colour type, bit depth and row
 * filter. The helpers at the end write and read PNG chunks without the codec under test, so an
 * error shared by its encoder and decoder can still show. Textures count rows from the bottom
 * while PNG files store the top row first, so several tests check that flip.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Rendering;

public sealed class ImageCodecTests
{
    // an 8×8 baseline JPEG: the upper half blue (30, 60, 220), the lower half red (200, 40, 30)
    private const string SplitJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAIAAgDASIAAhEBAxEB/8QAHwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUFBAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkKFhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXGx8jJytLT1NXW19jZ2uHi4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAECAxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6goOEhYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq8vP09fb3+Pn6/9oADAMBAAIRAxEAPwD43/4V9/1F/wDyX/8AsqKKK5P+JlvGz/oa/wDlDDf/ACk/tf8A4lz8Gv8AoV/+V8R/8uP/2Q==";

    // a 4×3 Adam7-interlaced RGB PNG: red, with a blue top-left pixel
    private const string InterlacedPng = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAADCAIAAAFMkQkHAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6gwZAAYU32oUqwAAABxJREFUCNdjYGD4z/CfgYHxPwMDA5xiYkDmQQAAkwkFATrPYkQAAAAldEVYdGRhdGU6Y3JlYXRlADIwMjYtMTItMjVUMDA6MDY6MjArMDA6MDCO4DsuAAAAJXRFWHRkYXRlOm1vZGlmeQAyMDI2LTEyLTI1VDAwOjA2OjIwKzAwOjAw/72DkgAAAABJRU5ErkJggg==";

    [Theory]
    [InlineData(TextureFormat.Rgba32, 7, 5)]
    [InlineData(TextureFormat.Rgb24, 13, 3)]
    [InlineData(TextureFormat.Rgba32, 1, 1)]
    public void Encode_then_decode_gives_the_same_pixels(TextureFormat format, int width, int height)
    {
        var texture = new Texture2D(width, height, format);
        for (int y = 0; y < height; y++)
        {
            // The blue edge falls after column width / 2 in integer division, so at width 7
            // columns 4 to 6 are full. Alpha cycles through 0, 0.5 and 1.
            for (int x = 0; x < width; x++)
            {
                // a gradient plus a hard edge so several row filters get picked
                texture.SetPixel(x, y, new Color(x / (float)width, y / (float)height, x > width / 2 ? 1f : 0.2f, (x + y) % 3 / 2f));
            }
        }

        Texture2D? back = Texture2D.FromPngBytes(texture.EncodeToPng());

        Assert.NotNull(back);
        Assert.Equal(width, back!.Width);
        Assert.Equal(height, back.Height);
        Assert.Equal(format, back.Format);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Both sides are read back from stored pixels, so rounding to bytes has already
                // happened and exact equality is fair. For Rgb24 this also means the alpha passed
                // in is not expected to survive.
                Assert.Equal(texture.GetPixel(x, y), back.GetPixel(x, y));
            }
        }
    }

    [Fact]
    public void Bottom_row_of_the_texture_is_the_last_row_of_the_file()
    {
        var texture = new Texture2D(1, 2);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(0, 1, Color.Blue);

        // PNG stores the top row first: decode it by hand as a 2-row RGBA image, filter byte first
        byte[] png = texture.EncodeToPng();
        byte[] raw = InflateIdat(png);
        // One RGBA pixel gives a stride of 4. There is no row above the first one, hence null.
        byte[] topRow = Unfiltered(raw, 0, 4, null);

        Assert.Equal(new byte[] { 0, 0, 255, 255 }, topRow);
    }

    // Colour type, bit depth, row filter: each decodes to the same 3×2 picture.
    [Theory]
    [InlineData(0, 8, 0)]
    [InlineData(0, 8, 4)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 16, 3)]
    [InlineData(2, 8, 1)]
    [InlineData(2, 8, 2)]
    [InlineData(2, 8, 3)]
    [InlineData(2, 8, 4)]
    [InlineData(3, 8, 2)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 8, 3)]
    [InlineData(6, 8, 0)]
    [InlineData(6, 8, 1)]
    [InlineData(6, 8, 4)]
    [InlineData(6, 16, 2)]
    public void Decodes_every_colour_type_and_row_filter(int colorType, int bitDepth, int filter)
    {
        // picture: top row black, white, black; bottom row white, black, white (grey formats);
        // colour formats add red in the top middle pixel
        bool colour = colorType is 2 or 3 or 6;
        // Indexed [y, x] with the bottom row first, like the texture, so the initializer reads
        // upside down compared with the picture.
        Color[,] expected =
        {
            { Color.White, Color.Black, Color.White },
            { Color.Black, colour ? Color.Red : Color.White, Color.Black },
        };
        byte[] png = HandMadePng(colorType, bitDepth, filter, expected);
        var sink = new MemoryLogSink();

        Texture2D? texture = Texture2D.FromPngBytes(png, new Log(sink));

        Assert.NotNull(texture);
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                Color got = texture!.GetPixel(x, y);
                // Alpha is left out of this check, and two decimals absorb any rounding between
                // bit depths.
                Assert.Equal(expected[y, x].R, got.R, 2);
                Assert.Equal(expected[y, x].G, got.G, 2);
                Assert.Equal(expected[y, x].B, got.B, 2);
            }
        }

        // Every hand-made file carries a tEXt chunk, so an empty log also shows that such chunks
        // are skipped without complaint.
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Palette_transparency_gives_alpha()
    {
        Color[,] picture = { { Color.White, Color.Black, Color.White }, { Color.Black, Color.Red, Color.Black } };
        // The alpha list covers palette entries 0 and 1; red, entry 2, has none and PNG then
        // treats it as opaque.
        byte[] png = HandMadePng(3, 8, 0, picture, paletteAlpha: new byte[] { 255, 0 });

        Texture2D texture = Texture2D.FromPngBytes(png)!;

        // palette index 1 is black in the hand-made palette, made clear by tRNS
        Assert.Equal(0f, texture.GetPixel(1, 0).A);
        Assert.Equal(1f, texture.GetPixel(0, 0).A);
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        byte[] good = new Texture2D(4, 4).EncodeToPng();
        byte[] badCrc = (byte[])good.Clone();
        // Byte 30 lies in the stored checksum of the header chunk (bytes 29 to 32), so the header
        // fields stay valid and only the checksum disagrees.
        badCrc[30] ^= 0x55;
        // The closing IEND chunk takes 12 bytes, so cutting 20 also removes 8 bytes from the end
        // of the chunk before it.
        byte[] truncated = good[..(good.Length - 20)];
        byte[] hugeSize = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32BigEndian(hugeSize.AsSpan(16), 100000);
        // With the checksum made valid again, the refusal has to come from the size and not from a
        // mismatch.
        FixCrc(hugeSize, 8);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "not an image", "hello, this is text"u8.ToArray() },
            { "flipped bit", badCrc },
            { "cut short", truncated },
            { "signature only", good[..8] },
            { "size larger than the data", hugeSize },
            { "header of 30000x30000", HugeHeader(30000, 30000) },
            { "a JPEG header and nothing after it", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 } },
            { "a bitmap header cut short", new byte[] { (byte)'B', (byte)'M', 0, 0 } },
            { "a JPEG cut inside its first segment", Convert.FromBase64String(SplitJpeg)[..9] },
            { "a JPEG cut later in its first segment", Convert.FromBase64String(SplitJpeg)[..16] },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_png_gives_no_texture_and_a_log_line(string why, byte[] bytes)
    {
        var sink = new MemoryLogSink();

        Texture2D? texture = Texture2D.FromPngBytes(bytes, new Log(sink));

        Assert.True(texture == null, why);
        // Exactly one line: a failure must be reported, but not repeated by inner and outer
        // layers.
        Assert.Single(sink.Lines);
    }

    [Fact]
    public void Jpeg_decodes_headless_with_the_bottom_row_first()
    {
        var sink = new MemoryLogSink();

        Texture2D? texture = Texture2D.FromImageBytes(Convert.FromBase64String(SplitJpeg), new Log(sink), "split.jpg");

        Assert.NotNull(texture);
        Assert.Equal((8, 8), (texture!.Width, texture.Height));
        Assert.Equal(TextureFormat.Rgb24, texture.Format);
        // Rows 0 and 7 lie furthest from the border between the colours. JPEG is lossy, so loose
        // thresholds are used: the source red is 200/255, about 0.78, and the blue 220/255, about
        // 0.86.
        Color bottom = texture.GetPixel(1, 0);
        Color top = texture.GetPixel(1, 7);
        Assert.True(bottom.R > 0.6f && bottom.B < 0.3f, $"bottom row should be red, got {bottom}");
        Assert.True(top.B > 0.6f && top.R < 0.3f, $"top row should be blue, got {top}");
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Interlaced_png_decodes()
    {
        Texture2D? texture = Texture2D.FromImageBytes(Convert.FromBase64String(InterlacedPng));

        Assert.NotNull(texture);
        Assert.Equal((4, 3), (texture!.Width, texture.Height));
        // The file's top-left pixel is at y = 2 in a texture 3 high.
        Assert.Equal(Color.Blue, texture.GetPixel(0, 2));
        Assert.Equal(Color.Red, texture.GetPixel(3, 0));
        // Adam7 sends the blue pixel in pass 1 and this right-hand neighbour in pass 6, so a
        // decoder that spread early pixels over their block, or misplaced a later pass, would fail
        // here.
        Assert.Equal(Color.Red, texture.GetPixel(1, 2));
    }

    [Fact]
    public void A_huge_header_is_refused_before_any_pixel_memory_is_taken()
    {
        var sink = new MemoryLogSink();
        // Counts only this thread's allocations, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();

        Texture2D? texture = Texture2D.FromImageBytes(HugeHeader(30000, 30000), new Log(sink), "huge.png");

        Assert.Null(texture);
        // At 4 bytes a pixel the claimed size would need 3.6 billion bytes; the 1 MiB allowance
        // covers building the small file and the log line.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "a refused header must not allocate its pixels");
        Assert.Contains("30000x30000", Assert.Single(sink.Lines));
    }

    [Fact]
    public void Missing_file_gives_no_texture_and_a_log_line()
    {
        var sink = new MemoryLogSink();

        Texture2D? texture = Texture2D.FromFile(Path.Combine(Path.GetTempPath(), "frostpeak-no-such-image.png"), new Log(sink));

        Assert.Null(texture);
        Assert.Single(sink.Lines);
    }

    [Fact]
    public void Png_written_to_a_file_reads_back()
    {
        // A fresh name for each run keeps parallel or earlier runs from sharing the directory.
        string dir = Path.Combine(Path.GetTempPath(), "frostpeak-png-" + Guid.NewGuid().ToString("N"));
        try
        {
            var texture = new Texture2D(3, 3, TextureFormat.Rgb24);
            texture.Fill(Color.FromHex("#1E4E8C"));
            string path = Path.Combine(dir, "sub", "shot.png");

            // Neither the directory nor its "sub" folder exists yet, so WritePng has to create
            // both.
            Assert.True(texture.WritePng(path));
            Texture2D? back = Texture2D.FromFile(path);

            Assert.NotNull(back);
            Assert.Equal(texture.GetPixel(2, 2), back!.GetPixel(2, 2));
        }
        finally
        {
            // If writing failed early the directory may not exist, and deleting it would throw and
            // hide the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    // a PNG of a 4×4 image whose header claims another size, checksums intact
    private static byte[] HugeHeader(int width, int height)
    {
        byte[] png = new Texture2D(4, 4).EncodeToPng();
        // Width is at byte 16 and height at byte 20: an 8-byte signature, then the chunk's 4-byte
        // length and 4-byte type.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        FixCrc(png, 8);
        return png;
    }

    // ---- a test-side PNG writer that uses one chosen row filter throughout ----

    private static byte[] HandMadePng(int colorType, int bitDepth, int filter, Color[,] picture, byte[]? paletteAlpha = null)
    {
        int height = picture.GetLength(0);
        int width = picture.GetLength(1);
        // The order fixes the indices: white 0, black 1, red 2. A picture written as colour type 3
        // may use only these colours.
        var palette = new List<Color> { Color.White, Color.Black, Color.Red };
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Row filters look back one whole pixel in bytes, and at least one byte: 16-bit RGBA gives
        // 8, 1-bit grey rounds down to 0 and is raised to 1.
        int bpp = Math.Max(1, channels * bitDepth / 8);
        // Rounds up to whole bytes: three 1-bit pixels take 1 byte, three 8-bit RGB pixels take 9.
        int stride = (width * channels * bitDepth + 7) / 8;
        var rows = new List<byte[]>();
        for (int row = 0; row < height; row++)
        {
            // file rows run top-down; picture row 0 is the bottom
            int y = height - 1 - row;
            var bits = new List<int>();
            for (int x = 0; x < width; x++)
            {
                Color c = picture[y, x];
                // The largest sample value: 1 at 1 bit, 255 at 8 bits, 65535 at 16.
                int max = (1 << bitDepth) - 1;
                switch (colorType)
                {
                    case 0:
                        // The grey formats take red as the grey level, so their pictures need
                        // equal red, green and blue.
                        bits.Add((int)MathF.Round(c.R * max));
                        break;
                    case 3:
                        bits.Add(palette.IndexOf(c));
                        break;
                    case 4:
                        bits.Add((int)MathF.Round(c.R * max));
                        // The second sample is alpha, written fully opaque.
                        bits.Add(max);
                        break;
                    default:
                        bits.Add((int)MathF.Round(c.R * max));
                        bits.Add((int)MathF.Round(c.G * max));
                        bits.Add((int)MathF.Round(c.B * max));
                        if (colorType == 6)
                        {
                            bits.Add(max);
                        }

                        break;
                }
            }

            rows.Add(Pack(bits, bitDepth, stride));
        }

        using var idat = new MemoryStream();
        // The zlib stream has to be disposed before idat is read, because closing it writes the
        // last compressed data and the checksum; leaveOpen keeps idat usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
        {
            // PNG treats the row above the first one as all zeros.
            byte[] previous = new byte[stride];
            foreach (byte[] row in rows)
            {
                z.WriteByte((byte)filter);
                z.Write(Filter(filter, row, previous, bpp));
                // Keeps the unfiltered row, since filters predict from original bytes and not from
                // filtered ones.
                previous = row;
            }
        }

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The last three bytes stay 0: deflate compression, the standard filter set and no
        // interlacing.
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        Chunk(png, "IHDR", header);
        if (colorType == 3)
        {
            // The palette has to come before the image data, and tRNS after the palette it refers
            // to. The cast is exact because the components are 0 or 1.
            Chunk(png, "PLTE", palette.SelectMany(c => new[] { (byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255) }).ToArray());
            if (paletteAlpha != null)
            {
                Chunk(png, "tRNS", paletteAlpha);
            }
        }

        Chunk(png, "tEXt", "Comment\0ancillary chunks are skipped"u8.ToArray());
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Lays samples into one row of stride bytes. 16-bit samples go high byte first, as PNG
    /// requires; smaller ones are packed from the high bits down.
    /// </summary>
    private static byte[] Pack(List<int> samples, int bitDepth, int stride)
    {
        byte[] row = new byte[stride];
        if (bitDepth == 16)
        {
            for (int i = 0; i < samples.Count; i++)
            {
                row[i * 2] = (byte)(samples[i] >> 8);
                row[i * 2 + 1] = (byte)samples[i];
            }

            return row;
        }

        int bit = 0;
        foreach (int s in samples)
        {
            // At depth 2 the indices 1, 2, 1 are shifted by 6, 4 and 2 and give 0x64. Depths up to
            // 8 must divide 8, so that no sample crosses a byte border. Unused low bits stay 0.
            row[bit / 8] |= (byte)(s << (8 - bitDepth - bit % 8));
            bit += bitDepth;
        }

        return row;
    }

    /// <summary>
    /// Replaces each byte by its difference from a prediction made of the byte one pixel to the
    /// left (a), the one above (b) and the one above left (c). Neighbours outside the image count
    /// as 0.
    /// </summary>
    private static byte[] Filter(int filter, byte[] row, byte[] previous, int bpp)
    {
        byte[] result = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = previous[i];
            int c = i >= bpp ? previous[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => Paeth(a, b, c),
            };
            // The cast wraps modulo 256, which the decoder undoes: 10 − 250 is stored as 16, and
            // 16 + 250 wraps back to 10.
            result[i] = (byte)(row[i] - predicted);
        }

        return result;
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b − c. Ties go to a, then b, and the order
    /// matters because the decoder has to make the same choice. With a = 10, b = 20 and c = 15 the
    /// estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        byte[] length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        // The checksum covers type and data but not the length, so those two are joined first; the
        // length counts the data alone.
        byte[] body = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        s.Write(body);
        byte[] crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// Recomputes one chunk's checksum in place after its bytes were edited. chunkStart is the
    /// offset of the chunk's length field, which must still be correct. For the header at 8 with
    /// length 13, it covers bytes 12 to 28 and writes at 29.
    /// </summary>
    private static void FixCrc(byte[] png, int chunkStart)
    {
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(chunkStart));
        uint crc = Crc(png.AsSpan(chunkStart + 4, 4 + length));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(chunkStart + 8 + length), crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table: low bit first, starting
    /// from all ones and inverted at the end. Empty data gives 0.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Walks the chunks and returns the decompressed image data, in which each row still starts
    /// with its filter byte. Checksums are not verified.
    /// </summary>
    private static byte[] InflateIdat(byte[] png)
    {
        // Skips the signature.
        int pos = 8;
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IDAT")
            {
                // PNG may split one zlib stream over several IDAT chunks, so the pieces are joined
                // before inflating.
                idat.Write(png, pos + 8, length);
            }

            // Length, type and checksum take 4 bytes each on top of the data.
            pos += 12 + length;
        }

        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return raw.ToArray();
    }

    /// <summary>
    /// Undoes the filter of one row. The look-back is fixed at 4 bytes, so it suits 8-bit RGBA
    /// only. For rows after the first, previous must be the row above, already unfiltered.
    /// </summary>
    private static byte[] Unfiltered(byte[] raw, int row, int stride, byte[]? previous)
    {
        // Each stored row is one byte longer than its pixels because of the leading filter byte.
        int offset = row * (stride + 1);
        byte filter = raw[offset];
        byte[] result = raw.AsSpan(offset + 1, stride).ToArray();
        previous ??= new byte[stride];
        for (int i = 0; i < stride; i++)
        {
            int a = i >= 4 ? result[i - 4] : 0;
            int b = previous[i];
            int c = i >= 4 ? previous[i - 4] : 0;
            // Works in place from left to right, so result[i - 4] already holds the restored value
            // that the filter predicts from.
            result[i] = (byte)(result[i] + filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) });
        }

        return result;
    }
}
