using System.Buffers.Binary;
using System.IO.Hashing;
using Frostpeak.Platform.Logging;
using StbImageSharp;
using StbImageWriteSharp;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Image files to textures and back, through the stb ports: PNG (interlaced too), JPEG, BMP, GIF and
/// TGA in, PNG out; the same code headless and in a window. Images come from outside (servers,
/// downloads), so the header is read and its size checked before any pixel memory is taken, and a
/// PNG's chunks must be whole and match their checksums.
/// </summary>
public static class ImageCodec
{
    /// <summary>The longest side a decode accepts.</summary>
    public const int MaxSide = 8192;

    /// <summary>The most pixels a decode accepts (128 MB as RGBA).</summary>
    public const long MaxPixels = 32L * 1024 * 1024;

    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(PngSignature);

    /// <summary>Width and height from the header alone; none when the bytes are not an image this codec reads.</summary>
    public static (int Width, int Height, bool HasAlpha)? ReadHeader(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return null;
        }

        if (IsPng(bytes))
        {
            return PngHeader(bytes);
        }

        if (IsJpeg(bytes))
        {
            return JpegFrameSize(bytes) is { } frame ? (frame.Width, frame.Height, false) : null;
        }

        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            ImageInfo? info = ImageInfo.FromStream(stream);
            if (info is not { } i)
            {
                return null;
            }

            bool alpha = i.ColorComponents is StbImageSharp.ColorComponents.GreyAlpha or StbImageSharp.ColorComponents.RedGreenBlueAlpha;
            return (i.Width, i.Height, alpha);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            return null;
        }
    }

    /// <summary>The decoded image, or none with one log line naming <paramref name="source"/> and why.</summary>
    public static Texture2D? Decode(byte[] bytes, Log log, string source)
    {
        if (ReadHeader(bytes) is not { } header)
        {
            log.Warning($"{source}: not an image this build can read; no texture");
            return null;
        }

        if (header.Width <= 0 || header.Height <= 0 || header.Width > MaxSide || header.Height > MaxSide
            || (long)header.Width * header.Height > MaxPixels)
        {
            log.Warning($"{source}: image of {header.Width}x{header.Height} is larger than {MaxSide}x{MaxSide} or {MaxPixels} pixels; no texture");
            return null;
        }

        if (IsPng(bytes) && PngDamage(bytes) is { } damage)
        {
            log.Warning($"{source}: broken PNG ({damage}); no texture");
            return null;
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            log.Warning($"{source}: broken image ({e.Message}); no texture");
            return null;
        }

        if (image.Width != header.Width || image.Height != header.Height || image.Data.Length < (long)image.Width * image.Height * 4)
        {
            log.Warning($"{source}: broken image (pixel data does not match its header); no texture");
            return null;
        }

        var texture = new Texture2D(image.Width, image.Height, header.HasAlpha ? TextureFormat.Rgba32 : TextureFormat.Rgb24);
        FlipRowsInto(image.Data, texture.PixelBuffer, image.Width * 4, image.Height);
        texture.Apply();
        return texture;
    }

    /// <summary>The texture as a PNG file's bytes: RGB for an RGB texture, RGBA otherwise.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        bool alpha = texture.Format == TextureFormat.Rgba32;
        int channels = alpha ? 4 : 3;
        int width = texture.Width;
        int height = texture.Height;
        byte[] topDown = new byte[width * height * channels];
        ReadOnlySpan<byte> pixels = texture.Pixels;
        for (int row = 0; row < height; row++)
        {
            ReadOnlySpan<byte> source = pixels.Slice((height - 1 - row) * width * 4, width * 4);
            Span<byte> target = topDown.AsSpan(row * width * channels, width * channels);
            if (alpha)
            {
                source.CopyTo(target);
                continue;
            }

            for (int x = 0; x < width; x++)
            {
                target[(x * 3) + 0] = source[(x * 4) + 0];
                target[(x * 3) + 1] = source[(x * 4) + 1];
                target[(x * 3) + 2] = source[(x * 4) + 2];
            }
        }

        using var output = new MemoryStream();
        new ImageWriter().WritePng(topDown, width, height,
            alpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, output);
        return output.ToArray();
    }

    // Files run top-down; textures keep the bottom row first.
    private static void FlipRowsInto(ReadOnlySpan<byte> topDown, Span<byte> bottomUp, int stride, int height)
    {
        for (int row = 0; row < height; row++)
        {
            topDown.Slice(row * stride, stride).CopyTo(bottomUp.Slice((height - 1 - row) * stride, stride));
        }
    }

    // Size from IHDR, alpha from the colour type or a transparency chunk before the image data.
    private static (int Width, int Height, bool HasAlpha)? PngHeader(byte[] bytes)
    {
        if (bytes.Length < 33 || System.Text.Encoding.ASCII.GetString(bytes, 12, 4) != "IHDR")
        {
            return null;
        }

        int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        byte colourType = bytes[25];
        bool alpha = colourType is 4 or 6;
        int at = 33;
        while (!alpha && at + 8 <= bytes.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if (type is "IDAT" or "IEND" || length > int.MaxValue - 12)
            {
                break;
            }

            alpha = type == "tRNS";
            at += 12 + (int)length;
        }

        return (width, height, alpha);
    }

    private static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    // Walks the segments up to the frame header: stb's own header scan never ends on a file cut
    // short inside its first segments, so it only sees files whose frame header is whole.
    private static (int Width, int Height)? JpegFrameSize(byte[] bytes)
    {
        int at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF)
            {
                return null;
            }

            byte marker = bytes[at + 1];
            if (marker == 0xFF)
            {
                at++; // fill byte
                continue;
            }

            if (marker is 0x01 or (>= 0xD0 and <= 0xD8))
            {
                at += 2; // segments without a length
                continue;
            }

            int length = (bytes[at + 2] << 8) | bytes[at + 3];
            if (length < 2 || at + 2 + length > bytes.Length || marker is 0xD9 or 0xDA)
            {
                return null; // cut short, or the picture data began with no frame header
            }

            bool frame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (length < 8)
                {
                    return null;
                }

                int height = (bytes[at + 5] << 8) | bytes[at + 6];
                int width = (bytes[at + 7] << 8) | bytes[at + 8];
                return (width, height);
            }

            at += 2 + length;
        }

        return null;
    }

    // stb trusts chunk lengths and skips checksums; a cut or damaged download must not become a picture.
    private static string? PngDamage(byte[] bytes)
    {
        int at = 8;
        bool sawData = false;
        while (true)
        {
            if (at + 12 > bytes.Length)
            {
                return "cut short";
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            if (length > int.MaxValue || at + 12L + length > bytes.Length)
            {
                return "cut short";
            }

            ReadOnlySpan<byte> typeAndData = bytes.AsSpan(at + 4, 4 + (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + (int)length));
            if (Crc32.HashToUInt32(typeAndData) != stored)
            {
                return $"checksum mismatch in chunk {System.Text.Encoding.ASCII.GetString(typeAndData[..4])}";
            }

            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            sawData |= type == "IDAT";
            at += 12 + (int)length;
            if (type == "IEND")
            {
                return sawData ? null : "no image data";
            }
        }
    }

    // the stb ports report a bad file with plain exceptions of several kinds
    private static bool IsDecodeFailure(Exception e) => e is not (OutOfMemoryException or InsufficientExecutionStackException);
}
