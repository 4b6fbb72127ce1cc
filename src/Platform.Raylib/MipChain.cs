using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Textures with their smaller levels made on the CPU (box-filtered halvings). Asking the GL to make
/// them costs a shader compile on a software renderer the first time, far more than the arithmetic.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Uploads RGBA pixels (top row first) with every mip level down to 1×1, filtered trilinearly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Texture2D Upload(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // every level goes straight into the one buffer the upload reads, outside the managed heap:
        // the levels are needed only until the GL has copied them
        int levels = 1;
        long bytes = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += (long)w * h * 4;
        }

        byte* all = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            rgba[..(width * height * 4)].CopyTo(new Span<byte>(all, width * height * 4));
            byte* source = all;
            int sw = width;
            int sh = height;
            while (sw > 1 || sh > 1)
            {
                int nw = Math.Max(1, sw / 2);
                int nh = Math.Max(1, sh / 2);
                byte* next = source + (long)sw * sh * 4;
                Halve(source, sw, sh, next, nw, nh);
                source = next;
                sw = nw;
                sh = nh;
            }

            var image = new Image { Data = all, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
        finally
        {
            NativeMemory.Free(all);
        }
    }

    // a box filter of each 2×2 block (edge texels repeat when a side is odd or 1)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(byte* source, int w, int h, byte* next, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(h - 1, y * 2);
            int y1 = Math.Min(h - 1, y * 2 + 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2);
                int x1 = Math.Min(w - 1, x * 2 + 1);
                for (int c = 0; c < 4; c++)
                {
                    int sum = source[(y0 * w + x0) * 4 + c] + source[(y0 * w + x1) * 4 + c] + source[(y1 * w + x0) * 4 + c] + source[(y1 * w + x1) * 4 + c];
                    next[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        }
    }
}
