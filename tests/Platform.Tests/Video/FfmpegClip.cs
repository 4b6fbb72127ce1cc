using System.Diagnostics;

namespace Frostpeak.Platform.Tests.Video;

/// <summary>
/// A two-second test clip (160×160 test picture at 25 frames a second, a sine tone) made once per test
/// run with the ffmpeg program, in a temporary folder. <see cref="MissingReason"/> says why there is
/// none, for tests that then skip.
/// </summary>
public sealed class FfmpegClip : IDisposable
{
    public FfmpegClip()
    {
        Folder = Directory.CreateTempSubdirectory("frostpeak-video-").FullName;
        Path = System.IO.Path.Combine(Folder, "clip.mp4");
        MissingReason = Make(Path, "testsrc=s=160x160:d=2", "sine=d=2");
    }

    public string Folder { get; }

    public string Path { get; }

    public string? MissingReason { get; }

    /// <summary>Makes a clip with the ffmpeg program; the reason when that could not be done, else none.</summary>
    public static string? Make(string path, string picture, string? sound)
    {
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", picture })
        {
            start.ArgumentList.Add(a);
        }

        if (sound != null)
        {
            foreach (string a in new[] { "-f", "lavfi", "-i", sound })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (string a in new[] { "-pix_fmt", "yuv420p", path })
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using Process p = Process.Start(start)!;
            string errors = p.StandardError.ReadToEnd();
            if (!p.WaitForExit(60_000) || p.ExitCode != 0)
            {
                return $"ffmpeg could not make the test clip: {errors}";
            }

            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"the ffmpeg program is not installed ({e.Message})";
        }
    }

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
}
