using System.Runtime.CompilerServices;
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
        var levels = new List<byte[]> { rgba.ToArray() };
        int w = width;
        int h = height;
        while (w > 1 || h > 1)
        {
            byte[] source = levels[^1];
            int nw = Math.Max(1, w / 2);
            int nh = Math.Max(1, h / 2);
            var next = new byte[nw * nh * 4];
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

            levels.Add(next);
            w = nw;
            h = nh;
        }

        byte[] all = new byte[levels.Sum(l => l.Length)];
        int offset = 0;
        foreach (byte[] level in levels)
        {
            level.CopyTo(all, offset);
            offset += level.Length;
        }

        fixed (byte* p = all)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = levels.Count, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }
}
