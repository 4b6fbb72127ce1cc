using Frostpeak.CampaignServer;

namespace Frostpeak.Game.Tests.Kelp;

/// <summary>A test that needs videos made by the ffmpeg program; skipped, with the reason, when it is missing.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> s_available = new(CreativeMaker.HasFfmpeg);

    public FfmpegFactAttribute()
    {
        if (!s_available.Value)
        {
            Skip = "needs the ffmpeg program to make test videos (apt-get install ffmpeg)";
        }
    }
}
