/*
 * Draws each icon from simple shapes laid out in a unit square, with x to the right and y up, and
 * turns the result into a sprite. Draw makes a fresh ShapePainter and a Pen over it, picks the
 * shape by icon and converts the canvas; Get puts a per-instance cache in front of Draw. Pen
 * scales the unit coordinates to pixels through its base class. Shapes are painted in order on one
 * canvas, so holes are cut after the fills they pierce, and the painter's Erasing flag has to be
 * turned off again before drawing goes on.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Sprites;

/// <summary>
/// The button icons, drawn in code into textures: simple bold shapes in white on transparent (tint
/// them through the image colour), except the gem, which carries its own colours. Each icon is made
/// once per size and kept.
/// </summary>
public sealed class IconFactory
{
    private static readonly Color s_gem = Color.FromHex("#3DE0C8");
    private static readonly Color s_gemLight = Color.FromHex("#9FF3E6");
    private static readonly Color s_gemDark = Color.FromHex("#1FA596");

    /// <summary>
    /// Keyed by the size after clamping. Callers asking for the same icon and size share one
    /// sprite, and nothing here removes an entry.
    /// </summary>
    private readonly Dictionary<(Icon Icon, int Size), Sprite> _made = new();

    /// <summary>The icon as a square sprite of <paramref name="size"/> pixels (16 .. 1024).</summary>
    public Sprite Get(Icon icon, int size = 128)
    {
        // Clamped before the lookup, so requests for 5 and 16 pixels share one entry instead of
        // drawing twice.
        size = Math.Clamp(size, 16, 1024);
        if (!_made.TryGetValue((icon, size), out Sprite? sprite))
        {
            sprite = Draw(icon, size);
            _made[(icon, size)] = sprite;
        }

        return sprite;
    }

    /// <summary>Draws the icon afresh (no caching).</summary>
    public static Sprite Draw(Icon icon, int size)
    {
        // The size is used as given, since only Get clamps it. An icon value without a case yields
        // a blank sprite rather than an error.
        var painter = new ShapePainter(size, size);
        var pen = new Pen(painter, size);
        switch (icon)
        {
            case Icon.Gear:
                pen.Gear();
                break;
            case Icon.Speaker:
                pen.Speaker();
                // Angles are in degrees with 0 to the right, so both waves open 50 degrees up and
                // down from the speaker's mouth.
                pen.Arc(0.5f, 0.5f, 0.15f, 0.075f, -50f, 50f);
                pen.Arc(0.5f, 0.5f, 0.29f, 0.075f, -50f, 50f);
                break;
            case Icon.SpeakerOff:
                pen.Speaker();
                pen.Line(0.61f, 0.38f, 0.85f, 0.62f, 0.085f);
                pen.Line(0.61f, 0.62f, 0.85f, 0.38f, 0.085f);
                break;
            case Icon.Vibration:
                pen.Vibration();
                break;
            case Icon.Gift:
                pen.Gift();
                break;
            case Icon.Play:
                // The corners' x values average 0.5, which puts the triangle's centre of mass in
                // the middle of the icon. The outline adds half its width, 0.035, on each side.
                pen.Polygon(Color.White, (0.36f, 0.24f), (0.36f, 0.76f), (0.78f, 0.5f));
                pen.Outline(0.07f, (0.36f, 0.24f), (0.36f, 0.76f), (0.78f, 0.5f));
                break;
            case Icon.ArrowLeft:
                pen.Arrow(mirror: true);
                break;
            case Icon.ArrowRight:
                pen.Arrow(mirror: false);
                break;
            case Icon.Gem:
                pen.Gem();
                break;
            case Icon.Restart:
                pen.Restart();
                break;
            case Icon.Home:
                pen.Home();
                break;
            case Icon.Star:
                pen.Star();
                break;
        }

        // The fully transparent colour handed to the sprite follows the icon's own hue: gem colour
        // for the gem, white for the rest.
        Color bleed = icon == Icon.Gem ? s_gem.WithAlpha(0f) : Color.White.WithAlpha(0f);
        return painter.ToSprite($"icon {icon} {size}", bleed);
    }

    /// <summary>The set's own shapes on the shared pen.</summary>
    private sealed class Pen : IconPen
    {
        public Pen(ShapePainter painter, float size)
            : base(painter, size)
        {
        }

        /// <summary>
        /// Each tooth has a 45 degree step: its base spans 13.5 degrees either side at radius 0.33,
        /// its tip 7.65 degrees at 0.44. The disc of 0.35 then rounds the valleys, and the hole is
        /// cut last so that the disc can't fill it.
        /// </summary>
        public void Gear()
        {
            const int teeth = 8;
            var outline = new List<Vector2>();
            for (int i = 0; i < teeth; i++)
            {
                float a = i * MathF.Tau / teeth;
                float step = MathF.Tau / teeth;
                outline.Add(Polar(a - step * 0.30f, 0.33f));
                outline.Add(Polar(a - step * 0.17f, 0.44f));
                outline.Add(Polar(a + step * 0.17f, 0.44f));
                outline.Add(Polar(a + step * 0.30f, 0.33f));
            }

            Painter.FillPolygon(outline, White);
            Painter.FillCircle(P(0.5f, 0.5f), 0.35f * Size, White);
            Painter.Erasing = true;
            Painter.FillCircle(P(0.5f, 0.5f), 0.13f * Size, White);
            Painter.Erasing = false;
        }

        /// <summary>
        /// Draws just the body, which both speaker icons share; Draw adds the waves or the cross.
        /// The box runs to 0.32 while the cone starts at 0.28, and this overlap avoids a seam.
        /// </summary>
        public void Speaker()
        {
            Box(0.14f, 0.38f, 0.32f, 0.62f, 0.03f, White);
            Polygon(White, (0.28f, 0.38f), (0.50f, 0.19f), (0.50f, 0.81f), (0.28f, 0.62f));
            Outline(0.04f, (0.28f, 0.38f), (0.50f, 0.19f), (0.50f, 0.81f), (0.28f, 0.62f));
        }

        public void Vibration()
        {
            Box(0.35f, 0.16f, 0.65f, 0.84f, 0.07f, White);
            // Cuts the screen out of the solid body; the flag must be off again before the
            // zigzags, which are painted.
            Painter.Erasing = true;
            Box(0.40f, 0.27f, 0.60f, 0.75f, 0.02f, White);
            Painter.Erasing = false;
            Line(0.47f, 0.215f, 0.53f, 0.215f, 0.035f);
            Zigzag(0.25f, -1f);
            Zigzag(0.75f, 1f);
        }

        public void Gift()
        {
            Box(0.18f, 0.12f, 0.82f, 0.55f, 0.03f, White);
            Box(0.12f, 0.55f, 0.88f, 0.69f, 0.03f, White);
            Painter.Erasing = true;
            // The cuts start and end beyond the box so they go right through. One parts lid from
            // box; the two upright ones leave a ribbon 0.11 wide between them.
            Box(0.10f, 0.535f, 0.90f, 0.565f, 0f, White);
            Box(0.415f, 0.10f, 0.445f, 0.70f, 0f, White);
            Box(0.555f, 0.10f, 0.585f, 0.70f, 0f, White);
            Painter.Erasing = false;
            // The bow comes after the cuts because its loops dip to 0.68, below the cuts' top at
            // 0.70, and would be nicked if drawn first.
            Painter.FillRing(P(0.39f, 0.78f), 0.10f * Size, 0.05f * Size, White);
            Painter.FillRing(P(0.61f, 0.78f), 0.10f * Size, 0.05f * Size, White);
            Painter.FillCircle(P(0.5f, 0.72f), 0.045f * Size, White);
        }

        public void Arrow(bool mirror)
        {
            // Flips x about the middle, so 0.22 becomes 0.78 and the same three strokes serve both
            // directions.
            float m(float x) => mirror ? 1f - x : x;
            Line(m(0.22f), 0.5f, m(0.72f), 0.5f, 0.13f);
            Line(m(0.50f), 0.27f, m(0.75f), 0.5f, 0.13f);
            Line(m(0.50f), 0.73f, m(0.75f), 0.5f, 0.13f);
        }

        public void Gem()
        {
            (float, float) tl = (0.30f, 0.76f), tr = (0.70f, 0.76f), r = (0.86f, 0.56f), bottom = (0.5f, 0.14f), l = (0.14f, 0.56f);
            // Later facets paint over earlier ones: the whole outline first, then the light crown
            // above 0.56, the dark right side and finally the highlight.
            Polygon(s_gem, tl, tr, r, bottom, l);
            Polygon(s_gemLight, tl, tr, r, l);
            Polygon(s_gemDark, r, bottom, (0.62f, 0.56f));
            Polygon(s_gem, (0.38f, 0.56f), (0.62f, 0.56f), bottom);
            Polygon(White.WithAlpha(0.9f), (0.30f, 0.70f), (0.42f, 0.72f), (0.30f, 0.60f));
        }

        public void Restart()
        {
            const float radius = 0.27f;
            const float end = 60f;
            // Sweeps 280 degrees, leaving a gap of 80 for the arrowhead.
            Arc(0.5f, 0.5f, radius, 0.11f, -220f, end);
            float a = end * MathF.PI / 180f;
            var centre = new Vector2(0.5f, 0.5f);
            var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var tangent = new Vector2(-radial.Y, radial.X);
            // The tip lies past the arc's end along the tangent, in the direction of the sweep. At
            // 60 degrees the arc ends near (0.635, 0.734) and the tip falls near (0.488, 0.819).
            Vector2 tip = centre + radial * radius + tangent * 0.17f;
            Vector2 outer = centre + radial * (radius + 0.13f);
            Vector2 inner = centre + radial * (radius - 0.13f);
            Polygon(White, (outer.X, outer.Y), (tip.X, tip.Y), (inner.X, inner.Y));
        }

        public void Home()
        {
            Polygon(White, (0.10f, 0.52f), (0.5f, 0.87f), (0.90f, 0.52f));
            Outline(0.05f, (0.10f, 0.52f), (0.5f, 0.87f), (0.90f, 0.52f));
            Box(0.23f, 0.14f, 0.77f, 0.56f, 0.03f, White);
            Box(0.65f, 0.62f, 0.76f, 0.82f, 0.01f, White);
            Painter.Erasing = true;
            // Starts at 0.10, below the wall's foot at 0.14, so the doorway is open at the bottom
            // and its rounded lower corners fall outside the house.
            Box(0.43f, 0.10f, 0.57f, 0.36f, 0.03f, White);
            Painter.Erasing = false;
        }

        public void Star()
        {
            var points = new List<Vector2>();
            for (int i = 0; i < 10; i++)
            {
                // Begins at the top and steps 36 degrees, alternating outer and inner radius: even
                // points are tips, odd ones notches.
                float a = MathF.PI / 2f + i * MathF.PI / 5f;
                float radius = i % 2 == 0 ? 0.43f : 0.19f;
                points.Add(P(0.5f + radius * MathF.Cos(a), 0.47f + radius * MathF.Sin(a)));
            }

            Painter.FillPolygon(points, White);
            // Repeats the first point only after the fill, so that the stroke closes the outline.
            points.Add(points[0]);
            Painter.StrokePolyline(points, 0.035f * Size, White);
        }

        /// <summary>
        /// The side is the sign of the outward swing: with x 0.25 and side -1 the points alternate
        /// between 0.25 and 0.19, rising from 0.30 to 0.70.
        /// </summary>
        private void Zigzag(float x, float side)
        {
            var points = new List<Vector2>();
            for (int i = 0; i < 5; i++)
            {
                points.Add(P(x + side * (i % 2 == 0 ? 0f : 0.06f), 0.30f + i * 0.10f));
            }

            Painter.StrokePolyline(points, 0.05f * Size, White);
        }

        /// <summary>
        /// Takes radians, unlike Arc, and measures from the icon's centre.
        /// </summary>
        private Vector2 Polar(float angle, float radius) => P(0.5f + radius * MathF.Cos(angle), 0.5f + radius * MathF.Sin(angle));

    }
}
