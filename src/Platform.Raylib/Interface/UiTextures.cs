using Frostpeak.Platform.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Frostpeak.Platform.Rendering.Texture2D;

namespace Frostpeak.Platform.Raylib.Interface;

/// <summary>
/// GPU copies of the textures the interface draws, uploaded as stored (bottom row first, so a texture
/// coordinate v is the height from the bottom) and again when their version changes; copies not
/// drawn for a few seconds are freed.
/// </summary>
internal sealed unsafe class UiTextures
{
    private const int EvictAfterFrames = 300;

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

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
            if (_frame - pair.Value.LastUsed > EvictAfterFrames)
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
                TextureUploader.Refresh(entry.Texture, texture);

                entry.Version = texture.Version;
            }

            return entry.Texture;
        }

        RlTexture uploaded = TextureUploader.Upload(texture);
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

    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
    }
}
