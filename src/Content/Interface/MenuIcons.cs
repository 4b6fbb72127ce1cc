/*
 * Turns an icon name and a pixel size into a sprite, keeping one per pair. Get answers from its
 * dictionary and calls Draw on a miss; Draw makes a painter, wraps it in a Pen, runs the icon's
 * case and converts the result. Coordinates are fractions of the icon's side with y pointing up,
 * so one set of numbers serves every size. Drawing order matters wherever Erase is used: it cuts
 * into what is already drawn, and shapes added afterwards stay whole.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Content.Sprites;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Interface;

/// <summary>
/// The menu's icons drawn in code: bold white shapes on transparent, for the orange round buttons
/// (tint them through the image colour). Each icon is drawn once per size and kept.
/// </summary>
public sealed class MenuIcons
{
    /// <summary>
    /// The size in the key is the clamped one, and callers asking for the same pair share one
    /// sprite.
    /// </summary>
    private readonly Dictionary<(MenuIcon Icon, int Size), Sprite> _made = new();

    public Sprite Get(MenuIcon icon, int size = 128)
    {
        // Clamping comes before the lookup, so requests for 5 and 16 share one entry instead of
        // drawing the same picture twice.
        size = Math.Clamp(size, 16, 1024);
        if (!_made.TryGetValue((icon, size), out Sprite? sprite))
        {
            sprite = Draw(icon, size);
            _made[(icon, size)] = sprite;
        }

        return sprite;
    }

    /// <summary>
    /// Bypasses the dictionary and the clamp, so each call draws a new sprite at exactly the given
    /// size. An icon without a case here comes out blank, with no error, so a new enum member needs
    /// its own case.
    /// </summary>
    public static Sprite Draw(MenuIcon icon, int size)
    {
        var painter = new ShapePainter(size, size);
        var pen = new Pen(painter, size);
        switch (icon)
        {
            case MenuIcon.Pause:
                // Box takes left, bottom, right, top and corner radius. At size 128 this bar runs
                // from about 35 to 55 pixels across.
                pen.Box(0.27f, 0.22f, 0.43f, 0.78f, 0.04f);
                pen.Box(0.57f, 0.22f, 0.73f, 0.78f, 0.04f);
                break;
            case MenuIcon.Close:
                pen.Line(0.27f, 0.27f, 0.73f, 0.73f, 0.13f);
                pen.Line(0.27f, 0.73f, 0.73f, 0.27f, 0.13f);
                break;
            case MenuIcon.Check:
                // Polyline takes the stroke width first, then the points.
                pen.Polyline(0.12f, (0.22f, 0.52f), (0.42f, 0.30f), (0.78f, 0.72f));
                break;
            case MenuIcon.Share:
                pen.Line(0.32f, 0.5f, 0.68f, 0.72f, 0.07f);
                pen.Line(0.32f, 0.5f, 0.68f, 0.28f, 0.07f);
                // The discs cover the line ends, which stop just inside them.
                pen.Disc(0.30f, 0.5f, 0.12f);
                pen.Disc(0.70f, 0.74f, 0.12f);
                pen.Disc(0.70f, 0.26f, 0.12f);
                break;
            case MenuIcon.Heart:
                pen.Heart();
                break;
            case MenuIcon.Camera:
                pen.Camera();
                break;
            case MenuIcon.Person:
                // The head's lowest point is 0.53 and the shoulders end at 0.50, which leaves a
                // thin gap between them.
                pen.Disc(0.5f, 0.68f, 0.15f);
                pen.Box(0.26f, 0.16f, 0.74f, 0.50f, 0.18f);
                break;
            case MenuIcon.Infinity:
                pen.Infinity();
                break;
            case MenuIcon.Flag:
                pen.Line(0.30f, 0.14f, 0.30f, 0.86f, 0.08f);
                // The cloth starts on the pole's centre line, so the two overlap and show no seam.
                pen.Polygon((0.30f, 0.86f), (0.80f, 0.70f), (0.30f, 0.52f));
                break;
            case MenuIcon.Trophy:
                pen.Trophy();
                break;
            case MenuIcon.Leaderboard:
                pen.Box(0.16f, 0.18f, 0.36f, 0.52f, 0.03f);
                pen.Box(0.40f, 0.18f, 0.60f, 0.74f, 0.03f);
                pen.Box(0.64f, 0.18f, 0.84f, 0.62f, 0.03f);
                break;
            case MenuIcon.Shield:
                pen.Shield();
                break;
            case MenuIcon.Trash:
                pen.Box(0.26f, 0.14f, 0.74f, 0.66f, 0.05f);
                pen.Box(0.18f, 0.70f, 0.82f, 0.78f, 0.03f);
                pen.Box(0.40f, 0.78f, 0.60f, 0.86f, 0.03f);
                // The slots must come after the body they are cut from.
                pen.Erase(() =>
                {
                    pen.Box(0.35f, 0.22f, 0.41f, 0.58f, 0.02f);
                    pen.Box(0.47f, 0.22f, 0.53f, 0.58f, 0.02f);
                    pen.Box(0.59f, 0.22f, 0.65f, 0.58f, 0.02f);
                });
                break;
            case MenuIcon.Film:
                pen.Box(0.12f, 0.22f, 0.88f, 0.78f, 0.10f);
                pen.Erase(() => pen.Polygon((0.42f, 0.34f), (0.42f, 0.66f), (0.68f, 0.5f)));
                break;
            case MenuIcon.Hand:
                pen.Hand();
                break;
            case MenuIcon.Thumb:
                pen.Thumb();
                break;
            case MenuIcon.VibrationOff:
                pen.Box(0.35f, 0.16f, 0.65f, 0.84f, 0.07f);
                // Hollows the phone into a frame with sides 0.05 wide.
                pen.Erase(() => pen.Box(0.40f, 0.27f, 0.60f, 0.75f, 0.02f));
                // Cuts a band 0.16 wide for the slash, which is 0.07 wide and drawn next. About
                // 0.045 stays clear on either side, so the slash stands apart from the frame;
                // erasing after it would remove it.
                pen.Erase(() => pen.Line(0.20f, 0.84f, 0.80f, 0.16f, 0.16f));
                pen.Line(0.22f, 0.82f, 0.78f, 0.18f, 0.07f);
                break;
        }

        return painter.ToSprite($"menu icon {icon} {size}", Color.White.WithAlpha(0f));
    }

    /// <summary>The set's own shapes on the shared pen.</summary>
    private sealed class Pen : IconPen
    {
        public Pen(ShapePainter painter, float size)
            : base(painter, size)
        {
        }

        public void Heart()
        {
            // The lobes reach 0.53 and 0.47, so they overlap in the middle, and the polygons below
            // fill down to the tip.
            Disc(0.35f, 0.60f, 0.18f);
            Disc(0.65f, 0.60f, 0.18f);
            Polygon((0.18f, 0.56f), (0.82f, 0.56f), (0.5f, 0.18f));
            Polygon((0.20f, 0.62f), (0.5f, 0.56f), (0.80f, 0.62f), (0.5f, 0.20f));
        }

        public void Camera()
        {
            Box(0.12f, 0.22f, 0.88f, 0.70f, 0.09f);
            Box(0.36f, 0.66f, 0.64f, 0.78f, 0.04f);
            // The hole has radius 0.17 and the disc drawn back into it 0.10, leaving a clear ring
            // 0.07 wide around the lens.
            Erase(() => Disc(0.5f, 0.46f, 0.17f));
            Disc(0.5f, 0.46f, 0.10f);
            Erase(() => Disc(0.76f, 0.62f, 0.03f));
        }

        public void Infinity()
        {
            // Centre 0.31 plus radius 0.19 is 0.50, and 0.69 minus 0.19 is also 0.50, so the rings
            // meet at the middle.
            Ring(0.31f, 0.5f, 0.19f, 0.10f);
            Ring(0.69f, 0.5f, 0.19f, 0.10f);
        }

        public void Trophy()
        {
            Polygon((0.28f, 0.82f), (0.72f, 0.82f), (0.66f, 0.50f), (0.50f, 0.40f), (0.34f, 0.50f));
            Disc(0.5f, 0.56f, 0.16f);
            // The painter works in pixels, unlike the pen's own methods, so the point goes through
            // P and the lengths are multiplied by Size. The two arcs are the outward halves of
            // circles, forming the handles.
            Painter.StrokeArc(P(0.28f, 0.68f), 0.10f * Size, 0.05f * Size, 90f, 270f, White);
            Painter.StrokeArc(P(0.72f, 0.68f), 0.10f * Size, 0.05f * Size, -90f, 90f, White);
            Box(0.45f, 0.26f, 0.55f, 0.42f, 0.01f);
            Box(0.30f, 0.14f, 0.70f, 0.26f, 0.03f);
        }

        public void Shield()
        {
            Polygon((0.5f, 0.88f), (0.82f, 0.76f), (0.78f, 0.42f), (0.5f, 0.12f), (0.22f, 0.42f), (0.18f, 0.76f));
            Erase(() => Polyline(0.08f, (0.36f, 0.52f), (0.47f, 0.40f), (0.66f, 0.64f)));
        }

        public void Hand()
        {
            // a pointing finger with its palm below, pressing down
            Box(0.40f, 0.40f, 0.54f, 0.90f, 0.07f);
            // The palm's top at 0.52 lies above the finger's base at 0.40; such overlaps merge the
            // boxes into one outline.
            Box(0.28f, 0.10f, 0.80f, 0.52f, 0.12f);
            Box(0.54f, 0.36f, 0.66f, 0.62f, 0.06f);
            Box(0.66f, 0.34f, 0.78f, 0.58f, 0.06f);
            Box(0.20f, 0.26f, 0.34f, 0.50f, 0.06f);
        }

        public void Thumb()
        {
            Box(0.14f, 0.16f, 0.30f, 0.58f, 0.04f);
            Box(0.36f, 0.16f, 0.82f, 0.58f, 0.08f);
            // Starts at 0.56, just under the fist's top of 0.58, so the thumb joins it without a
            // gap.
            Polygon((0.36f, 0.56f), (0.50f, 0.90f), (0.62f, 0.86f), (0.60f, 0.56f));
        }

    }
}
