using System.Collections;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>
/// A volcano vent. Dormant until it first comes into view, then it erupts for ever: "ejection" every
/// <see cref="ejectionDelay"/> seconds, the first at once. The ejection animation calls
/// <see cref="EjectionStart"/> when the lava leaves the vent; the lava column's trigger (layer
/// "volcano") is what kills a climber it touches, reported by the body.
/// </summary>
public sealed class Volcano : Component
{
    public const string TemplateName = "Volcano";

    /// <summary>The lava effect; its object carries the killing trigger and is shown only while it erupts.</summary>
    public ParticleSystem? fire;

    /// <summary>Seconds between the starts of two ejections (authored).</summary>
    public float ejectionDelay = 4.5f;

    public bool activated;

    /// <summary>Game time of the last "ejection" (negative before the first); for a player timing a pass.</summary>
    public double LastEjectionTime { get; private set; } = -1;

    /// <summary>The lava column's trigger (layer "volcano"); on only while lava leaves the vent.</summary>
    public Platform.Physics.Collider? column;

    public void EjectionStart()
    {
        if (fire != null)
        {
            fire.GameObject.SetActive(true);
            fire.Play();
        }

        SetLavaTrigger(true);

        GetComponent<AudioSource>()?.Play();
    }

    /// <summary>The end of an ejection in the animation: the column stops killing; the lava in the air falls on.</summary>
    public void EjectionEnd()
    {
        if (fire != null && fire.Exists)
        {
            fire.Stop(clear: false);
        }

        SetLavaTrigger(false);
    }

    private void SetLavaTrigger(bool enabled)
    {
        if (column != null && column.Exists)
        {
            column.Enabled = enabled;
        }
    }

    protected override void OnBecameVisible()
    {
        if (activated)
        {
            return;
        }

        activated = true;
        StartRoutine(Ejection());
    }

    private IEnumerator Ejection()
    {
        while (true)
        {
            LastEjectionTime = Engine.Time.Time;
            GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger("ejection");
            yield return new WaitForSeconds(ejectionDelay);
        }
    }
}
