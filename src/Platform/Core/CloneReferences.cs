/*
 * Redirects a cloned component's references by looking up each field's value in a map from
 * originals to their copies. Remap does the replacing; FieldsOf picks the fields that could hold
 * such a reference and caches them per type.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Frostpeak.Platform.Core;

/// <summary>
/// After a clone, fields that point at objects, transforms or components inside the original subtree
/// are pointed at their copies; references outside the subtree stay as they are.
/// </summary>
internal static class CloneReferences
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(clone.GetType()))
        {
            object? value = f.GetValue(clone);
            // Null is tested first because a dictionary lookup throws on a null key; a value
            // missing from the map lies outside the subtree and is kept.
            if (value != null && map.TryGetValue(value, out object? replacement))
            {
                f.SetValue(clone, replacement);
            }
        }
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        if (s_fields.TryGetValue(type, out FieldInfo[]? known))
        {
            return known;
        }

        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields, so each level is read
        // separately, and DeclaredOnly keeps inherited fields from being listed twice. Stopping at
        // Component leaves its own private fields, such as the owning object, untouched.
        for (Type? x = type; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The declared type decides, so a list, array or interface field is not remapped;
                // an object field is included because its value may be a mapped reference.
                if (!f.IsInitOnly && (typeof(GameObject).IsAssignableFrom(f.FieldType)
                    || typeof(Transform).IsAssignableFrom(f.FieldType)
                    || typeof(Component).IsAssignableFrom(f.FieldType)
                    || f.FieldType == typeof(object)))
                {
                    list.Add(f);
                }
            }
        }

        return s_fields.GetOrAdd(type, list.ToArray());
    }
}
