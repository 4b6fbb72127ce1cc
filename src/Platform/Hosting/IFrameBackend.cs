using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Hosting;

/// <summary>What a frame loop drives besides the engine: a window and its drawing, or nothing at all.</summary>
public interface IFrameBackend
{
    /// <summary>Before a frame: window events, the screen's size, focus and input. False ends the run (the window closed).</summary>
    bool BeginFrame(Engine engine);

    /// <summary>After the frame's updates and drawing: show it. <paramref name="last"/>: no frame follows.</summary>
    void EndFrame(Engine engine, bool last);
}
