using System.Collections;
using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Challenge;

/// <summary>
/// The word panel at the top of the screen: the current word faint, the letters found over it in
/// yellow, and the word's gem reward. A new letter flickers on; a finished word swells, shrinks away
/// and sends its reward to the gem counter as a flight of gems. The store is booked when the letter
/// is taken (see <see cref="BookLetter"/>); what happens here is the show.
/// </summary>
public sealed class LetterChallenge : Component
{
    public const string GemTemplate = "Gem";
    public const int GemValue = 10;

    public Text? yellowText;
    public Text? transparentText;
    public Text? rewardText;

    /// <summary>Runs the reward flight: it must outlive the panel, which hides before the last gem lands.</summary>
    public Component? rewardRunner;

    /// <summary>The gem counter the flight lands on; its animator shakes at each arrival.</summary>
    public Text? gemCounter;

    /// <summary>The run's score, hidden while the finished word celebrates.</summary>
    public GameObject? scoreText;

    /// <summary>Gems still in the air: the counter shows the balance less these until they land.</summary>
    public int GemsInFlight { get; private set; }

    /// <summary>The current word, or none once every word is done (or the stored index is out of the list).</summary>
    public static string? CurrentWord(Engine engine)
    {
        string[] words = GlobalManager.GetInstance(engine).words;
        int index = engine.Store.GetInt(PrefKeys.WordUnlocked);
        return index >= 0 && index < words.Length ? words[index] : null;
    }

    /// <summary>Gems paid for a word: its length's reward, rounded up to whole reward gems.</summary>
    public static int RewardOf(Engine engine, string word)
    {
        int[] rewards = GlobalManager.GetInstance(engine).wordReward;
        int reward = word.Length < rewards.Length ? Math.Max(0, rewards[word.Length]) : 0;
        return (reward + GemValue - 1) / GemValue * GemValue;
    }

    /// <summary>
    /// Whether a full day has passed since the last word was finished. A stored moment that is not a
    /// plausible file time (negative, or beyond the calendar) reads as 0, long ago.
    /// </summary>
    public static bool WordDayHasPassed(Engine engine)
    {
        long stored = engine.Store.GetLong(PrefKeys.LastWordTime);
        if (stored < 0 || stored > FileTime.FromLocal(DateTime.MaxValue.AddDays(-2)))
        {
            engine.Log.Warning($"{PrefKeys.LastWordTime} = {stored} is not a moment; read as long ago");
            stored = 0;
        }

        DateTime last = FileTime.ToLocal(stored);
        return (engine.WallClock.Now - last).TotalDays >= 1.0;
    }

    /// <summary>The start screen shows the widget once a day, and never once every word is done.</summary>
    public static bool ShouldShowWidget(Engine engine) => CurrentWord(engine) != null && WordDayHasPassed(engine);

    /// <summary>
    /// Books a taken letter at once: the letter count, and when it finishes the word the next word,
    /// the moment and the whole reward. A reload during the show then loses nothing. Returns the
    /// reward paid (0 unless the word is finished).
    /// </summary>
    public static int BookLetter(Engine engine, string word, int found)
    {
        IPersistentStore store = engine.Store;
        if (found < word.Length)
        {
            store.SetInt(PrefKeys.LetterUnlocked, found);
            return 0;
        }

        int reward = RewardOf(engine, word);
        store.SetInt(PrefKeys.WordUnlocked, store.GetInt(PrefKeys.WordUnlocked) + 1);
        store.SetInt(PrefKeys.LetterUnlocked, 0);
        store.SetLong(PrefKeys.LastWordTime, FileTime.Now(engine.WallClock));
        store.SetInt(PrefKeys.Gems, store.GetInt(PrefKeys.Gems) + reward);
        return reward;
    }

    /// <summary>
    /// Finishes a word whose letters were all found but never paid (left so by a reload in the middle of
    /// the old show): the word advances and its reward is paid. Returns the gems paid.
    /// </summary>
    public static int RepairStoredWord(Engine engine)
    {
        string? word = CurrentWord(engine);
        int found = engine.Store.GetInt(PrefKeys.LetterUnlocked);
        if (word == null || found < word.Length)
        {
            if (found < 0)
            {
                engine.Log.Warning($"{PrefKeys.LetterUnlocked} = {found}; starting the word again");
                engine.Store.SetInt(PrefKeys.LetterUnlocked, 0);
            }

            return 0;
        }

        int paid = BookLetter(engine, word, found);
        engine.Log.Warning($"the word \"{word}\" was found but not paid; paid {paid} gems now");
        return paid;
    }

    /// <summary>Shows the panel and flickers the newest letter on (the stored word, up to its stored count).</summary>
    public void ShowUnlockLetter()
    {
        string? word = CurrentWord(Engine);
        if (word != null)
        {
            ShowUnlockLetter(word, Engine.Store.GetInt(PrefKeys.LetterUnlocked), 0);
        }
    }

    /// <summary>Shows the panel for <paramref name="word"/> with <paramref name="found"/> letters, the last one flickering on.</summary>
    public void ShowUnlockLetter(string word, int found, int reward)
    {
        found = Math.Clamp(found, 0, word.Length);
        GameObject.SetActive(true);

        // where the panel sits over the run's score (a score is given), the score steps aside while it shows
        FadeScore(0f);
        Refresh(word, found - 1);
        StopAllRoutines();
        StartRoutine(Reveal(word, found, reward));
    }

    /// <summary>The finished word celebrates: the panel swells and shrinks away while the reward flies to the counter.</summary>
    public void ShowUnlockWord(string word, int reward)
    {
        Vector3 home = Transform.LocalPosition;
        SetActive(scoreText, false);
        Tween.Cancel(GameObject);
        Tween.Scale(GameObject, 1.7f, 1f).SetEase(Ease.InOutQuad).SetOnComplete(() =>
            Tween.Scale(GameObject, 0f, 2f).SetEase(Ease.InOutQuad).SetOnComplete(() =>
            {
                Transform.LocalScale = Vector3.One;
                GameObject.SetActive(false);
                Transform.LocalPosition = home;
                SetActive(scoreText, true);
                FadeScore(1f);
            }));

        Component runner = rewardRunner != null && rewardRunner.Exists ? rewardRunner : this;
        runner.StartRoutine(Reward(reward));
    }

    protected override void OnEnable()
    {
        string? word = CurrentWord(Engine);
        if (word != null)
        {
            Refresh(word, Engine.Store.GetInt(PrefKeys.LetterUnlocked));
        }
        else
        {
            SetText(transparentText, string.Empty);
            SetText(yellowText, string.Empty);
            SetText(rewardText, string.Empty);
        }
    }

    private void Refresh(string word, int shown)
    {
        SetText(transparentText, word);

        // the found letters lie over the faint word from its left edge: the word's box is its own width
        RectTransform? box = transparentText?.RectTransform;
        if (box != null && transparentText != null)
        {
            box.SizeDelta = new Vector2(transparentText.PreferredWidth + 4f, box.SizeDelta.Y);
        }

        SetText(yellowText, word[..Math.Clamp(shown, 0, word.Length)]);
        SetText(rewardText, "+" + RewardOf(Engine, word).ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator Reveal(string word, int found, int reward)
    {
        string before = word[..Math.Max(0, found - 1)];
        string after = word[..found];
        SetActive(rewardText?.GameObject, false);
        SetText(yellowText, before);
        yield return new WaitForSeconds(0.5f);
        GlobalValues.Of(Engine).sfx.PlaySound("interfaceBlink");
        float[] pauses = { 0.15f, 0.1f, 0.07f, 0.05f, 0.03f, 0.01f };
        for (int step = 0; step < pauses.Length; step++)
        {
            SetText(yellowText, step % 2 == 0 ? after : before);
            yield return new WaitForSeconds(pauses[step]);
        }

        SetText(yellowText, after);
        if (found >= word.Length)
        {
            SetActive(rewardText?.GameObject, true);
            ShowUnlockWord(word, reward);
            yield break;
        }

        yield return new WaitForSeconds(3f);
        SetActive(rewardText?.GameObject, true);
        FadeScore(1f);
        GameObject.SetActive(false);
    }

    private IEnumerator Reward(int reward)
    {
        Camera? camera = Camera.Main(Engine);
        int count = reward / GemValue;
        int balance = Engine.Store.GetInt(PrefKeys.Gems);
        GemsInFlight += count;
        ShowCounter(balance - GemsInFlight * GemValue);
        for (int i = 0; i < count; i++)
        {
            LaunchGem(camera);
            yield return new WaitForSeconds(Engine.Random.Range(0.05f, 0.2f));
        }
    }

    private void LaunchGem(Camera? camera)
    {
        GameObject gem = MakeGem();
        if (camera != null)
        {
            // the camera follows the climber during the flight: the gem flies in the camera's own space
            Transform view = camera.Transform;
            gem.Transform.SetParent(view, keepWorld: false);
            Vector3 from = view.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(0.5f, 0.88f, 10f)));
            Vector3 to = view.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(0.95f, 0.97f, 10f)));
            gem.Transform.LocalPosition = from;
            Tween.LocalMove(gem, to, 1f).SetEase(Ease.InQuad).SetOnComplete(() => GemArrived(gem));
        }
        else
        {
            Tween.DelayedCall(gem, 1f, () => GemArrived(gem));
        }

        var angles = new Vector3(Engine.Random.Range(-180, 180), Engine.Random.Range(-180, 180), Engine.Random.Range(-180, 180));
        Tween.LocalRotate(gem, angles, 0.5f);
        GlobalValues.Of(Engine).sfx.PlaySound("gemCollected");
        Tween.Scale(gem, gem.Transform.LocalScale.X * 0.2f, 1f);
    }

    private void GemArrived(GameObject gem)
    {
        Engine.Destroy(gem);
        GemsInFlight = Math.Max(0, GemsInFlight - 1);
        ShowCounter(Engine.Store.GetInt(PrefKeys.Gems) - GemsInFlight * GemValue);
        gemCounter?.GetComponent<Animator>()?.SetTrigger("shake");
        GlobalValues.Of(Engine).sfx.PlaySound("gemDisappear");
    }

    private void FadeScore(float alpha)
    {
        Text? score = scoreText?.GetComponent<Text>();
        if (score != null && score.Exists)
        {
            Tween.Value(score.GameObject, score.Color.A, alpha, 0.25f, a => score.Color = score.Color.WithAlpha(a));
        }
    }

    private void ShowCounter(int gems)
    {
        if (gemCounter != null && gemCounter.Exists)
        {
            gemCounter.Value = gems.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A copy of the gem template as a picture only; a plain faceted gem when there is no template.</summary>
    private GameObject MakeGem()
    {
        GameObject? gem = Engine.Templates.Instantiate(GemTemplate);
        if (gem == null)
        {
            gem = new GameObject(Engine, "Reward Gem");
            gem.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Sphere(0.22f, 0, faceted: true) });
            gem.AddComponent(new MeshRenderer { SharedMaterial = Material.Lit(Color.FromHex("#3DE0C8"), gloss: 0.9f) });
            return gem;
        }

        // only the picture: the pickup behaviour stays on the slope
        foreach (Component component in gem.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component.GetType().Name == GemTemplate || component is Platform.Physics.Collider)
            {
                Engine.Destroy(component);
            }
        }

        return gem;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && go.Exists)
        {
            go.SetActive(active);
        }
    }
}
