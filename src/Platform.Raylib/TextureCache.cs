using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Frostpeak.Platform.Rendering.Texture2D;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// GPU copies of engine textures, uploaded as stored (bottom row first, so a texture coordinate v is
/// the height from the bottom, bilinear and clamped) and again when their version changes; copies
/// not drawn for a while are freed.
/// </summary>
internal sealed unsafe class TextureCache
{
    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _stale = new();
    private readonly int _evictAfterFrames;
    private long _frame;

    public TextureCache(int evictAfterFrames)
    {
        _evictAfterFrames = evictAfterFrames;
    }

    public int Count => _entries.Count;

    /// <summary>Counts the frame; about once a second frees copies unused for longer than the eviction window.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (KeyValuePair<Texture2D, Entry> pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > _evictAfterFrames)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (Texture2D t in _stale)
        {
            Raylib_cs.Raylib.UnloadTexture(_entries[t].Texture);
            _entries.Remove(t);
        }
    }

    public RlTexture Get(Texture2D texture)
    {
        if (_entries.TryGetValue(texture, out Entry? entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels)
                {
                    Raylib_cs.Raylib.UpdateTexture(entry.Texture, p);
                }

                entry.Version = texture.Version;
            }

            return entry.Texture;
        }

        RlTexture uploaded = Upload(texture);
        _entries[texture] = new Entry { Texture = uploaded, Version = texture.Version, LastUsed = _frame };
        return uploaded;
    }

    public void Clear()
    {
        foreach (Entry e in _entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(e.Texture);
        }

        _entries.Clear();
    }

    private static RlTexture Upload(Texture2D texture)
    {
        RlTexture uploaded;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        Raylib_cs.Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(uploaded, TextureWrap.Clamp);
        return uploaded;
    }

    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
    }
}
