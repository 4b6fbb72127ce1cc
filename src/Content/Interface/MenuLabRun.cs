using System.Collections;
using System.Globalization;
using Frostpeak.Game.Challenge;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;

namespace Frostpeak.Content.Interface;

/// <summary>
/// A stand-in run for the menu lab: the start button starts it, the score climbs a step at a time,
/// and after a few seconds it ends, in a game over (endless mode) or a level complete (level mode),
/// with the same messages and store writes as the real run. When the day's word is due, a second
/// into the run its next letter is taken.
/// </summary>
internal sealed class MenuLabRun : Component, IRunControl
{
    public UIManager? ui;

    /// <summary>Seconds from the start to the end of the run.</summary>
    public float runSeconds = 5f;

    public bool GameStarted { get; private set; }

    public bool InputEnabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    public Texture2D? ScreenShot { get; private set; }

    public void StartGame()
    {
        GameStarted = true;
        Engine.Store.SetInt(PrefKeys.Score, 0);
        GameObject.SendMessage("GameplayStart");
        StartRoutine(Climb());
    }

    public void RefreshGems()
    {
        Text? text = ui?.gemsText?.GetComponent<Text>();
        if (text != null)
        {
            text.Value = Engine.Store.GetInt(PrefKeys.Gems).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Start()
    {
        Engine.Store.SetInt(PrefKeys.Score, 0);
        RefreshGems();
        SetScore(0);
        ProgressBar? bar = ui?.progressBar?.GetComponent<ProgressBar>();
        bar?.SetText(Engine.Store.GetInt(PrefKeys.Level).ToString(CultureInfo.InvariantCulture));
        bar?.SetBest(0.45f);
    }

    private IEnumerator Climb()
    {
        int score = 0;
        ProgressBar? bar = ui?.progressBar?.GetComponent<ProgressBar>();
        bool letterDue = LetterChallenge.ShouldShowWidget(Engine);
        for (float t = 0f; t < runSeconds; t += 0.4f)
        {
            yield return new WaitForSeconds(0.4f);
            if (letterDue && t >= 1f)
            {
                // the day's letter, taken as the real pickup books and shows it
                letterDue = false;
                TakeLetter();
            }

            score += Engine.Random.Range(1, 4);
            Engine.Store.SetInt(PrefKeys.Score, score);
            SetScore(score);
            bar?.SetProgress(t / runSeconds);
        }

        if (Engine.Store.GetBool(PrefKeys.LevelMode))
        {
            GameObject.SendMessage("LevelComplete");
            GameStarted = false;
            Engine.Store.SetInt(PrefKeys.Level, Engine.Store.GetInt(PrefKeys.Level) + 1);
            yield break;
        }

        yield return new WaitForSeconds(0.1f);
        yield return WaitForEndOfFrame.Instance;
        ScreenShot = ScreenCapture.CaptureScreen(Engine);
        yield return new WaitForSeconds(0.9f);
        GameObject.SendMessage("GameOver");
    }

    private void TakeLetter()
    {
        string? word = LetterChallenge.CurrentWord(Engine);
        LetterChallenge? panel = ui?.letterChallenge?.GetComponent<LetterChallenge>();
        if (word == null || panel == null)
        {
            return;
        }

        int found = Engine.Store.GetInt(PrefKeys.LetterUnlocked) + 1;
        int reward = LetterChallenge.BookLetter(Engine, word, found);
        panel.ShowUnlockLetter(word, found, reward);
    }

    private void SetScore(int score)
    {
        Text? text = ui?.scoreText?.GetComponent<Text>();
        if (text != null)
        {
            text.Value = score.ToString(CultureInfo.InvariantCulture);
        }

        ui?.scoreText?.GetComponent<Animator>()?.SetTrigger("shake");
    }
}
