/*
 * Creates menu widgets by making a rectangle object, attaching image, text or button components to
 * it and returning the part the caller is likely to change. RoundButton and PillButton place
 * themselves through Rect and finish through MakeButton, so both get the same press look and reach
 * OnButtonMade. Set that callback before building, because buttons made earlier are not reported
 * to it. Drawn shapes are kept in one dictionary under text keys, so a key must spell out whatever
 * changes the drawing.
 */
using System.Numerics;
using Frostpeak.Content.Sprites;
using Frostpeak.Game.Menus;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Interface;

/// <summary>Builds the menu's rectangles, cards, buttons and labels, each with its look from code.</summary>
internal sealed class UiKit
{
    private readonly Engine _engine;
    /// <summary>
    /// Holds plain and sliced sprites together, hence the object values. A key used for both kinds
    /// would make the cast in Sprite or Sliced throw. Nothing is removed, so an entry lives as long
    /// as the kit.
    /// </summary>
    private readonly Dictionary<string, object> _sprites = new(StringComparer.Ordinal);

    public UiKit(Engine engine)
    {
        _engine = engine;
    }

    public IconFactory Icons { get; } = new();

    public MenuIcons MenuIcons { get; } = new();

    /// <summary>Called with every button made, for its press and release sounds.</summary>
    public Action<Button>? OnButtonMade { get; set; }

    /// <summary>
    /// Both anchors are the same point, so size is the real size and position runs from that point
    /// to the pivot. With anchor (0.5, 1), a y of -110 puts the pivot 110 units below the parent's
    /// top.
    /// </summary>
    public RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(_engine, name, parent, isRect: true);
        RectTransform rt = go.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public RectTransform Fill(string name, Transform parent)
    {
        var go = new GameObject(_engine, name, parent, isRect: true);
        RectTransform rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors on opposite corners, SizeDelta is a margin added to the parent's size;
        // zero makes the rectangle follow the parent exactly.
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A rounded white card with a soft shadow.</summary>
    public Image Card(RectTransform rect, Color? color = null, float radius = MenuStyle.CardRadius, float shadow = 18f)
    {
        Image image = rect.GameObject.AddComponent(new Image { Color = color ?? MenuStyle.Card });
        // The shape is drawn white and coloured by the image, so cards of different colours share
        // one drawing and the key needs only radius and shadow.
        Sliced($"card {radius} {shadow}", () => UiSprites.RoundedPanel(radius, Color.White, shadow)).ApplyTo(image);
        return image;
    }

    public Text Label(RectTransform rect, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true, float outline = 0f)
    {
        Text text = rect.GameObject.AddComponent(new Text
        {
            Value = value,
            FontSize = size,
            Color = color,
            Alignment = alignment,
            Bold = bold,
            WordWrap = true,
            OutlineWidth = outline,
            OutlineColor = MenuStyle.Ink,
            RaycastTarget = false,
        });
        if (outline > 0f)
        {
            rect.GameObject.AddComponent<FadingOutline>();
        }

        return text;
    }

    /// <summary>A big round orange button with a white icon as its first child.</summary>
    public Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Sprite icon, Color? fill = null)
    {
        RectTransform rect = Rect(name, parent, anchor, position, new Vector2(diameter, diameter));
        // The sprite is drawn at whole pixels while the rectangle keeps the exact diameter. The
        // colour is painted into this sprite, unlike Card's, so it has to be in the key.
        int pixels = (int)diameter;
        Color colour = fill ?? MenuStyle.Orange;
        rect.GameObject.AddComponent(new Image { Sprite = Sprite($"round {pixels} {colour}", () => UiSprites.RoundButton(pixels, colour, shadow: diameter * 0.05f)) });
        Button button = MakeButton(rect.GameObject);
        RectTransform iconRect = Rect("Icon", rect, new Vector2(0.5f, 0.5f), new Vector2(0f, diameter * 0.03f), new Vector2(diameter * 0.56f, diameter * 0.56f));
        iconRect.GameObject.AddComponent(new Image { Sprite = icon, RaycastTarget = false, PreserveAspect = true });
        return button;
    }

    /// <summary>A rounded pill button with a label (and an optional icon on its left).</summary>
    public Button PillButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, Color fill, Sprite? icon = null, Color? textColor = null)
    {
        RectTransform rect = Rect(name, parent, anchor, position, size);
        // A radius of half the height makes the ends full half circles.
        Card(rect, fill, radius: size.Y * 0.5f, shadow: 10f);
        Button button = MakeButton(rect.GameObject);
        float iconSize = size.Y * 0.62f;
        if (icon != null)
        {
            RectTransform iconRect = Rect("Icon", rect, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.55f, 0f), new Vector2(iconSize, iconSize));
            iconRect.GameObject.AddComponent(new Image { Sprite = icon, RaycastTarget = false, PreserveAspect = true });
        }

        // Width taken by the icon, from the pill's left edge to the icon's right edge. For a 400
        // by 100 pill it is 55 + 31 = 86, so the label is 284 wide, centred 43 right of the
        // middle, and keeps 15 units clear on both sides. Without an icon it is 0 and the label is
        // centred.
        float left = icon != null ? size.Y * 0.55f + iconSize * 0.5f : 0f;
        RectTransform textRect = Rect("Label", rect, new Vector2(0.5f, 0.5f), new Vector2(left * 0.5f, 2f), new Vector2(size.X - left - 30f, size.Y));
        Label(textRect, label, size.Y * 0.42f, textColor ?? Color.White);
        return button;
    }

    public Image Icon(RectTransform rect, Sprite sprite, Color? tint = null)
    {
        return rect.GameObject.AddComponent(new Image { Sprite = sprite, Color = tint ?? Color.White, RaycastTarget = false, PreserveAspect = true });
    }

    /// <summary>A full-screen dark veil that also stops presses reaching what lies under a modal card.</summary>
    public Image Veil(RectTransform rect, float alpha = 0.45f)
    {
        return rect.GameObject.AddComponent(new Image { Color = MenuStyle.Ink.WithAlpha(alpha), RaycastTarget = true });
    }

    /// <summary>
    /// The disabled tint is plain white, so a disabled button is not dimmed. The callback runs
    /// before RoundButton and PillButton add their icon or label, so a handler cannot count on
    /// those children.
    /// </summary>
    public Button MakeButton(GameObject go)
    {
        Button button = go.AddComponent(new Button
        {
            PressedColor = new Color(0.86f, 0.86f, 0.86f, 1f),
            DisabledColor = new Color(1f, 1f, 1f, 1f),
        });
        go.AddComponent<ButtonPress>();
        OnButtonMade?.Invoke(button);
        return button;
    }

    /// <summary>
    /// Runs make only for the first request of a key; later calls get the stored sprite and their
    /// make is ignored. If make throws, nothing is stored and the next call tries again.
    /// </summary>
    public Sprite Sprite(string key, Func<Sprite> make)
    {
        if (!_sprites.TryGetValue(key, out object? made))
        {
            made = make();
            _sprites[key] = made;
        }

        return (Sprite)made;
    }

    /// <summary>
    /// Works as Sprite does, on the same dictionary. Card's keys begin with "card", so callers of
    /// Sprite must keep off that form.
    /// </summary>
    private SlicedSprite Sliced(string key, Func<SlicedSprite> make)
    {
        if (!_sprites.TryGetValue(key, out object? made))
        {
            made = make();
            _sprites[key] = made;
        }

        return (SlicedSprite)made;
    }
}
