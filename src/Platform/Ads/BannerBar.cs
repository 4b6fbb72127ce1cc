/*
 * Builds the on-screen bar of a loaded banner as a tree of rect objects under one canvas. The
 * constructor does all the work in one pass: it anchors the bar to a window edge, then derives
 * padding, icon, text and button sizes from the bar's height and width, placing each child through
 * Part. Nothing is laid out again later, so a different size needs a new bar. The caller keeps
 * Root, and shows, hides or destroys the banner through it.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Platform.Ads;

/// <summary>
/// A banner drawn as a bar of exactly its pixel size at the bottom (or top) of the window, centred:
/// the app icon, its name with a small "Ad" badge and a line of copy, and an orange "Open" button.
/// Its canvas has no scaler, so one unit is one pixel; it sits under the full-window cards.
/// </summary>
internal sealed class BannerBar
{
    public const int SortOrder = 31000;
    public const string ObjectName = "Ad Banner";

    public BannerBar(Engine engine, AdArt art, int width, int height, AdPosition position, Action tapped)
    {
        using (engine.BeginConstruction())
        {
            Root = new GameObject(engine, ObjectName, isRect: true);
            Root.AddComponent(new Canvas { SortOrder = SortOrder });
            // Anchor and pivot share this y, so the bar sits flush with its edge and grows into
            // the window.
            float y = position == AdPosition.Bottom ? 0f : 1f;
            var bar = new GameObject(engine, "Bar", Root.Transform, isRect: true);
            RectTransform rt = bar.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, y);
            rt.Pivot = new Vector2(0.5f, y);
            rt.SizeDelta = new Vector2(width, height);
            Image back = bar.AddComponent(new Image { Color = Color.FromHex("#F7FBFF") });
            // The art scale follows the height: 60 px gives 0.5, anything under 24 px stays at 0.2
            // and anything over 120 px at 1.
            art.Bar.ApplyTo(back, Math.Clamp(height / 120f, 0.2f, 1f));
            Button button = bar.AddComponent(new Button());
            // The bar is one tap area: its children have RaycastTarget off, so a tap on the icon
            // or on "Open" counts as a tap on the bar.
            button.Clicked += tapped;

            float h = height;
            float pad = h * 0.14f;
            float icon = h - 2 * pad;
            Part(engine, "Icon", bar.Transform, new Vector2(0f, 0.5f), new Vector2(pad, 0f), new Vector2(icon, icon), new Vector2(0f, 0.5f))
                .AddComponent(new Image { Sprite = art.Icon, RaycastTarget = false });

            float textX = pad * 2 + icon;
            float buttonWidth = MathF.Min(h * 1.9f, width * 0.3f);
            // For a 640x100 bar: pad 14, icon 72, textX 100, button 190, which leaves 308 for
            // text. Text then ends at 408 and the button starts at 429. The floor of 10 keeps the
            // width positive on bars too narrow for all parts.
            float textWidth = MathF.Max(10f, width - textX - buttonWidth - pad * 3);
            Part(engine, "Title", bar.Transform, new Vector2(0f, 0.5f), new Vector2(textX, h * 0.13f), new Vector2(textWidth, h * 0.4f), new Vector2(0f, 0.5f))
                .AddComponent(new Text { Value = "Snowglobe Puzzles", FontSize = h * 0.3f, Color = AdArt.Ink, Alignment = TextAnchor.MiddleLeft, WordWrap = false, RaycastTarget = false });
            // The title's lower edge and the badge's upper edge both fall at -0.07 of the height,
            // so the two rows meet without overlapping.
            GameObject badge = Part(engine, "Badge", bar.Transform, new Vector2(0f, 0.5f), new Vector2(textX, -h * 0.2f), new Vector2(h * 0.42f, h * 0.26f), new Vector2(0f, 0.5f));
            Image badgeBack = badge.AddComponent(new Image { Color = AdArt.Gold, RaycastTarget = false });
            UiSprites.RoundedRect(12f, Color.White).ApplyTo(badgeBack, Math.Clamp(h / 200f, 0.1f, 1f));
            Part(engine, "Text", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(h * 0.42f, h * 0.26f))
                .AddComponent(new Text { Value = "Ad", FontSize = h * 0.2f, Color = AdArt.Ink, WordWrap = false, RaycastTarget = false });
            // Starts half a height in, just past the badge (0.42 wide), and gives up the same
            // width, so it ends level with the title unless the floor of 10 applies.
            Part(engine, "Copy", bar.Transform, new Vector2(0f, 0.5f), new Vector2(textX + h * 0.5f, -h * 0.2f), new Vector2(MathF.Max(10f, textWidth - h * 0.5f), h * 0.3f), new Vector2(0f, 0.5f))
                .AddComponent(new Text { Value = "Free wintry puzzles", FontSize = h * 0.22f, Bold = false, Color = AdArt.Muted, Alignment = TextAnchor.MiddleLeft, WordWrap = false, RaycastTarget = false });

            GameObject open = Part(engine, "Open", bar.Transform, new Vector2(1f, 0.5f), new Vector2(-pad * 1.5f, 0f), new Vector2(buttonWidth, h * 0.56f), new Vector2(1f, 0.5f));
            Image openBack = open.AddComponent(new Image { Color = AdArt.Accent, RaycastTarget = false });
            // 0.28 of the height is half the button's 0.56, set against the corner radius of 30; a
            // 100 px bar gives about 0.93.
            UiSprites.RoundedRect(30f, Color.White).ApplyTo(openBack, Math.Clamp(h * 0.28f / 30f, 0.1f, 1f));
            Part(engine, "Text", open.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(buttonWidth, h * 0.56f))
                .AddComponent(new Text { Value = "Open", FontSize = h * 0.26f, Color = Color.White, WordWrap = false, RaycastTarget = false });

            // The banner is meant to outlast scene changes, so it stays until its owner destroys
            // Root.
            engine.DontDestroyOnLoad(Root);
        }
    }

    public GameObject Root { get; }

    /// <summary>
    /// Both anchors are one point, so size is the part's real size and position is the offset of
    /// its pivot from that point. Without a pivot the part is centred on it.
    /// </summary>
    private static GameObject Part(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(engine, name, parent, isRect: true);
        RectTransform rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }
}
