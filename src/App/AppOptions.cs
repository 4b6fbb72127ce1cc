using Frostpeak.Platform.Ads;

namespace Frostpeak.App;

/// <summary>The parsed command line.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }

    public bool Realtime { get; set; }

    public string? DataDir { get; set; }

    public int? Seed { get; set; }

    public double ClockOffsetSeconds { get; set; }

    public long? Frames { get; set; }

    public double? Seconds { get; set; }

    public bool Autoplay { get; set; }

    public bool AutoplayRevive { get; set; }

    public bool AutoplayLevels { get; set; }

    /// <summary>Spread of the autopilot's release timing, physics steps; none: exact.</summary>
    public float? AutoplayJitter { get; set; }

    public bool ProveLevels { get; set; }

    /// <summary>Games the level proof runs at once; none: one per core.</summary>
    public int? Jobs { get; set; }

    /// <summary>The level packets the proof plays; none: all.</summary>
    public List<(bool NewLevels, int Level)>? ProveOnly { get; set; }

    public AdMode Ads { get; set; } = AdMode.Fill;

    public string? ScreenshotPath { get; set; }

    public string? ReportPath { get; set; }

    public string? Scene { get; set; }

    public List<StorePreset> Presets { get; } = new();

    public bool PrintStore { get; set; }

    public string? ExportSoundsDir { get; set; }

    public string? GenerateTerrainDir { get; set; }

    public string? CheckTerrainDir { get; set; }

    public bool Help { get; set; }

    public string? RemoteConfigUrl { get; set; }

    public string? CampaignServer { get; set; }

    public bool Bench { get; set; }
}
