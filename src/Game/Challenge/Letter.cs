/*
 * Handles picking up one word letter on the slope, from the first touch to the letter's removal.
 * Start finds the panel and the current word and begins the twinkling; a trigger entry by the
 * climber then runs the rest once, guarded by `taken`. The store is booked before any animation,
 * through LetterChallenge.BookLetter, so the flight and the panel only display a result that
 * already stands. MoveToWord flies the object in camera space, and Arrived hides it and schedules
 * its destruction. The panel is told separately by a delayed call, not by Arrived.
 */
using System.Collections;
using System.Numerics;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Challenge;

/// <summary>
/// The run's letter on the slope. It twinkles until the climber's body or hammer touches it; then it
/// is booked, bursts into stars and flies up to its own slot in the word panel, and the panel shows it.
/// </summary>
public sealed class Letter : Component
{
    public const string CharacterLayer = "Character";
    public const string HammerLayer = "hammer";

    /// <summary>The burst shown when the letter is taken.</summary>
    public ParticleSystem? stars;

    public bool taken;

    public LetterChallenge? letterChallenge;

    /// <summary>
    /// Read once in Start and kept, because booking the last letter moves the store on to the next
    /// word while the panel still has to show this one.
    /// </summary>
    public string word = string.Empty;

    /// <summary>The panel found on the first frame: the one the menu controller holds.</summary>
    public Func<Engine, LetterChallenge?>? findPanel;

    protected override void Start()
    {
        // The search includes inactive objects because the panel deactivates itself after each
        // show.
        letterChallenge ??= findPanel?.Invoke(Engine) ?? Engine.FindFirst<LetterChallenge>(includeInactive: true);
        word = LetterChallenge.CurrentWord(Engine) ?? string.Empty;
        StartRoutine(Twinkle());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || !IsClimber(other.GameObject))
        {
            return;
        }

        Animator? idle = GetComponent<Animator>();
        if (idle != null)
        {
            Engine.Destroy(idle);
        }

        taken = true;
        CircleCollider? circle = GetComponent<CircleCollider>();
        if (circle != null)
        {
            Engine.Destroy(circle);
        }

        GlobalValues.Of(Engine).sfx.PlaySound("revealCharacter");
        // CurrentWord gives null past the end of the list, which Start stores as empty; going on
        // would index the word at -1 in the log line below.
        if (word.Length == 0)
        {
            Engine.Log.Warning($"{this}: taken with no word to spell (every word is done); nothing to book");
            return;
        }

        // The store holds the count before this letter. With 4 stored for a five-letter word,
        // found is 5, so BookLetter pays the reward and resets the count to 0; read the count
        // before booking.
        int found = Engine.Store.GetInt(PrefKeys.LetterUnlocked) + 1;
        int reward = LetterChallenge.BookLetter(Engine, word, found);
        // Min keeps the index inside the word when the stored count is already at or beyond its
        // length.
        Engine.Log.Info($"letter taken: {word[Math.Min(found, word.Length) - 1]}, {found} of {word.Length} of \"{word}\"" + (reward > 0 ? $"; the word pays {reward} gems" : string.Empty));
        MoveToWord(found);

        StopRoutine("Twinkle");
        StopAllRoutines();
        foreach (ParticleSystem effect in GameObject.GetComponentsInChildren<ParticleSystem>())
        {
            if (effect != stars)
            {
                effect.Stop(clear: true);
                Engine.Destroy(effect);
            }
        }

        if (stars != null)
        {
            stars.GameObject.SetActive(true);
            stars.Play();
        }

        LetterChallenge? panel = letterChallenge;
        string spelled = word;
        // The panel waits another 0.5 s before its first flicker, so the letter lights up at about
        // 1 s, as the flight ends.
        Tween.DelayedCall(GameObject, 0.5f, () => panel?.ShowUnlockLetter(spelled, found, reward));
    }

    /// <summary>Flies up into the letter's own slot of the word panel, following the view.</summary>
    public void MoveToWord(int found)
    {
        Camera? camera = Camera.Main(Engine);
        if (camera == null)
        {
            Engine.Destroy(GameObject, 1f);
            return;
        }

        Transform view = camera.Transform;
        Transform.SetParent(view, keepWorld: true);
        Vector3 target = view.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(0.5f, PanelHeight(), 10f)));
        float panelWidth = letterChallenge?.GameObject.RectTransform?.Size.X ?? 0f;
        // Centres the slots on the view. For five letters and a panel 500 wide, letter 1 shifts by
        // (0.2 - 0.5) * 5 * 0.8 = -1.2 and letter 5 by +2.
        target.X += ((float)found / Math.Max(1, word.Length) - 0.5f) * (panelWidth / 100f) * 0.8f;

        Tween.LocalMove(GameObject, target, 1f).SetEase(Ease.InQuad).SetOnComplete(Arrived);
        // The delay of 0.9 s plus the 0.1 s fade ends together with the 1 s move.
        Tween.Color(GameObject, new Color(1f, 1f, 1f, 0f), 0.1f, includeChildren: true).SetDelay(0.9f);
        Vector3 euler = Transform.LocalEulerAngles;
        Tween.LocalRotate(GameObject, new Vector3(euler.X, euler.Y, 0f), 0.5f).SetEase(Ease.InQuad);
    }

    /// <summary>Where the word panel stands, as a share of the screen's height from the bottom (0.9 without one).</summary>
    private float PanelHeight()
    {
        var rect = letterChallenge?.GameObject.RectTransform;
        int height = Frostpeak.Platform.Interface.Screen.Of(Engine).Height;
        if (rect == null || height <= 0)
        {
            return 0.9f;
        }

        float y = rect.ScreenRect.Center.Y / height;
        // Clamp would let NaN through, hence the finite check first. A centre at 972 on a 1080
        // high screen gives 0.9.
        return float.IsFinite(y) ? Math.Clamp(y, 0.05f, 0.95f) : 0.9f;
    }

    private bool IsClimber(GameObject other)
    {
        string layer = Engine.Layers.LayerToName(other.Layer);
        return layer == CharacterLayer || layer == HammerLayer;
    }

    private void Arrived()
    {
        stars?.Stop();
        foreach (Renderer renderer in GameObject.GetComponentsInChildren<Renderer>())
        {
            renderer.Enabled = false;
        }

        Engine.Destroy(GameObject, 1f);
    }

    private IEnumerator Twinkle()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.5f);
            // Collected anew on each pass, leaving out the burst, which is kept for the taking.
            List<ParticleSystem> effects = GameObject.GetComponentsInChildren<ParticleSystem>().Where(e => e != stars).ToList();
            if (effects.Count > 0)
            {
                effects[Engine.Random.Range(0, effects.Count)].Play();
            }
        }
    }
}
