using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>
/// A ledge of ice blocks that gives way: the first landing or strike makes it crack ("break"), and
/// when it goes its blocks fall, each at its own pace, and the ledge is gone 3 s later. Its direct
/// children are the blocks, each with a kinematic rigid body and a collider.
/// </summary>
public sealed class BreakingIce : Component
{
    public const string TemplateName = "BreakingIce";

    /// <summary>Seconds from giving way to removal.</summary>
    public const float FallSeconds = 3f;

    public bool broken;

    /// <summary>The ledge's blocks have started to fall.</summary>
    public bool IsFalling { get; private set; }

    /// <summary>Cracks the ledge: its breaking animation plays and it counts as broken.</summary>
    public void Shake()
    {
        GetComponent<Animator>()?.SetTrigger("break");
        broken = true;
    }

    /// <summary>The ledge gives way: every block falls with its own gravity, and the ledge is removed 3 s later.</summary>
    public void Destroy()
    {
        if (IsFalling)
        {
            return;
        }

        IsFalling = true;
        Tween.Cancel(GameObject);
        Animator? animator = GetComponent<Animator>();
        if (animator != null)
        {
            Engine.Destroy(animator);
        }

        foreach (Transform child in Transform.Children.ToArray())
        {
            RigidBody? rb = child.GameObject.GetComponent<RigidBody>();
            if (rb != null)
            {
                rb.Kind = BodyKind.Dynamic;
                rb.GravityScale = Engine.Random.Range(0.3f, 1.2f);
            }
        }

        Tween.DelayedCall(GameObject, FallSeconds, () => Engine.Destroy(GameObject));
    }

    protected override void OnDestroy() => Tween.Cancel(GameObject);
}
