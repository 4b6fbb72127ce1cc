using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Frostpeak.Platform.Logging;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib;

/// <summary>
/// Sends raylib's own log lines to the engine's log (never to standard output, which run reports
/// use): warnings and errors as warnings, the rest as debug lines.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? s_log;
    private static bool s_installed;

    public static void Route(Log log)
    {
        s_log = log;
        if (!s_installed)
        {
            s_installed = true;
            Raylib_cs.Raylib.SetTraceLogCallback(&OnRaylibLog);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        Log? log = s_log;
        if (log == null)
        {
            return;
        }

        string message = "raylib: " + Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (message.Contains("AUDIO: Failed to initialize", StringComparison.Ordinal))
        {
            // no sound device is a normal desktop case; the audio sink says "sound is off" once
            log.Info(message);
            return;
        }

        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal:
            case TraceLogLevel.Warning:
                log.Warning(message);
                break;
            default:
                log.Debug(message);
                break;
        }
    }
}
