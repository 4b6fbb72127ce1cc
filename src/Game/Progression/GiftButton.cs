using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Progression;

/// <summary>A gift button's two icons: the small wrapped box while waiting, the glowing one when the gift is due.</summary>
public sealed class GiftButton : Component
{
    public Sprite? iconGiftSmall;
    public Sprite? iconGiftAvailable;

    public void SetGiftAvailable(bool available)
    {
        if (GetComponent<Image>() is Image image)
        {
            image.Sprite = available ? iconGiftAvailable : iconGiftSmall;
        }

        if (GetComponent<Button>() is Button button)
        {
            button.Enabled = available;
            button.Interactable = available;
        }

        if (GetComponentInChildren<Text>(includeInactive: true) is Text text)
        {
            text.GameObject.SetActive(false);
        }
    }
}
