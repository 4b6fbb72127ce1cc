namespace Frostpeak.Platform.Core;

/// <summary>
/// A small number per system type, handed out once per type for the whole process (a constant per
/// type, like the type itself), so an engine finds its system of a type by index instead of testing
/// every system it has.
/// </summary>
internal static class SystemSlot
{
    private static int s_next;

    internal static int Next() => Interlocked.Increment(ref s_next) - 1;
}

/// <summary>The slot of one system type.</summary>
internal static class SystemSlot<T>
    where T : EngineSystem
{
    internal static readonly int Index = SystemSlot.Next();
}
