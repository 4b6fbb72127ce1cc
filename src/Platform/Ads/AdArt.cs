/*
 * Paints the ad card's pictures in code and hands them out as sprites. Each property paints its
 * picture on first read and keeps it in a field, so later cards that share the instance reuse it.
 * The painters work in pixels with y growing upwards, and later shapes cover earlier ones, so the
 * order of the calls is the order of depth. The creative and the icon finish in RoundCorners,
 * which trims whatever was painted past their rounded outline.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Ads;

/// <summary>
/// The pictures of the simulated network's cards and banner, painted once per network: a night-blue
/// backdrop, the house creative (a snow globe over wintry hills), its app icon, stars, the close
/// button and the pills and rings of the timers.
/// </summary>
internal sealed class AdArt
{
    public static readonly Color Ink = Color.FromHex("#1B2547");
    public static readonly Color Accent = Color.FromHex("#FF9F1C");
    public static readonly Color Gold = Color.FromHex("#FFC23D");
    public static readonly Color Muted = Color.FromHex("#5D6B8C");

    /// <summary>
    /// These fields are null until the matching property is first read. The ??= takes no lock, so
    /// the properties are meant to be read from one thread.
    /// </summary>
    private Sprite? _backdrop;
    private Sprite? _glow;
    private Sprite? _creative;
    private Sprite? _icon;
    private Sprite? _star;
    private Sprite? _close;
    private Sprite? _ring;
    private SlicedSprite? _panel;
    private SlicedSprite? _pill;
    private SlicedSprite? _bar;

    public Sprite Backdrop => _backdrop ??= PaintBackdrop();

    public Sprite Glow => _glow ??= PaintGlow();

    /// <summary>
    /// 720 by 560 has nearly the proportions of the card's 796 by 619 picture; change one and the
    /// other should follow, or the picture is distorted.
    /// </summary>
    public Sprite Creative => _creative ??= PaintCreative(720, 560, 36f);

    public Sprite Icon => _icon ??= PaintIcon(160);

    public Sprite Star => _star ??= PaintStar(64);

    public Sprite Close => _close ??= PaintClose(128);

    /// <summary>
    /// Painted white so that the card can tint it: one copy is the faint track, another the
    /// coloured countdown.
    /// </summary>
    public Sprite Ring => _ring ??= UiSprites.Ring(160, 14f, Color.White);

    public SlicedSprite Panel => _panel ??= UiSprites.RoundedPanel(48f, Color.White, shadow: 28f, shadowColor: new Color(0f, 0f, 0.05f, 0.55f));

    public SlicedSprite Pill => _pill ??= UiSprites.RoundedRect(36f, Color.White);

    public SlicedSprite Bar => _bar ??= UiSprites.RoundedPanel(6f, Color.White, shadow: 10f, shadowOffset: new Vector2(0f, 2f), shadowColor: new Color(0.05f, 0.1f, 0.2f, 0.35f));

    private static Sprite PaintBackdrop()
    {
        // a tall strip stretched over the window: deep indigo at the top to a violet dusk below
        var texture = new Texture2D(4, 256) { Name = "ad backdrop" };
        Color top = Color.FromHex("#0E1530");
        Color bottom = Color.FromHex("#2E2160");
        for (int y = 0; y < texture.Height; y++)
        {
            // Dividing by Height - 1 makes t exactly 0 on the bottom row and 1 on the top one, so
            // both end colours are reached.
            float t = y / (float)(texture.Height - 1);
            // The smoothstep flattens the blend at both ends: t = 0.25 gives a weight of about
            // 0.16, and t = 0.5 gives 0.5.
            Color c = Color.Lerp(bottom, top, t * t * (3f - 2f * t));
            for (int x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, c);
            }
        }

        texture.Apply();
        return Sprite.Create(texture, "ad backdrop");
    }

    private static Sprite PaintGlow()
    {
        // A square of 80 with radius 40 is a circle. Even a fade running the full 80 pixels
        // outwards stops at 8 and 248, inside the 256.
        var painter = new ShapePainter(256, 256);
        // the fade ends inside the texture, so no edge of it shows
        painter.SoftRoundedRect(new Rect(88, 88, 80, 80), 40f, 80f, Color.White.WithAlpha(0.9f));
        return painter.ToSprite("ad glow");
    }

    /// <summary>
    /// Paints from back to front. Most positions are fractions of w and h, but the sun, the globe's
    /// base and the flakes have sizes in pixels, so another picture size changes their proportions.
    /// </summary>
    private static Sprite PaintCreative(int w, int h, float radius)
    {
        var p = new ShapePainter(w, h);
        var frame = new Rect(0, 0, w, h);

        // sky: a clear winter blue that warms towards the horizon
        p.FillRoundedRect(frame, radius, Color.FromHex("#3C7DD9"));
        // Reaches 80 pixels past both sides, so that the rounded ends of the haze fall outside the
        // picture.
        p.SoftRoundedRect(new Rect(-80, -h * 0.2f, w + 160, h * 0.75f), 40f, h * 0.45f, Color.FromHex("#BFE3F5").WithAlpha(0.9f));
        // A square of 150 with radius 75 is a round glow; the 75 added in the next call puts the
        // sun's disc at its centre.
        p.SoftRoundedRect(new Rect(w * 0.62f, h * 0.55f, 150, 150), 75f, 70f, Color.FromHex("#FFE9A8").WithAlpha(0.9f));
        p.FillCircle(new Vector2(w * 0.62f + 75, h * 0.55f + 75), 46f, Color.FromHex("#FFF4CF"));

        // far and near hills
        p.FillPolygon(new[] { new Vector2(0, h * 0.32f), new Vector2(w * 0.22f, h * 0.5f), new Vector2(w * 0.42f, h * 0.36f), new Vector2(w * 0.7f, h * 0.56f), new Vector2(w, h * 0.38f), new Vector2(w, 0), new Vector2(0, 0) }, Color.FromHex("#A9C8DE"));
        // The last two points follow the bottom edge, so the hill is filled down to it. It covers
        // the foot of the far range.
        p.FillPolygon(new[] { new Vector2(0, h * 0.22f), new Vector2(w * 0.3f, h * 0.3f), new Vector2(w * 0.55f, h * 0.2f), new Vector2(w * 0.82f, h * 0.3f), new Vector2(w, h * 0.24f), new Vector2(w, 0), new Vector2(0, 0) }, Color.FromHex("#E8F8FF"));

        // the snow globe: wooden base, glass, a little tree and flakes inside
        var centre = new Vector2(w * 0.36f, h * 0.52f);
        // At 720 by 560 the radius is 168 and the centre (259.2, 291.2). The parts of the globe
        // are placed from these two.
        float r = h * 0.3f;
        p.SoftRoundedRect(new Rect(centre.X - r * 0.95f, centre.Y - r - 36, r * 1.9f, 40), 20f, 22f, new Color(0.05f, 0.1f, 0.25f, 0.35f));
        p.FillCircle(centre, r, Color.FromHex("#DDF3FF").WithAlpha(0.55f));
        // The tree is two triangles; the wider lower one starts at 0.25 r, above the upper one's
        // foot at -0.2 r, so no gap shows.
        p.FillPolygon(new[] { centre + new Vector2(0, r * 0.55f), centre + new Vector2(r * 0.36f, -r * 0.2f), centre + new Vector2(-r * 0.36f, -r * 0.2f) }, Color.FromHex("#2E8B6E"));
        p.FillPolygon(new[] { centre + new Vector2(0, r * 0.25f), centre + new Vector2(r * 0.46f, -r * 0.52f), centre + new Vector2(-r * 0.46f, -r * 0.52f) }, Color.FromHex("#237A5E"));
        p.FillCircle(centre + new Vector2(0, r * 0.6f), r * 0.07f, Gold);
        // The snow's top edge is at -0.72 r + 0.2 r = -0.52 r, just where the tree's foot ends.
        p.FillRoundedRect(new Rect(centre.X - r * 0.75f, centre.Y - r * 0.72f, r * 1.5f, r * 0.2f), r * 0.1f, Color.White);
        // Offsets in units of the radius. The farthest is about 0.75 long, so the flakes stay
        // inside the glass.
        foreach (Vector2 flake in new[] { new Vector2(-0.5f, 0.3f), new Vector2(0.45f, 0.45f), new Vector2(0.6f, -0.05f), new Vector2(-0.3f, 0.62f), new Vector2(-0.62f, -0.2f), new Vector2(0.2f, 0.72f) })
        {
            p.FillCircle(centre + flake * r, r * 0.045f, Color.White);
        }

        // The rim comes after the contents to lie over them, and before the base, which hides its
        // lowest part.
        p.FillRing(centre, r, r - 7f, Color.White.WithAlpha(0.9f));
        p.StrokeArc(centre, r * 0.78f, 10f, 110f, 160f, Color.White.WithAlpha(0.8f));
        // Starts 30 pixels below the glass and is 56 high, so it overlaps the lowest 26 pixels of
        // the globe.
        p.FillRoundedRect(new Rect(centre.X - r * 0.8f, centre.Y - r - 30, r * 1.6f, 56), 18f, Color.FromHex("#B0643A"));
        p.FillRoundedRect(new Rect(centre.X - r * 0.8f, centre.Y - r + 6, r * 1.6f, 14), 7f, Color.FromHex("#D98A55"));

        // falling snow over the whole picture
        var flakes = new (float X, float Y, float R)[]
        {
            (0.08f, 0.86f, 5), (0.18f, 0.7f, 4), (0.28f, 0.92f, 6), (0.5f, 0.88f, 4), (0.58f, 0.74f, 5), (0.74f, 0.94f, 4),
            (0.86f, 0.82f, 6), (0.93f, 0.64f, 4), (0.8f, 0.45f, 5), (0.66f, 0.3f, 4), (0.9f, 0.2f, 5), (0.12f, 0.45f, 4),
        };
        foreach (var f in flakes)
        {
            p.FillCircle(new Vector2(f.X * w, f.Y * h), f.R, Color.White.WithAlpha(0.85f));
        }

        // Cut last, because the hills and the haze also fill the square corners.
        return RoundCorners(p.ToTexture("ad creative"), radius);
    }

    private static Sprite PaintIcon(int size)
    {
        var p = new ShapePainter(size, size);
        var box = new Rect(4, 4, size - 8, size - 8);
        p.FillRoundedRect(box, size * 0.22f, Color.FromHex("#3C7DD9"));
        p.SoftRoundedRect(new Rect(-20, -40, size + 40, size * 0.8f), 20f, size * 0.4f, Color.FromHex("#BFE3F5").WithAlpha(0.8f));
        var centre = new Vector2(size * 0.5f, size * 0.56f);
        float r = size * 0.3f;
        p.FillCircle(centre, r, Color.FromHex("#DDF3FF").WithAlpha(0.7f));
        p.FillPolygon(new[] { centre + new Vector2(0, r * 0.55f), centre + new Vector2(r * 0.45f, -r * 0.4f), centre + new Vector2(-r * 0.45f, -r * 0.4f) }, Color.FromHex("#237A5E"));
        p.FillRing(centre, r, r - size * 0.03f, Color.White);
        p.FillRoundedRect(new Rect(centre.X - r * 0.85f, centre.Y - r - size * 0.08f, r * 1.7f, size * 0.14f), size * 0.05f, Color.FromHex("#B0643A"));
        // The inset and radius repeat those of the box above, so the cut follows its edge and
        // removes the haze painted outside it.
        return RoundCorners(p.ToTexture("ad icon"), size * 0.22f, inset: 4);
    }

    private static Sprite PaintStar(int size)
    {
        var p = new ShapePainter(size, size);
        var points = new Vector2[10];
        var centre = new Vector2(size * 0.5f, size * 0.48f);
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting straight up. Even ones lie on the outer radius
            // and odd ones on the inner, which gives five tips.
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? size * 0.47f : size * 0.2f;
            points[i] = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        p.FillPolygon(points, Color.White);
        return p.ToSprite("ad star");
    }

    private static Sprite PaintClose(int size)
    {
        var p = new ShapePainter(size, size);
        var centre = new Vector2(size * 0.5f, size * 0.5f + 3);
        // The shadow's centre is lower than the disc's, by about 8 pixels at size 128, so it shows
        // mostly below the button.
        p.SoftRoundedRect(new Rect(size * 0.1f, size * 0.06f, size * 0.8f, size * 0.8f), size * 0.4f, 12f, new Color(0f, 0f, 0.05f, 0.45f));
        p.FillCircle(centre, size * 0.4f, Color.White);
        float arm = size * 0.15f;
        p.StrokeLine(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), size * 0.085f, Ink);
        p.StrokeLine(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), size * 0.085f, Ink);
        return p.ToSprite("ad close");
    }

    /// <summary>Cuts the texture to a rounded rectangle (its own edges, <paramref name="inset"/> pixels in), with a soft edge.</summary>
    private static Sprite RoundCorners(Texture2D texture, float radius, float inset = 0f)
    {
        var frame = new Rect(inset, inset, texture.Width - 2 * inset, texture.Height - 2 * inset);
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                // Measured from the pixel's centre; the distance is negative inside the shape.
                float d = ShapePainter.RoundedRectDistance(new Vector2(x + 0.5f, y + 0.5f), frame, radius);
                if (d < -0.5f)
                {
                    continue;
                }

                Color c = texture.GetPixel(x, y);
                // The distance becomes coverage: -0.5 keeps all the alpha, 0 keeps half and 0.5 or
                // more none. Multiplying by the old alpha leaves transparent pixels transparent.
                texture.SetPixel(x, y, c.WithAlpha(c.A * Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, texture.Name);
    }
}
