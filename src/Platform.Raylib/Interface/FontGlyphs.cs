using Raylib_cs;

namespace Frostpeak.Platform.Raylib.Interface;

/// <summary>A TrueType file's glyphs at one size, as raylib's LoadFontData makes them from the file's bytes.</summary>
internal static unsafe class FontGlyphs
{
    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> (freed with UnloadFontData); none when the file is
    /// empty or raylib reads no glyphs from it. Throws what reading the file throws.
    /// </summary>
    public static GlyphInfo* Load(string path, int size, int[] codepoints)
    {
        using NativeFile? file = NativeFile.Read(path);
        if (file == null)
        {
            return null;
        }

        fixed (int* wanted = codepoints)
        {
            return Raylib_cs.Raylib.LoadFontData(file.Data, file.Length, size, wanted, codepoints.Length, FontType.Default);
        }
    }
}
