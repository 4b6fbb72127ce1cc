/*
 * Presses the gameplay menu's buttons by calling UIManager's handlers and checks what reaches the
 * store, the panels, the mixer, the clock and the list of opened pages. A test starts a MenuScene,
 * usually with Returning to preset a player past the tutorial and the consent, then steps the
 * host, because fades, the pause and scene reloads happen over simulated time. Runs are ended with
 * scene.Run.Die and a score. The store carries state across a reload, while the interface is read
 * through scene.Ui again after StepUntilReloaded. Checks made without a step in between show that
 * an effect is immediate.
 */
using Frostpeak.Game.Menus;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Content.Tests.Interface;

public sealed class GameplayMenuTests
{
    /// <summary>
    /// Handed to MenuScene.Start, so these keys are in place when the scene comes up. The game mode
    /// and the best score are not set here; tests that depend on them add their own.
    /// </summary>
    private static void Returning(IPersistentStore store)
    {
        store.SetBool(PrefKeys.TutorialFinished, true);
        store.SetInt(PrefKeys.AgreedGdpr, 1);

        // a remote configuration has been applied once, so the first-run mode is not written again
        store.SetBool(PrefKeys.ConfigInitialized, true);
    }

    /// <summary>
    /// Starts on an empty store and follows the first seconds, then agrees to the consent and
    /// reloads to see that the answer was kept.
    /// </summary>
    [Fact]
    public void A_first_start_pays_fifty_gems_asks_consent_and_brings_the_sound_up()
    {
        using MenuScene scene = MenuScene.Start();

        Assert.Equal(50, scene.Store.GetInt(PrefKeys.Gems));
        Assert.True(scene.Ui.GDPRPopup!.ActiveSelf);
        Assert.True(scene.Ui.tutorHand!.ActiveSelf);
        Assert.True(scene.Host.LogSink.Contains(UIManager.RateLogPrefix + "False"));
        // The stored volume is the one aimed for and is full at once, while the mixer is still
        // near silence and takes about a second to get there.
        Assert.Equal(1f, scene.Store.GetFloat(PrefKeys.Vol));
        Assert.InRange(AudioMixer.Of(scene.Engine).MasterVolume, 0f, 0.2f);

        scene.Host.StepSeconds(1.1);
        Assert.Equal(1f, AudioMixer.Of(scene.Engine).MasterVolume, 3);

        // agreeing hides the popup; the next scene start does not ask again
        scene.Ui.OnGDPRConsent();
        scene.Host.StepSeconds(0.5);
        Assert.False(scene.Ui.GDPRPopup!.ActiveSelf);
        // The reload builds the start screen again from the store, so a popup that was merely
        // hidden, with no answer stored, would be back.
        scene.Ui.GoToStart();
        scene.StepUntilReloaded();
        Assert.False(scene.Ui.GDPRPopup!.ActiveSelf);
    }

    /// <summary>
    /// The hand is only set aside while an overlay is open. It has to return even though the
    /// tutorial has been marked finished meanwhile, and only the start of a run removes it for
    /// good.
    /// </summary>
    [Theory]
    [InlineData("settings")]
    [InlineData("gift")]
    public void An_overlay_takes_the_tutorial_hand_away_and_gives_it_back_until_the_run_starts(string overlay)
    {
        using MenuScene scene = MenuScene.Start(store => store.SetInt(PrefKeys.AgreedGdpr, 1));
        GameObject hand = scene.Ui.tutorHand!;
        Assert.True(hand.ActiveSelf);

        // Opens the overlay named by the test row and waits 0.6 seconds, so the hand is checked
        // with the overlay fully up.
        void Open()
        {
            if (overlay == "settings")
            {
                scene.Ui.OnSettings();
            }
            else
            {
                scene.Engine.FindFirst<Frostpeak.Game.Progression.GiftOverlay>()!.OnGift();
            }

            scene.Host.StepSeconds(0.6);
        }

        // the tap that opens the overlay finishes the tutorial
        scene.Store.SetBool(PrefKeys.TutorialFinished, true);
        Open();
        Assert.False(hand.ActiveSelf);
        // The same close handler serves both rows, so it must bring the hand back after the gift
        // overlay too.
        scene.Ui.OnCloseSettings();
        scene.Host.Step();
        Assert.True(hand.ActiveSelf);

        // in the run the hand is gone for good, whatever opens and closes over it
        scene.Ui.OnStartGame();
        scene.Host.StepSeconds(0.5);
        Assert.False(hand.ActiveSelf);
        scene.Ui.OnSettings();
        scene.Host.StepSeconds(0.6);
        scene.Ui.OnCloseSettings();
        scene.Host.Step();
        Assert.False(hand.ActiveSelf);
    }

    /// <summary>
    /// Follows one run from start to game over. The round is counted while it is still running, the
    /// score only once it has ended.
    /// </summary>
    [Fact]
    public void A_run_counts_itself_shows_the_score_and_books_it_at_game_over()
    {
        using MenuScene scene = MenuScene.Start(Returning);
        // A total that is not zero shows that the score is added to it, 100 + 17 = 117, rather
        // than written over it.
        scene.Store.SetInt(PrefKeys.TotalScore, 100);

        scene.Ui.OnStartGame();
        // Long enough for the score to have faded in fully, which the opacity check below needs.
        scene.Host.StepSeconds(3.5);
        Assert.Equal(1, scene.Store.GetInt(PrefKeys.TotalRoundsCounter));
        Assert.True(scene.Ui.scoreText!.ActiveSelf);
        Assert.Equal(1f, scene.Ui.scoreText.GetComponent<Text>()!.Color.A, 2);
        Assert.False(scene.Ui.logo!.ActiveSelf);
        Assert.False(scene.Ui.panelStart!.ActiveSelf);

        scene.Run.Die(17);
        scene.Host.StepSeconds(2.5);

        Assert.Equal(117, scene.Store.GetInt(PrefKeys.TotalScore));
        Assert.Equal(17, scene.Store.GetInt(PrefKeys.LastScore));
        Assert.True(scene.Ui.panelEnd!.ActiveSelf);
        Assert.False(scene.Ui.buttonSettings!.ActiveSelf);
        Text best = scene.Ui.bestText!.GetComponent<Text>()!;
        // No best score is stored beforehand, so 17 is a record.
        Assert.Equal(UIManager.NewRecordText, best.Value);
        Assert.Equal(1f, best.Color.A, 2);
        // The best text hangs under the score text, so it moves with it.
        Assert.Same(scene.Ui.scoreText.Transform, scene.Ui.bestText.Transform.Parent);
    }

    // score, stored best, record counter, never ask again → best text, prompt opened, counter after
    [Theory]
    [InlineData(50, 42, 3, false, UIManager.NewRecordText, true, 4)]
    [InlineData(50, 42, 2, false, UIManager.NewRecordText, false, 3)]
    [InlineData(50, 42, 20, false, UIManager.NewRecordText, true, 21)]
    [InlineData(50, 42, 21, false, UIManager.NewRecordText, false, 22)]
    [InlineData(50, 42, 3, true, UIManager.NewRecordText, false, 4)]
    [InlineData(42, 42, 3, false, "Best: 42", false, 3)]
    [InlineData(10, 42, 5, false, "Best: 42", false, 5)]
    public void A_new_record_is_counted_and_some_records_ask_for_a_rating(int score, int best, int counter, bool never, string text, bool prompt, int counterAfter)
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            // The scene starts with the row's best, record counter and refusal already stored, in
            // endless mode.
            Returning(store);
            store.SetBool(PrefKeys.LevelMode, false);
            store.SetInt(PrefKeys.BestScore, best);
            store.SetInt(PrefKeys.BestScoreCounter, counter);
            store.SetBool(PrefKeys.NeverAskToRate, never);
        });
        scene.Ui.OnStartGame();
        scene.Host.StepSeconds(1);

        scene.Run.Die(score);
        // One step is enough: the text, the prompt and the counter are settled right after the
        // death, without waiting for a fade.
        scene.Host.Step();

        Assert.Equal(text, scene.Ui.bestText!.GetComponent<Text>()!.Value);
        // The prompt depends on the counter stored before this record: 3 and 20 ask, 2 and 21 do
        // not. A stored refusal keeps it closed even at 3.
        Assert.Equal(prompt, scene.Ui.popup!.GameObject.ActiveSelf);
        // Only a higher score counts as a record. 50 against 42 takes the counter from 3 to 4,
        // while an equal 42 leaves it at 3.
        Assert.Equal(counterAfter, scene.Store.GetInt(PrefKeys.BestScoreCounter));
        Assert.Equal(Math.Max(score, best), scene.Store.GetInt(PrefKeys.BestScore));
        if (prompt)
        {
            Assert.Equal(UIManager.AskLikeText, scene.Ui.popup.text!.Value);
        }
    }

    /// <summary>
    /// Answers the prompt twice in one scene: first yes through both questions, then no. Both ways
    /// end with the same flag, which stops later prompts.
    /// </summary>
    [Fact]
    public void No_on_the_rating_ends_it_for_good_and_yes_asks_for_the_stars()
    {
        var links = new Dictionary<string, string> { [MenuLinks.StorePageKey] = "https://example.org/frostpeak" };
        using MenuScene scene = MenuScene.Start(Returning, links: links);

        scene.Ui.AskToRate();
        // The first yes opens no page. It changes the question and swaps the buttons, and only the
        // second confirmation opens the store page.
        scene.Ui.RateButtonOnClickYes();
        Assert.Equal(UIManager.AskRateText, scene.Ui.popup!.text!.Value);
        Assert.False(scene.Ui.ButtonRateYes!.ActiveSelf);
        Assert.True(scene.Ui.ButtonRateYesOk!.ActiveSelf);
        scene.Ui.RateButtonOnClickYesOk();
        Assert.True(scene.Store.GetBool(PrefKeys.NeverAskToRate));
        Assert.Equal(new[] { "https://example.org/frostpeak" }, scene.Opened.Urls);

        // Clears the flag left by the first half, so that the last assertion sees what No itself
        // has written.
        scene.Store.SetBool(PrefKeys.NeverAskToRate, false);
        scene.Ui.AskToRate();
        scene.Ui.RateButtonOnClickNo();
        Assert.False(scene.Ui.popup.GameObject.ActiveSelf);
        Assert.True(scene.Store.GetBool(PrefKeys.NeverAskToRate));
    }

    /// <summary>
    /// The prompt can interrupt the score while it is still fading in. Whichever answer closes it,
    /// both texts must end fully opaque and not stay at the opacity where they were stopped.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_rating_over_an_early_death_the_score_and_best_text_read_in_full(bool yes)
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            Returning(store);
            store.SetBool(PrefKeys.LevelMode, false);
            store.SetInt(PrefKeys.BestScoreCounter, 3);
        });
        scene.Ui.OnStartGame();

        // dead before the score's fade-in is through; the record opens the prompt, whose blur cuts it
        scene.Host.StepSeconds(1.5);
        scene.Run.Die(9);
        scene.Host.Step();
        Assert.True(scene.Ui.popup!.GameObject.ActiveSelf);
        float cut = scene.Ui.scoreText!.GetComponent<Text>()!.Color.A;
        // Confirms that the fade was really cut short; had the text been near full opacity
        // already, the rest would prove nothing.
        Assert.InRange(cut, 0f, 0.6f);
        // Leaves the prompt open longer than the fade would have taken, so the fade cannot simply
        // finish after the answer.
        scene.Host.StepSeconds(3);
        if (yes)
        {
            scene.Ui.RateButtonOnClickYes();
            scene.Ui.RateButtonOnClickYesOk();
        }
        else
        {
            scene.Ui.RateButtonOnClickNo();
        }

        scene.Host.StepSeconds(1);
        Assert.Equal(1f, scene.Ui.scoreText.GetComponent<Text>()!.Color.A, 2);
        Assert.Equal(1f, scene.Ui.bestText!.GetComponent<Text>()!.Color.A, 2);
    }

    /// <summary>
    /// Both modes use BestScore, so the switch has to put the endless best aside and fetch it again
    /// on the way back.
    /// </summary>
    [Fact]
    public void Switching_mode_twice_brings_the_endless_best_back()
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            Returning(store);
            store.SetBool(PrefKeys.LevelMode, false);
            store.SetInt(PrefKeys.BestScore, 42);
        });

        scene.Ui.OnSwitchMode();
        Assert.True(scene.Store.GetBool(PrefKeys.LevelMode));
        // The 42 has moved to BestScoreEndless, and level mode begins with a best of 0.
        Assert.Equal(0, scene.Store.GetInt(PrefKeys.BestScore));
        Assert.Equal(42, scene.Store.GetInt(PrefKeys.BestScoreEndless));
        // The reload must be over before the second press, because a switch pressed while the
        // scene is being left is ignored.
        scene.StepUntilReloaded();

        scene.Ui.OnSwitchMode();
        scene.StepUntilReloaded();
        Assert.False(scene.Store.GetBool(PrefKeys.LevelMode));
        Assert.Equal(42, scene.Store.GetInt(PrefKeys.BestScore));
    }

    // The desktop has no game service: the leaderboard and achievements buttons open the player's own
    // records. Level mode keeps the endless best aside, so the card shows the endless best in both modes.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_records_and_achievements_buttons_open_the_players_own_records(bool levelMode)
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            Returning(store);
            store.SetBool(PrefKeys.LevelMode, levelMode);
            // The value that must not appear differs from the 42 expected in both modes: 7 is the
            // level mode's best, and 3 is an old set-aside value in endless mode. Reading the
            // wrong key shows up at once.
            store.SetInt(PrefKeys.BestScore, levelMode ? 7 : 42);
            store.SetInt(PrefKeys.BestScoreEndless, levelMode ? 42 : 3);
            store.SetInt(PrefKeys.Level, 5);
            store.SetInt(PrefKeys.LastScore, 12);
            store.SetInt(PrefKeys.GamesPlayed, 9);
            store.SetInt(PrefKeys.Hits, 140);
            store.SetInt(PrefKeys.IciclesDestroyed, 3);
        });
        // The panel is inactive until it is opened, so a search of active objects alone would miss
        // it.
        RecordsPanel records = scene.Engine.FindFirst<RecordsPanel>(includeInactive: true)!;
        Assert.False(records.IsShown);

        scene.Ui.OnLeaderboard();

        Assert.True(records.IsShown);
        // The order is fixed: endless best, level, last score, games played, hits, icicles
        // destroyed. The index 2 used further down is the last score.
        Assert.Equal(new[] { "42", "5", "12", "9", "140", "3" }, records.values.Select(t => t.Value));
        Assert.True(scene.Host.LogSink.Contains("records: shown for the leaderboard"));
        records.Close();
        Assert.False(records.IsShown);

        scene.Ui.OnStartGame();
        scene.Run.Die(60);
        scene.Host.Step();
        // Time for the game-over panel to come up, since the records are opened over it next.
        scene.Host.StepSeconds(1.5);
        Assert.True(scene.Ui.panelEnd!.ActiveSelf);
        scene.Ui.OnAchievements();
        Assert.True(records.IsShown);
        Assert.Equal("60", records.values[2].Value);

        // over the game-over screen the card stands alone, and closing it brings the screen back
        Assert.False(scene.Ui.panelEnd.ActiveSelf);
        records.Close();
        Assert.True(scene.Ui.panelEnd.ActiveSelf);
    }

    // typed text, new levels on → level stored (0: nothing changes)
    [Theory]
    [InlineData("7", false, 7)]
    [InlineData(" 50 ", false, 50)]
    [InlineData("51", false, 0)]
    [InlineData("81", true, 81)]
    [InlineData("82", true, 0)]
    [InlineData("0", false, 0)]
    [InlineData("-1", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("", false, 0)]
    public void The_level_pick_takes_a_shipped_level_and_nothing_else(string typed, bool newLevels, int level)
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            // Presets a level, a best and a last score, so that a refused entry can be seen to
            // leave them alone and an accepted one to clear or move them.
            Returning(store);
            store.SetBool(PrefKeys.LevelMode, false);
            // Decides the highest level accepted: 50 when off, 81 when on, so 51 and 82 are the
            // first ones refused.
            store.SetBool(PrefKeys.ConfigNewLevels, newLevels);
            store.SetInt(PrefKeys.Level, 3);
            store.SetInt(PrefKeys.BestScore, 42);
            store.SetInt(PrefKeys.LastScore, 9);
        });
        GameObject pick = scene.Engine.Find("Level Pick")!;
        pick.GetComponentInChildren<TextInput>()!.Value = typed;

        scene.Ui.SetLevel(pick);

        // A 0 in the test row stands for a refused entry, not for a level.
        if (level == 0)
        {
            int loads = scene.Loads;
            // Waits well past a leaving fade, so a reload that was only delayed would be counted
            // too.
            scene.Host.StepSeconds(1.5);
            Assert.False(scene.Ui.IsLeaving);
            Assert.Equal(loads, scene.Loads);
            Assert.Equal(3, scene.Store.GetInt(PrefKeys.Level));
            Assert.False(scene.Store.GetBool(PrefKeys.LevelMode));
            Assert.Equal(42, scene.Store.GetInt(PrefKeys.BestScore));

            // the field shows the level that stays
            Assert.Equal("3", pick.GetComponentInChildren<TextInput>()!.Value);
            return;
        }

        // An accepted level takes effect in the store at once and turns level mode on, while the
        // scene is only beginning to leave.
        Assert.True(scene.Ui.IsLeaving);
        Assert.Equal(level, scene.Store.GetInt(PrefKeys.Level));
        Assert.True(scene.Store.GetBool(PrefKeys.LevelMode));
        Assert.Equal(0, scene.Store.GetInt(PrefKeys.BestScore));
        Assert.Equal(0, scene.Store.GetInt(PrefKeys.LastScore));

        // the endless best is kept aside, not lost
        Assert.Equal(42, scene.Store.GetInt(PrefKeys.BestScoreEndless));
    }

    /// <summary>
    /// Between the press and the reload the buttons can still be called. The first press decides,
    /// and later ones must neither load again nor change the store.
    /// </summary>
    [Fact]
    public void A_restart_pressed_twice_during_its_fade_loads_the_scene_once()
    {
        using MenuScene scene = MenuScene.Start(Returning);
        scene.Ui.OnStartGame();
        scene.Run.Die(5);
        scene.Host.Step();
        // Taken after the scene's own first load, so only the loads caused by the presses are
        // counted.
        int before = scene.Loads;
        bool mode = scene.Store.GetBool(PrefKeys.LevelMode);
        scene.Ui.GoToStart();
        // Half a second is still within the fade, so the next two calls arrive while the scene is
        // leaving.
        scene.Host.StepSeconds(0.5);
        scene.Ui.GoToStart();
        scene.Ui.OnSwitchMode();
        scene.Host.StepSeconds(2);

        Assert.Equal(before + 1, scene.Loads);

        // the mode switch pressed during the fade changed nothing either
        Assert.Equal(mode, scene.Store.GetBool(PrefKeys.LevelMode));
    }

    /// <summary>
    /// Opening the settings in a run takes the input away at once but stops the clock only after
    /// the blur. Closing has to undo both.
    /// </summary>
    [Fact]
    public void The_settings_pause_the_run_half_a_second_after_opening_and_closing_runs_it_again()
    {
        using MenuScene scene = MenuScene.Start(Returning);
        scene.Ui.OnStartGame();
        scene.Host.StepSeconds(2);

        scene.Ui.OnSettings();
        // At 0.3 seconds the clock still runs at full speed; the next 0.3 take it past the half
        // second at which it stops.
        scene.Host.StepSeconds(0.3);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
        Assert.False(scene.Run.InputEnabled);
        Assert.True(scene.Ui.panelSettings!.ActiveSelf);
        Assert.True(scene.Ui.buttonGDPR!.ActiveSelf);
        scene.Host.StepSeconds(0.3);
        Assert.Equal(0f, scene.Engine.Time.TimeScale);
        double paused = scene.Engine.Time.Time;
        // The host goes on stepping while the game's time stands still, so the wait shows that the
        // pause holds.
        scene.Host.StepSeconds(1);
        Assert.Equal(paused, scene.Engine.Time.Time, 6);

        scene.Ui.OnCloseSettings();
        scene.Host.StepSeconds(0.6);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
        Assert.True(scene.Run.InputEnabled);
        Assert.False(ScreenEffects.Of(scene.Engine).BlurEnabled);
        // Closing in a run must return to the run, not bring up the start panel as it does from
        // the start screen.
        Assert.False(scene.Ui.panelStart!.ActiveSelf);
    }

    /// <summary>
    /// Closes the settings 0.2 seconds after opening, before the pause is due. A pause left pending
    /// would stop the run with no panel open to resume it.
    /// </summary>
    [Fact]
    public void Closing_the_settings_during_the_blur_drops_the_pending_pause()
    {
        using MenuScene scene = MenuScene.Start(Returning);
        scene.Ui.OnStartGame();
        scene.Host.StepSeconds(2);

        scene.Ui.OnSettings();
        scene.Host.StepSeconds(0.2);
        scene.Ui.OnCloseSettings();
        // Runs far past the moment at which the pause would have come.
        scene.Host.StepSeconds(1.5);

        Assert.Equal(1f, scene.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The settings work with tweens of their own while those of the run are under way. Cancelling
    /// everything on the shared object would leave the run's fades stuck halfway.
    /// </summary>
    [Fact]
    public void Settings_opened_right_after_the_start_leave_the_runs_tweens_and_the_score_alone()
    {
        using MenuScene scene = MenuScene.Start(Returning);
        GameObject camera = scene.Ui.GameObject;
        float faded = 1f;
        // A stand-alone tween on the object that carries UIManager, running from 1 to 0 in two
        // seconds. It reaches 0 only if neither opening nor closing the settings cancels it.
        Tween.Value(camera, 1f, 0f, 2f, v => faded = v);
        scene.Ui.OnStartGame();
        scene.Host.StepSeconds(0.4);

        scene.Ui.OnSettings();
        scene.Host.StepSeconds(0.2);
        scene.Ui.OnCloseSettings();
        // Together with the earlier steps this makes 3.1 seconds, enough for both the tween and
        // the score's fade to end.
        scene.Host.StepSeconds(2.5);

        Assert.Equal(0f, faded, 3);
        Assert.Equal(1f, scene.Ui.scoreText!.GetComponent<Text>()!.Color.A, 2);
    }

    /// <summary>
    /// The consent row is offered only in a run, so it is hidden here, and closing has to bring
    /// back the start panel and the logo that opening took away.
    /// </summary>
    [Fact]
    public void Settings_at_the_start_screen_hide_consent_and_closing_shows_the_start_again()
    {
        using MenuScene scene = MenuScene.Start(Returning);

        scene.Ui.OnSettings();
        scene.Host.StepSeconds(0.2);
        Assert.False(scene.Ui.buttonGDPR!.ActiveSelf);
        Assert.False(scene.Ui.panelStart!.ActiveSelf);

        scene.Ui.OnCloseSettings();
        scene.Host.StepSeconds(0.6);
        Assert.True(scene.Ui.panelStart.ActiveSelf);
        Assert.True(scene.Ui.logo!.ActiveSelf);
    }

    // lastWordTime hours ago (−1: a value that is no moment) → the word widget on the start screen
    [Theory]
    [InlineData(23.0, false)]
    [InlineData(25.0, true)]
    [InlineData(-1.0, true)]
    public void The_word_widget_shows_once_a_day_also_after_the_settings(double hoursAgo, bool shown)
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            Returning(store);
            // The ages in the test rows are counted back from this noon, so they hold only while
            // the scene's clock stands at the same moment.
            long now = Platform.Time.FileTime.FromLocal(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local));
            // File times and TimeSpan ticks both count 100 nanoseconds, so they subtract directly:
            // 23 hours are 828,000,000,000 ticks. A negative age stores a value that is no valid
            // time, and the widget must then show.
            store.SetLong(PrefKeys.LastWordTime, hoursAgo < 0 ? long.MinValue : now - TimeSpan.FromHours(hoursAgo).Ticks);
        });
        Assert.Equal(shown, scene.Ui.letterChallenge!.ActiveSelf);

        scene.Ui.OnSettings();
        scene.Host.StepSeconds(0.2);
        scene.Ui.OnCloseSettings();
        scene.Host.Step();
        // Closing the settings brings the start screen's pieces back, and a widget that was not
        // due must not return with them.
        Assert.Equal(shown, scene.Ui.letterChallenge.ActiveSelf);
    }

    // the settings' rate button stores the rating whatever the page does; only a safe, configured page opens
    [Theory]
    [InlineData("https://example.org/frostpeak", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Rate_us_is_stored_and_opens_only_a_safe_configured_page(string page, bool opens)
    {
        var links = new Dictionary<string, string> { [MenuLinks.StorePageKey] = page };
        using MenuScene scene = MenuScene.Start(Returning, links: links);

        scene.Ui.OnRate();

        // Stored in all three rows, so the flag records the press and not that a page was opened.
        Assert.True(scene.Store.GetBool(PrefKeys.Rated));
        Assert.Equal(opens ? new[] { page } : Array.Empty<string>(), scene.Opened.Urls);
    }

    /// <summary>
    /// No links are configured, so there is no page to open. The reward and the removal of the
    /// button must not depend on one.
    /// </summary>
    [Fact]
    public void A_social_page_that_cannot_be_opened_still_pays_and_removes_its_button()
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            Returning(store);
            store.SetInt(PrefKeys.Gems, 10);
        });

        scene.Ui.OnInstagram();
        scene.Ui.OnInstagram();
        scene.Host.StepSeconds(0.5);

        // 10 + 50 = 60: the second press pays nothing, although the button is still there when it
        // comes.
        Assert.Equal(60, scene.Store.GetInt(PrefKeys.Gems));
        Assert.True(scene.Store.GetBool(PrefKeys.ClickedInsta));
        Assert.Empty(scene.Opened.Urls);
        // Gone from the scene half a second after the press, not merely hidden from view.
        Assert.Null(scene.Engine.Find("Instagram"));
    }

    /// <summary>
    /// The same double press with a page configured: one reward, one opened page. It also follows
    /// the button's successor across a reload.
    /// </summary>
    [Fact]
    public void A_social_button_pays_once_at_once_and_opens_its_page()
    {
        var links = new Dictionary<string, string> { [MenuLinks.InstagramKey] = "https://example.org/frostpeak-photos" };
        using MenuScene scene = MenuScene.Start(store =>
        {
            Returning(store);
            store.SetInt(PrefKeys.Gems, 10);
        }, links: links);
        // Only one social button is offered at a time, and this one waits until the first has been
        // used.
        Assert.Null(scene.Engine.Find("Facebook"));

        scene.Ui.OnInstagram();
        scene.Ui.OnInstagram();

        // Checked before any step, so the gems have to be booked within the call itself.
        Assert.Equal(60, scene.Store.GetInt(PrefKeys.Gems));
        Assert.True(scene.Store.GetBool(PrefKeys.ClickedInsta));
        Assert.Equal(new[] { "https://example.org/frostpeak-photos" }, scene.Opened.Urls);
        scene.Host.StepSeconds(0.5);
        Assert.Null(scene.Engine.Find("Instagram"));

        // the other page's button takes its place from the next start on
        scene.Ui.GoToStart();
        scene.StepUntilReloaded();
        Assert.NotNull(scene.Engine.Find("Facebook"));
        Assert.Null(scene.Engine.Find("Instagram"));
    }

    /// <summary>
    /// A picture exists only once a run has ended, so an earlier share must write no file.
    /// </summary>
    [Fact]
    public void Share_writes_the_picture_of_the_last_death_and_nothing_before_one()
    {
        string dir = Directory.CreateTempSubdirectory("frostpeak-share").FullName;
        // The scene is declared inside the try, so it is disposed before the finally block deletes
        // the directory it writes to.
        try
        {
            using MenuScene scene = MenuScene.Start(Returning, dataDirectory: dir);
            string file = Path.Combine(dir, UIManager.ScreenshotFile);

            scene.Ui.OnShare();
            Assert.False(File.Exists(file));

            scene.Ui.OnStartGame();
            scene.Run.Die(3);
            scene.Ui.OnShare();

            // Reading the file back shows that it is a complete picture, not just that something
            // was written.
            Texture2D? written = Texture2D.FromFile(file);
            Assert.NotNull(written);
            Assert.Equal((8, 6), (written!.Width, written.Height));
            // No temporary file may be left beside the finished one.
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The reset takes two presses. The first only opens the question, Keep closes it without
    /// touching the store or loading the scene, and only the confirmation clears the progress.
    /// </summary>
    [Fact]
    public void The_settings_reset_asks_first_and_keep_leaves_every_key_alone()
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            Returning(store);
            store.SetInt(PrefKeys.Gems, 400);
        });
        scene.Ui.OnSettings();
        scene.Host.StepSeconds(0.6);
        // The question is inactive at this point, so it is picked from the list of all objects,
        // leaving out those that no longer exist.
        GameObject confirm = scene.Engine.Objects.Single(o => o.Exists && o.Name == Frostpeak.Content.Interface.GameplayMenu.ResetConfirmName);
        // Includes inactive objects, so a button is found whether or not its panel is open. Single
        // makes a missing or doubled name fail.
        Button Named(GameObject root, string name) => root.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == name);
        void Click(Button b) => b.OnPointerClick(new PointerEventData(default, default, b.GameObject, b.GameObject));

        Click(Named(scene.Ui.panelSettings!, "Reset"));
        Assert.True(confirm.ActiveInHierarchy);
        Assert.Equal(400, scene.Store.GetInt(PrefKeys.Gems));

        int loads = scene.Loads;
        Click(Named(confirm, "Keep"));
        scene.Host.StepSeconds(0.5);
        Assert.False(confirm.ActiveSelf);
        Assert.Equal(400, scene.Store.GetInt(PrefKeys.Gems));
        // No reload followed Keep in the half second since the press.
        Assert.Equal(loads, scene.Loads);

        Click(Named(scene.Ui.panelSettings!, "Reset"));
        Click(Named(confirm, "Confirm Reset"));
        scene.StepUntilReloaded();
        Assert.False(scene.Store.GetBool(PrefKeys.TutorialFinished));
        // The 400 are gone, and the 50 come from the first-start gift that the reloaded scene pays
        // into the emptied store.
        Assert.Equal(50, scene.Store.GetInt(PrefKeys.Gems));
    }

    /// <summary>
    /// Calls the reset directly, without the settings' question, and checks that old progress is
    /// gone and that the first-start steps run again.
    /// </summary>
    [Fact]
    public void The_store_reset_empties_the_store_and_starts_the_scene_afresh()
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            Returning(store);
            store.SetInt(PrefKeys.BestScore, 99);
            store.SetInt(PrefKeys.Gems, 400);
        });

        scene.Ui.OnResetStore();
        scene.StepUntilReloaded();

        Assert.Equal(0, scene.Store.GetInt(PrefKeys.BestScore));
        Assert.False(scene.Store.GetBool(PrefKeys.TutorialFinished));

        // the fresh scene behaves as a first start
        Assert.Equal(50, scene.Store.GetInt(PrefKeys.Gems));
        Assert.True(scene.Ui.GDPRPopup!.ActiveSelf);
    }

    /// <summary>
    /// The level can advance in the store while the panel is fading in. The panel has to name the
    /// level just finished, not the next one.
    /// </summary>
    [Fact]
    public void Level_complete_names_the_level_and_keeps_the_settings_away()
    {
        using MenuScene scene = MenuScene.Start(store =>
        {
            Returning(store);
            store.SetInt(PrefKeys.Level, 12);
        });
        scene.Ui.OnStartGame();
        scene.Host.StepSeconds(2);

        // The handler is called by its name as a string, so renaming it would break this only when
        // the test runs.
        scene.Ui.GameObject.SendMessage("LevelComplete");
        // Moves the stored level on after the message. A panel that read the store late would show
        // Level 13.
        scene.Store.SetInt(PrefKeys.Level, 13);
        scene.Host.StepSeconds(3.5);

        GameObject panel = scene.Ui.panelComplete!;
        Assert.True(panel.ActiveSelf);
        // The level's name is the panel's first child, so the order of the children matters here.
        Assert.Equal("Level 12", panel.Transform.GetChild(0)!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(1f, panel.Transform.GetChild(0)!.GameObject.GetComponent<Text>()!.Color.A, 2);
        Assert.False(scene.Ui.buttonSettings!.ActiveSelf);
        Assert.True(ScreenEffects.Of(scene.Engine).BlurEnabled);
    }

    /// <summary>
    /// A press halfway through the fade up does not count as switching the sound off: the volume
    /// goes on to full.
    /// </summary>
    [Fact]
    public void The_sound_switch_pressed_while_fading_up_fades_up_again()
    {
        using MenuScene scene = MenuScene.Start(Returning);
        AudioMixer mixer = AudioMixer.Of(scene.Engine);
        // Set directly, so the first press starts from full volume without waiting for the scene's
        // own fade.
        mixer.MasterVolume = 1f;

        scene.Ui.OnMute();
        scene.Host.StepSeconds(1.1);
        Assert.Equal(0f, mixer.MasterVolume, 3);
        // The store holds the volume the switch aims at, and the mixer has reached it after about
        // a second.
        Assert.Equal(0f, scene.Store.GetFloat(PrefKeys.Vol));

        scene.Ui.OnMute();
        // Stops the wait inside the fade, which needs about a second, so the third press finds the
        // volume between silence and full.
        scene.Host.StepSeconds(0.5);
        scene.Ui.OnMute();
        Assert.Equal(1f, scene.Store.GetFloat(PrefKeys.Vol));
        // A full fade's length after the last press, enough to reach the top from wherever the
        // press found the volume.
        scene.Host.StepSeconds(1.1);
        Assert.Equal(1f, mixer.MasterVolume, 3);
    }
}
