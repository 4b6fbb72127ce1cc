using System.ComponentModel;
using System.Diagnostics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.CampaignServer;

/// <summary>
/// Makes creatives when they are needed, so none are checked in: PNG pictures through the engine's
/// image code, and a short MP4 (a test picture with a tone) through the ffmpeg program.
/// </summary>
public static class CreativeMaker
{
    public const int VideoSide = 160;

    /// <summary>A diagonal two-colour gradient with a light disc, width × height, as PNG bytes.</summary>
    public static byte[] Png(int width, int height, Color from, Color to)
    {
        var texture = new Texture2D(width, height);
        float radius = Math.Min(width, height) * 0.3f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float t = (x + y) / (float)Math.Max(1, width + height - 2);
                Color color = Color.Lerp(from, to, t);
                float dx = x - width / 2f;
                float dy = y - height / 2f;
                if (dx * dx + dy * dy < radius * radius)
                {
                    color = Color.Lerp(color, Color.White, 0.6f);
                }

                texture.SetPixel(x, y, color);
            }
        }

        texture.Apply();
        return texture.EncodeToPng();
    }

    /// <summary>True when an ffmpeg program can be started.</summary>
    public static bool HasFfmpeg() => Run(new[] { "-version" }, out _) == 0;

    /// <summary>Writes a 2 s, 160 × 160 MP4 with sound to the path; false with the reason when ffmpeg is missing or fails.</summary>
    public static bool Mp4(string path, out string problem)
    {
        string[] arguments =
        {
            "-y", "-loglevel", "error", "-f", "lavfi", "-i", $"testsrc=s={VideoSide}x{VideoSide}:d=2",
            "-f", "lavfi", "-i", "sine=d=2", "-pix_fmt", "yuv420p", "-shortest", path,
        };
        int code = Run(arguments, out problem);
        if (code != 0)
        {
            problem = code == -1 ? "ffmpeg is not installed" : $"ffmpeg failed ({code}): {problem}";
            return false;
        }

        return File.Exists(path);
    }

    private static int Run(IEnumerable<string> arguments, out string errors)
    {
        errors = string.Empty;
        var start = new ProcessStartInfo("ffmpeg")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using Process? process = Process.Start(start);
            if (process == null)
            {
                return -1;
            }

            Task<string> output = process.StandardOutput.ReadToEndAsync();
            errors = process.StandardError.ReadToEnd();
            _ = output.Result;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (Win32Exception)
        {
            return -1;
        }
    }
}
