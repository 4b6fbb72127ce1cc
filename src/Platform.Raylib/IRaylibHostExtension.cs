using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Raylib;

/// <summary>A part of the backend that lives as long as the window: told when it opens, after each frame, and before it closes.</summary>
public interface IRaylibHostExtension
{
    void OnWindowOpened(Engine engine);

    void OnFrameEnded(Engine engine);

    void OnWindowClosing(Engine engine);
}
