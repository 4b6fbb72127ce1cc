/*
 * Places the cards off to the right in one pass, then lets a routine start a short tween per card,
 * so that their movements overlap. Both directions walk the notifications array through the shared
 * notifIndex field, so each public method stops the running routine before it starts its own.
 */
using System.Collections;
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Menus;

/// <summary>
/// A stack of notification cards for the end panel: <see cref="ShowNotifications"/> stacks the active
/// cards vertically, centred, off to the right and slides them in one after another;
/// <see cref="HideNotifications"/> slides them out again.
/// </summary>
public sealed class UIPanelEnd : Component
{
    public const float OffscreenX = 2500f;

    public GameObject[] notifications = Array.Empty<GameObject>();
    public int notifIndex;
    public int activeNotifIndex;
    public float distBetweenNotif = 480f;
    public GameObject? notifNewBall;
    public GameObject? notifRateUs;
    public GameObject? notifRewardedAd;

    public void ShowNotifications()
    {
        int active = notifications.Count(IsShown);
        activeNotifIndex = 0;
        foreach (GameObject card in notifications)
        {
            if (!IsShown(card))
            {
                continue;
            }

            // Centres the column on y = 0: three active cards at a distance of 480 stand at −480,
            // 0 and 480, and a single card at 0.
            float y = distBetweenNotif * activeNotifIndex - (active - 1) * distBetweenNotif * 0.5f;
            card.Transform.LocalPosition = new Vector3(OffscreenX, y, 0f);
            activeNotifIndex++;
        }

        StopAllRoutines();
        StartRoutine(SlideIn());
    }

    public void HideNotifications()
    {
        StopAllRoutines();
        StartRoutine(SlideOut());
    }

    private static bool IsShown(GameObject? card) => card != null && card.Exists && card.ActiveSelf;

    private IEnumerator SlideIn()
    {
        for (notifIndex = 0; notifIndex < notifications.Length; notifIndex++)
        {
            GameObject card = notifications[notifIndex];
            // Checked again here because a card can be hidden or destroyed while the routine waits
            // between steps.
            if (IsShown(card))
            {
                Tween.LocalMoveX(card, 0f, 0.4f).SetEase(Ease.OutBack);
            }

            // Hidden cards take up a wait too, so the card at index 2 starts after 0.30 s whatever
            // comes before it.
            yield return new WaitForSeconds(0.15f);
        }
    }

    private IEnumerator SlideOut()
    {
        for (notifIndex = 0; notifIndex < notifications.Length; notifIndex++)
        {
            GameObject card = notifications[notifIndex];
            if (IsShown(card))
            {
                Tween.LocalMoveX(card, OffscreenX, 0.2f).SetEase(Ease.InQuad);
            }

            yield return new WaitForSeconds(0.05f);
        }
    }
}
