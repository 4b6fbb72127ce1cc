using System.Collections;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Routines;

/// <summary>A running timed routine: a stack of enumerators owned by a component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The method name it was started by, if any.</summary>
    public string? Name { get; }

    public bool IsDone { get; internal set; }

    internal RoutineWait Wait { get; set; }

    internal double WaitUntilTime { get; set; }

    internal Func<bool>? WaitCondition { get; set; }

    internal bool WaitConditionValue { get; set; }

    internal Routine? WaitFor { get; set; }

    public override string ToString() => $"Routine({Name ?? "anonymous"} of {Owner})";
}

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Condition,
    Nested,
}
