using System.Diagnostics;

namespace Frostpeak.Game.Tests.Kelp;

/// <summary>
/// Clips for the video cards, made once per test run with the ffmpeg program in a temporary folder:
/// the two-second 160×160 test picture with a tone, and a corrupt one. <see cref="MissingReason"/>
/// says why there are none, for tests that then skip.
/// </summary>
public sealed class VideoClips : IDisposable
{
    public VideoClips()
    {
        Folder = Directory.CreateTempSubdirectory("frostpeak-kit-video-").FullName;
        Clip = Path.Combine(Folder, "fullscreen.mp4");
        Corrupt = Path.Combine(Folder, "corrupt.mp4");
        MissingReason = Make(Clip);
        File.WriteAllBytes(Corrupt, Enumerable.Range(0, 4000).Select(i => (byte)(i * 31 % 253)).ToArray());
    }

    public string Folder { get; }

    public string Clip { get; }

    public string Corrupt { get; }

    public string? MissingReason { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Make(string path)
    {
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=s=160x160:d=2", "-f", "lavfi", "-i", "sine=d=2", "-pix_fmt", "yuv420p", path })
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using Process p = Process.Start(start)!;
            string errors = p.StandardError.ReadToEnd();
            return p.WaitForExit(60_000) && p.ExitCode == 0 ? null : $"ffmpeg could not make the test clip: {errors}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"the ffmpeg program is not installed ({e.Message})";
        }
    }
}
