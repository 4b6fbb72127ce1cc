namespace Frostpeak.Platform.Rendering;

/// <summary>Reads pixels of the last drawn frame; a windowed host provides it.</summary>
public interface IScreenReader
{
    /// <summary>
    /// Fills <paramref name="rgba"/> (width × height × 4 bytes, bottom row first) with the rectangle of
    /// the last frame at x, y pixels from the bottom-left; false when there is no frame yet.
    /// </summary>
    bool TryRead(int x, int y, int width, int height, Span<byte> rgba);
}
