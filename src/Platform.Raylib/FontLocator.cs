/*
 * Picks a font file by testing a fixed list of common Linux, macOS and Windows paths against the
 * disk.
 */
namespace Frostpeak.Platform.Raylib;

/// <summary>Finds a bold sans-serif TTF on the machine (DejaVu Sans Bold first), for 3D text.</summary>
internal static class FontLocator
{
    /// <summary>
    /// Order is preference: with both DejaVu and Noto installed, DejaVu wins. Another system's
    /// paths simply fail the existence test, so no platform check is needed.
    /// </summary>
    private static readonly string[] s_candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    public static string? FindBoldSans()
    {
        foreach (string path in s_candidates)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
