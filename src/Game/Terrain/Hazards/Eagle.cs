using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>
/// An eagle guarding a stretch of slope. A climber entering its trigger makes it attack ("attack"):
/// its colliders go off for 2 s and the attack animation calls <see cref="Attack"/> at the striking
/// moment, which reports through the class-wide eagle event. A hammer strike kills it ("kill"); the
/// death animation ends in <see cref="Fly"/>, which flies it off and removes it.
/// </summary>
public sealed class Eagle : Component
{
    public const string TemplateName = "Eagle";
    public const string CharacterLayer = "Character";

    /// <summary>Seconds the colliders stay off after an attack.</summary>
    public const float RearmSeconds = 2f;

    /// <summary>How far the eagle flies off after its death, and how long that takes.</summary>
    public const float FlyOffDistance = 7f;
    public const float FlyOffSeconds = 2.3f;

    private TriggerEntries _entries = new();
    private Tween? _rearm;

    /// <summary>True once killed: it never attacks again.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Switches every circle collider of the eagle (on its object and below).</summary>
    public void EnableColliders(bool enable)
    {
        foreach (CircleCollider c in GetComponentsInChildren<CircleCollider>(includeInactive: true))
        {
            c.Enabled = enable;
        }

        if (!enable)
        {
            _entries.Clear();
        }
    }

    /// <summary>Disarms the eagle for good and plays its death.</summary>
    public void Kill()
    {
        IsKilled = true;

        // a pending re-arm would otherwise switch a dead eagle's colliders back on
        _rearm?.Cancel();
        _rearm = null;
        EnableColliders(false);
        SetTrigger("kill");
    }

    /// <summary>The striking moment of the attack animation.</summary>
    public void Attack()
    {
        if (!IsKilled)
        {
            HazardEvents.Of(Engine).RaiseEagleHit(GameObject);
        }
    }

    /// <summary>The end of the death animation: off to the left, easing in, then gone.</summary>
    public void Fly()
    {
        float x = Transform.Position.X;
        Tween.MoveX(GameObject, x - FlyOffDistance, FlyOffSeconds)
            .SetEase(Ease.InQuad)
            .SetOnComplete(() => Engine.Destroy(GameObject));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsKilled || other.GameObject.Layer != Engine.Layers.NameToLayer(CharacterLayer) || !_entries.Enter(other))
        {
            return;
        }

        SetTrigger("attack");
        EnableColliders(false);
        _rearm = Tween.DelayedCall(GameObject, RearmSeconds, () =>
        {
            _rearm = null;
            if (!IsKilled)
            {
                EnableColliders(true);
            }
        });
    }

    protected override void OnTriggerExit(Collider other) => _entries.Exit(other);

    protected override void OnCloned()
    {
        _entries = new TriggerEntries();
        _rearm = null;
    }

    private void SetTrigger(string trigger) => GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(trigger);
}
