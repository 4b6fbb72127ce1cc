using System.Numerics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// One campaign on one named slot: the promoted app, its creative addresses, where each creative
/// was put locally, and whether all of them are available. Several placements may share a name;
/// the manager picks one of the group.
/// </summary>
public sealed class KelpPlacement
{
    public int ID;
    public KelpPlacementType type;
    public string name;
    public bool seen;
    public AppInfos appInfos;

    /// <summary>Square placements only.</summary>
    public SquareInfos? squareInfos;

    public string? portraitURL;
    public string? landscapeURL;
    public string? videoURL;
    public string? iconURL;

    public string? iconPath;
    public string? portraitPath;
    public string? landscapePath;
    public string? videoPath;

    public bool ready;

    /// <summary>Waiting for readiness, called in the order attached, each once.</summary>
    public List<HandleReadyPlacement> readyCallback = new();

    private readonly KelpTools? _tools;

    /// <param name="tools">Local file names and icon loading; none for a placement that never touches files.</param>
    public KelpPlacement(int id, KelpPlacementType type, string name, AppInfos appInfos, string? iconURL, SquareInfos? squareInfos = null, KelpTools? tools = null)
    {
        ID = id;
        this.type = type;
        this.name = name;
        this.appInfos = appInfos;
        this.iconURL = iconURL;
        this.squareInfos = squareInfos;
        _tools = tools;
    }

    public static KelpPlacement From(Interstitial campaign, InterstitialPlacement placement, KelpPlacementType type, KelpTools? tools)
    {
        var app = new AppInfos
        {
            title = campaign.title,
            link = campaign.link,
            impression_link = campaign.impression_link,
            storeId = campaign.storeId,
            developer = campaign.developer,
            version = campaign.version,
            rating = campaign.rating,
            ratingCount = campaign.ratingCount,
            description = campaign.description,
        };
        return new KelpPlacement(placement.id, type, placement.type ?? string.Empty, app, campaign.icon, null, tools);
    }

    public static KelpPlacement From(Native campaign, NativePlacement placement, KelpTools? tools)
    {
        var app = new AppInfos
        {
            title = campaign.title,
            link = campaign.link,
            impression_link = campaign.impression_link,
            storeId = campaign.storeId,
            developer = campaign.developer,
            version = campaign.version,
            rating = campaign.rating,
            ratingCount = campaign.ratingCount,
            description = campaign.description,
        };
        return new KelpPlacement(placement.id, KelpPlacementType.NATIVE, placement.type ?? string.Empty, app, campaign.icon, null, tools);
    }

    public static KelpPlacement From(Square campaign, InterstitialPlacement placement, KelpTools? tools)
    {
        var app = new AppInfos
        {
            title = campaign.title,
            link = campaign.link,
            impression_link = campaign.impression_link,
            storeId = campaign.storeId,
            developer = campaign.developer,
            version = campaign.version,
            rating = campaign.rating,
            ratingCount = campaign.ratingCount,
            description = campaign.description,
        };
        var square = new SquareInfos
        {
            title = campaign.video_title,
            app_name = campaign.video_app_name,
            button = campaign.call_to_action,
            exclamation = campaign.urgent == 1,
        };
        return new KelpPlacement(placement.id, KelpPlacementType.SQUARE, placement.type ?? string.Empty, app, campaign.icon, square, tools);
    }

    public void SetMedia(string? portraitURL, string? landscapeURL)
    {
        this.portraitURL = portraitURL;
        this.landscapeURL = landscapeURL;
    }

    public void SetMedia(string? videoURL)
    {
        this.videoURL = videoURL;
        if (squareInfos != null)
        {
            squareInfos.video_url = videoURL;
        }
    }

    // "Present" is not empty: a server sends "" for a medium the campaign does not have.
    public bool HasPortraitImage() => !string.IsNullOrEmpty(portraitURL);

    public bool HasLandscapeImage() => !string.IsNullOrEmpty(landscapeURL);

    public bool HasVideo() => !string.IsNullOrEmpty(videoURL);

    public int GetID() => ID;

    public string GetName() => name;

    public KelpPlacementType GetPlacementType() => type;

    public string? GetIconURL() => iconURL;

    public string? GetPortraitURL() => portraitURL;

    public string? GetLandscapeURL() => landscapeURL;

    public string? GetVideoURL() => videoURL;

    public string? GetPortrait() => portraitPath;

    public string? GetLandscape() => landscapePath;

    public string? GetVideoPath() => videoPath;

    public string? GetTrackLink() => appInfos.link;

    public string? GetImpressionLink() => appInfos.impression_link;

    public bool IsReady() => ready;

    public bool AlreadySeen() => seen;

    public bool IsNative() => type == KelpPlacementType.NATIVE;

    public void SetSeen(bool value) => seen = value;

    public void SetIcon(string path)
    {
        iconPath = path;
        CheckReady(ComputeReady());
    }

    public void SetPortrait(string path)
    {
        portraitPath = path;
        CheckReady(ComputeReady());
    }

    public void SetLandscape(string path)
    {
        landscapePath = path;
        CheckReady(ComputeReady());
    }

    public void SetVideo(string path)
    {
        videoPath = path;
        CheckReady(ComputeReady());
    }

    /// <summary>Calls the callback now when ready (keeping nothing), else once readiness comes.</summary>
    public void SetResourceReadyCallback(HandleReadyPlacement callback)
    {
        if (ready)
        {
            callback(this);
            return;
        }

        readyCallback.Add(callback);
    }

    /// <summary>
    /// Takes every creative from the files of an earlier run; false as soon as one is missing (the
    /// paths found so far stay). Images live only in memory, so a placement with one never loads here.
    /// </summary>
    public bool LoadFromCache()
    {
        if (string.IsNullOrEmpty(iconURL) || _tools == null)
        {
            return false;
        }

        string? icon = ExistingLocalFile(iconURL);
        if (icon == null)
        {
            return false;
        }

        iconPath = icon;
        if (HasPortraitImage())
        {
            string? portrait = ExistingLocalFile(portraitURL!);
            if (portrait == null)
            {
                return false;
            }

            portraitPath = portrait;
        }

        if (HasLandscapeImage())
        {
            string? landscape = ExistingLocalFile(landscapeURL!);
            if (landscape == null)
            {
                return false;
            }

            landscapePath = landscape;
        }

        if (HasVideo())
        {
            string? video = ExistingLocalFile(videoURL!);
            if (video == null)
            {
                return false;
            }

            videoPath = video;
        }

        ready = true;
        return true;
    }

    /// <summary>The app data; with <paramref name="loadSprite"/> a copy whose icon is read from the icon file.</summary>
    public AppInfos GetAppInfos(bool loadSprite)
    {
        if (!loadSprite)
        {
            return appInfos;
        }

        AppInfos copy = appInfos.Copy();
        Texture2D? texture = iconPath == null || _tools == null ? null : _tools.LoadTextureFromFile(iconPath);
        copy.icon = texture == null ? null : Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, texture.Name);
        return copy;
    }

    /// <summary>A copy of the square texts whose video address is the local video file.</summary>
    public SquareInfos? GetSquareInfos()
    {
        if (squareInfos == null)
        {
            return null;
        }

        SquareInfos copy = squareInfos.Copy();
        copy.video_url = videoPath;
        return copy;
    }

    public bool Match(AppInfos infos) => string.Equals(appInfos.storeId, infos.storeId, StringComparison.Ordinal);

    public bool Match(SquareInfos infos) => videoPath != null && string.Equals(videoPath, infos.video_url, StringComparison.Ordinal);

    public override string ToString() => $"placement {name} #{ID} ({type}{(ready ? ", ready" : string.Empty)})";

    private bool ComputeReady()
    {
        return iconPath != null
            && (!HasPortraitImage() || portraitPath != null)
            && (!HasLandscapeImage() || landscapePath != null)
            && (!HasVideo() || videoPath != null);
    }

    private void CheckReady(bool value)
    {
        if (value == ready)
        {
            return;
        }

        ready = value;
        if (!ready)
        {
            return;
        }

        // taken off the list first, so a callback that attaches another one cannot be called twice
        HandleReadyPlacement[] waiting = readyCallback.ToArray();
        readyCallback.Clear();
        foreach (HandleReadyPlacement callback in waiting)
        {
            callback(this);
        }
    }

    private string? ExistingLocalFile(string url)
    {
        string? path = _tools!.FilenameFromURL(url);
        return path != null && File.Exists(path) ? path : null;
    }
}
