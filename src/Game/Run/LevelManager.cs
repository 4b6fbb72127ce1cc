using System.Collections;
using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Ads;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Run;

/// <summary>
/// The run controller, on the main camera's object: one life of the gameplay scene. It dresses the
/// climber in the stored character, has the course assembled, fades the scene in, starts the run on
/// the start button (or the first press while no start button exists), turns the one control into
/// climber calls, scores the height, shows the level progress and the gems, answers every contact and
/// hazard (the reactions live in the other parts of this class), and ends the run: a death offers one
/// second chance or sends "GameOver"; in level mode the finish flag sends "LevelComplete", advances
/// the level and pays gems.
/// </summary>
public sealed partial class LevelManager : Component, IRunReportSource
{
    /// <summary>Presses above this share of the screen height start no charge (the top 13 % holds the interface).</summary>
    public const float PressAreaShare = 0.87f;

    public const string IciclesPoolName = "icicles";
    public const int IciclesPoolSize = 3;
    public const string CharModelPrefix = "CharModel";

    /// <summary>Seconds from a death to the second-chance offer or the game over.</summary>
    public const float DeathDecisionSeconds = 1f;

    /// <summary>Seconds the second-chance offer waits for the player.</summary>
    public const float SecondChanceSeconds = 5f;

    public const int LevelRewardGems = 10;

    public Character character = null!;

    public ParticleSystem? particlesSnow;
    public ParticleSystem? particlesSparks;
    public ParticleSystem? particlesIcicle;
    public ParticleSystem? particlesEagle;
    public ParticleSystem? particlesSpike;
    public ParticleSystem? particlesCharSmoke;
    public ParticleSystem? particlesSnowBody;
    public ParticleSystem? particlesGroundBody;
    public ParticleSystem? particlesCave;

    public Text? scoreText;
    public Text? gemsText;

    /// <summary>The start button, removed when the run starts.</summary>
    public GameObject? startButton;

    /// <summary>The second-chance button; its first child is an image whose radial fill counts the offer down.</summary>
    public GameObject? buttonSecondChance;

    public Light? sunLight;

    /// <summary>The terrain stream's container (it carries the terrain manager).</summary>
    public GameObject? terrainContainer;

    /// <summary>The cave terrain in use while the climber is inside a cave.</summary>
    public GameObject? terrainContainerCave;

    /// <summary>The eagle or volcano that last killed the climber, or none.</summary>
    public GameObject? deathObstacle;

    /// <summary>The cave terrains still available for caves; each is used at most once per run.</summary>
    public List<GameObject> cavePackets = new();

    public GameObject? iconThumb;
    public GameObject? iconWarning;
    public GameObject? buttonChooseChar;
    public GameObject? snowEffect;
    public GameObject? caveEffect;
    public GameObject? caveBg;

    public IRunProgress? progressBar;

    /// <summary>Height from the climber's start to the finish flag in level mode; 0 in endless mode (no progress shown).</summary>
    public float levelLength;

    public FinishFlag? finishFlag;

    /// <summary>The screenshot taken at death, for sharing.</summary>
    public Texture2D? screenShotTex;

    /// <summary>The cave entrance last entered.</summary>
    public GameObject? caveEntrance;

    /// <summary>The breaking ice the body last landed on.</summary>
    public BreakingIce? breakingIce;

    /// <summary>The run is in progress: started and not finished.</summary>
    public bool gameStarted;

    /// <summary>The second chance has been offered in this run.</summary>
    public bool secondChanceUsed;

    /// <summary>The template the icicle pool is filled from.</summary>
    public string icicleTemplate = Icicle.TemplateName;

    public ObjectPool? iciclesPool;

    /// <summary>Index of the selected character: the prefix of the per-character sound keys.</summary>
    public int currentChar;

    /// <summary>Gem pick-up distance.</summary>
    public float gemRadius = 0.26f;

    public float iceBreakTime = 5f;
    public float icicleFallTime = 5f;
    public float avalancheFallTime = 2f;

    /// <summary>
    /// While the scene has no start button: the first press (or space) starts the run, as the start
    /// button would, and charges nothing.
    /// </summary>
    public bool startOnFirstPress;

    private Hammer? _bodyEnd;
    private Hammer? _hammerEnd;
    private Body? _bodyWatcher;
    private HazardEvents? _events;
    private GameObject? _timers;
    private bool _dying;
    private bool _ended;

    // what the next death comes from, for its log line
    private string _cause = "a fall";
    private bool _finishing;
    private bool _finished;
    private bool _started;
    private int _strikes;
    private int _characterLayer = -1;
    private float _bodyGravity = 1f;

    /// <summary>The run has reached its finish flag (level mode).</summary>
    public bool IsFinished => _finished;

    /// <summary>A death is being handled: the climber is down and not revived yet.</summary>
    public bool IsDying => _dying;

    /// <summary>Strokes made in this run.</summary>
    public int Strikes => _strikes;

    /// <summary>
    /// The object that owns the run's delayed calls. It is not the camera's object, so a menu that
    /// cancels the tweens of that object does not cancel a pending game over or gem count.
    /// </summary>
    public GameObject Timers
    {
        get
        {
            if (_timers == null || !_timers.Exists)
            {
                _timers = new GameObject(Engine, "Run Timers");
            }

            return _timers;
        }
    }

    public void FillReport(IDictionary<string, object?> report)
    {
        RunTally tally = RunTally.Of(Engine);
        int score = _started ? Engine.Store.GetInt(PrefKeys.Score) : tally.LastScore;
        report["score"] = Math.Max(score, _started ? 0 : tally.LastScore);
        report["deaths"] = tally.Deaths;
        report["strikes"] = tally.Strikes;
        report["finished"] = tally.LevelsFinished > 0;
    }

    /// <summary>The start button: the run begins.</summary>
    public void OnStartGame()
    {
        if (_started || _finished)
        {
            return;
        }

        if (startButton != null)
        {
            Engine.Destroy(startButton);
            startButton = null;
        }

        _started = true;
        gameStarted = true;
        RunTally.Of(Engine).Runs++;
        GameObject.SendMessage("GameplayStart");
        AddInt(PrefKeys.GamesPlayed, 1);
        AddInt(PrefKeys.GamesPlayedScore, 1);
        Engine.Log.Info($"run: started ({(LevelMode ? "level " + Engine.Store.GetInt(PrefKeys.Level) : "endless")})");
    }

    /// <summary>The landing's score: the floor of the body's height, kept when higher than the run's best so far.</summary>
    public void UpdateScore()
    {
        RigidBody? body = BodyRb;
        if (body == null)
        {
            return;
        }

        int h = (int)MathF.Floor(body.Position.Y);
        UpdateProgressBar();
        if (Engine.Store.GetInt(PrefKeys.Score) < h)
        {
            Engine.Store.SetInt(PrefKeys.Score, h);
            if (scoreText != null)
            {
                scoreText.Value = Decimal(h);
                Shake(scoreText.GameObject);
            }
        }
    }

    /// <summary>
    /// The level progress: 1 − (finish height − body height) / level length. The signed difference keeps
    /// the value growing past the finish (above 1) and below the start (below 0); the bar clamps what it draws.
    /// </summary>
    public void UpdateProgressBar()
    {
        if (levelLength <= 0f || finishFlag == null || !finishFlag.Exists || BodyRb == null)
        {
            return;
        }

        float progress = 1f - (finishFlag.Transform.Position.Y - BodyRb.Position.Y) / levelLength;
        progressBar?.SetProgress(progress);
    }

    public void RefreshGems()
    {
        if (gemsText != null)
        {
            gemsText.Value = Decimal(Engine.Store.GetInt(PrefKeys.Gems));
        }
    }

    /// <summary>Shows the thumb icon for a second.</summary>
    public void ShowThumb()
    {
        if (iconThumb == null)
        {
            return;
        }

        iconThumb.SetActive(true);
        GameObject thumb = iconThumb;
        Tween.DelayedCall(Timers, 1f, () => thumb.SetActive(false));
    }

    /// <summary>Shows the warning icon and pulses it after <paramref name="delay"/> seconds, then hides it.</summary>
    public void ShowWarning(float delay)
    {
        if (iconWarning == null)
        {
            return;
        }

        iconWarning.SetActive(true);
        iconThumb?.SetActive(false);
        Tween.Cancel(iconWarning);
        GameObject icon = iconWarning;
        Tween.Scale(icon, icon.Transform.LocalScale * 1.2f, 0.05f)
            .SetLoops(10, LoopType.PingPong)
            .SetDelay(Math.Max(0f, delay))
            .SetOnComplete(() => icon.SetActive(false));
    }

    public void HideWarning() => iconWarning?.SetActive(false);

    /// <summary>Every death except the cave exit: the screenshot, the decision a second later, the climber falls, the view stops.</summary>
    public void HandleDie()
    {
        // a body that is already dead books nothing more: one decision, one game over per death
        if (_dying || character == null)
        {
            return;
        }

        _dying = true;
        RunTally tally = RunTally.Of(Engine);
        tally.Deaths++;
        Engine.Log.Info($"run: died of {_cause} at score {Engine.Store.GetInt(PrefKeys.Score)} (deaths {tally.Deaths})");
        _cause = "a fall";

        HideWarning();
        Tween.DelayedCall(Timers, 0.1f, () => StartRoutine(nameof(CaptureScreen)));
        GetComponent<IRunMenu>()?.HideSettingsButton();
        Tween.DelayedCall(Timers, DeathDecisionSeconds, DecideAfterDeath);
        character.HandleDie();
        CameraManager? follower = Follower;
        if (follower != null)
        {
            follower.mainCharacter = null;
        }

        character.hammer?.SetActive(false);
        Haptic(HapticStrength.Heavy);
    }

    /// <summary>Shows the second-chance button and counts 5 s down on its radial fill; at the end the run is over.</summary>
    public void OfferSecondChance()
    {
        secondChanceUsed = true;
        if (buttonSecondChance == null)
        {
            Engine.Log.Warning($"{this}: no second-chance button; the run ends");
            EndRun();
            return;
        }

        GameObject button = buttonSecondChance;
        button.SetActive(true);
        Image? fill = button.Transform.GetChild(0)?.GameObject.GetComponent<Image>();
        if (fill != null)
        {
            fill.FillAmount = 0f;
        }

        Engine.Log.Info("run: second chance offered");
        Tween.Value(button, 0f, 1f, SecondChanceSeconds, v =>
            {
                if (fill != null)
                {
                    fill.FillAmount = v;
                }
            })
            .SetOnComplete(() =>
            {
                button.SetActive(false);
                EndRun();
            });
    }

    /// <summary>The offer's refusal.</summary>
    public void DeclineSecondChance()
    {
        if (buttonSecondChance != null)
        {
            Tween.Cancel(buttonSecondChance);
            buttonSecondChance.SetActive(false);
        }

        EndRun();
    }

    /// <summary>The offer taken: clear what killed the climber, then show the video; its reward revives.</summary>
    public void OnSecondChance()
    {
        if (deathObstacle != null && deathObstacle.Exists)
        {
            Engine.Destroy(deathObstacle);
        }

        deathObstacle = null;
        GameObject? surface = character?.currentSurface;
        if (surface != null && surface.Exists)
        {
            surface.GetComponentInChildren<Eagle>(includeInactive: true)?.Kill();
            Volcano? volcano = surface.GetComponentInChildren<Volcano>(includeInactive: true);
            if (volcano != null)
            {
                volcano.StopAllRoutines();
                Animator? animator = volcano.GetComponentInChildren<Animator>(includeInactive: true);
                animator?.SetTrigger("idle");
                animator?.Stop();
            }

            particlesCharSmoke?.GameObject.SetActive(false);
        }

        if (buttonSecondChance != null)
        {
            Tween.Cancel(buttonSecondChance);
            buttonSecondChance.SetActive(false);
        }

        Engine.Store.SetString(PrefKeys.AdReward, RewardPayout.Revive);
        ISecondChanceVideo? video = SecondChanceVideo;
        if (video == null || !video.IsSecondChanceReady)
        {
            // nothing to show: the offer is gone, so the run ends rather than stay dead for ever
            Engine.Log.Info("run: no second-chance video to show; game over");
            EndRun();
            return;
        }

        // the reward dispatch revives the climber; a video that fails or closes early ends the run
        video.ShowSecondChance(rewarded =>
        {
            if (rewarded)
            {
                Revive();
            }
            else
            {
                Engine.Log.Info("run: second-chance video closed without its reward; game over");
                EndRun();
            }
        });
    }

    /// <summary>The paid second chance: the climber stands again on its last pose and the run goes on.</summary>
    public void Revive()
    {
        if (!_dying || character == null)
        {
            return;
        }

        character.Revive();
        OnRevived();
    }

    protected override void Awake()
    {
        GlobalManager.GetInstance(Engine);
        // a stored index outside the characters is read as the nearest one, with a log line
        currentChar = Progression.CharacterPicker.StoredCharacter(Engine);
        DressClimber();
    }

    protected override void Start()
    {
        Engine.Store.SetString(PrefKeys.AdReward, string.Empty);

        var poolParent = new GameObject(Engine, IciclesPoolName);
        iciclesPool = new ObjectPool(Engine, icicleTemplate, IciclesPoolSize, poolParent.Transform);

        AssembleCourse();
        if (LevelMode)
        {
            FindFinish();
        }

        if (character == null)
        {
            Engine.Log.Error($"{this}: no climber; the run takes no input");
        }
        else
        {
            Subscribe();
        }

        FadeIn();
        SweepSun();

        Engine.Store.SetInt(PrefKeys.Score, 0);
        if (scoreText != null)
        {
            scoreText.Value = "0";
        }

        RefreshGems();
        PlaySound("gameStart");

        progressBar?.SetText(Decimal(Engine.Store.GetInt(PrefKeys.Level)));
        if (levelLength > 0f)
        {
            progressBar?.SetBestMark(Engine.Store.GetInt(PrefKeys.BestScore) / levelLength);
        }

        if (caveEffect != null)
        {
            CaveEffect? effect = caveEffect.GetComponent<CaveEffect>();
            if (effect != null)
            {
                effect.switchEnvironment = SwitchCaveEnvironment;
            }
        }
    }

    protected override void Update()
    {
        ClimberValues flags = ClimberValues.Of(Engine);
        if (flags.hitEagle)
        {
            // whether or not the run has started
            _cause = "an eagle";
            HandleDie();
            PlaySound("hitIcicleGround");
            PlaySound(currentChar + "charOugh");
            flags.hitEagle = false;
        }

        if (character == null)
        {
            return;
        }

        if (_dying && character.state == State.Idle)
        {
            OnRevived();
        }

        InputState input = Engine.Input;
        bool pressed = input.PointerDown || input.GetKeyDown(Key.Space);
        float screenHeight = Screen.Of(Engine).Height;
        bool inPressArea = input.PointerPosition.Y < PressAreaShare * screenHeight;
        if (!gameStarted)
        {
            if (startOnFirstPress && pressed && inPressArea && !_started && !_finished)
            {
                OnStartGame();
            }

            return;
        }

        if (inPressArea && pressed && character.state == State.Idle)
        {
            character.StartCharge();
        }

        bool released = input.PointerUp || input.GetKeyUp(Key.Space);
        if (released && character.state == State.Charge)
        {
            PlaySound(currentChar + "hammerHit");
            character.Hit();
            _strikes++;
            RunTally.Of(Engine).Strikes++;
            AddInt(PrefKeys.Hits, 1);
            GameObject.SendMessage("ReportHits");
        }

        if (input.GetKeyDown(Key.Escape))
        {
            Engine.Quit();
        }
    }

    protected override void FixedUpdate()
    {
        if (!gameStarted || character == null)
        {
            return;
        }

        InputState input = Engine.Input;
        if ((input.PointerHeld || input.GetKey(Key.Space)) && character.state == State.Charge)
        {
            character.Charge();
        }
    }

    protected override void OnDestroy()
    {
        if (_bodyEnd != null)
        {
            _bodyEnd.HitGround -= BodyHitsGround;
        }

        if (_hammerEnd != null)
        {
            _hammerEnd.HitGround -= HammerHitsGround;
        }

        if (_bodyWatcher != null)
        {
            _bodyWatcher.HitVolcano -= VolcanoHitBody;
        }

        if (character != null)
        {
            character.CastParticles -= Splash;
        }

        if (_events != null)
        {
            _events.IcicleHit -= IcicleHit;
            _events.AvalancheHit -= AvalancheHit;
            _events.EagleHit -= EagleHit;
            _events.GemHit -= GemTaken;
        }
    }

    /// <summary>Level mode: the stored flag "levelMode".</summary>
    private bool LevelMode => Engine.Store.GetBool(PrefKeys.LevelMode);

    private RigidBody? BodyRb => character?.body?.GetComponent<RigidBody>();

    private CameraManager? Follower => GetComponent<CameraManager>() ?? Camera.Main(Engine)?.GetComponent<CameraManager>();

    /// <summary>The second-chance video of the ad wrapper on the object "Ads": asked of and shown on its one network.</summary>
    private ISecondChanceVideo? SecondChanceVideo
    {
        get
        {
            if (GlobalManager.GetInstance(Engine).adsManager is ISecondChanceVideo held && (held as Component)?.Exists != false)
            {
                return held;
            }

            GameObject? ads = Engine.Find(GlobalManager.AdsObjectName);
            return ads?.Components.OfType<ISecondChanceVideo>().FirstOrDefault();
        }
    }

    /// <summary>
    /// A revive, by whoever paid it: the body gets back the layer and gravity it had before an
    /// avalanche carried it off, the camera follows again, and the death is over.
    /// </summary>
    private void OnRevived()
    {
        _dying = false;
        _ended = false;
        character.hammer?.SetActive(true);
        if (character.body != null)
        {
            if (_characterLayer >= 0)
            {
                character.body.Layer = _characterLayer;
            }

            RigidBody? body = BodyRb;
            if (body != null)
            {
                body.GravityScale = _bodyGravity;
            }
        }

        CameraManager? follower = Follower;
        if (follower != null)
        {
            follower.mainCharacter = character.body;
        }

        // the lava's smoke went with the death: a climber thrown clear of the slope had no surface
        // for the offer to put it out on
        particlesCharSmoke?.GameObject.SetActive(false);

        // the death hid the pause button; a run that goes on can be paused again
        GetComponent<IRunMenu>()?.ShowSettingsButton();
        Engine.Log.Info("run: revived");
    }

    /// <summary>The climber wears the stored character's model, in the old model's place.</summary>
    private void DressClimber()
    {
        if (character == null || character.model == null)
        {
            return;
        }

        string name = CharModelPrefix + Decimal(currentChar);
        GameObject? copy = Engine.Templates.Instantiate(name);
        CharacterModel? model = copy?.GetComponent<CharacterModel>();
        if (copy == null || model == null)
        {
            Engine.Log.Warning($"{this}: character model {name} is {(copy == null ? "not registered" : "missing its CharacterModel")}; the climber keeps its model");
            Engine.Destroy(copy);
            return;
        }

        Transform old = character.model.Transform;
        copy.Transform.SetParent(old.Parent, keepWorld: false);
        copy.Transform.LocalRotation = old.LocalRotation;
        copy.Transform.LocalPosition = old.LocalPosition;
        copy.Transform.LocalScale = old.LocalScale;
        Engine.Destroy(character.model.GameObject);
        character.model = model;
        Engine.Log.Info($"run: the climber wears {name}; its voice keys are {currentChar}hammerHit, {currentChar}charOugh, {currentChar}scream and the rest");
    }

    private void Subscribe()
    {
        _events = HazardEvents.Of(Engine);
        _events.EagleHit += EagleHit;
        character.CastParticles += Splash;

        // subscribed before the climber subscribes its own hammer reaction, so this one runs first
        _bodyEnd = character.body?.GetComponent<Hammer>();
        _hammerEnd = character.hammer?.GetComponent<Hammer>();
        if (_bodyEnd != null)
        {
            _bodyEnd.HitGround += BodyHitsGround;
        }

        if (_hammerEnd != null)
        {
            _hammerEnd.HitGround += HammerHitsGround;
        }

        _bodyWatcher = character.body?.GetComponent<Body>();
        if (_bodyWatcher != null)
        {
            _bodyWatcher.HitVolcano += VolcanoHitBody;
        }

        _events.GemHit += GemTaken;
        _events.IcicleHit += IcicleHit;
        _events.AvalancheHit += AvalancheHit;

        // a climber that started first has subscribed already: its reaction must still come second
        character.HearHammerLast();

        if (character.body != null)
        {
            _characterLayer = character.body.Layer;
            _bodyGravity = BodyRb?.GravityScale ?? 1f;
        }
    }

    /// <summary>The finish flag of the level, the height to climb, and the flag's piece left to the stream to show.</summary>
    private void FindFinish()
    {
        if (terrainContainer == null)
        {
            return;
        }

        FinishFlag? flag = terrainContainer.GetComponentInChildren<FinishFlag>(includeInactive: true);
        RigidBody? body = BodyRb;
        if (flag == null || body == null)
        {
            Engine.Log.Info("run: this level has no finish flag; no progress is shown");
            return;
        }

        finishFlag = flag;
        levelLength = MathF.Abs(flag.Transform.Position.Y - body.Position.Y);
        flag.Transform.Parent?.GameObject.SetActive(false);
        UpdateProgressBar();
    }

    private void FadeIn()
    {
        PostEffect? effect = GetComponent<PostEffect>();
        Graphic? gemsBack = gemsText?.Transform.Parent?.GameObject.GetComponent<Image>();
        AudioSource? music = GetComponentInChildren<AudioSource>(includeInactive: true);
        Tween.Value(GameObject, 1f, 0f, 1f, v =>
            {
                if (effect != null)
                {
                    effect.intensity = v;
                }

                if (gemsBack != null)
                {
                    gemsBack.Color = Color.White.WithAlpha(1f - v);
                }

                if (music != null)
                {
                    music.Volume = 1f - v;
                }
            })
            .SetEase(Ease.OutQuad)
            .SetOnComplete(() =>
            {
                if (effect != null)
                {
                    effect.Enabled = false;
                }
            });
    }

    private void SweepSun()
    {
        if (sunLight == null)
        {
            return;
        }

        GameObject sun = sunLight.GameObject;
        Vector3 rest = sun.Transform.EulerAngles;
        sun.Transform.EulerAngles = new Vector3(-35f, 85f, 166f);
        Tween.Rotate(sun, rest, 3f).SetEase(Ease.OutQuad);
    }

    private void DecideAfterDeath()
    {
        if (!_dying)
        {
            return;
        }

        int best = Engine.Store.GetInt(PrefKeys.BestScore);
        int score = Engine.Store.GetInt(PrefKeys.Score);
        ISecondChanceVideo? video = SecondChanceVideo;
        if (!secondChanceUsed && best / 2 < score && video != null && video.IsSecondChanceReady)
        {
            OfferSecondChance();
        }
        else
        {
            EndRun();
        }
    }

    /// <summary>The run is over: the menu books the score and shows the game-over screen.</summary>
    private void EndRun()
    {
        // one game over per death, however the offer ended
        if (_ended)
        {
            return;
        }

        _ended = true;
        RunTally tally = RunTally.Of(Engine);
        tally.LastScore = Engine.Store.GetInt(PrefKeys.Score);
        Engine.Log.Info($"run: game over at score {tally.LastScore} after {_strikes} strikes");
        terrainContainer?.SendMessage("GameOver");
        GameObject.SendMessage("GameOver");
    }

    /// <summary>The level's finish: the next level is set up, and the climber celebrates and is paid.</summary>
    private IEnumerator OnFinish()
    {
        GameObject.SendMessage("LevelComplete");
        gameStarted = false;
        int level = Engine.Store.GetInt(PrefKeys.Level);
        int maxLevel = GlobalValues.Of(Engine).maxLevel;
        if (level < maxLevel)
        {
            Engine.Store.SetInt(PrefKeys.Level, level + 1);
        }
        else
        {
            GlobalManager.SetLevelMode(Engine, false);
        }

        // the next level's marks start afresh: the average divides the runs' total by the runs
        // counted since this finish, so both restart together
        Engine.Store.SetInt(PrefKeys.BestScore, 0);
        Engine.Store.SetInt(PrefKeys.LastScore, 0);
        Engine.Store.SetInt(PrefKeys.GamesPlayedScore, 0);
        Engine.Store.SetInt(PrefKeys.TotalScore, 0);

        RunTally tally = RunTally.Of(Engine);
        tally.LevelsFinished++;

        PlaySound("won");
        character.body?.GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger("win");
        yield return new WaitForSeconds(1f);
        character.state = State.Won;

        // the landing that reached the flag has scored by now
        tally.LastScore = Engine.Store.GetInt(PrefKeys.Score);
        Engine.Log.Info($"run: level {level} finished at score {tally.LastScore} after {_strikes} strikes");
        yield return new WaitForSeconds(1f);
        AddInt(PrefKeys.Gems, LevelRewardGems);
        RefreshGems();
        PlaySound("gemCollected");
    }

    /// <summary>The screen at death, below the game-over panel's top edge, kept for sharing.</summary>
    private IEnumerator CaptureScreen()
    {
        yield return WaitForEndOfFrame.Instance;
        Screen screen = Screen.Of(Engine);
        float y = GameOverPanelTop();

        // the rectangle stays on the screen whatever the panel's offset
        int width = Math.Max(1, (int)screen.Width);
        int height = Math.Clamp((int)MathF.Round(screen.Height + y), 1, Math.Max(1, (int)screen.Height));
        screenShotTex = ScreenCapture.Capture(Engine, new Rect(0, 0, width, height));
    }

    /// <summary>The top offset of the game-over panel's parent rectangle; 0 while no menu provides one.</summary>
    private float GameOverPanelTop()
    {
        GameObject? panel = Engine.Find("GameOverPanel");
        RectTransform? parent = panel?.Transform.Parent as RectTransform;
        return parent?.OffsetMax.Y ?? 0f;
    }

    private void AddInt(string key, int amount) => Engine.Store.SetInt(key, Engine.Store.GetInt(key) + amount);

    /// <summary>Plays a sound key through the global manager's sound table.</summary>
    private void PlaySound(string key) => GlobalValues.Of(Engine).sfx.PlaySound(key);

    private void Haptic(HapticStrength strength)
    {
        if (!Engine.Store.GetBool(PrefKeys.NoVibro))
        {
            Haptics.Of(Engine).Impact(strength);
        }
    }

    private static void Shake(GameObject target) => target.GetComponent<Animator>()?.SetTrigger("shake");

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
