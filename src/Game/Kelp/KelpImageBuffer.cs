using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// The displayer the manager uses until a drawing one is given: it keeps decoded images in memory
/// by name, so image placements get ready, but it has no panel to show them on.
/// </summary>
public sealed class KelpImageBuffer : Component, IKelpDisplayer
{
    private readonly Dictionary<string, Texture2D> _buffer = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Texture2D> buffer => _buffer;

    public bool ShowPlacement(KelpPlacement placement, Action? didShowCallback)
    {
        KelpLogs.Of(Engine).LogError($"Cannot show placement {placement.name} : this build has no fullscreen displayer");
        return false;
    }

    public void PutInCache(string filename, Texture2D? texture)
    {
        if (texture != null)
        {
            _buffer.TryAdd(filename, texture);
        }
    }

    public bool IsInCache(string filename) => _buffer.ContainsKey(filename);
}
