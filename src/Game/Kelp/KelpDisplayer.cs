using System.Collections;
using System.Numerics;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Tweens;
using Frostpeak.Platform.Video;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// Draws the kit's fullscreen placements on a canvas of its own that outlives scene loads: an image
/// card (portrait or landscape picture) or a video card, each fitted to the canvas whatever the
/// window's size and orientation, over a dark overlay with a close button. A tap on the picture
/// goes to the manager as a click, a tap on the overlay or the close button as a close.
///
/// A video card shows only once its clip is prepared, so <see cref="ShowPlacement"/> can say the
/// truth: the first request for a clip starts preparing it (at most
/// <see cref="VideoPrepareTimeoutSeconds"/>) and answers false; once prepared, a request shows it at
/// once. <see cref="PrepareVideo"/> lets the host prepare ahead, as soon as a placement is ready.
/// </summary>
public sealed class KelpDisplayer : Component, IKelpDisplayer
{
    public const int CanvasResolutionW = 768;
    public const int CanvasResolutionH = 1024;
    public const string FullscreenPanelTemplate = "Prefabs/PanelFullscreen";
    public const string VideoPanelTemplate = "Prefabs/PanelFullscreenVideo";
    public const double VideoPrepareTimeoutSeconds = 5;

    /// <summary>How long a card takes to fade in.</summary>
    public const float RevealSeconds = 0.25f;

    /// <summary>The interface layer the kit canvas draws on.</summary>
    public const int InterfaceLayer = 5;

    /// <summary>
    /// Above every screen of the game (its menus sort at 10 and 20) and the ad network's banner bar
    /// (31000), so a card covers the whole window; below the network's own full-window cards (32000).
    /// </summary>
    public const int CanvasSortOrder = 31500;

    public bool fullscreenPanelFound;
    public bool videoPanelFound;
    public GameObject? KelpCanvas;
    public GameObject? currentPanel;
    public KelpPlacement? currentPlacement;
    public float canvasScalerRatio = 1f;

    /// <summary>The screen at creation, as (short side, long side) in pixels.</summary>
    public Vector2 screenSize;
    public float RealCanvasWidth;
    public float RealCanvasHeight;

    /// <summary>Real seconds a clip may take to prepare before its card is given up.</summary>
    public double videoPrepareTimeoutSeconds = VideoPrepareTimeoutSeconds;

    /// <summary>Decoded images by bare file name, kept for the process.</summary>
    public Dictionary<string, Texture2D> buffer = new(StringComparer.Ordinal);

    private readonly Dictionary<KelpPlacement, GameObject> _preparing = new(ReferenceEqualityComparer.Instance);
    private CanvasScaler? _scaler;

    private KelpLogs Logs => KelpLogs.Of(Engine);

    /// <summary>Video cards being prepared (hidden) or prepared and waiting to be shown.</summary>
    public int PreparedVideoCount => _preparing.Count;

    public void PutInCache(string filename, Texture2D? texture)
    {
        if (texture != null)
        {
            buffer.TryAdd(filename, texture);
        }
    }

    public bool IsInCache(string filename) => buffer.ContainsKey(filename);

    public bool ShowPlacement(KelpPlacement? placement, Action? didShowCallback)
    {
        if (placement == null)
        {
            return false;
        }

        return placement.GetPlacementType() switch
        {
            KelpPlacementType.EMBED => ShowEmbedPlacement(placement, didShowCallback),
            KelpPlacementType.APP_PAGE => ShowAppPagePlacement(placement, didShowCallback),
            _ => ShowFullscreenPlacement(placement, didShowCallback),
        };
    }

    public bool ShowFullscreenPlacement(KelpPlacement placement, Action? didShowCallback) =>
        string.IsNullOrEmpty(placement.GetVideoPath())
            ? ShowFullscreenInterstitial(placement, didShowCallback)
            : ShowFullscreenVideo(placement, didShowCallback);

    // Neither kind has a panel: nothing is drawn, so nothing is reported as shown.
    public bool ShowAppPagePlacement(KelpPlacement placement, Action? didShowCallback)
    {
        Logs.Log("Show app_page " + placement.GetName(), LogLevel.FEW_EVENTS);
        return false;
    }

    public bool ShowEmbedPlacement(KelpPlacement placement, Action? didShowCallback)
    {
        Logs.Log("Show embed " + placement.GetName(), LogLevel.FEW_EVENTS);
        return false;
    }

    public bool ShowFullscreenInterstitial(KelpPlacement placement, Action? didShowCallback)
    {
        Logs.Log("Show fullscreen interstitial " + placement.GetName() + ", ID " + placement.GetID(), LogLevel.FEW_EVENTS);
        bool landscape = Screen.Of(Engine).Orientation == ScreenOrientation.Landscape;
        string? name = landscape && placement.HasLandscapeImage() ? placement.GetLandscape() : placement.GetPortrait();
        if (name == null || !buffer.TryGetValue(name, out Texture2D? texture))
        {
            Logs.LogError("Cannot show placement " + placement.GetName() + " : its picture " + (name ?? "(none)") + " is not in memory");
            return false;
        }

        GameObject? panel = MakePanel(FullscreenPanelTemplate);
        RawImage? image = panel == null ? null : PictureOf(panel);
        if (panel == null || image == null)
        {
            Logs.LogError("Cannot show placement " + placement.GetName() + " : no fullscreen panel");
            if (panel != null)
            {
                Engine.Destroy(panel);
            }

            return false;
        }

        Bind(panel, placement);
        currentPanel = panel;
        currentPlacement = placement;
        image.Texture = texture;
        image.Color = Color.White;
        Fit(image.RectTransform!, texture.Width, texture.Height);
        Reveal(panel);
        placement.SetSeen(true);
        didShowCallback?.Invoke();
        return true;
    }

    public bool ShowFullscreenVideo(KelpPlacement placement, Action? didShowCallback)
    {
        Logs.Log("Show fullscreen video " + placement.GetName() + ", ID " + placement.GetID(), LogLevel.FEW_EVENTS);
        if (!_preparing.TryGetValue(placement, out GameObject? panel) || !panel.Exists)
        {
            _preparing.Remove(placement);
            if (PrepareVideo(placement))
            {
                Logs.Log("Video of " + placement.GetName() + " is being prepared; not shown yet", LogLevel.SOME_EVENTS);
            }

            return false;
        }

        VideoPlayer? player = PlayerOf(panel);
        RawImage? image = PictureOf(panel);
        if (player == null || image == null || player.State == VideoPlayerState.Failed)
        {
            _preparing.Remove(placement);
            Engine.Destroy(panel);
            return false;
        }

        if (!player.IsPrepared)
        {
            Logs.Log("Video of " + placement.GetName() + " is not prepared yet; not shown", LogLevel.SOME_EVENTS);
            return false;
        }

        _preparing.Remove(placement);
        AudioSource output = GameObject.AddComponent<AudioSource>();
        player.EnableAudioTrack(0, true);
        player.SetTargetAudioSource(0, output);
        Fit(image.RectTransform!, player.Width, player.Height);
        panel.Transform.LocalPosition = Vector3.Zero;
        Bind(panel, placement);
        image.Texture = player.Texture;
        image.Color = Color.White;
        currentPanel = panel;
        currentPlacement = placement;
        Reveal(panel);
        player.Play();
        StartRoutine(EndWatch(player, panel));
        placement.SetSeen(true);
        didShowCallback?.Invoke();
        return true;
    }

    /// <summary>
    /// Starts preparing the placement's clip on a hidden card, so a later show is immediate; true when
    /// it is being prepared or ready. A clip that fails or times out is dropped with a log line, and
    /// the next request tries again.
    /// </summary>
    public bool PrepareVideo(KelpPlacement placement)
    {
        string? path = placement.GetVideoPath();
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        if (_preparing.TryGetValue(placement, out GameObject? existing) && existing.Exists)
        {
            return true;
        }

        GameObject? panel = MakePanel(VideoPanelTemplate);
        VideoPlayer? player = panel == null ? null : PlayerOf(panel);
        if (panel == null || player == null || PictureOf(panel) == null)
        {
            Logs.LogError("Cannot show video " + placement.GetName() + " : no video panel");
            if (panel != null)
            {
                Engine.Destroy(panel);
            }

            return false;
        }

        Hide(panel);
        _preparing[placement] = panel;
        player.IsLooping = false;
        player.Url = path;
        player.PrepareTimeoutSeconds = videoPrepareTimeoutSeconds;
        player.ErrorReceived += (_, error) => DropFailedVideo(placement, panel, error);
        player.Prepare();
        return true;
    }

    public override string ToString() => "KelpDisplayer";

    protected override void Awake()
    {
        buffer = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        PrepareCanvas();
        canvasScalerRatio = MathF.Sqrt(CanvasResolutionW / screenSize.X * (CanvasResolutionH / screenSize.Y));
        Logs.Log("CanvasScaler ratio is " + canvasScalerRatio, LogLevel.ALL_EVENTS);
        ComputeDrawingArea(refreshScaler: false);
        fullscreenPanelFound = Engine.Templates.Contains(FullscreenPanelTemplate);
        videoPanelFound = Engine.Templates.Contains(VideoPanelTemplate);
        Logs.Log("Kelpdisplayer is ready " + fullscreenPanelFound, LogLevel.ALL_EVENTS);
    }

    protected override void OnDestroy()
    {
        foreach (GameObject panel in _preparing.Values)
        {
            Engine.Destroy(panel);
        }

        _preparing.Clear();
    }

    /// <summary>The fitting rule: as large as fits the drawing area, centred, keeping the aspect.</summary>
    internal void Fit(RectTransform rect, float width, float height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        float scale = MathF.Min(RealCanvasWidth / width, RealCanvasHeight / height);
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width * scale, height * scale);
    }

    private void PrepareCanvas()
    {
        Screen screen = Screen.Of(Engine);
        var canvas = new GameObject(Engine, "KelpCanvas", isRect: true) { Layer = InterfaceLayer };
        Engine.DontDestroyOnLoad(canvas);
        canvas.Transform.LocalPosition = Vector3.Zero;
        bool landscape = screen.Height < screen.Width;
        screenSize = landscape ? new Vector2(screen.Height, screen.Width) : new Vector2(screen.Width, screen.Height);
        canvas.AddComponent(new Canvas { SortOrder = CanvasSortOrder });
        _scaler = canvas.AddComponent(new CanvasScaler
        {
            ScaleMode = CanvasScaleMode.ScaleWithScreenSize,
            ReferenceResolution = new Vector2(CanvasResolutionW, CanvasResolutionH),
            MatchWidthOrHeight = 0.5f,
        });
        canvas.AddComponent<KelpOrientation>().Init(OnRotation);
        KelpCanvas = canvas;
    }

    private void ComputeDrawingArea(bool refreshScaler)
    {
        bool landscape = Screen.Of(Engine).Orientation == ScreenOrientation.Landscape;
        RealCanvasWidth = canvasScalerRatio * (landscape ? screenSize.Y : screenSize.X);
        RealCanvasHeight = canvasScalerRatio * (landscape ? screenSize.X : screenSize.Y);
        Logs.Log("Real canvas size (landscape " + (landscape ? "true" : "false") + ") is " + RealCanvasWidth + "x" + RealCanvasHeight, LogLevel.ALL_EVENTS);
        if (refreshScaler && _scaler != null)
        {
            _scaler.ReferenceResolution = landscape ? new Vector2(CanvasResolutionH, CanvasResolutionW) : new Vector2(CanvasResolutionW, CanvasResolutionH);
        }
    }

    private void OnRotation()
    {
        ComputeDrawingArea(refreshScaler: true);
        if (currentPanel == null || !currentPanel.Exists || currentPlacement == null)
        {
            return;
        }

        VideoPlayer? player = PlayerOf(currentPanel);
        if (player == null)
        {
            // the picture may change with the orientation; the new card is no new impression
            KelpPlacement placement = currentPlacement;
            Engine.Destroy(currentPanel);
            currentPanel = null;
            ShowFullscreenInterstitial(placement, null);
            return;
        }

        RawImage? image = PictureOf(currentPanel);
        if (image?.RectTransform != null)
        {
            Fit(image.RectTransform, player.Width, player.Height);
        }
    }

    private IEnumerator EndWatch(VideoPlayer player, GameObject panel)
    {
        // a failed decoder ends the card too, rather than leaving it up forever
        while (player.Exists && player.State != VideoPlayerState.Failed && (player.FrameCount == 0 || player.CurrentFrame != player.FrameCount))
        {
            yield return null;
        }

        if (ReferenceEquals(currentPanel, panel))
        {
            currentPanel = null;
            currentPlacement = null;
        }

        Logs.Log("Video ended", LogLevel.ALL_EVENTS);
        Engine.Destroy(panel);
    }

    private void DropFailedVideo(KelpPlacement placement, GameObject panel, string error)
    {
        if (_preparing.TryGetValue(placement, out GameObject? held) && ReferenceEquals(held, panel))
        {
            _preparing.Remove(placement);
            Logs.LogError("Cannot show video " + placement.GetName() + " : " + error);
            Engine.Destroy(panel);
        }
    }

    private GameObject? MakePanel(string template)
    {
        if (KelpCanvas == null)
        {
            return null;
        }

        GameObject? panel = Engine.Templates.Instantiate(template, KelpCanvas.Transform);
        if (panel != null)
        {
            panel.Transform.LocalPosition = Vector3.Zero;
        }

        return panel;
    }

    private void Bind(GameObject panel, KelpPlacement placement)
    {
        KelpPanelClicks? clicks = panel.GetComponent<KelpPanelClicks>();
        if (clicks == null)
        {
            Engine.Log.Warning($"{panel}: a kit panel without its clicks; taps do nothing");
            return;
        }

        clicks.SetOnAdClickListener(() =>
        {
            Logs.Log("Click on Ad", LogLevel.SOME_EVENTS);
            Manager()?.HandleClickedAd(placement);
        });
        clicks.SetOnVoidClickListener(() =>
        {
            Logs.Log("Click on Close/Overlay", LogLevel.SOME_EVENTS);
            Manager()?.HandleClosedAd(placement);
        });
    }

    private KelpManager? Manager()
    {
        KelpManager? manager = GetComponent<KelpManager>();
        if (manager == null)
        {
            Engine.Log.Warning("kit displayer: no kit manager beside it; the tap goes nowhere");
        }

        return manager;
    }

    private static RawImage? PictureOf(GameObject panel) => panel.Transform.GetChild(0)?.GameObject.GetComponent<RawImage>();

    private static VideoPlayer? PlayerOf(GameObject panel) => panel.Transform.GetChild(0)?.GameObject.GetComponent<VideoPlayer>();

    private static void Hide(GameObject panel)
    {
        CanvasGroup group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    private void Reveal(GameObject panel)
    {
        CanvasGroup group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        group.Interactable = true;
        group.BlocksRaycasts = true;

        // the newest card draws over any other; it fades in and its picture pops up
        panel.Transform.SetAsLastSibling();
        group.Alpha = 0f;
        Tween.Value(panel, 0f, 1f, RevealSeconds, a => group.Alpha = a).SetIgnoreTimeScale();
        if (panel.Transform.GetChild(0) is { } picture)
        {
            picture.LocalScale = new Vector3(0.9f);
            Tween.Scale(picture.GameObject, 1f, RevealSeconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        }
    }
}
