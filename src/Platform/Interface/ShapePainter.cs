using System.Buffers;
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// Draws anti-aliased shapes into an image in memory (circles, rings, rounded rectangles, thick lines
/// and arcs with round ends, polygons, soft shadows), for interface sprites made in code. Coordinates
/// are pixels with y up from the lower-left, like <see cref="Texture2D"/>. Each shape's edge coverage
/// comes from its signed distance, so edges stay smooth at any size. In <see cref="Erasing"/> mode a
/// shape cuts its coverage out of what is there.
/// The shapes are kept as they are given and painted only when pixels are first needed: a texture
/// from <see cref="ToTexture"/> is painted on a pool thread right away (or by its first reader), so
/// building an interface does not wait for its pictures.
/// </summary>
public sealed class ShapePainter
{
    private readonly List<Action<Canvas>> _shapes = new();

    // what GetPixel reads: the shapes painted so far, made on first use
    private Canvas? _canvas;
    private int _painted;

    public ShapePainter(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"painter size {width}x{height} must be positive");
        }

        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Shapes remove coverage instead of adding colour.</summary>
    public bool Erasing { get; set; }

    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        Add(c => c.Paint(Bounds(centre, radius + 1), color, p => Vector2.Distance(p, centre) - radius));
    }

    public void FillRing(Vector2 centre, float outerRadius, float innerRadius, Color color)
    {
        Add(c => c.Paint(Bounds(centre, outerRadius + 1), color, p =>
        {
            float d = Vector2.Distance(p, centre);
            return MathF.Max(d - outerRadius, innerRadius - d);
        }));
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        Add(c => c.Paint(Grow(rect, 1), color, p => RoundedRectDistance(p, rect, radius)));
    }

    /// <summary>A blurred rounded rectangle: full strength well inside, fading out over <paramref name="blur"/> pixels past the edge.</summary>
    public void SoftRoundedRect(Rect rect, float radius, float blur, Color color)
    {
        blur = MathF.Max(1f, blur);
        Rect area = Grow(rect, blur + 1);
        Add(c => c.PaintCoverage(area, color, p =>
        {
            float d = RoundedRectDistance(p, rect, radius);
            float t = Math.Clamp((d + blur * 0.5f) / (blur * 1.5f), 0f, 1f);
            return 1f - t * t * (3f - 2f * t);
        }));
    }

    /// <summary>A line of that width with round ends.</summary>
    public void StrokeLine(Vector2 a, Vector2 b, float width, Color color)
    {
        float half = width * 0.5f;
        Rect area = Rect.FromMinMax(Vector2.Min(a, b) - new Vector2(half + 1), Vector2.Max(a, b) + new Vector2(half + 1));
        Add(c => c.Paint(area, color, p => SegmentDistance(p, a, b) - half));
    }

    /// <summary>Connected segments through the points, round joins and ends.</summary>
    public void StrokePolyline(IReadOnlyList<Vector2> given, float width, Color color)
    {
        if (given.Count < 2)
        {
            return;
        }

        // the caller may go on changing its list
        Vector2[] points = given.ToArray();
        float half = width * 0.5f;
        Vector2 min = points[0];
        Vector2 max = points[0];
        foreach (Vector2 p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Add(c => c.Paint(Rect.FromMinMax(min - new Vector2(half + 1), max + new Vector2(half + 1)), color, p =>
        {
            float best = float.MaxValue;
            for (int i = 0; i + 1 < points.Length; i++)
            {
                best = MathF.Min(best, SegmentDistance(p, points[i], points[i + 1]));
            }

            return best - half;
        }));
    }

    /// <summary>An arc of a circle from one angle to another (degrees, counter-clockwise from +x), round ends.</summary>
    public void StrokeArc(Vector2 centre, float radius, float width, float fromDegrees, float toDegrees, Color color)
    {
        float half = width * 0.5f;
        float start = MathF.Min(fromDegrees, toDegrees) * MathUtil.Deg2Rad;
        float span = MathF.Abs(toDegrees - fromDegrees) * MathUtil.Deg2Rad;
        Vector2 endA = centre + radius * new Vector2(MathF.Cos(start), MathF.Sin(start));
        Vector2 endB = centre + radius * new Vector2(MathF.Cos(start + span), MathF.Sin(start + span));
        Add(c => c.Paint(Bounds(centre, radius + half + 1), color, p =>
        {
            Vector2 v = p - centre;
            float angle = MathF.Atan2(v.Y, v.X) - start;
            angle %= MathF.Tau;
            if (angle < 0)
            {
                angle += MathF.Tau;
            }

            if (angle <= span)
            {
                return MathF.Abs(v.Length() - radius) - half;
            }

            return MathF.Min(Vector2.Distance(p, endA), Vector2.Distance(p, endB)) - half;
        }));
    }

    /// <summary>A polygon (even-odd filling, so an inner outline listed as a second polygon makes no hole; use erasing for holes).</summary>
    public void FillPolygon(IReadOnlyList<Vector2> given, Color color)
    {
        if (given.Count < 3)
        {
            return;
        }

        // the caller may go on changing its list
        Vector2[] points = given.ToArray();
        Vector2 min = points[0];
        Vector2 max = points[0];
        foreach (Vector2 p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Add(c => c.Paint(Rect.FromMinMax(min - Vector2.One, max + Vector2.One), color, p =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                Vector2 a = points[i];
                Vector2 b = points[j];
                best = MathF.Min(best, SegmentDistance(p, a, b));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                {
                    inside = !inside;
                }
            }

            return inside ? -best : best;
        }));
    }

    /// <summary>Multiplies the colour of everything painted so far (a tint keeps the coverage).</summary>
    public void Tint(Color color) => _shapes.Add(c => c.Tint(color));

    /// <summary>The painted straight-alpha colour at a pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        _canvas ??= Canvas.Whole(Width, Height);
        for (; _painted < _shapes.Count; _painted++)
        {
            _shapes[_painted](_canvas);
        }

        return _canvas.GetPixel(x, y);
    }

    /// <summary>
    /// The picture as a texture. Fully transparent pixels take <paramref name="bleed"/> (white unless given)
    /// as their colour so filtering at the edges does not pull in dark fringes.
    /// </summary>
    public Texture2D ToTexture(string name = "", Color? bleed = null)
    {
        Action<Canvas>[] shapes = _shapes.ToArray();
        int width = Width;
        int height = Height;
        Color fill = bleed ?? Color.White;
        var texture = Texture2D.Painted(width, height, target => Canvas.PaintInBands(width, height, shapes, target, fill), name);
        texture.MakeInBackground();
        return texture;
    }

    public Sprite ToSprite(string name = "", Color? bleed = null) => Sprite.Create(ToTexture(name, bleed), name);

    internal static float RoundedRectDistance(Vector2 p, Rect rect, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        Vector2 half = rect.Size * 0.5f;
        Vector2 q = Vector2.Abs(p - rect.Center) - half + new Vector2(radius);
        float outside = Vector2.Max(q, Vector2.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return outside + inside - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float t = len <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Rect Bounds(Vector2 centre, float radius) => new(centre.X - radius, centre.Y - radius, radius * 2, radius * 2);

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Keeps a shape with the erasing mode of the moment it was given.</summary>
    private void Add(Action<Canvas> paint)
    {
        bool erasing = Erasing;
        _shapes.Add(c =>
        {
            c.Erasing = erasing;
            paint(c);
        });
    }

    /// <summary>
    /// The premultiplied RGBA pixels of a band of rows the shapes are painted into. A picture is
    /// painted band by band, each band running every shape clipped to its rows: each pixel sees the
    /// same steps in the same order as in one whole canvas, and the float pixels never need more
    /// than one band's room.
    /// </summary>
    private sealed class Canvas
    {
        // about 64 KB of floats a band: small enough to stay out of the large object heap
        private const int BandPixels = 4000;

        private readonly float[] _pixels;
        private int _first;
        private int _rows;

        private Canvas(int width, int height, int bandRows, float[]? pixels = null)
        {
            Width = width;
            Height = height;
            _rows = bandRows;
            _pixels = pixels ?? new float[width * bandRows * 4];
        }

        public int Width { get; }

        public int Height { get; }

        public bool Erasing { get; set; }

        /// <summary>A canvas of all the rows at once (for reading pixels back while shapes are still coming).</summary>
        public static Canvas Whole(int width, int height) => new(width, height, height);

        /// <summary>Paints the shapes band by band into straight-alpha bytes; fully transparent pixels take the bleed colour.</summary>
        public static void PaintInBands(int width, int height, IReadOnlyList<Action<Canvas>> shapes, Span<byte> target, Color fill)
        {
            int band = Math.Clamp(BandPixels / width, 1, height);

            // the band's floats come from the shared pool: the start paints dozens of pictures at
            // once, and a fresh band each would only be garbage a moment later
            float[] pixels = ArrayPool<float>.Shared.Rent(width * band * 4);
            try
            {
                var canvas = new Canvas(width, height, band, pixels);
                for (int first = 0; first < height; first += band)
                {
                    canvas._first = first;
                    canvas._rows = Math.Min(band, height - first);
                    Array.Clear(pixels, 0, canvas._rows * width * 4);
                    canvas.Erasing = false;
                    foreach (Action<Canvas> shape in shapes)
                    {
                        shape(canvas);
                    }

                    canvas.WriteTo(target.Slice(first * width * 4, canvas._rows * width * 4), fill);
                }
            }
            finally
            {
                ArrayPool<float>.Shared.Return(pixels);
            }
        }

        public void Tint(Color color)
        {
            int length = _rows * Width * 4;
            for (int i = 0; i < length; i += 4)
            {
                _pixels[i] *= color.R;
                _pixels[i + 1] *= color.G;
                _pixels[i + 2] *= color.B;
                _pixels[i + 3] *= color.A;
                _pixels[i] *= color.A;
                _pixels[i + 1] *= color.A;
                _pixels[i + 2] *= color.A;
            }
        }

        public Color GetPixel(int x, int y)
        {
            int i = ((Math.Clamp(y, 0, Height - 1) - _first) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
            float a = _pixels[i + 3];
            return a <= 0f ? Color.Clear : new Color(_pixels[i] / a, _pixels[i + 1] / a, _pixels[i + 2] / a, a);
        }

        /// <summary>The band's rows as straight-alpha bytes; fully transparent pixels take the bleed colour.</summary>
        private void WriteTo(Span<byte> target, Color fill)
        {
            int length = _rows * Width * 4;
            for (int i = 0; i < length; i += 4)
            {
                float a = Math.Clamp(_pixels[i + 3], 0f, 1f);
                if (a <= 1e-4f)
                {
                    target[i] = ToByte(fill.R);
                    target[i + 1] = ToByte(fill.G);
                    target[i + 2] = ToByte(fill.B);
                    target[i + 3] = 0;
                    continue;
                }

                target[i] = ToByte(_pixels[i] / a);
                target[i + 1] = ToByte(_pixels[i + 1] / a);
                target[i + 2] = ToByte(_pixels[i + 2] / a);
                target[i + 3] = ToByte(a);
            }
        }

        /// <summary>Paints by signed distance: inside negative; coverage ramps over one pixel at the edge.</summary>
        public void Paint(Rect area, Color color, Func<Vector2, float> distance)
        {
            PaintCoverage(area, color, p => Math.Clamp(0.5f - distance(p), 0f, 1f));
        }

        public void PaintCoverage(Rect area, Color color, Func<Vector2, float> coverage)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(area.X));
            int y0 = Math.Max(_first, (int)MathF.Floor(area.Y));
            int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(area.XMax));
            int y1 = Math.Min(Math.Min(Height, _first + _rows) - 1, (int)MathF.Ceiling(area.YMax));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    float c = coverage(new Vector2(x + 0.5f, y + 0.5f));
                    if (c <= 0f)
                    {
                        continue;
                    }

                    int i = ((y - _first) * Width + x) * 4;
                    if (Erasing)
                    {
                        float keep = 1f - c * color.A;
                        _pixels[i] *= keep;
                        _pixels[i + 1] *= keep;
                        _pixels[i + 2] *= keep;
                        _pixels[i + 3] *= keep;
                        continue;
                    }

                    float a = c * color.A;
                    float rest = 1f - a;
                    _pixels[i] = color.R * a + _pixels[i] * rest;
                    _pixels[i + 1] = color.G * a + _pixels[i + 1] * rest;
                    _pixels[i + 2] = color.B * a + _pixels[i + 2] * rest;
                    _pixels[i + 3] = a + _pixels[i + 3] * rest;
                }
            }
        }

        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
