using System.Globalization;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Progression;

/// <summary>
/// The start screen's character button: the label below it counts the characters the player has
/// ("8 / 19" on a fresh install), and when a new character is within reach (400 gems and the first
/// wheel not complete) or the picker asked for it, the button lights up and shakes a second later.
/// </summary>
public sealed class CharacterButton : Component
{
    public const float ShakeDelaySeconds = 1f;

    public Text? label;

    private Tween? _shake;

    /// <summary>Stops a shake that is still waiting for its moment (the gift calls for attention instead).</summary>
    public void CancelAttention()
    {
        Tween.Cancel(_shake);
        _shake = null;
    }

    /// <summary>"available / total", the label's text.</summary>
    public static string Count(IPersistentStore store)
    {
        return CharacterPicker.AvailableCharsNumber(store, all: true).ToString(CultureInfo.InvariantCulture)
            + " / " + CharacterPicker.TotalCharsAmount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the button calls for attention.</summary>
    public static bool ShouldHighlight(IPersistentStore store)
    {
        bool affordable = store.GetInt(PrefKeys.Gems) >= GlobalManager.characterCost
            && CharacterPicker.AvailableCharsNumber(store, all: false) < CharacterPicker.totalChars[0];
        return affordable || store.GetBool(PrefKeys.AnimateCharButton);
    }

    protected override void Start()
    {
        if (label != null)
        {
            label.Value = Count(Engine.Store);
        }

        if (!ShouldHighlight(Engine.Store))
        {
            return;
        }

        GetComponentInChildren<ButtonAvailSwitcher>(includeInactive: true)?.Activate(true);
        _shake = Tween.DelayedCall(GameObject, ShakeDelaySeconds, () => GetComponent<Animator>()?.SetTrigger("shake"));
    }
}
