using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// What the manager and the creative downloader need of the fullscreen displayer: show a placement,
/// and keep decoded images by their bare file name for the life of the process.
/// </summary>
public interface IKelpDisplayer
{
    /// <summary>True when a display was started; <paramref name="didShowCallback"/> runs once it is on screen.</summary>
    bool ShowPlacement(KelpPlacement placement, Action? didShowCallback);

    /// <summary>Keeps the texture under the name; the first texture of a name stays.</summary>
    void PutInCache(string filename, Texture2D? texture);

    /// <summary>True when an image of that name is in memory.</summary>
    bool IsInCache(string filename);
}
