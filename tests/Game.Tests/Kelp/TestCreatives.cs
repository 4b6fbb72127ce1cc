/*
 * Makes the image and video bytes for the creatives and registers them with the local campaign
 * server under the names its documents use. Images are drawn anew on each call, while one encoded
 * video is shared by all the video names.
 */
using Frostpeak.CampaignServer;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Tests.Kelp;

/// <summary>The creatives the server's documents name, made once per test run.</summary>
internal static class TestCreatives
{
    public static readonly DateTime LastModified = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Encodes on first use. A failed encode is remembered too, so later reads throw the same
    /// exception without trying again.
    /// </summary>
    private static readonly Lazy<byte[]> s_video = new(MakeVideo);

    public static byte[] Png(int width = 64, int height = 64) => CreativeMaker.Png(width, height, new Color(0.2f, 0.5f, 0.9f), new Color(0.9f, 0.4f, 0.2f));

    public static byte[] Video => s_video.Value;

    /// <summary>Serves every creative of the documents; videos only when ffmpeg made one.</summary>
    public static void AddAll(LocalCampaignServer server, bool withVideos = true)
    {
        foreach (string name in Documents.PngCreatives)
        {
            (int w, int h) = name switch { "portrait.png" => (48, 64), "landscape.png" => (64, 48), _ => (32, 32) };
            server.AddCreative(name, Png(w, h), LastModified, "image/png");
        }

        // With videos off, the lazy clip is never touched here and no encoding is attempted.
        if (withVideos)
        {
            foreach (string name in Documents.VideoCreatives)
            {
                server.AddCreative(name, Video, LastModified, "video/mp4");
            }
        }
    }

    private static byte[] MakeVideo()
    {
        string path = Path.Combine(Path.GetTempPath(), $"kelp-test-{Environment.ProcessId}-{Guid.NewGuid():N}.mp4");
        try
        {
            if (!CreativeMaker.Mp4(path, out string problem))
            {
                throw new InvalidOperationException(problem);
            }

            return File.ReadAllBytes(path);
        }
        finally
        {
            // Runs after a failed encode as well; deleting a file that was never written does not
            // throw.
            File.Delete(path);
        }
    }
}
