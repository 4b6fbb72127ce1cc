using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Interface;

/// <summary>The menu's pictures drawn in code: the title emblem, the progress bar's parts and the best mark.</summary>
internal static class MenuArt
{
    /// <summary>A faceted peak with a snow cap, lit from the upper left, on a soft round glow.</summary>
    public static Sprite Emblem(int width, int height)
    {
        var painter = new ShapePainter(width, height);
        Vector2 P(float x, float y) => new(x * width, y * height);
        painter.SoftRoundedRect(new Rect(width * 0.18f, height * 0.08f, width * 0.64f, height * 0.3f), height * 0.15f, height * 0.12f, new Color(0.05f, 0.12f, 0.25f, 0.25f));

        Color far = Color.FromHex("#7FA7C9");
        Color lit = Color.FromHex("#9ED3EA");
        Color shade = Color.FromHex("#4F7FB0");
        Color snow = Color.FromHex("#E8F8FF");
        Color snowShade = Color.FromHex("#BFE3F5");

        // a far ridge behind, then the peak's lit and shaded faces, then the cap
        painter.FillPolygon(new[] { P(0.06f, 0.14f), P(0.30f, 0.62f), P(0.44f, 0.40f), P(0.58f, 0.14f) }, far);
        painter.FillPolygon(new[] { P(0.52f, 0.14f), P(0.74f, 0.58f), P(0.96f, 0.14f) }, far);
        painter.FillPolygon(new[] { P(0.20f, 0.14f), P(0.50f, 0.94f), P(0.56f, 0.14f) }, lit);
        painter.FillPolygon(new[] { P(0.50f, 0.94f), P(0.82f, 0.14f), P(0.56f, 0.14f) }, shade);
        painter.FillPolygon(new[] { P(0.385f, 0.64f), P(0.50f, 0.94f), P(0.53f, 0.58f), P(0.46f, 0.66f) }, snow);
        painter.FillPolygon(new[] { P(0.50f, 0.94f), P(0.62f, 0.64f), P(0.56f, 0.61f), P(0.53f, 0.58f) }, snowShade);
        painter.StrokeLine(P(0.12f, 0.14f), P(0.90f, 0.14f), height * 0.025f, snow);
        return painter.ToSprite("emblem", snow.WithAlpha(0f));
    }

    /// <summary>A small downward triangle marking the best height on the bar.</summary>
    public static Sprite BestMark(int size)
    {
        var painter = new ShapePainter(size, size);
        painter.FillPolygon(new[] { new Vector2(size * 0.12f, size * 0.9f), new Vector2(size * 0.88f, size * 0.9f), new Vector2(size * 0.5f, size * 0.2f) }, Color.White);
        return painter.ToSprite("best mark", Color.White.WithAlpha(0f));
    }
}
