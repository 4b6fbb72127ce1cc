namespace Frostpeak.Platform.Rendering;

/// <summary>How a texture's pixels are meant: with or without alpha (storage is RGBA either way).</summary>
public enum TextureFormat
{
    Rgba32,
    Rgb24,
}
