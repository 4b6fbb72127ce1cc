using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// The kit's log filter, one per engine: a message is written when its level reaches
/// <see cref="levelToDisplay"/>; errors are written unless the kit is silenced. Lines go to the
/// engine log as they are, with no prefix.
/// </summary>
public sealed class KelpLogs : EngineSystem
{
    public const LogLevel InitialLevel = LogLevel.SOME_EVENTS;

    public LogLevel levelToDisplay = InitialLevel;

    public static KelpLogs Of(Engine engine) => engine.GetOrAddSystem(() => new KelpLogs());

    public void SetLevel(LogLevel level) => levelToDisplay = level;

    public bool Shows(LogLevel eventLevel) => levelToDisplay != LogLevel.NONE && eventLevel >= levelToDisplay;

    public void Log(string message, LogLevel eventLevel)
    {
        if (Shows(eventLevel))
        {
            Engine.Log.Info(message);
        }
    }

    public void LogError(string message)
    {
        if (levelToDisplay != LogLevel.NONE)
        {
            Engine.Log.Error(message);
        }
    }
}
