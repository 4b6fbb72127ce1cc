/*
 * Selects the amplitude and duration of the shake that Haptics.Impact adds.
 */
namespace Frostpeak.Platform.Rendering;

public enum HapticStrength
{
    Light,
    Medium,
    Heavy,
}
