using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Frostpeak.Platform.Rendering.Texture2D;

namespace Frostpeak.Platform.Raylib;

/// <summary>Moves a texture's RGBA pixels to the GPU, as stored (bottom row first), bilinear and clamped.</summary>
internal static unsafe class TextureUploader
{
    public static RlTexture Upload(Texture2D texture)
    {
        RlTexture uploaded;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        Raylib_cs.Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(uploaded, TextureWrap.Clamp);
        return uploaded;
    }

    /// <summary>Writes the texture's current pixels into its GPU copy (same size).</summary>
    public static void Refresh(RlTexture gpu, Texture2D texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            Raylib_cs.Raylib.UpdateTexture(gpu, p);
        }
    }
}
