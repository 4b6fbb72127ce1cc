using Frostpeak.Platform.Core;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// An image in memory: width × height RGBA pixels, 8 bits a channel, row 0 at the bottom (the way
/// screen captures and texture coordinates count). The backend uploads it to the GPU when it is first
/// drawn and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private readonly Lazy<byte[]> _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32)
        : this(width, height, format, null)
    {
    }

    private Texture2D(int width, int height, TextureFormat format, Action<Span<byte>>? paint)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        }

        Width = width;
        Height = height;
        Format = format;
        int length = checked(width * height * 4);
        if (paint == null)
        {
            _pixels = new Lazy<byte[]>(new byte[length]);
            return;
        }

        _pixels = new Lazy<byte[]>(() =>
        {
            var pixels = new byte[length];
            paint(pixels);
            return pixels;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGB textures ignore alpha when they are encoded (they are written as 24-bit PNG).</summary>
    public TextureFormat Format { get; }

    public string Name { get; set; } = string.Empty;

    /// <summary>Grows on every <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, bottom row first.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels.Value;

    /// <summary>Direct access for bulk writers (decoders, screen capture); call <see cref="Apply"/> after.</summary>
    public Span<byte> PixelBuffer => _pixels.Value;

    /// <summary>Whether the pixels exist yet (a painted texture makes them on first need).</summary>
    public bool IsMade => _pixels.IsValueCreated;

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> writes (RGBA, bottom row first) when they are
    /// first needed, once, on whichever thread needs them first: a picture made in code costs nothing
    /// until it is drawn or read, and can be made ahead on a worker with <see cref="MakeInBackground"/>.
    /// </summary>
    public static Texture2D Painted(int width, int height, Action<Span<byte>> paint, string name = "")
    {
        var texture = new Texture2D(width, height, TextureFormat.Rgba32, paint) { Name = name };
        texture.Apply();
        return texture;
    }

    /// <summary>Makes the pixels now.</summary>
    public void Make() => _ = _pixels.Value;

    /// <summary>
    /// Starts making the pixels on a pool thread; a reader that comes first makes them itself and
    /// the worker then finds them made.
    /// </summary>
    public void MakeInBackground()
    {
        if (!_pixels.IsValueCreated)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static texture => MakeQuietly(texture), this, preferLocal: false);
        }
    }

    /// <summary>Decodes image bytes; none, with a log line, when they are not an image.</summary>
    public static Texture2D? FromPngBytes(byte[] bytes, Log? log = null) => FromImageBytes(bytes, log, "image bytes");

    /// <summary>Decodes PNG or JPEG bytes; none, with a log line, when they are not a readable image.</summary>
    public static Texture2D? FromImageBytes(byte[] bytes, Log? log = null, string source = "image bytes")
    {
        return ImageCodec.Decode(bytes, log ?? Log.Null, source);
    }

    /// <summary>Reads an image file; none, with a log line, when it is missing or broken.</summary>
    public static Texture2D? FromFile(string path, Log? log = null)
    {
        log ??= Log.Null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"image {path} could not be read ({e.Message}); no texture");
            return null;
        }

        Texture2D? texture = FromImageBytes(bytes, log, path);
        if (texture != null)
        {
            texture.Name = Path.GetFileNameWithoutExtension(path);
        }

        return texture;
    }

    /// <summary>A pixel; x, y from the bottom-left, clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        byte[] pixels = _pixels.Value;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Sets a pixel (outside the image: ignored); call <see cref="Apply"/> when done.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        WriteColor(Index(x, y), color);
    }

    public void Fill(Color color)
    {
        for (int i = 0; i < _pixels.Value.Length; i += 4)
        {
            WriteColor(i, color);
        }
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>The image as PNG bytes (RGB for an RGB texture, RGBA otherwise).</summary>
    public byte[] EncodeToPng() => ImageCodec.EncodePng(this);

    /// <summary>Encodes and writes a PNG file; false, with a log line, when the file cannot be written.</summary>
    public bool WritePng(string path, Log? log = null)
    {
        try
        {
            string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            File.WriteAllBytes(path, EncodeToPng());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            (log ?? Log.Null).Warning($"could not write {path}: {e.Message}");
            return false;
        }
    }

    public override string ToString() => $"Texture2D {Name} {Width}x{Height} {Format}";

    private static void MakeQuietly(Texture2D texture)
    {
        try
        {
            texture.Make();
        }
        catch (Exception)
        {
            // the reader that needs the pixels meets the same failure where it can report it
        }
    }

    private int Index(int x, int y) => (y * Width + x) * 4;

    private void WriteColor(int i, Color color)
    {
        byte[] pixels = _pixels.Value;
        pixels[i] = ToByte(color.R);
        pixels[i + 1] = ToByte(color.G);
        pixels[i + 2] = ToByte(color.B);
        pixels[i + 3] = Format == TextureFormat.Rgb24 ? (byte)255 : ToByte(color.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
