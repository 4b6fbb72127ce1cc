/*
 * Starts a level run in the headless host, switches the warning, the thumb and the letter reveal
 * on together, and compares the two icons' rectangles with the rest of the run display. The saved
 * state goes into the store before the scene loads, and the run is started and given time to play
 * before anything is switched on. One more frame is stepped before the rectangles are read, so
 * they belong to a display with all of it active.
 */
using Frostpeak.Content.Scenes;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;

namespace Frostpeak.Content.Tests.Scenes;

/// <summary>The gameplay scene's run display, all its canvases together, with everything that may show at once.</summary>
public sealed class RunDisplayLayoutTests
{
    [Fact]
    public void The_warning_and_the_thumb_stand_clear_of_the_score_the_bar_and_a_word_shown_in_the_run()
    {
        var store = new MemoryStore();
        store.SetBool(PrefKeys.ConfigInitialized, true);
        store.SetBool(PrefKeys.TutorialFinished, true);
        store.SetInt(PrefKeys.AgreedGdpr, 1);
        store.SetBool(PrefKeys.LevelMode, true);
        store.SetInt(PrefKeys.Level, 3);
        using HeadlessHost host = HeadlessHost.Start(seed: 3, store: store);
        ContentRegistry.RegisterAll(host.Engine);
        GlobalManager.GetInstance(host.Engine);
        host.Engine.LoadSceneNow(GamePlayScene.SceneName);
        host.StepSeconds(1);
        LevelManager level = host.Engine.FindFirst<LevelManager>()!;
        UIManager ui = host.Engine.FindFirst<UIManager>()!;
        level.OnStartGame();
        host.StepSeconds(3.5);

        // a letter's reveal, a warning and a thumb all at once
        ui.letterChallenge!.SetActive(true);
        level.iconWarning!.SetActive(true);
        level.iconThumb!.SetActive(true);
        host.Step();

        // The gems entry measures the parent of the text, so the parent's whole rectangle has to
        // stay clear and not just the digits.
        var display = new List<(string Name, Rect Box)>
        {
            ("score", Box(ui.scoreText!)),
            ("level bar", Box(ui.progressBar!)),
            ("word", Box(ui.letterChallenge)),
            ("gems", Box(ui.gemsText!.Transform.Parent!.GameObject)),
            ("pause", Box(ui.buttonSettings!)),
        };
        foreach ((string icon, GameObject go) in new[] { ("warning", level.iconWarning), ("thumb", level.iconThumb) })
        {
            Rect box = Box(go);
            Assert.True(box.Y > 0f && box.YMax < 1920f, $"the {icon} is off the screen: {box}");
            foreach ((string name, Rect other) in display)
            {
                // Strict comparisons let boxes touch: one ending at x = 300 does not overlap one
                // starting at x = 300.
                bool overlaps = box.X < other.XMax && other.X < box.XMax && box.Y < other.YMax && other.Y < box.YMax;
                Assert.False(overlaps, $"the {icon} {box} is drawn under the {name} {other}");
            }
        }
    }

    private static Rect Box(GameObject go) => go.RectTransform!.ScreenRect;
}
