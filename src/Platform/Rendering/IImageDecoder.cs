using Frostpeak.Platform.Logging;

namespace Frostpeak.Platform.Rendering;

/// <summary>Decodes image formats the engine does not read itself (JPEG); set by a backend.</summary>
public interface IImageDecoder
{
    /// <summary>The decoded image, or none (with a log line) when the bytes are not readable.</summary>
    Texture2D? Decode(byte[] bytes, Log log, string source);
}
