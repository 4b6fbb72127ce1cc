using System.Collections;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;

namespace Frostpeak.Game.Menus;

/// <summary>A glint that plays at random moments while its object is shown.</summary>
public sealed class Shine : Component
{
    public ParticleSystem? shine;

    /// <summary>The glint's own dice; by default seeded from the object, so a glint never shifts the game's draws.</summary>
    public IRandomSource? random;

    /// <summary>Glints played since the object was shown.</summary>
    public int Glints { get; private set; }

    protected override void OnEnable()
    {
        Glints = 0;
        random ??= new SeededRandom(unchecked((int)GameObject.Id * 7919 + 17));
        StartRoutine(Glint());
    }

    private IEnumerator Glint()
    {
        IRandomSource dice = random!;
        yield return new WaitForSeconds(dice.Range(0f, 3f));
        while (true)
        {
            if (shine != null && shine.Exists)
            {
                // the effect plays when its object turns active; once it stays active it must be asked
                if (shine.GameObject.ActiveSelf)
                {
                    shine.Play();
                }
                else
                {
                    shine.GameObject.SetActive(true);
                }

                Glints++;
            }

            yield return new WaitForSeconds(dice.Range(1.4f, 5f));
        }
    }
}
