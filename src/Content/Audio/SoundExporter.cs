using Frostpeak.Platform.Audio;

namespace Frostpeak.Content.Audio;

/// <summary>Writes every clip of the bank as <c>&lt;name&gt;.wav</c> into a folder.</summary>
public static class SoundExporter
{
    /// <summary>
    /// Creates <paramref name="directory"/> if needed and writes one WAV per clip; returns the
    /// paths written, in bank order. File-system failures surface as the usual IO exceptions
    /// for the caller to report.
    /// </summary>
    public static IReadOnlyList<string> ExportAll(string directory)
    {
        return ExportAll(directory, new SoundBank());
    }

    public static IReadOnlyList<string> ExportAll(string directory, SoundBank bank)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        string root = Path.GetFullPath(directory);
        Directory.CreateDirectory(root);
        var written = new List<string>();
        foreach (AudioClip clip in bank.BuildAll())
        {
            // clip names are the bank's own identifiers; refuse anything that could leave the folder
            if (clip.Name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || clip.Name.Contains("..", StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"sound bank: clip name '{clip.Name}' is not a plain file name");
            }

            string path = Path.Combine(root, clip.Name + ".wav");
            File.WriteAllBytes(path, WavWriter.ToBytes(clip));
            written.Add(path);
        }

        return written;
    }
}
