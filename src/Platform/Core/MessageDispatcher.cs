using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Frostpeak.Platform.Core;

/// <summary>
/// Calls a method by name on an object's components. Methods are looked up once per type and name;
/// a message that no component answers is dropped silently.
/// </summary>
public sealed class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_cache = new();

    private readonly Engine _engine;

    internal MessageDispatcher(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>To every component of the object (disabled ones too), if the object is active.</summary>
    public void Send(GameObject target, string methodName, object? argument = null)
    {
        if (!target.ActiveInHierarchy)
        {
            return;
        }

        foreach (Component c in target.Components.ToArray())
        {
            Invoke(c, methodName, argument);
        }
    }

    /// <summary>To the object and every active descendant, depth first.</summary>
    public void Broadcast(GameObject target, string methodName, object? argument = null)
    {
        if (!target.ActiveInHierarchy)
        {
            return;
        }

        Send(target, methodName, argument);
        foreach (Transform child in target.Transform.Children.ToArray())
        {
            Broadcast(child.GameObject, methodName, argument);
        }
    }

    /// <summary>Calls the method on one component; returns whether it had one.</summary>
    public bool Invoke(Component component, string methodName, object? argument = null)
    {
        if (component.IsDestroyed)
        {
            return false;
        }

        Type type = component.GetType();
        if (!s_cache.TryGetValue((type, methodName), out MethodInfo? method))
        {
            method = s_cache.GetOrAdd((type, methodName), Find(type, methodName));
        }

        if (method == null)
        {
            return false;
        }

        try
        {
            object?[] args = method.GetParameters().Length == 1 ? new[] { argument } : Array.Empty<object?>();
            method.Invoke(component, args);
        }
        catch (TargetInvocationException e)
        {
            _engine.Log.Error($"{component}: exception in message {methodName}", e.InnerException ?? e);
        }
        catch (ArgumentException e)
        {
            _engine.Log.Error($"{component}: message {methodName} got an argument of the wrong type", e);
        }

        return true;
    }

    private static MethodInfo? Find([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? best = t.GetMethods(flags)
                .Where(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                .OrderBy(m => m.GetParameters().Length)
                .FirstOrDefault();
            if (best != null)
            {
                return best;
            }
        }

        return null;
    }
}
