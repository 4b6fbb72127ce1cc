using Frostpeak.Platform.Core;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;

namespace Frostpeak.Platform.Hosting;

/// <summary>
/// Runs the engine with no window and no sound device, at a fixed 1/60 s frame, as fast as it can.
/// Tests build a scene, step frames, feed input and assert on state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private HeadlessHost(Engine engine, MemoryLogSink logSink, ManualWallClock? clock)
    {
        Engine = engine;
        LogSink = logSink;
        Clock = clock;
    }

    public Engine Engine { get; }

    public InputState Input => Engine.Input;

    public MemoryLogSink LogSink { get; }

    /// <summary>The manual wall clock when the host made one; it advances with every frame.</summary>
    public ManualWallClock? Clock { get; }

    public static HeadlessHost Start(int seed = 1, IPersistentStore? store = null, IWallClock? clock = null, string? dataDirectory = null, IReadOnlyDictionary<string, string>? settings = null)
    {
        var sink = new MemoryLogSink();
        ManualWallClock? manual = clock == null ? new ManualWallClock(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local)) : clock as ManualWallClock;
        var engine = new Engine(new EngineServices
        {
            Log = new Log(sink),
            Random = new SeededRandom(seed),
            WallClock = clock ?? manual!,
            Store = store ?? new MemoryStore(),
            DataDirectory = dataDirectory,
            Settings = settings ?? new Dictionary<string, string>(),
        });
        return new HeadlessHost(engine, sink, manual);
    }

    /// <summary>Runs frames; the manual wall clock (if any) moves with them.</summary>
    public void Step(int frames = 1)
    {
        if (frames > 0)
        {
            FrameLoop.Run(Engine, NullFrameBackend.Instance, new FrameLoopOptions { MaxFrames = frames, FixedFrameSeconds = FrameSeconds });
        }
    }

    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    /// <summary>Steps until the condition holds; fails at the frame budget rather than hanging.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"condition not met within {maxFrames} frames");
    }

    public void Dispose()
    {
        (Engine.Store as IDisposable)?.Dispose();
    }
}
