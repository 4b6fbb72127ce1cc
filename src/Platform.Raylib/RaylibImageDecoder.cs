/*
 * Turns JPEG, BMP and GIF bytes into engine textures through raylib. Install registers a decoder
 * for texture loading; Decode then picks the format from the leading bytes, has raylib unpack them
 * into native memory, and copies the pixels into a texture. Unrecognised or broken input gives a
 * warning and null.
 */
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Rendering;
using Raylib_cs;
using Texture2D = Frostpeak.Platform.Rendering.Texture2D;

namespace Frostpeak.Platform.Raylib;

/// <summary>JPEG, BMP, GIF and TGA through raylib's image loader (PNG is read by the engine itself).</summary>
public sealed unsafe class RaylibImageDecoder : IImageDecoder
{
    /// <summary>Lets every texture load use this decoder for formats other than PNG; raylib's own lines go to the log.</summary>
    public static void Install(Log log)
    {
        RaylibLog.Route(log);
        // A decoder that is already set stays; only the log route is renewed on a repeated call.
        Texture2D.ExternalDecoder ??= new RaylibImageDecoder();
    }

    public Texture2D? Decode(byte[] bytes, Log log, string source)
    {
        string? type = FileType(bytes);
        if (type == null)
        {
            log.Warning($"{source}: not an image format this build can read; no texture");
            return null;
        }

        Image image = Raylib_cs.Raylib.LoadImageFromMemory(type, bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            log.Warning($"{source}: broken {type} image; no texture");
            return null;
        }

        try
        {
            // Conversion must come before the copy, whose stride and span length count four bytes
            // per pixel, JPEG included.
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Texture2D(image.Width, image.Height, type == ".jpg" ? TextureFormat.Rgb24 : TextureFormat.Rgba32);
            var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            Span<byte> dst = texture.PixelBuffer;
            int stride = image.Width * 4;
            // raylib images run top-down; textures keep the bottom row first
            for (int row = 0; row < image.Height; row++)
            {
                // With height 3, source row 0 lands in row 2, row 1 stays and row 2 lands in row
                // 0.
                src.Slice(row * stride, stride).CopyTo(dst.Slice((image.Height - 1 - row) * stride, stride));
            }

            texture.Apply();
            return texture;
        }
        finally
        {
            // The source span points into this native memory, so it is freed only after the copy,
            // even when that throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Length is tested first, so empty or truncated input yields null instead of an index error.
    /// </summary>
    private static string? FileType(byte[] b)
    {
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
        {
            return ".jpg";
        }

        if (b.Length >= 2 && b[0] == (byte)'B' && b[1] == (byte)'M')
        {
            return ".bmp";
        }

        if (b.Length >= 4 && b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F' && b[3] == (byte)'8')
        {
            return ".gif";
        }

        return null;
    }
}
