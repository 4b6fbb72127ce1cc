namespace Frostpeak.Platform.Core;

/// <summary>
/// An engine-wide service with hooks into the frame (physics, tweens, animators, interface, audio).
/// Within a phase, hooks run by <see cref="Order"/>, then in the order systems were added.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Where this system's hooks run among the others (see <see cref="SystemOrder"/>).</summary>
    public virtual int Order => SystemOrder.Game;

    /// <summary>Step 1, after input is sampled: interface clicks and presses.</summary>
    protected internal virtual void OnInputSampled()
    {
    }

    /// <summary>Inside each fixed step, after every FixedUpdate: the physics step and its callbacks.</summary>
    protected internal virtual void OnFixedStep(float stepSeconds)
    {
    }

    /// <summary>Step 6: tweens.</summary>
    protected internal virtual void OnTweens(float scaledDelta, float unscaledDelta)
    {
    }

    /// <summary>Step 7: animators.</summary>
    protected internal virtual void OnAnimate(float scaledDelta, float unscaledDelta)
    {
    }

    /// <summary>Step 7b, after every animator: particles move, so they follow animated emitters.</summary>
    protected internal virtual void OnParticles(float scaledDelta, float unscaledDelta)
    {
    }

    /// <summary>After LateUpdate, before the frame is drawn (layout, audio mixing).</summary>
    protected internal virtual void OnBeforeDraw()
    {
    }

    /// <summary>After the frame is drawn.</summary>
    protected internal virtual void OnEndOfFrame()
    {
    }

    /// <summary>Before a scene load destroys the objects that don't survive it.</summary>
    protected internal virtual void OnSceneUnloading()
    {
    }
}
