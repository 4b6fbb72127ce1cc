using System.Collections;
using System.Globalization;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Time;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Progression;

/// <summary>
/// The free gift's schedule, on the main camera's object beside the menu controller: a gift every
/// eight hours after the last one collected. While it waits, the start screen's gift button is
/// half-transparent and counts down; when it is due, the button turns opaque, becomes pressable and
/// shakes once. Moments are the injected wall clock's, stored as file times.
/// </summary>
public sealed class GiftManager : Component
{
    /// <summary>Minutes to the next gift, by gifts collected so far (the last entry for every later gift).</summary>
    public static readonly IReadOnlyList<int> minutesBetweenGifts = new[] { 480, 480, 480, 480, 480, 480, 480, 480, 480 };

    public const float ShakeDelaySeconds = 1f;

    /// <summary>When the last gift was collected, local time; long ago when none was.</summary>
    public DateTime lastGiftTime;

    /// <summary>The start screen's gift button: a switcher, a first child with the icon, a countdown text, an animator with "shake".</summary>
    public GameObject? buttonGift;

    /// <summary>The start screen's character button, whose own animation stops while the gift calls for attention.</summary>
    public GameObject? characterButton;

    private Routine? _countdown;

    /// <summary>The wait before the next gift after <paramref name="giftsCount"/> gifts.</summary>
    public static TimeSpan Interval(int giftsCount)
    {
        int i = Math.Clamp(giftsCount, 0, minutesBetweenGifts.Count - 1);
        return TimeSpan.FromMinutes(minutesBetweenGifts[i]);
    }

    /// <summary>The countdown as the button shows it: hours, minutes and seconds, or only the days when a day or more is left.</summary>
    public static string Format(TimeSpan remaining)
    {
        string full = remaining.ToString("c", CultureInfo.InvariantCulture);
        int dot = full.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? full : full[..dot];
    }

    /// <summary>Time left until the next gift, from the remembered gift time and the stored count.</summary>
    public TimeSpan Remaining()
    {
        DateTime next = lastGiftTime + Interval(Engine.Store.GetInt(PrefKeys.GiftsCount));
        return next - Engine.WallClock.Now;
    }

    /// <summary>A gift was collected: remember and store the moment and count it.</summary>
    public void OnGiftMessage()
    {
        DateTime now = Engine.WallClock.Now;
        lastGiftTime = now;
        Engine.Store.SetLong(PrefKeys.LastGiftTime, FileTime.FromLocal(now));
        Engine.Store.SetInt(PrefKeys.GiftsCount, Engine.Store.GetInt(PrefKeys.GiftsCount) + 1);
    }

    /// <summary>Shows the button's state for now; with time left, the countdown starts again.</summary>
    public void Refresh()
    {
        lastGiftTime = StoredGiftTime();
        TimeSpan remaining = Remaining();
        StopRoutine(_countdown);
        _countdown = null;
        if (remaining > TimeSpan.Zero)
        {
            ShowWaiting(remaining);
            _countdown = StartRoutine(Countdown());
            return;
        }

        ShowAvailable();
        if (characterButton?.GetComponent<Animator>() is Animator charAnimator)
        {
            charAnimator.Enabled = false;
        }

        // only the button's own call for attention: the start panel's rise-in tweens move it too
        characterButton?.GetComponent<CharacterButton>()?.CancelAttention();
        if (buttonGift != null)
        {
            Tween.DelayedCall(buttonGift, ShakeDelaySeconds, () => buttonGift.GetComponent<Animator>()?.SetTrigger("shake"));
        }
    }

    protected override void OnEnable() => Refresh();

    /// <summary>
    /// The stored gift time. A value no date can hold (negative, or past the last representable
    /// moment) is logged and read as 0, so a damaged store gives a gift rather than none ever.
    /// </summary>
    private DateTime StoredGiftTime()
    {
        long stored = Engine.Store.GetLong(PrefKeys.LastGiftTime);
        long max = DateTime.MaxValue.ToUniversalTime().Ticks - new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks - TimeSpan.TicksPerDay;
        if (stored < 0 || stored > max)
        {
            Engine.Log.Warning($"stored {PrefKeys.LastGiftTime} {stored} is not a moment; reading it as 0");
            stored = 0;
        }

        return FileTime.ToLocal(stored);
    }

    private IEnumerator Countdown()
    {
        yield return new WaitForSeconds(1f);
        while (true)
        {
            TimeSpan remaining = Remaining();
            SetText(Format(remaining));
            if (remaining <= TimeSpan.FromSeconds(1))
            {
                ShowAvailable();
                _countdown = null;
                yield break;
            }

            yield return new WaitForSeconds(1f);
        }
    }

    private void ShowWaiting(TimeSpan remaining)
    {
        Switcher()?.Activate(false);
        SetText(Format(remaining));
        SetIconColor(Platform.Core.Color.White.WithAlpha(0.5f));
        SetInteractable(false);
    }

    private void ShowAvailable()
    {
        Switcher()?.Activate(true);
        SetText(string.Empty);
        SetInteractable(true);
        SetIconColor(Platform.Core.Color.White);
    }

    private ButtonAvailSwitcher? Switcher() => buttonGift?.GetComponent<ButtonAvailSwitcher>();

    private void SetText(string value)
    {
        if (buttonGift?.GetComponentInChildren<Text>(includeInactive: true) is Text text)
        {
            text.Value = value;
        }
    }

    private void SetIconColor(Platform.Core.Color color)
    {
        if (buttonGift?.Transform.GetChild(0)?.GameObject.GetComponent<Image>() is Image image)
        {
            image.Color = color;
        }
    }

    private void SetInteractable(bool interactable)
    {
        if (buttonGift?.GetComponent<Button>() is Button button)
        {
            button.Interactable = interactable;
        }
    }
}
