/*
 * Builds a fixed 760 by 280 card whose texts are empty, apart from the badge's mark, and hands its
 * changeable parts to a CrossPromoPanel added at the end. Child places each object inside the
 * card, and Label puts a text on such an object. The images and texts inside take no raycasts,
 * which leaves presses to the one button on the card itself. No state is kept here, so each call
 * to Build makes another card.
 */
using System.Numerics;
using Frostpeak.Game.Kelp;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Video;

namespace Frostpeak.Content.Kelp;

/// <summary>
/// The home screen's cross-promotion card: a white rounded card with the square video on the left,
/// the campaign's title and app name on the right over an orange call-to-action pill, and a red
/// "!" badge for urgent campaigns. The whole card is one button. It hides itself until the kit has
/// a square video ready.
/// </summary>
public static class CrossPromoSquare
{
    public const string ObjectName = "CrossPromo Square";

    private static readonly Color Navy = Color.FromHex("#1E4E8C");
    private static readonly Color Orange = Color.FromHex("#FF9F1C");
    private static readonly Color Danger = Color.FromHex("#FF4D3D");

    /// <summary>Builds the card under <paramref name="parent"/>, anchored at the foot of it, <paramref name="lift"/> canvas units up.</summary>
    public static CrossPromoPanel Build(Engine engine, Transform parent, float lift)
    {
        var card = new GameObject(engine, ObjectName, parent, isRect: true);
        RectTransform rect = card.RectTransform!;
        // Anchors and pivot are all at the bottom middle, so lift is the distance between the
        // parent's foot and the card's foot: a lift of 200 makes the card span 200 to 480.
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(760f, 280f);
        rect.AnchoredPosition = new Vector2(0f, lift);
        var background = card.AddComponent(new Image { Color = Color.White.WithAlpha(0.94f) });
        UiSprites.RoundedPanel(40f, Color.White).ApplyTo(background);
        // No click handler is attached here; the button is handed to the panel as squareGroup.
        Button group = card.AddComponent(new Button());

        // Spans 30 to 250 from the left edge, with 30 units free above and below. The texts and
        // the pill start at 280, which keeps the same gap.
        var video = Child(engine, "Video", card.Transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(220f, 220f), new Vector2(0f, 0.5f));
        video.AddComponent(new RawImage { Color = Navy.WithAlpha(0.25f), RaycastTarget = false });
        VideoPlayer player = video.AddComponent(new VideoPlayer { IsLooping = true });
        video.AddComponent<AudioSource>().Volume = 0.6f;

        // Offsets are from the card's middle line: the title is centred 62 above it, the app name
        // 8 above and the pill 72 below. Texts are 450 wide, so they end at 730, 30 short of the
        // right edge.
        Text title = Label(engine, "Title", card.Transform, new Vector2(280f, 62f), 44f, Navy);
        Text appName = Label(engine, "App Name", card.Transform, new Vector2(280f, 8f), 34f, Navy.WithAlpha(0.7f));
        appName.Bold = false;

        var pill = Child(engine, "Call To Action", card.Transform, new Vector2(0f, 0.5f), new Vector2(280f, -72f), new Vector2(300f, 76f), new Vector2(0f, 0.5f));
        var pillImage = pill.AddComponent(new Image { Color = Orange, RaycastTarget = false });
        // The radius is half the pill's height of 76, giving round ends.
        UiSprites.RoundedRect(38f, Color.White).ApplyTo(pillImage);
        // Set after ApplyTo, so the pill ends up orange whatever that call does to the image's
        // colour.
        pillImage.Color = Orange;
        Text button = Label(engine, "Text", pill.Transform, Vector2.Zero, 36f, Color.White, fill: true);
        button.Alignment = TextAnchor.MiddleCenter;

        // The pivot is the badge's centre, so it sticks out 26 units above the card's top edge and
        // reaches 38 below it, near the video's right corner.
        var badge = Child(engine, "Exclamation", card.Transform, new Vector2(0f, 1f), new Vector2(214f, -6f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        badge.AddComponent(new Image { Sprite = UiSprites.Circle(64, Danger), RaycastTarget = false });
        Text mark = Label(engine, "Mark", badge.Transform, Vector2.Zero, 44f, Color.White, fill: true);
        mark.Value = "!";
        mark.Alignment = TextAnchor.MiddleCenter;
        // Starts hidden together with its mark; the panel holds it as squareExclamation and can
        // switch it on.
        badge.SetActive(false);

        // The fields are filled before AddComponent is called, so the panel has its parts from the
        // moment it is attached.
        return card.AddComponent(new CrossPromoPanel
        {
            squareGroup = group,
            squareTitle = title,
            squareAppName = appName,
            squareButton = button,
            squareVideo = player,
            squareExclamation = badge,
        });
    }

    private static GameObject Child(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var go = new GameObject(engine, name, parent, isRect: true);
        RectTransform rect = go.RectTransform!;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go;
    }

    /// <summary>
    /// With fill, the position is ignored and the text covers its parent; otherwise it gets a 450
    /// by 56 box measured from the parent's left middle. Wrapping is off, so a long text stays on
    /// one line.
    /// </summary>
    private static Text Label(Engine engine, string name, Transform parent, Vector2 position, float size, Color color, bool fill = false)
    {
        GameObject go = fill
            ? Child(engine, name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f))
            : Child(engine, name, parent, new Vector2(0f, 0.5f), position, new Vector2(450f, 56f), new Vector2(0f, 0.5f));
        if (fill)
        {
            // Child put both anchors on one point with zero size; spreading them to the corners
            // turns that zero into "no margin".
            go.RectTransform!.AnchorMin = Vector2.Zero;
            go.RectTransform.AnchorMax = Vector2.One;
        }

        return go.AddComponent(new Text { FontSize = size, Color = color, Alignment = TextAnchor.MiddleLeft, WordWrap = false, RaycastTarget = false });
    }
}
