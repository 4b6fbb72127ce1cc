using System.Collections;
using System.Globalization;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Net;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// Fetches the creatives of a placement, all at once, each as its own routine: the icon, then the
/// video or the two images. Icons and videos become files of the kit folder that survive restarts;
/// images are decoded into the displayer's memory. Every request is conditional on the date the
/// server last reported, so an unchanged creative is not sent again; a failed attempt is retried
/// after 2, 4, 6 … seconds of game time, never more than a minute apart.
/// </summary>
public sealed class KelpImageDownloader : Component
{
    /// <summary>The date sent when nothing usable is known: every server answers it with the whole creative.</summary>
    public const string MinimumDateText = "Mon, 01 Jan 0001 00:00:00 GMT";

    public const float RetryStepSeconds = 2f;

    public const float MaxRetrySeconds = 60f;

    public const long MaxVideoBytes = 64L * 1024 * 1024;

    public static readonly TimeSpan CreativeTimeout = TimeSpan.FromSeconds(120);

    /// <summary>How long one creative transfer may take.</summary>
    public TimeSpan creativeTimeout = CreativeTimeout;

    private readonly List<Routine> _jobs = new();
    private readonly HashSet<HttpRequest> _inFlight = new();

    private KelpLogs Logs => KelpLogs.Of(Engine);

    private KelpTools Tools => KelpTools.Of(Engine);

    /// <summary>The running and finished download routines, in start order.</summary>
    public IReadOnlyList<Routine> Jobs => _jobs;

    /// <summary>
    /// True when every transfer that was sent has finished in the background (its job sees it on the
    /// next frame). Read from any thread; for hosts and tests that must not step past a transfer.
    /// </summary>
    public bool TransfersSettled
    {
        get
        {
            lock (_inFlight)
            {
                return _inFlight.All(r => r.IsDone);
            }
        }
    }

    /// <summary>Where decoded images go; the manager's displayer.</summary>
    public IKelpDisplayer? Displayer { get; set; }

    /// <summary>The wait before the next attempt after <paramref name="attempts"/> failures.</summary>
    public static float RetryWaitSeconds(int attempts) => Math.Min(attempts * RetryStepSeconds, MaxRetrySeconds);

    public void LoadResources(KelpPlacement placement)
    {
        Load(new LoadingInfos { url = placement.iconURL ?? string.Empty, icon = true, callback = placement.SetIcon, lastDL = GetResourceLastDL(placement.iconURL) });
        if (placement.HasVideo())
        {
            Load(new LoadingInfos { url = placement.videoURL!, video = true, callback = placement.SetVideo, lastDL = GetResourceLastDL(placement.videoURL) });
            return;
        }

        if (placement.HasPortraitImage())
        {
            Load(new LoadingInfos { url = placement.portraitURL!, callback = placement.SetPortrait, lastDL = MinimumDateText });
        }

        if (placement.HasLandscapeImage())
        {
            Load(new LoadingInfos { url = placement.landscapeURL!, callback = placement.SetLandscape, lastDL = MinimumDateText });
        }
    }

    public void Load(LoadingInfos infos) => _jobs.Add(StartRoutine(Download(infos)));

    /// <summary>The stored date of the address; the minimum date when none is stored or it is not an RFC 1123 date.</summary>
    public DateTime GetURLDateTime(string? url)
    {
        string? key = DateKey(url);
        if (key == null || !Engine.Store.HasKey(key))
        {
            return DateTime.MinValue;
        }

        string text = Engine.Store.GetString(key);
        return DateTime.TryParseExact(text, "r", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime date)
            ? date
            : DateTime.MinValue;
    }

    /// <summary>The stored date as RFC 1123, invariant, UTC.</summary>
    public string GetResourceLastDL(string? url) => GetURLDateTime(url).ToString("r", CultureInfo.InvariantCulture);

    public void SetPlacementDLDate(LoadingInfos infos, string lastChangeDate)
    {
        string? key = DateKey(infos.url);
        if (key != null)
        {
            Engine.Store.SetString(key, lastChangeDate);
        }
    }

    /// <summary>"date_" + the local file of the address (its full path, images included).</summary>
    public string? DateKey(string? url)
    {
        string? file = Tools.FilenameFromURL(url);
        return file == null ? null : PrefKeys.DatePrefix + file;
    }

    private IEnumerator Download(LoadingInfos infos)
    {
        KelpTools tools = Tools;
        while (true)
        {
            string? local = infos.IsImage ? tools.ImageNameFromURL(infos.url) : tools.FilenameFromURL(infos.url);
            string? file = tools.FilenameFromURL(infos.url);
            if (local == null || file == null)
            {
                // refused names are logged once by the tools; the placement stays not ready
                yield break;
            }

            string problem = KelpUrls.Check(infos.url);
            if (problem.Length > 0)
            {
                if (infos.attempts == 0)
                {
                    Engine.Log.Warning($"kit: not downloading {KelpUrls.Printable(infos.url)}: {problem}; its placement stays not ready");
                }

                yield break;
            }

            if (infos.attempts == 0 && !infos.IsImage && File.Exists(file) && infos.callback != null)
            {
                DownloadDelegate early = infos.callback;
                infos.callback = null;
                early(local);
            }

            // only a creative we still hold may be answered "not modified"
            bool held = infos.IsImage ? Displayer?.IsInCache(local) == true : File.Exists(file);
            infos.lastDL = held ? GetResourceLastDL(infos.url) : MinimumDateText;
            var headers = new Dictionary<string, string> { ["If-Modified-Since"] = infos.lastDL };
            HttpService http = PlatformServices.Of(Engine).Http;
            // a video lands beside its file first, so an empty or cut answer never replaces a good one
            string incoming = PartFile(file);
            HttpRequest request = infos.video
                ? http.Download(infos.url, incoming, headers, MaxVideoBytes, creativeTimeout, KelpUrls.RefuseRedirect)
                : http.Get(infos.url, headers, KelpImageCheck.MaxImageBytes, creativeTimeout, KelpUrls.RefuseRedirect);
            lock (_inFlight)
            {
                _inFlight.Add(request);
            }

            yield return new WaitUntil(() => request.IsDone);
            lock (_inFlight)
            {
                _inFlight.Remove(request);
            }

            string? failure = request.Error ?? Apply(infos, request, local, file, held);
            if (infos.video)
            {
                TryDelete(incoming);
            }

            if (failure != null)
            {
                infos.attempts++;
                yield return new WaitForSeconds(RetryWaitSeconds(infos.attempts));
                continue;
            }

            if (infos.callback != null)
            {
                DownloadDelegate callback = infos.callback;
                infos.callback = null;
                callback(local);
            }

            yield break;
        }
    }

    /// <summary>Where a video is received before it takes its name: hidden, so it is never taken for a creative.</summary>
    private static string PartFile(string file) => Path.Combine(Path.GetDirectoryName(file)!, "." + Path.GetFileName(file) + ".download");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover hidden part is replaced by the next attempt
        }
    }

    /// <summary>Keeps what the answer brought; an error text when the answer cannot be used (the job then tries again).</summary>
    private string? Apply(LoadingInfos infos, HttpRequest request, string local, string file, bool held)
    {
        if (request.StatusCode == 304)
        {
            if (!held)
            {
                // asked with the minimum date, yet "not modified": there is nothing to keep
                Engine.Log.Warning($"kit: {KelpUrls.Printable(infos.url)} answered 304 for a creative we do not hold; trying again");
                return "304 for a missing creative";
            }

            Logs.Log("Resource didn't change, no download (optimization)", LogLevel.ALL_EVENTS);
            return null;
        }

        if (infos.video)
        {
            string incoming = PartFile(file);
            if (!File.Exists(incoming) || new FileInfo(incoming).Length == 0)
            {
                return "an empty video";
            }

            try
            {
                File.Move(incoming, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "the video could not be put in place: " + e.Message;
            }
        }
        else
        {
            if (request.Bytes.Length == 0)
            {
                return "an empty image";
            }

            Texture2D? texture = Tools.DecodeImage(request.Bytes, infos.url);
            if (texture == null)
            {
                return "not an image";
            }

            if (infos.icon)
            {
                string relative = KelpTools.KitFolder + "/" + Path.GetFileName(file);
                if (!PlatformServices.Of(Engine).Files.WriteBytes(relative, request.Bytes))
                {
                    return "the icon could not be written";
                }
            }
            else
            {
                Displayer?.PutInCache(local, texture);
            }
        }

        // the date goes last: a date never stands for a file that is not in place
        string? lastModified = request.GetResponseHeader("Last-Modified");
        string? key = DateKey(infos.url);
        if (key != null)
        {
            if (lastModified != null)
            {
                Engine.Store.SetString(key, lastModified);
            }
            else if (Engine.Store.HasKey(key))
            {
                Engine.Store.DeleteKey(key);
            }
        }

        return null;
    }
}
