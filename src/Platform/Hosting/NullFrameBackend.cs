using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Hosting;

/// <summary>No window and no drawing: the frame loop of tests and headless runs.</summary>
public sealed class NullFrameBackend : IFrameBackend
{
    /// <summary>Holds no state, so one serves every loop.</summary>
    public static NullFrameBackend Instance { get; } = new();

    private NullFrameBackend()
    {
    }

    public bool BeginFrame(Engine engine) => true;

    public void EndFrame(Engine engine, bool last)
    {
    }
}
