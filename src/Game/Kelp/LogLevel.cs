namespace Frostpeak.Game.Kelp;

/// <summary>The kit's log levels: the higher, the more important the event. <see cref="NONE"/> silences the kit.</summary>
public enum LogLevel
{
    NONE = 0,
    ALL_EVENTS = 1,
    SOME_EVENTS = 2,
    FEW_EVENTS = 3,
}
