using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Sprites;

/// <summary>
/// Draws icons in a unit square scaled to the icon's size: the strokes and fills both icon sets
/// build their shapes from, in white unless a colour is given.
/// </summary>
internal class IconPen
{
    protected static readonly Color White = Color.White;

    public IconPen(ShapePainter painter, float size)
    {
        Painter = painter;
        Size = size;
    }

    protected ShapePainter Painter { get; }

    protected float Size { get; }

    public void Line(float x0, float y0, float x1, float y1, float width) =>
        Painter.StrokeLine(P(x0, y0), P(x1, y1), width * Size, White);

    public void Arc(float cx, float cy, float radius, float width, float from, float to) =>
        Painter.StrokeArc(P(cx, cy), radius * Size, width * Size, from, to, White);

    public void Polyline(float width, params (float X, float Y)[] points) =>
        Painter.StrokePolyline(points.Select(p => P(p.X, p.Y)).ToList(), width * Size, White);

    /// <summary>A closed outline with round corners (softens a filled polygon's corners).</summary>
    public void Outline(float width, params (float X, float Y)[] points)
    {
        var closed = points.Select(p => P(p.X, p.Y)).ToList();
        closed.Add(closed[0]);
        Painter.StrokePolyline(closed, width * Size, White);
    }

    public void Polygon(params (float X, float Y)[] points) => Polygon(White, points);

    public void Polygon(Color color, params (float X, float Y)[] points) =>
        Painter.FillPolygon(points.Select(p => P(p.X, p.Y)).ToArray(), color);

    public void Box(float x0, float y0, float x1, float y1, float radius) => Box(x0, y0, x1, y1, radius, White);

    public void Box(float x0, float y0, float x1, float y1, float radius, Color color) =>
        Painter.FillRoundedRect(Rect.FromMinMax(P(x0, y0), P(x1, y1)), radius * Size, color);

    public void Disc(float x, float y, float radius) => Painter.FillCircle(P(x, y), radius * Size, White);

    public void Ring(float x, float y, float outer, float inner) => Painter.FillRing(P(x, y), outer * Size, inner * Size, White);

    /// <summary>Cuts the shapes drawn by <paramref name="shapes"/> out of what is there.</summary>
    public void Erase(Action shapes)
    {
        Painter.Erasing = true;
        shapes();
        Painter.Erasing = false;
    }

    protected Vector2 P(float x, float y) => new(x * Size, y * Size);
}
