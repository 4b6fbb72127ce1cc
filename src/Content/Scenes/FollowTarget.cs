using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Scenes;

/// <summary>Keeps an effect on an object (the climber's smoke on its body).</summary>
public sealed class FollowTarget : Component
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target != null && target.GameObject.Exists)
        {
            Transform.Position = target.Position;
        }
    }
}
