using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Animation;

/// <summary>Advances every animator of an engine at step 7 of the frame, in the order they woke.</summary>
internal sealed class AnimatorSystem : EngineSystem
{
    public override int Order => SystemOrder.Animators;

    private static readonly Func<AnimatorSystem> s_create = static () => new AnimatorSystem();
    private static readonly Predicate<Animator> s_gone = static a => a.IsDestroyed;

    private readonly List<Animator> _animators = new();

    public static AnimatorSystem Of(Engine engine) => engine.GetOrAddSystem(s_create);

    public int Count => _animators.Count;

    public void Register(Animator animator) => _animators.Add(animator);

    protected internal override void OnAnimate(float scaledDelta, float unscaledDelta)
    {
        _animators.RemoveAll(s_gone);

        // animators woken by an event handler this frame start next frame
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            Animator a = _animators[i];
            try
            {
                a.Tick(scaledDelta, unscaledDelta);
            }
            catch (Exception e)
            {
                // a failing curve would fail again every frame: log it once and stop that animator
                Engine.Log.Error($"{a}: exception while animating state \"{a.CurrentState}\"; the animator is stopped", e);
                a.Stop();
            }
        }
    }
}
