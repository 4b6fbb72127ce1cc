using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// Fades and locks a subtree: every graphic below is drawn at its alpha times <see cref="Alpha"/>
/// (nested groups multiply), and its buttons stop taking presses while not <see cref="Interactable"/>
/// or not <see cref="BlocksRaycasts"/> (in which case presses go to what lies beneath).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh instead of multiplying with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
