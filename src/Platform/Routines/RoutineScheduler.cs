/*
 * Drives coroutine-style routines, each a stack of enumerators, for the components that own them.
 * Starting a routine, directly or by method name, puts it in a shared list and steps it at once
 * until it yields something to wait for, which is recorded on the routine itself. The engine side
 * then calls the resume step with a phase, and routines whose recorded wait matches that phase and
 * has come due are stepped again. Finishing, failing and stopping all only set the done flag;
 * entries leave the list at the end of a resume pass.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Routines;

/// <summary>
/// Runs timed routines on the main loop. A routine runs at once up to its first wait, then resumes
/// in the frame phase its wait names. It stops when its owner's object is deactivated or destroyed,
/// never when the owning component is merely disabled.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Shared by all schedulers and keyed by concrete type and name. A failed lookup is cached as
    /// null too, so a wrong name costs the reflection walk once, not on each call.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Buffer reused by each resume pass, so that routines can start others while the pass is
    /// looping.
    /// </summary>
    private readonly List<Routine> _snapshot = new();

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>
    /// Includes routines already marked done until the next resume pass drops them.
    /// </summary>
    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body, string? name)
    {
        var routine = new Routine(owner, body, name);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Warning($"{owner}: routine {name ?? "(anonymous)"} not started: the object is inactive");
            // The caller still gets a routine object, already done, so another routine that yields
            // it resumes on a later frame pass instead of waiting forever.
            routine.IsDone = true;
            return routine;
        }

        // Listed before its first step, so a stop by name or owner made from inside that step
        // finds it.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public Routine? StartByName(Component owner, string methodName, object? argument)
    {
        Type type = owner.GetType();
        if (!s_methods.TryGetValue((type, methodName), out MethodInfo? method))
        {
            method = s_methods.GetOrAdd((type, methodName), FindRoutineMethod(type, methodName));
        }

        if (method == null)
        {
            _engine.Log.Warning($"{owner}: no routine named {methodName}");
            return null;
        }

        // The argument is dropped when the method takes no parameters; a one-parameter method gets
        // it even when it is null.
        object?[] args = method.GetParameters().Length == 1 ? new[] { argument } : Array.Empty<object?>();
        IEnumerator? body;
        try
        {
            // For an iterator method this only creates the enumerator; its body first runs in the
            // Advance call made by Start. Exceptions caught here therefore come from methods that
            // do work before returning an enumerator.
            body = method.Invoke(owner, args) as IEnumerator;
        }
        catch (TargetInvocationException e)
        {
            _engine.Log.Error($"{owner}: routine {methodName} failed to start", e.InnerException ?? e);
            return null;
        }

        return body == null ? null : Start(owner, body, methodName);
    }

    /// <summary>
    /// Only flags the routine, so it can be called from within a running routine or a loop over the
    /// list; null is ignored.
    /// </summary>
    public void Stop(Routine? routine)
    {
        if (routine != null)
        {
            routine.IsDone = true;
        }
    }

    public void StopByName(Component owner, string name)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.IsDone = true;
            }
        }
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner)
            {
                r.IsDone = true;
            }
        }
    }

    internal void StopAllOf(GameObject gameObject)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner.GameObjectOrNull == gameObject)
            {
                r.IsDone = true;
            }
        }
    }

    /// <summary>Resumes the routines waiting in the given phase.</summary>
    internal void Resume(RoutinePhase phase)
    {
        _snapshot.Clear();
        // Routines started during this pass go to the live list only. They have already run to
        // their first wait in Start and are not looked at again until the next pass.
        _snapshot.AddRange(_routines);
        double now = _engine.Time.Time;
        double real = _engine.Time.RealTime;
        foreach (Routine r in _snapshot)
        {
            if (r.IsDone)
            {
                continue;
            }

            // Checked in every phase, whatever the routine waits for, so an inactive owner ends it
            // even before its wait is due.
            if (!r.Owner.Exists || !r.Owner.GameObject.ActiveInHierarchy)
            {
                r.IsDone = true;
                continue;
            }

            if (IsDue(r, phase, now, real))
            {
                Advance(r);
            }
        }

        _routines.RemoveAll(r => r.IsDone);
    }

    private static bool IsDue(Routine r, RoutinePhase phase, double now, double real)
    {
        switch (r.Wait)
        {
            case RoutineWait.NextFrame:
                return phase == RoutinePhase.Frame;
            case RoutineWait.GameSeconds:
                // The small slack absorbs rounding in summed frame times: at 0.9999999999999999 a
                // wait until 1.0 counts as due.
                return phase == RoutinePhase.Frame && now >= r.WaitUntilTime - 1e-9;
            case RoutineWait.RealSeconds:
                return phase == RoutinePhase.Frame && real >= r.WaitUntilTime - 1e-9;
            case RoutineWait.EndOfFrame:
                return phase == RoutinePhase.EndOfFrame;
            case RoutineWait.FixedStep:
                return phase == RoutinePhase.FixedStep;
            case RoutineWait.Condition:
                // One test serves both condition waits: the expected value is true for WaitUntil
                // and false for WaitWhile.
                return phase == RoutinePhase.Frame && r.WaitCondition!() == r.WaitConditionValue;
            case RoutineWait.Nested:
                // Done covers finished, failed and stopped alike. A routine started inside its
                // parent sits after it in the list, so the parent sees it finish one frame pass
                // later.
                return phase == RoutinePhase.Frame && r.WaitFor!.IsDone;
            default:
                return false;
        }
    }

    /// <summary>
    /// Steps the top enumerator until the routine waits, ends or fails. When a body yields an inner
    /// enumerator, that is pushed and run at once; when the inner one ends it is popped and the
    /// outer continues in the same call, with no frame lost between them.
    /// </summary>
    private void Advance(Routine routine)
    {
        // Bounded so a routine that keeps pushing finished nested routines cannot lock the frame.
        for (int guard = 0; guard < 10_000; guard++)
        {
            // Tested on each turn because the step just run may have stopped its own routine.
            if (routine.IsDone)
            {
                return;
            }

            if (routine.Stack.Count == 0)
            {
                routine.IsDone = true;
                return;
            }

            IEnumerator top = routine.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"{routine.Owner}: exception in routine {routine.Name ?? "(anonymous)"}", e);
                // An exception in an inner enumerator ends the whole routine; the outer ones do
                // not get to catch it.
                routine.IsDone = true;
                return;
            }

            if (!more)
            {
                routine.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    routine.Wait = RoutineWait.NextFrame;
                    return;
                case WaitForSeconds w:
                    routine.Wait = RoutineWait.GameSeconds;
                    // Stored as an absolute time. Even a wait of zero seconds returns here and
                    // resumes on a later frame pass.
                    routine.WaitUntilTime = _engine.Time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    routine.Wait = RoutineWait.RealSeconds;
                    routine.WaitUntilTime = _engine.Time.RealTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    routine.Wait = RoutineWait.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    routine.Wait = RoutineWait.FixedStep;
                    return;
                case WaitUntil w:
                    routine.Wait = RoutineWait.Condition;
                    routine.WaitCondition = w.Condition;
                    routine.WaitConditionValue = true;
                    return;
                case WaitWhile w:
                    routine.Wait = RoutineWait.Condition;
                    routine.WaitCondition = w.Condition;
                    routine.WaitConditionValue = false;
                    return;
                case Routine nested:
                    routine.Wait = RoutineWait.Nested;
                    routine.WaitFor = nested;
                    return;
                case IEnumerator inner:
                    routine.Stack.Push(inner);
                    continue;
                default:
                    // Any other yielded value, such as a number, waits one frame just as null
                    // does.
                    routine.Wait = RoutineWait.NextFrame;
                    return;
            }
        }

        _engine.Log.Error($"{routine.Owner}: routine {routine.Name ?? "(anonymous)"} stopped: too many steps in one frame");
        routine.IsDone = true;
    }

    private static MethodInfo? FindRoutineMethod([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks from the concrete type up, one level at a time, because reflection on a derived
        // type does not list private methods of its bases. The most derived match wins.
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1)
                {
                    return m;
                }
            }
        }

        return null;
    }
}

/// <summary>
/// EndOfFrame and FixedStep each serve the one wait of that name; all other waits are checked in
/// Frame.
/// </summary>
internal enum RoutinePhase
{
    Frame,
    FixedStep,
    EndOfFrame,
}
