namespace Frostpeak.Game.Kelp;

/// <summary>One creative download job.</summary>
public sealed class LoadingInfos
{
    public string url = string.Empty;

    /// <summary>Receives the local name; dropped once called early from a file of an earlier run.</summary>
    public DownloadDelegate? callback;

    public bool video;
    public bool icon;

    /// <summary>Failed attempts so far.</summary>
    public int attempts;

    /// <summary>The modification date sent as If-Modified-Since, RFC 1123.</summary>
    public string lastDL = KelpImageDownloader.MinimumDateText;

    public bool IsImage => !video && !icon;
}
