/*
 * Runs an ad kit from start-up to click reports, with one state field deciding what the host may
 * do. Init builds the workers, tries the stored configuration, then gives the downloader its
 * application id; the loading results come back through SetLoadedPlacements, HandleLoadingEnd and
 * HandleLoadingFailed. Placements live in three lists by kind, and the placement a host holds
 * serves as a group name: showing or asking looks the group up again and picks a member by its
 * ready and seen flags. Clicks and impressions are matched back to a placement before they are
 * tracked.
 */
using System.Globalization;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// The kit's single entry point. The host calls <see cref="Init"/> once with its delegate, waits for
/// <see cref="KelpDelegate.SdkReady"/>, creates placements by name, shows interstitials, asks for
/// native cards and square videos, and reports clicks on what it drew. Within a group of placements
/// of one name, members are shown at random without repeats until all have been seen.
/// </summary>
public sealed partial class KelpManager : Component
{
    /// <summary>settings.json key of the game's application id on the campaign server.</summary>
    public const string AppIdSetting = "kelpAndroidAppID";

    /// <summary>The application id shipped in the scene data; positive, so the kit starts.</summary>
    public const int DefaultAndroidAppID = 1;

    /// <summary>
    /// Awake may replace this from the settings. Init passes it on once, so set it before Init.
    /// </summary>
    public int androidAppID = DefaultAndroidAppID;
    public int appleAppID;
    public KelpDownloader? downloader;
    public KelpImageDownloader? imageDownloader;
    public KelpTracker? tracker;
    public IKelpDisplayer? displayer;
    public KelpCache? cache;
    public KelpDelegate? kelpdelegate;
    public KelpStoreOpener? storeOpener;
    /// <summary>
    /// Init and SetLoadedPlacements put new list objects in these three fields, so a reference kept
    /// from earlier goes stale.
    /// </summary>
    public List<KelpPlacement> nativePlacements = new();
    public List<KelpPlacement> fullscreenPlacements = new();
    public List<KelpPlacement> squarePlacements = new();
    /// <summary>
    /// LoadPlacementsFromCache compares this with "&lt;", so the declared order of the SDK_STATE
    /// values matters.
    /// </summary>
    public SDK_STATE state = SDK_STATE.NONE;
    /// <summary>
    /// Guards SdkReady against a second call: a complete cache sets it in Init, otherwise the end
    /// of loading does.
    /// </summary>
    public bool readySent;
    /// <summary>
    /// The one native request still waiting for cards. GetNativeInfos fills this and the next three
    /// fields; a null callback or placement means nothing is waiting.
    /// </summary>
    public HandleNativesInfos? pendingNativeCallback;
    public KelpPlacement? pendingNativePlacement;
    public int pendingNativeAskedCount;
    public int pendingNativeCount;

    /// <summary>How long the configuration request and the reports may take.</summary>
    public TimeSpan requestTimeout = KelpDownloader.RequestTimeout;

    /// <summary>How long one creative transfer may take.</summary>
    public TimeSpan creativeTimeout = KelpImageDownloader.CreativeTimeout;

    /// <summary>Makes the displayer as <see cref="Init"/> adds the workers; none gives the in-memory image buffer.</summary>
    public Func<KelpManager, IKelpDisplayer>? displayerFactory;

    private const string NotInitialised = "You have to call KelpManager.init before anything else";

    private KelpLogs Logs => KelpLogs.Of(Engine);

    private KelpTools Tools => KelpTools.Of(Engine);

    public void Init(KelpDelegate? userDelegate)
    {
        // The state leaves NONE below and is not set back here, so the workers are added to the
        // game object only once.
        if (state != SDK_STATE.NONE)
        {
            Logs.LogError("You already called KelpManager.Init!");
            return;
        }

        state = SDK_STATE.LOADING;
        nativePlacements = new List<KelpPlacement>();
        fullscreenPlacements = new List<KelpPlacement>();
        squarePlacements = new List<KelpPlacement>();
        cache = new KelpCache(Engine);
        // Stored before any loading starts, because HandleLoadingEnd and HandleLoadingFailed read
        // it to announce readiness.
        kelpdelegate = userDelegate;

        downloader = GameObject.AddComponent(new KelpDownloader { requestTimeout = requestTimeout });
        imageDownloader = GameObject.AddComponent(new KelpImageDownloader { creativeTimeout = creativeTimeout });
        tracker = GameObject.AddComponent<KelpTracker>();
        storeOpener = GameObject.AddComponent<KelpStoreOpener>();
        // The factory receives this manager with the downloader, image downloader, tracker and
        // store opener already in place. A null factory, or a factory returning null, falls back
        // to the image buffer.
        displayer = displayerFactory?.Invoke(this) ?? GameObject.AddComponent<KelpImageBuffer>();
        imageDownloader.Displayer = displayer;

        // Needs the cache and downloader made above. It runs before the downloader gets its id, so
        // readySent already reflects the cache when loading ends.
        readySent = LoadPlacementsFromCache();
        bool android = Tools.IsAndroid();
        Logs.Log("Using " + (android ? "Android" : "iOs") + " ID for this session", LogLevel.FEW_EVENTS);
        downloader.SetAppID(android ? androidAppID : appleAppID);

        // Comes last, because the host may create placements inside SdkReady; by now the workers
        // exist and the state is READY_CACHE, which CreationAllowed accepts.
        if (readySent && kelpdelegate != null)
        {
            kelpdelegate.SdkReady();
        }
    }

    public bool IsReady() => state is SDK_STATE.READY_CACHE or SDK_STATE.READY;

    /// <summary>
    /// Starts loading for the whole group but returns only its first member, which stands for the
    /// name. Null means a refused state or an unknown name, both logged.
    /// </summary>
    public KelpPlacement? CreateFullscreenPlacement(string name)
    {
        if (!CreationAllowed())
        {
            return null;
        }

        List<KelpPlacement> matches = Named(fullscreenPlacements, name);
        if (matches.Count == 0)
        {
            Logs.LogError("Fullscreen placement " + name + " doesn't exist");
            return null;
        }

        foreach (KelpPlacement match in matches)
        {
            imageDownloader!.LoadResources(match);
        }

        // Only the first member reports to the host here. If it is already ready, PlacementReady
        // runs at once, before this method returns.
        if (kelpdelegate != null)
        {
            matches[0].SetResourceReadyCallback(kelpdelegate.PlacementReady);
        }

        return matches[0];
    }

    /// <summary>
    /// Attaches no ready callback, unlike the other two kinds; waiting for cards is left to
    /// GetNativeInfos.
    /// </summary>
    public KelpPlacement? CreateNativePlacement(string name)
    {
        if (!CreationAllowed())
        {
            return null;
        }

        List<KelpPlacement> matches = Named(nativePlacements, name);
        if (matches.Count == 0)
        {
            Logs.LogError("Native placement " + name + " doesn't exist");
            return null;
        }

        foreach (KelpPlacement match in matches)
        {
            imageDownloader!.LoadResources(match);
        }

        return matches[0];
    }

    public KelpPlacement? CreateSquareVideoPlacement(string name)
    {
        if (!CreationAllowed())
        {
            return null;
        }

        List<KelpPlacement> matches = Named(squarePlacements, name);
        if (matches.Count == 0)
        {
            Logs.LogError("Square placement " + name + " doesn't exist");
            return null;
        }

        foreach (KelpPlacement match in matches)
        {
            imageDownloader!.LoadResources(match);
            // Each member gets the callback, so a group of three can call PlacementReady three
            // times, and a member that is already ready does so inside this loop.
            if (kelpdelegate != null)
            {
                match.SetResourceReadyCallback(kelpdelegate.PlacementReady);
            }
        }

        return matches[0];
    }

    public bool ShowInterstitial(KelpPlacement? placement)
    {
        if (!Allowed(placement, "Invalid placement", "Please wait for delegate.SdkReady() before showing interstitial"))
        {
            return false;
        }

        // Checked before choosing, because ChooseUnseen may clear the group's seen flags, and a
        // cancelled show should not disturb the rotation.
        if (PlatformServices.Of(Engine).Device.Reachability == NetworkReachability.NotReachable)
        {
            Logs.LogError("Without Internet, an interstitial click would lead nowhere : cancel show");
            return false;
        }

        // Only the name of the given placement counts; the one shown may be another member of its
        // group.
        KelpPlacement? chosen = ChooseUnseen(fullscreenPlacements, placement!.name);
        if (chosen == null)
        {
            return false;
        }

        kelpdelegate?.WillShowAd(chosen);
        // DidShowAd and the impression wait for the displayer to run this callback, so a show that
        // never gets that far is not counted.
        return displayer!.ShowPlacement(chosen, () =>
        {
            kelpdelegate?.DidShowAd(chosen);
            tracker!.TrackImpression(chosen);
        });
    }

    /// <summary>
    /// Answers through the callback: within this call when enough cards are ready, otherwise later
    /// from HandleNativeReady.
    /// </summary>
    public void GetNativeInfos(KelpPlacement? placement, int appCount, HandleNativesInfos callback)
    {
        if (!Allowed(placement, "Invalid native placement", "Please wait for delegate.SdkReady() before using natives"))
        {
            return;
        }

        List<KelpPlacement> named = Named(nativePlacements, placement!.name);
        List<KelpPlacement> ready = named.Where(p => p.IsReady()).ToList();
        // Asking for 0 never waits: the callback gets an empty list at once.
        if (ready.Count < appCount)
        {
            // The count starts at the cards already ready. With 3 asked and 1 ready it starts at
            // 1, and the second card to become ready brings it to 3 and delivers.
            pendingNativeAskedCount = appCount;
            pendingNativeCount = ready.Count;
            pendingNativeCallback = callback;
            pendingNativePlacement = placement;
            foreach (KelpPlacement waiting in named.Where(p => !p.IsReady()))
            {
                waiting.SetResourceReadyCallback(HandleNativeReady);
            }

            return;
        }

        DeliverNatives(placement, ready, appCount, callback);
    }

    public SquareInfos? GetSquareVideoInfos(KelpPlacement? placement)
    {
        if (!Allowed(placement, "Invalid native placement", "Please wait for delegate.SdkReady() before using natives"))
        {
            return null;
        }

        KelpPlacement? chosen = ChooseUnseen(squarePlacements, placement!.name);
        if (chosen == null)
        {
            return null;
        }

        // the impression is reported when the host shows the video (HandleVideoDisplayed), not here
        kelpdelegate?.WillShowAd(chosen);
        // Marked when handed out, not when drawn, so the next call picks another member while an
        // unseen ready one remains.
        chosen.SetSeen(true);
        return chosen.GetSquareInfos();
    }

    /// <summary>Picks <paramref name="appCount"/> placements, unseen ones first; the seen ones are refreshed when needed.</summary>
    public List<KelpPlacement> ChooseNativePlacements(List<KelpPlacement> possible, int appCount)
    {
        // Example: of A, B and C only C is unseen, and 2 are asked. C is taken, the flags of A and
        // B are cleared, and one of them is drawn. The other stays unseen and so comes first next
        // time.
        var unseen = possible.Where(p => !p.AlreadySeen()).ToList();
        var seen = possible.Where(p => p.AlreadySeen()).ToList();
        var result = new List<KelpPlacement>();
        MoveRandom(unseen, result, Math.Min(unseen.Count, appCount));
        if (result.Count == appCount)
        {
            return result;
        }

        // Clears every seen card, not just those about to be drawn, which starts a new round for
        // the group.
        foreach (KelpPlacement placement in seen)
        {
            placement.SetSeen(false);
        }

        // The smaller count keeps MoveRandom from drawing on an empty list; the result is shorter
        // than asked when too few placements were given.
        MoveRandom(seen, result, Math.Min(seen.Count, appCount - result.Count));
        return result;
    }

    public void HandleNativeReady(KelpPlacement nativePlacement)
    {
        pendingNativeCount++;
        // Testing for equality delivers at the moment the asked number is reached; readiness that
        // comes later, or with no request waiting, only raises the count.
        if (pendingNativeCount != pendingNativeAskedCount || pendingNativeCallback == null || pendingNativePlacement == null)
        {
            return;
        }

        Logs.Log("At least enough natives should be ready", LogLevel.FEW_EVENTS);
        // Copied and cleared before delivery, because the host's callback may call GetNativeInfos
        // again and fill these fields with a new request.
        KelpPlacement asked = pendingNativePlacement;
        HandleNativesInfos callback = pendingNativeCallback;
        pendingNativeCallback = null;
        pendingNativePlacement = null;
        List<KelpPlacement> ready = Named(nativePlacements, asked.name).Where(p => p.IsReady()).ToList();
        DeliverNatives(asked, ready, pendingNativeAskedCount, callback);
    }

    public void HandleClickedAd(KelpPlacement placement)
    {
        // The host hears of the click even when the store does not open; the tracker hears only of
        // a click that opened it.
        kelpdelegate?.DidClickOnAd(placement);
        if (GoToStore(placement))
        {
            tracker?.TrackClick(placement);
        }
    }

    public void HandleNativeClick(AppInfos appInfos)
    {
        // The host holds a copy made by GetAppInfos, so the placement must be looked up from its
        // data. An unknown one is ignored.
        KelpPlacement? placement = Tools.FindPlacementsByInfos(nativePlacements, appInfos);
        if (placement != null)
        {
            HandleClickedAd(placement);
        }
    }

    public void HandleVideoClick(SquareInfos squareInfos)
    {
        KelpPlacement? placement = Tools.FindPlacementsByInfos(squarePlacements, squareInfos);
        if (placement != null)
        {
            HandleClickedAd(placement);
        }
    }

    public void HandleClosedAd(KelpPlacement placement) => kelpdelegate?.DidCloseAd(placement);

    /// <summary>Opens the store page of the placement's app; true only when the page was really opened.</summary>
    public bool GoToStore(KelpPlacement? placement)
    {
        if (placement?.appInfos != null && storeOpener != null)
        {
            Logs.Log("Go To Store : " + placement.appInfos.title + " ; ID " + KelpUrls.Printable(placement.appInfos.storeId), LogLevel.ALL_EVENTS);
            if (storeOpener.OpenStore(placement.appInfos.storeId))
            {
                return true;
            }
        }

        // Reached by a null placement, a missing store opener and a failed opening alike.
        Logs.LogError("Could not open store");
        return false;
    }

    /// <summary>Installs the stored configuration's placements; true when every creative they need is on disk.</summary>
    public bool LoadPlacementsFromCache()
    {
        Logs.Log("Checking cache...", LogLevel.ALL_EVENTS);
        MyConfig copy = cache!.LoadPreviousConfig();
        // Both lists must be present and at least one filled: no natives and two interstitials
        // pass, while a null list fails even beside a full one.
        bool found = copy.natives != null && copy.interstitials != null && (copy.natives.Count > 0 || copy.interstitials.Count > 0);
        if (!found)
        {
            Logs.Log("No cache found", LogLevel.ALL_EVENTS);
            return false;
        }

        Logs.Log("Found previous JSON, loading it", LogLevel.ALL_EVENTS);
        List<KelpPlacement> placements = downloader!.ParseConfig(copy, fromCache: true);
        bool all = true;
        foreach (KelpPlacement placement in placements)
        {
            // every one, even after a failure, so each gets the paths it can
            all &= placement.LoadFromCache();
        }

        // Installed even when creatives are missing; the state then stays LOADING, so the host
        // still cannot create placements from them.
        SetLoadedPlacements(placements, fromServer: false);
        // Moves LOADING up to READY_CACHE but never lowers READY.
        if (all && state < SDK_STATE.READY)
        {
            state = SDK_STATE.READY_CACHE;
            return true;
        }

        return all;
    }

    public void WriteConfigToCache(MyConfig config)
    {
        cache!.WriteCurrentConfig(config);
        Logs.Log("Loaded JSON put in cache", LogLevel.ALL_EVENTS);
    }

    public void SetLoadedPlacements(List<KelpPlacement> placements, bool fromServer)
    {
        // Once the session runs from the cache, the server's placements are not installed, so
        // those the host already holds stay in the lists and can still be matched.
        if (fromServer && state == SDK_STATE.READY_CACHE)
        {
            return;
        }

        squarePlacements = placements.Where(p => p.type == KelpPlacementType.SQUARE).ToList();
        nativePlacements = placements.Where(p => p.type == KelpPlacementType.NATIVE).ToList();
        // Any type other than SQUARE and NATIVE counts as fullscreen, so a new type lands here
        // unless it gets its own filter.
        fullscreenPlacements = placements.Where(p => p.type is not (KelpPlacementType.SQUARE or KelpPlacementType.NATIVE)).ToList();
    }

    public void AddTrackingURLs(string? impressionURL, string? clickURL) => tracker?.SetURLs(impressionURL, clickURL);

    public void HandleLoadingEnd()
    {
        // Also replaces READY_CACHE; readySent then keeps the host from being told twice.
        state = SDK_STATE.READY;
        if (!readySent && kelpdelegate != null)
        {
            // Set before the call, so anything the host triggers inside SdkReady already finds it
            // true.
            readySent = true;
            kelpdelegate.SdkReady();
        }
    }

    public void HandleLoadingFailed()
    {
        // The state is left alone. After a failure in LOADING the host is not told, and creating
        // or showing stays refused.
        if (!readySent && state == SDK_STATE.READY_CACHE && kelpdelegate != null)
        {
            readySent = true;
            kelpdelegate.SdkReady();
        }
    }

    public override string ToString() => $"KelpManager ({state}, {fullscreenPlacements.Count} fullscreen, {nativePlacements.Count} native, {squarePlacements.Count} square)";

    protected override void Awake()
    {
        string fromSettings = PlatformServices.Of(Engine).RemoteSettings.GetString(AppIdSetting);
        // An empty setting counts as not set and keeps the current id without a warning.
        if (fromSettings.Length == 0)
        {
            return;
        }

        // Accepts spaces around the number and a leading sign: " 42 " gives 42. "1.5" or
        // "3000000000", too large for an int, only logs the warning.
        if (int.TryParse(fromSettings, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            androidAppID = id;
        }
        else
        {
            Engine.Log.Warning($"settings.json: {AppIdSetting} {KelpUrls.Printable(fromSettings)} is not a whole number; keeping {androidAppID}");
        }
    }

    /// <summary>
    /// Case-sensitive match into a new list, empty when nothing fits, so callers can filter it
    /// without touching the stored one.
    /// </summary>
    private static List<KelpPlacement> Named(List<KelpPlacement> list, string name) =>
        list.Where(p => string.Equals(p.name, name, StringComparison.Ordinal)).ToList();

    private bool CreationAllowed()
    {
        if (state == SDK_STATE.NONE)
        {
            Logs.LogError(NotInitialised);
            return false;
        }

        if (state == SDK_STATE.LOADING)
        {
            Logs.LogError("Please wait for delegate.SdkReady() before creating placements");
            return false;
        }

        return true;
    }

    /// <summary>
    /// A true result means the placement is not null and Init has made the workers; callers rely on
    /// both when they use "!" afterwards.
    /// </summary>
    private bool Allowed(KelpPlacement? placement, string invalid, string loading)
    {
        if (placement == null)
        {
            Logs.LogError(invalid);
            return false;
        }

        if (state == SDK_STATE.NONE)
        {
            Logs.LogError(NotInitialised);
            return false;
        }

        if (state == SDK_STATE.LOADING)
        {
            Logs.LogError(loading);
            return false;
        }

        return true;
    }

    /// <summary>One ready, unseen member of the named group at random; the group is refreshed once all were seen.</summary>
    private KelpPlacement? ChooseUnseen(List<KelpPlacement> list, string name)
    {
        List<KelpPlacement> named = Named(list, name);
        var candidates = named.Where(p => !p.AlreadySeen() && p.IsReady()).ToList();
        bool anySeen = named.Any(p => p.AlreadySeen());
        bool anyUnseenNotReady = named.Any(p => !p.AlreadySeen() && !p.IsReady());
        // Example: A was seen, and B is unseen but not ready. There is no candidate, so the flags
        // are cleared and A is offered again instead of nothing.
        if (candidates.Count == 0)
        {
            // With nothing seen there is nothing to refresh: either the group is empty, so the
            // name is unknown, or no member is ready.
            if (!anySeen)
            {
                Logs.LogError(anyUnseenNotReady
                    ? "Cannot show placement " + name + " : no visual is ready"
                    : "Cannot show : unknown placement '" + name + "'");
                return null;
            }

            Logs.Log("Refreshing all 'seen' flags for " + name + " placements", LogLevel.SOME_EVENTS);
            foreach (KelpPlacement placement in named)
            {
                placement.SetSeen(false);
            }

            // Filtered again because the first list was built before the flags were cleared. If
            // still empty, the result is null with no error logged.
            candidates = named.Where(p => p.IsReady()).ToList();
            if (candidates.Count == 0)
            {
                return null;
            }
        }

        return candidates[ChoosePlacement(candidates.Count)];
    }

    /// <summary>
    /// The result is used directly as an index, so count must be at least 1; ChooseUnseen returns
    /// before this when it has no candidates.
    /// </summary>
    private int ChoosePlacement(int count) => Engine.Random.Range(0, count);

    private void MoveRandom(List<KelpPlacement> from, List<KelpPlacement> to, int count)
    {
        // Removing each pick prevents repeats. It empties the source list, so callers pass copies,
        // and count must not exceed its length.
        for (int i = 0; i < count; i++)
        {
            int index = Engine.Random.Range(0, from.Count);
            to.Add(from[index]);
            from.RemoveAt(index);
        }
    }

    private void DeliverNatives(KelpPlacement asked, List<KelpPlacement> ready, int appCount, HandleNativesInfos callback)
    {
        List<KelpPlacement> chosen = ChooseNativePlacements(ready, appCount);
        // impressions are reported when the host draws a card (HandleNativeDisplayed), not here
        foreach (KelpPlacement placement in chosen)
        {
            // Done before the callback, so a host that asks again from inside it is offered the
            // other cards first.
            placement.SetSeen(true);
        }

        callback(asked, chosen.Select(p => p.GetAppInfos(true)).ToList());
    }
}
