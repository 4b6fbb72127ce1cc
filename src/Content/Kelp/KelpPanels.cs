using System.Numerics;
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Video;

namespace Frostpeak.Content.Kelp;

/// <summary>
/// The kit's two fullscreen panels. Each covers the kit canvas with a dark overlay (a tap on it
/// closes), holds the picture in its first child (a tap on it is the ad click; the video panel's
/// picture also carries the player and a thin progress line) and a round close button at the top right.
/// </summary>
public static class KelpPanels
{
    // opaque: a full-screen card covers the game whole (a dimmed screen showed its brightest parts, the gem pill, under the close button)
    private static readonly Color Overlay = Color.FromHex("#0B1A2E");
    private static readonly Color Ink = Color.FromHex("#1E4E8C");
    private static readonly Color Accent = Color.FromHex("#FF9F1C");

    public static void Register(Engine engine)
    {
        engine.Templates.Register(KelpDisplayer.FullscreenPanelTemplate, e => Build(e, video: false));
        engine.Templates.Register(KelpDisplayer.VideoPanelTemplate, e => Build(e, video: true));
    }

    public static GameObject Build(Engine engine, bool video)
    {
        var root = new GameObject(engine, video ? "PanelFullscreenVideo" : "PanelFullscreen", isRect: true);
        Stretch(root.RectTransform!);
        root.AddComponent(new Image { Color = Overlay });
        KelpPanelClicks clicks = root.AddComponent<KelpPanelClicks>();
        Button overlay = root.AddComponent(new Button { Transition = SelectionTransition.None });
        overlay.Clicked += clicks.OnVoidClick;

        var picture = new GameObject(engine, video ? "Video" : "Picture", root.Transform, isRect: true);
        RectTransform pictureRect = picture.RectTransform!;
        pictureRect.SizeDelta = new Vector2(KelpDisplayer.CanvasResolutionW, KelpDisplayer.CanvasResolutionH);
        picture.AddComponent(new RawImage { Color = Color.White });
        Button ad = picture.AddComponent(new Button { Transition = SelectionTransition.ColorTint, PressedColor = new Color(0.88f, 0.88f, 0.88f, 1f) });
        ad.Clicked += clicks.OnAdClick;
        if (video)
        {
            VideoPlayer player = picture.AddComponent<VideoPlayer>();
            var line = new GameObject(engine, "Progress", picture.Transform, isRect: true);
            RectTransform lineRect = line.RectTransform!;
            lineRect.AnchorMin = new Vector2(0f, 0f);
            lineRect.AnchorMax = new Vector2(0f, 0f);
            lineRect.Pivot = new Vector2(0f, 0f);
            lineRect.SizeDelta = new Vector2(0f, 10f);
            lineRect.AnchoredPosition = Vector2.Zero;
            line.AddComponent(new Image { Color = Accent, RaycastTarget = false });
            line.AddComponent(new KelpVideoProgress { Player = player });
        }

        var close = new GameObject(engine, "Close", root.Transform, isRect: true);
        RectTransform closeRect = close.RectTransform!;
        closeRect.AnchorMin = new Vector2(1f, 1f);
        closeRect.AnchorMax = new Vector2(1f, 1f);
        closeRect.Pivot = new Vector2(1f, 1f);
        closeRect.SizeDelta = new Vector2(84f, 84f);
        closeRect.AnchoredPosition = new Vector2(-28f, -28f);
        close.AddComponent(new Image { Sprite = CloseSprite(128) });
        Button closeButton = close.AddComponent(new Button());
        closeButton.Clicked += clicks.OnVoidClick;
        return root;
    }

    /// <summary>A white disc with a soft shadow and a bold cross.</summary>
    public static Sprite CloseSprite(int size)
    {
        var painter = new ShapePainter(size, size);
        float s = size;
        var centre = new Vector2(s * 0.5f, s * 0.53f);
        painter.SoftRoundedRect(new Rect(s * 0.1f, s * 0.06f, s * 0.8f, s * 0.8f), s * 0.4f, s * 0.07f, new Color(0f, 0f, 0f, 0.45f));
        painter.FillCircle(centre, s * 0.4f, Color.White);
        float arm = s * 0.15f;
        painter.StrokeLine(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), s * 0.085f, Ink);
        painter.StrokeLine(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), s * 0.085f, Ink);
        return painter.ToSprite("kit close", Color.White.WithAlpha(0f));
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
