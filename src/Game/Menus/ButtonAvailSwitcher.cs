using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Menus;

/// <summary>
/// A button with two looks, active and passive (sound on and off, level and endless mode, the pause
/// look of the settings button): <see cref="Activate"/> swaps the image's sprite and the button's
/// pressed sprite together.
/// </summary>
public sealed class ButtonAvailSwitcher : Component
{
    public Sprite? passiveSprite;
    public Sprite? activeSprite;
    public Sprite? passiveSpriteHover;
    public Sprite? activeSpriteHover;

    /// <summary>The look last shown (false until the first call).</summary>
    public bool IsActiveLook { get; private set; }

    public void Activate(bool active)
    {
        IsActiveLook = active;
        Image? image = GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = active ? activeSprite : passiveSprite;
        }

        Button? button = GetComponent<Button>();
        if (button != null)
        {
            button.PressedSprite = active ? activeSpriteHover : passiveSpriteHover;
        }
    }
}
