using System.Diagnostics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Raylib;

namespace Frostpeak.Bench;

/// <summary>
/// The process's CPU time per frame after the warm-up, every thread counted: the software
/// renderer's drawing threads do most of a frame's work, so this is what a frame costs the machine,
/// and it moves less with the machine's load than the frame's wall time.
/// </summary>
public sealed class CpuMeter : IRaylibHostExtension
{
    private readonly int _warmUpFrames;
    private long _frames;
    private TimeSpan _start;
    private TimeSpan _end;

    public CpuMeter(int warmUpFrames) => _warmUpFrames = warmUpFrames;

    /// <summary>CPU milliseconds a frame after the warm-up; 0 before any such frame ended.</summary>
    public double MsPerFrame => _frames > _warmUpFrames ? (_end - _start).TotalMilliseconds / (_frames - _warmUpFrames) : 0;

    public void OnWindowOpened(Engine engine)
    {
    }

    public void OnFrameEnded(Engine engine)
    {
        _frames++;
        if (_frames == _warmUpFrames)
        {
            _start = Process.GetCurrentProcess().TotalProcessorTime;
        }
    }

    public void OnWindowClosing(Engine engine) => _end = Process.GetCurrentProcess().TotalProcessorTime;
}
