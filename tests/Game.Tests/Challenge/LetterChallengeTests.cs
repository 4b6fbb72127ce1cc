/*
 * Tests the letter challenge, whose progress is kept in the persistent store as a word index, the
 * number of letters found and the moment of the last finished word. Most tests write these keys by
 * hand and call the static methods of LetterChallenge. The last one builds a camera, a canvas with
 * the widget and a letter, and lets two bodies touch the letter. It shows the order to keep: the
 * store is paid at once, while the visible counter follows as the gems land.
 */
using System.Numerics;
using Frostpeak.Game.Challenge;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Tests.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;

namespace Frostpeak.Game.Tests.Challenge;

public sealed class LetterChallengeTests
{
    // word index, letters found before, → word index, letters after, gems paid
    [Theory]
    [InlineData(3, 0, 3, 1, 0)]     // "Jump": the first letter
    [InlineData(3, 3, 4, 0, 150)]   // "Jump": the last letter pays the word at once
    [InlineData(6, 4, 7, 0, 200)]   // "Egypt"
    [InlineData(15, 5, 16, 0, 250)] // "Danger", the last word
    public void A_taken_letter_is_booked_at_once(int word, int found, int wordAfter, int foundAfter, int paid)
    {
        using ShellHarness shell = ShellHarness.Launch();
        IPersistentStore store = shell.Store;
        store.SetInt(PrefKeys.WordUnlocked, word);
        store.SetInt(PrefKeys.LetterUnlocked, found);
        store.SetInt(PrefKeys.Gems, 7);

        // Letters are numbered from 1, so the one being taken is found + 1. With 3 of the 4
        // letters of "Jump" found, the fourth finishes the word: the index goes from 3 to 4, the
        // letters return to 0, and 7 gems become 157.
        int reward = LetterChallenge.BookLetter(shell.Engine, LetterChallenge.CurrentWord(shell.Engine)!, found + 1);

        Assert.Equal(paid, reward);
        Assert.Equal(wordAfter, store.GetInt(PrefKeys.WordUnlocked));
        Assert.Equal(foundAfter, store.GetInt(PrefKeys.LetterUnlocked));
        Assert.Equal(7 + paid, store.GetInt(PrefKeys.Gems));
        // The moment is stamped only when a word is finished. No frame is stepped in between, so
        // the stamp must equal the current time, and a single letter must leave it different.
        Assert.Equal(paid > 0, store.GetLong(PrefKeys.LastWordTime) == FileTime.Now(shell.Engine.WallClock));
    }

    // stored word index and letters → what a scene start repairs
    [Theory]
    [InlineData(3, 4, 4, 0, 150)]  // all four letters of "Jump" found but never paid
    [InlineData(3, 2, 3, 2, 0)]    // a word in progress stays
    [InlineData(16, 0, 16, 0, 0)]  // every word done: nothing to read past the list
    [InlineData(3, -2, 3, 0, 0)]   // a negative count starts the word again
    public void A_found_but_unpaid_word_is_finished_on_load(int word, int found, int wordAfter, int foundAfter, int paid)
    {
        using ShellHarness shell = ShellHarness.Launch();
        shell.Store.SetInt(PrefKeys.WordUnlocked, word);
        shell.Store.SetInt(PrefKeys.LetterUnlocked, found);

        // The repair pays a complete word through its return value and must be harmless otherwise:
        // 4 of 4 letters in "Jump" give 150, while 2 of 4 give nothing and stay.
        Assert.Equal(paid, LetterChallenge.RepairStoredWord(shell.Engine));
        Assert.Equal(wordAfter, shell.Store.GetInt(PrefKeys.WordUnlocked));
        Assert.Equal(foundAfter, shell.Store.GetInt(PrefKeys.LetterUnlocked));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void A_stored_moment_that_is_no_moment_reads_as_long_ago(long stored)
    {
        using ShellHarness shell = ShellHarness.Launch();
        // Negative values and the largest long cannot be turned into a date. The check has to
        // answer that the day has passed instead of throwing, and the log must name the key that
        // held the bad value.
        shell.Store.SetLong(PrefKeys.LastWordTime, stored);

        Assert.True(LetterChallenge.WordDayHasPassed(shell.Engine));
        Assert.True(shell.Host.LogSink.Contains(PrefKeys.LastWordTime));
    }

    [Fact]
    public void After_the_last_word_there_is_no_widget()
    {
        using ShellHarness shell = ShellHarness.Launch();
        // The 16 words have indexes 0 to 15, so 16 is the first index past the list.
        shell.Store.SetInt(PrefKeys.WordUnlocked, 16);

        Assert.Null(LetterChallenge.CurrentWord(shell.Engine));
        Assert.False(LetterChallenge.ShouldShowWidget(shell.Engine));
    }

    [Fact]
    public void The_last_letter_taken_by_the_climber_pays_the_word_once_and_flies_its_gems_to_the_counter()
    {
        using ShellHarness shell = ShellHarness.Launch();
        Engine engine = shell.Engine;
        IPersistentStore store = shell.Store;
        store.SetInt(PrefKeys.WordUnlocked, 3);
        store.SetInt(PrefKeys.LetterUnlocked, 3);
        store.SetInt(PrefKeys.Gems, 20);
        // The layer numbers are defined first because the climber parts below are created with
        // them.
        int character = engine.Layers.Define(Letter.CharacterLayer);
        int hammer = engine.Layers.Define(Letter.HammerLayer);

        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent(new Camera());
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var canvas = new GameObject(engine, "Canvas", isRect: true);
        canvas.AddComponent(new Canvas());
        // The counter sits beside the panel on the canvas and not below it, so it stays active
        // while the panel is hidden. It serves both as the gem counter and as the reward runner.
        var counterObject = new GameObject(engine, "Gems", canvas.Transform, isRect: true);
        Text counter = counterObject.AddComponent(new Text { Value = "20" });
        var panelObject = new GameObject(engine, "Word", canvas.Transform, isRect: true);
        panelObject.RectTransform!.SizeDelta = new Vector2(600f, 150f);
        var texts = Enumerable.Range(0, 3).Select(i => new GameObject(engine, "T" + i, panelObject.Transform, isRect: true).AddComponent(new Text())).ToArray();
        LetterChallenge panel = panelObject.AddComponent(new LetterChallenge { transparentText = texts[0], yellowText = texts[1], rewardText = texts[2], gemCounter = counter, rewardRunner = counter });
        // Starts hidden, so the later wait for ActiveSelf really sees the reveal.
        panelObject.SetActive(false);

        var letter = new GameObject(engine, "Letter");
        letter.AddComponent(new CircleCollider { Radius = 0.5f, IsTrigger = true });
        letter.AddComponent(new Letter());

        // the body and the hammer arrive together: only the first touch counts
        GameObject body = Climber(engine, "Body", character, new Vector2(3f, 0f));
        // At 3 units from the letter, radii of 0.3 and 0.5 cannot touch, so the two steps that
        // follow wake the scene without taking the letter.
        GameObject head = Climber(engine, "Hammer", hammer, new Vector2(-3f, 0f));
        shell.Host.Step(2);
        // Both bodies are put on the letter before the next step, so physics reports both touches
        // together. Booking each of them would also take the first letter of the next word.
        body.GetComponent<RigidBody>()!.Position = Vector2.Zero;
        head.GetComponent<RigidBody>()!.Position = Vector2.Zero;
        shell.Host.Step(3);

        Assert.Equal(4, store.GetInt(PrefKeys.WordUnlocked));
        Assert.Equal(0, store.GetInt(PrefKeys.LetterUnlocked));
        Assert.Equal(170, store.GetInt(PrefKeys.Gems));
        // The store already holds 20 + 150 = 170, but the text must wait for the flying gems.
        Assert.Equal("20", counter.Value);
        Assert.Same(camera.Transform, letter.Transform.Parent);

        // the reveal, the celebration, and fifteen gems landing one by one on the counter
        shell.Host.StepUntil(() => panelObject.ActiveSelf, 120);
        // The stored index has already moved to the next word, so the widget must show the word
        // that was finished and not the current one.
        Assert.Equal("Jump", texts[0].Value);
        shell.Host.StepSeconds(8);
        Assert.Equal("170", counter.Value);
        Assert.Equal(0, panel.GemsInFlight);
        Assert.False(panelObject.ActiveSelf);
        Assert.False(letter.Exists);
        // The landing gems change only the text. Had they been booked again, the store would hold
        // more than 170.
        Assert.Equal(170, store.GetInt(PrefKeys.Gems));
    }

    /// <summary>
    /// The body is kinematic, so gravity does not move it and it stays where the test puts it. The
    /// small trigger collider is what touches the letter.
    /// </summary>
    private static GameObject Climber(Engine engine, string name, int layer, Vector2 at)
    {
        var go = new GameObject(engine, name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
        go.AddComponent(new CircleCollider { Radius = 0.3f, IsTrigger = true });
        return go;
    }
}
