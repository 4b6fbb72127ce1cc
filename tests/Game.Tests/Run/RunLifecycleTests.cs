/*
 * Takes runs through their start, death, second chance and finish, mainly by calling the level's
 * own methods and then letting game time pass. Deaths often go through DieWithScore, which stores
 * the marks that earn an offer; about a second later either the second-chance button or the
 * GameOver message appears. The ad mode given to the rig decides whether a video is available and
 * whether watching it pays. Messages, stored counters and small recording components show what the
 * level did.
 */
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Game.Tests.Climber;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Tests.Run;

/// <summary>A run from its start to its end: start, score and progress, death and the second chance, the finish.</summary>
public sealed class RunLifecycleTests
{
    private static readonly Vector2 Standing = new(0f, ClimberRig.StandHeight);

    /// <summary>
    /// Passing start as false leaves the run unstarted, so a test can call OnStartGame itself or
    /// check what happens before it.
    /// </summary>
    private static RunRig OnStone(AdMode ads = AdMode.Fill, bool start = true) => RunRig.Create(Standing, r =>
    {
        r.Flat(TerrainType.Stone, -5f, 5f, 0f);
        RunRig.AddAnchor(r);
    }, ads, start);

    /// <summary>A death worth a second chance (score above half the best), 2 s after the start so a video has loaded.</summary>
    private static void DieWithScore(RunRig rig, int score = 5)
    {
        rig.StepSeconds(2);
        // Half of a best of 0 is 0, so the default score of 5 earns the offer. Both marks are
        // stored before HandleDie, so this death is judged by them.
        rig.Engine.Store.SetInt(PrefKeys.BestScore, 0);
        rig.Engine.Store.SetInt(PrefKeys.Score, score);
        rig.Level.HandleDie();
    }

    [Fact]
    public void TheStartSendsGameplayStartOnceAndCountsTheGame()
    {
        using RunRig rig = OnStone(start: false);
        rig.Engine.Store.SetInt(PrefKeys.GamesPlayed, 4);

        rig.Level.OnStartGame();
        // The repeated call must change nothing: one message is sent and the stored count goes
        // from 4 to 5, not to 6.
        rig.Level.OnStartGame();

        Assert.True(rig.Level.gameStarted);
        Assert.Equal(1, rig.Messages.Count("GameplayStart"));
        Assert.Equal(5, rig.Engine.Store.GetInt(PrefKeys.GamesPlayed));
    }

    [Fact]
    public void UntilTheRunStartsAPressStartsNoCharge()
    {
        using RunRig rig = OnStone(start: false);
        rig.Climber.PressSpace();
        rig.Step(5);

        Assert.Equal(State.Idle, rig.Character.state);
        // The press neither charges nor starts the run by itself; that takes OnStartGame.
        Assert.False(rig.Level.gameStarted);
    }

    [Theory]
    [InlineData(AdMode.NoFill)]
    [InlineData(AdMode.Fail)]
    public void WithoutAVideoADeathEndsInGameOverAfterOneSecond(AdMode mode)
    {
        using RunRig rig = OnStone(mode);
        DieWithScore(rig);
        // Read right after the death, before time moves on, so the message's time minus this is
        // the true delay.
        double diedAt = rig.Engine.Time.Time;
        rig.StepSeconds(3);

        (string message, double at) = Assert.Single(rig.Messages.Received, m => m.Message == "GameOver");
        Assert.InRange(at - diedAt, 0.95, 1.1);
        // With no video there is no offer, so the single chance of the run is not used up.
        Assert.False(rig.Level.secondChanceUsed);
    }

    public enum Answer
    {
        Decline,
        LetTheCountdownRunOut,
        /// <summary>
        /// The rig's NoReward mode makes the video end without a reward, so the climber stays dead.
        /// </summary>
        WatchButCloseEarly,
    }

    /// <summary>
    /// Each wait outlasts its own path: declining needs little time, the countdown takes five
    /// seconds, and the video case runs longer than that countdown.
    /// </summary>
    [Theory]
    [InlineData(Answer.Decline, 1.5)]
    [InlineData(Answer.LetTheCountdownRunOut, 7)]
    [InlineData(Answer.WatchButCloseEarly, 8)]
    public void AnUnrewardedSecondChanceEndsInOneGameOver(Answer answer, double wait)
    {
        using RunRig rig = OnStone(AdMode.NoReward);
        DieWithScore(rig);
        // The offer appears about one second after the death, so 1.05 s is just past it.
        rig.StepSeconds(1.05);
        Assert.True(rig.Level.buttonSecondChance!.ActiveSelf);
        // The chance counts as used once it is offered, before the player has answered.
        Assert.True(rig.Level.secondChanceUsed);
        Assert.Equal(0, rig.Messages.Count("GameOver"));

        if (answer == Answer.Decline)
        {
            rig.Level.DeclineSecondChance();
        }
        else if (answer == Answer.WatchButCloseEarly)
        {
            rig.Level.OnSecondChance();
        }

        rig.StepSeconds(wait);

        // The count must be exactly one. When the video is watched, a countdown left running would
        // end within the wait and send a second message.
        Assert.Equal(1, rig.Messages.Count("GameOver"));
        Assert.False(rig.Level.buttonSecondChance.ActiveSelf);
        Assert.Equal(State.Dead, rig.Character.state);
    }

    [Fact]
    public void TheCountdownFillsTheButtonsRingOverFiveSeconds()
    {
        using RunRig rig = OnStone(AdMode.NoReward);
        DieWithScore(rig);
        // The first 1.05 s lead up to the offer, and 2.5 s of the five that follow fill half the
        // ring. The tolerance of 0.05 is a quarter of a second either way.
        rig.StepSeconds(1.05 + 2.5);

        Image fill = rig.Level.buttonSecondChance!.Transform.GetChild(0)!.GameObject.GetComponent<Image>()!;
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);
    }

    /// <summary>The menu's side of a death and a revive: the pause button's hiding and showing.</summary>
    private sealed class PauseButtonWatch : Component, IRunMenu
    {
        /// <summary>
        /// Starts as shown, so a false after the death can only come from HideSettingsButton.
        /// </summary>
        public bool Shown { get; private set; } = true;

        public void HideSettingsButton() => Shown = false;

        public void ShowSettingsButton() => Shown = true;
    }

    [Fact]
    public void APaidSecondChanceStandsTheClimberOnItsLastPose()
    {
        using RunRig rig = OnStone(AdMode.Fill);
        PauseButtonWatch pause = rig.Level.GameObject.AddComponent<PauseButtonWatch>();
        rig.StepSeconds(2);
        var pose = new Vector3(0.7f, 2.3f, 0f);
        // The pose is not where the climber stands, so finding the body there proves that the
        // revive used this field. It must also survive the two seconds DieWithScore lets pass, so
        // a climber that merely stands must not overwrite it.
        rig.Character.lastPosition = pose;

        // burnt by lava and thrown off the slope: smoking, with no surface under it
        var smoke = new GameObject(rig.Engine, "particlesCharSmoke");
        rig.Level.particlesCharSmoke = smoke.AddComponent(new ParticleSystem());
        DieWithScore(rig);
        rig.Character.currentSurface = null;
        rig.StepSeconds(1.05);
        Assert.False(pause.Shown);
        Assert.True(smoke.ActiveSelf);
        rig.Level.OnSecondChance();
        // The limit is 720 steps, twelve seconds at 60 a second, which leaves room for the video
        // before the revive. The assertion after it tells whether Idle was reached in time.
        rig.StepUntil(() => rig.Character.state == State.Idle, 60 * 12);

        Assert.Equal(State.Idle, rig.Character.state);
        Assert.Equal(new Vector2(pose.X, pose.Y), rig.Climber.BodyRb.Position);
        Assert.Same(rig.Character.body, rig.Climber.Follower.mainCharacter);
        Assert.Equal(0, rig.Messages.Count("GameOver"));
        Assert.False(rig.Level.IsDying);

        // the run goes on, and it can be paused again; the climber no longer smokes
        Assert.True(pause.Shown);
        Assert.False(smoke.ActiveSelf);
    }

    /// <summary>
    /// The half is rounded down and must be beaten, not just met: 4 against a best of 9 is refused,
    /// as is 0 against a best of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]     // best 0: a score of 1 earns the offer
    [InlineData(0, 0, false)]
    [InlineData(9, 5, true)]     // 9 / 2 = 4 < 5
    [InlineData(9, 4, false)]
    public void TheOfferNeedsMoreThanHalfTheBest(int best, int score, bool offered)
    {
        using RunRig rig = OnStone(AdMode.Fill);
        // Two seconds in Fill mode have a video ready, so the marks alone decide whether the offer
        // comes.
        rig.StepSeconds(2);
        rig.Engine.Store.SetInt(PrefKeys.BestScore, best);
        rig.Engine.Store.SetInt(PrefKeys.Score, score);
        rig.Level.HandleDie();
        rig.StepSeconds(1.1);

        Assert.Equal(offered, rig.Level.buttonSecondChance!.ActiveSelf);
        // A refused offer leads straight to GameOver, which has already been sent 1.1 s after the
        // death.
        Assert.Equal(offered ? 0 : 1, rig.Messages.Count("GameOver"));
    }

    [Fact]
    public void ASecondDeathOfADeadClimberBooksNothing()
    {
        using RunRig rig = OnStone(AdMode.NoFill);
        DieWithScore(rig);
        rig.Step();
        rig.Level.HandleDie();
        rig.Level.EagleHit(new GameObject(rig.Engine, "Eagle"));
        // Three seconds are enough for a GameOver from either later death to arrive, so a count of
        // one shows that both were ignored.
        rig.StepSeconds(3);

        Assert.Equal(1, rig.Tally.Deaths);
        Assert.Equal(1, rig.Messages.Count("GameOver"));
    }

    [Fact]
    public void TheGameOverSurvivesAMenuCancellingTheCameraObjectsTweens()
    {
        using RunRig rig = OnStone(AdMode.NoFill);
        DieWithScore(rig);
        rig.Step();
        // The cancel comes one step after the death, while GameOver is still pending. A delay run
        // as a tween of this object would be lost here.
        Tween.Cancel(rig.Level.GameObject);
        rig.StepSeconds(2);

        Assert.Equal(1, rig.Messages.Count("GameOver"));
    }

    [Theory]
    [InlineData(-2f, -0.2f)]   // below the start
    [InlineData(5f, 0.5f)]
    [InlineData(12f, 1.2f)]    // past the finish: above 1, not folded back
    public void ProgressIsTheSignedShareOfTheLevelClimbed(float bodyY, float expected)
    {
        using RunRig rig = OnStone();
        var progress = new RecordingProgress();
        var flag = new GameObject(rig.Engine, "Flag");
        flag.Transform.Position = new Vector3(0f, 10f, 0f);
        rig.Level.finishFlag = flag.AddComponent<FinishFlag>();
        // With the flag at height 10 and a length of 10 the climb begins at 0, so the share is the
        // body's height divided by 10: 5 gives 0.5 and 12 gives 1.2.
        rig.Level.levelLength = 10f;
        rig.Level.progressBar = progress;
        rig.Climber.BodyRb.Position = new Vector2(0f, bodyY);

        // Called directly, with no step after the body was moved, so physics cannot shift it
        // before the share is taken.
        rig.Level.UpdateProgressBar();

        Assert.Equal(expected, progress.Last, 3);
    }

    [Theory]
    [InlineData(true, State.Idle, 1)]
    [InlineData(false, State.Idle, 0)]   // not started (or already finished): no finish
    [InlineData(true, State.Dead, 0)]    // a dead climber reaching the flag finishes nothing
    public void TheFinishHappensOncePerRunForALiveClimber(bool started, State state, int finishes)
    {
        using RunRig rig = RunRig.Create(Standing, r =>
        {
            PolygonCollider top = r.Flat(TerrainType.Ice, -5f, 5f, 0f);
            // The flag is a child of the ice piece, so a landing on that piece is what reaches the
            // finish.
            new GameObject(r.Engine, "Flag", top.Transform).AddComponent<FinishFlag>();
            RunRig.AddAnchor(r);
        }, start: started);
        rig.Engine.Store.SetBool(PrefKeys.LevelMode, true);
        rig.Engine.Store.SetInt(PrefKeys.Level, 3);
        (string Key, int Value)[] marks =
        {
            (PrefKeys.BestScore, 40), (PrefKeys.LastScore, 25), (PrefKeys.TotalScore, 90), (PrefKeys.GamesPlayedScore, 3),
        };
        foreach ((string key, int value) in marks)
        {
            // The marks are all stored above zero, so a reset can be told from a value left alone.
            rig.Engine.Store.SetInt(key, value);
        }

        // The reward is checked as a difference, so the test does not depend on how many gems the
        // store begins with.
        int gems = rig.Engine.Store.GetInt(PrefKeys.Gems);
        if (state == State.Dead)
        {
            rig.Level.HandleDie();
        }

        var touch = new Collision(rig.Climber.Pieces[0], rig.Climber.BodySolid, Array.Empty<ContactPoint>());
        rig.Level.BodyHitsGround(touch);
        // The same landing is reported twice. A second finish would show as level 5 and 20 gems
        // instead of level 4 and 10.
        rig.Level.BodyHitsGround(touch);
        // The wait lets a delayed LevelComplete arrive before messages are counted.
        rig.StepSeconds(2.5);

        Assert.Equal(finishes, rig.Messages.Count("LevelComplete"));
        Assert.Equal(finishes == 1 ? 4 : 3, rig.Engine.Store.GetInt(PrefKeys.Level));
        Assert.Equal(gems + 10 * finishes, rig.Engine.Store.GetInt(PrefKeys.Gems));
        if (finishes == 1)
        {
            Assert.Equal(State.Won, rig.Character.state);
            Assert.False(rig.Level.gameStarted);
        }

        // the score marks of the next level start afresh, the average's total with its run count;
        // without a finish they stay as they were
        foreach ((string key, int value) in marks)
        {
            Assert.True((finishes == 1 ? 0 : value) == rig.Engine.Store.GetInt(key), key);
        }
    }

    [Fact]
    public void FinishingTheLastLevelGoesOnInEndlessMode()
    {
        using RunRig rig = RunRig.Create(Standing, r =>
        {
            PolygonCollider top = r.Flat(TerrainType.Ice, -5f, 5f, 0f);
            new GameObject(r.Engine, "Flag", top.Transform).AddComponent<FinishFlag>();
        });
        rig.Engine.Store.SetBool(PrefKeys.LevelMode, true);
        GlobalValues.Of(rig.Engine).maxLevel = 50;
        // The stored level equals the highest one, so there is no next level: the number stays at
        // 50 and level mode is switched off instead.
        rig.Engine.Store.SetInt(PrefKeys.Level, 50);

        rig.Level.BodyHitsGround(new Collision(rig.Climber.Pieces[0], rig.Climber.BodySolid, Array.Empty<ContactPoint>()));
        rig.Step();

        Assert.Equal(50, rig.Engine.Store.GetInt(PrefKeys.Level));
        Assert.False(rig.Engine.Store.GetBool(PrefKeys.LevelMode));
    }

    [Fact]
    public void ARevivedClimberLosesTheAvalanchesLayerAndGravity()
    {
        using RunRig rig = OnStone(AdMode.NoFill);
        RigidBody body = rig.Climber.BodyRb;
        // Read before the hit, because the avalanche moves the body to its own layer and the
        // revive has to bring this one back.
        int characterLayer = rig.Character.body.Layer;
        var snow = new GameObject(rig.Engine, "Avalanche");
        snow.AddComponent(new RigidBody { Kind = BodyKind.Dynamic, GravityScale = 0f }).Velocity = new Vector2(-6f, -4f);

        rig.Level.AvalancheHit(rig.Climber.BodySolid, snow);
        Assert.Equal(rig.Engine.Layers.NameToLayer(LevelManager.AvalancheLayer), rig.Character.body.Layer);
        Assert.Equal(0.2f, body.GravityScale);
        // Revive is called directly, so neither an offer nor a video is needed and the NoFill mode
        // does not matter.
        rig.Level.Revive();

        Assert.Equal(characterLayer, rig.Character.body.Layer);
        Assert.Equal(1f, body.GravityScale);
        Assert.Equal(State.Idle, rig.Character.state);
    }

    [Fact]
    public void TheDeathScreenshotStaysOnTheScreen()
    {
        using RunRig rig = OnStone(AdMode.NoFill);
        var canvas = new GameObject(rig.Engine, "Canvas", isRect: true);
        canvas.AddComponent(new Canvas());
        var parent = new GameObject(rig.Engine, "Panels", canvas.Transform, isRect: true);
        new GameObject(rig.Engine, "GameOverPanel", parent.Transform, isRect: true);
        parent.RectTransform!.AnchorMin = Vector2.Zero;
        parent.RectTransform.AnchorMax = Vector2.One;
        // The anchors stretch the parent over the whole canvas and this offset lifts its top edge
        // 240 units above it. A capture of the full area would reach past the screen, so the
        // texture must be cut to the screen's height.
        parent.RectTransform.OffsetMax = new Vector2(0f, 240f);

        rig.Level.HandleDie();
        // Half a second is enough for the capture, and it is still before GameOver is due.
        rig.StepSeconds(0.5);

        Screen screen = Screen.Of(rig.Engine);
        Assert.NotNull(rig.Level.screenShotTex);
        Assert.InRange(rig.Level.screenShotTex!.Height, 1, (int)screen.Height);
        Assert.Equal((int)screen.Width, rig.Level.screenShotTex.Width);
    }

    private sealed class RecordingProgress : IRunProgress
    {
        /// <summary>
        /// NaN matches no expected share, so the test fails if SetProgress is not called.
        /// </summary>
        public float Last { get; private set; } = float.NaN;

        public void SetProgress(float progress) => Last = progress;

        public void SetText(string text)
        {
        }

        public void SetBestMark(float share)
        {
        }
    }
}
