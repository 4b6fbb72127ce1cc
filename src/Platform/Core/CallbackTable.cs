/*
 * Works out by reflection which callbacks a component's class really overrides, keeping one set of
 * flags per concrete type. Engine calls Of when it registers a component and stores the result on
 * it, then builds its per-phase update arrays from those flags.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Frostpeak.Platform.Core;

/// <summary>Which per-frame (and visibility) callbacks a component type overrides, found once per type, so the loop skips the rest.</summary>
internal sealed class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, CallbackTable> s_tables = new();

    private CallbackTable([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        FixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        Update = Overrides(type, nameof(Component.Update));
        LateUpdate = Overrides(type, nameof(Component.LateUpdate));
        Visibility = Overrides(type, nameof(Component.OnBecameVisible)) || Overrides(type, nameof(Component.OnBecameInvisible));
    }

    public bool FixedUpdate { get; }

    public bool Update { get; }

    public bool LateUpdate { get; }

    /// <summary>Listens to its renderer coming into or leaving view.</summary>
    public bool Visibility { get; }

    public static CallbackTable Of(Component component)
    {
        Type type = component.GetType();
        // The lookup comes first so a known type costs no reflection; if two threads build a table
        // at once, GetOrAdd hands both the same stored one.
        return s_tables.TryGetValue(type, out CallbackTable? table) ? table : s_tables.GetOrAdd(type, new CallbackTable(type));
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        // Asking for no parameters keeps an overload such as Update(int) from matching.
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override in an intermediate base class counts too, since only Component's own empty
        // version is ruled out.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
