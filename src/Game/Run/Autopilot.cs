using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Kelp;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Run;

/// <summary>
/// Plays like a player would, through the space key: once the climber stands still it surveys every
/// charge length on the slope ahead (<see cref="StrikePlanner"/>), presses, holds for the chosen
/// number of physics steps and releases. It prefers the highest climb whose neighbouring lengths would
/// bite too, so a small miss still holds, and on a flat shelf the landing furthest along; a strike that bounces or does not move the climber marks that
/// length as bad for the spot and the next try picks another. Used for the demo and to check that a
/// slope can be climbed.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>The engine setting that turns the autopilot on ("true").</summary>
    public const string Setting = "autoplay";

    /// <summary>The engine setting ("true") that makes the autopilot take the second chance when offered.</summary>
    public const string ReviveSetting = "autoplayRevive";

    /// <summary>The engine setting giving <see cref="releaseJitterSteps"/> (a number; none or 0: exact).</summary>
    public const string JitterSetting = "autoplayJitter";

    /// <summary>The engine setting ("true") that makes the autopilot go on from the level-complete panel into the next level.</summary>
    public const string NextLevelSetting = "autoplayLevels";

    public Character character = null!;

    /// <summary>The run it plays: started as a player would, and answered at a death; none in a lab.</summary>
    public LevelManager? level;

    /// <summary>Take the second chance when offered, rather than decline it.</summary>
    public bool takeSecondChance;

    /// <summary>Press the level-complete panel's play button, rather than stay at the panel once the level is done.</summary>
    public bool goOnToNextLevel;

    /// <summary>Seconds to stand after landing before the next press, as a player would.</summary>
    public float pauseSeconds = 0.35f;

    /// <summary>Neighbouring charge lengths (each side) that must bite too for a plan to count as safe.</summary>
    public int margin = 2;

    /// <summary>Smallest height a stroke must gain to be worth it.</summary>
    public float minimumGain = 0.2f;

    /// <summary>
    /// Spread (standard deviation, in physics steps of 0.02 s) of a human's release timing: each
    /// release comes that much early or late at random, so a narrow target is missed now and then.
    /// 0 releases exactly when planned.
    /// </summary>
    public float releaseJitterSteps;

    /// <summary>Seconds a player takes to press start, to answer the second-chance offer, and to restart after a game over.</summary>
    public const float StartSeconds = 0.6f;
    public const float AnswerSeconds = 0.8f;
    public const float RestartSeconds = 2f;

    /// <summary>Seconds from the finish to the level-complete panel's play button (the panel shows 2 s after the finish).</summary>
    public const float NextLevelSeconds = 3.5f;

    /// <summary>Seconds a player looks at a full-screen card over the panel before closing it.</summary>
    public const float CardSeconds = 2f;

    private const float SameSpotDistance = 0.05f;

    /// <summary>Volcanoes closer than this are watched; when in an ejection their lava is out, and how big the column is.</summary>
    private const float VolcanoWatchDistance = 9f;
    private const double LavaFromSeconds = 0.7;
    private const double LavaUntilSeconds = 2.1;
    // the body reaches about 0.45 round its origin, and the landing settle lifts it a little more
    private const float LavaMargin = 0.9f;
    private const int MaxTriesPerSpot = 12;

    /// <summary>Eagles closer than this are watched; a body passing nearer than the margin to one is caught (talons 0.75 and the body's half height).</summary>
    private const float EagleWatchDistance = 9f;
    private const float EagleMargin = 1.5f;

    /// <summary>Seconds the autopilot waits at one spot for a gap between eruptions before it takes its chance.</summary>
    private const double LavaPatienceSeconds = 10;
    private const double PressTimeoutSeconds = 0.5;

    // Gains this close count as the same height; a landing this much further along counts as further.
    private const float NearTie = 0.15f;
    private const float ShelfStep = 0.1f;

    private readonly HashSet<int> _failed = new();
    private StrikePlanner? _planner;
    private Phase _phase;
    private double _idleSince;
    private double _pressedAt;
    private int _targetSteps;
    private int _plannedSteps;
    private int _chargeSteps;
    private bool _holding;
    private Vector2 _strikeFrom;
    private Vector2 _spot = new(float.NaN, float.NaN);
    private int _triesHere;
    private double _readySince;
    private double? _offerSeen;
    private List<Volcano>? _volcanoes;
    private List<Eagle>? _eagles;
    private bool _restarting;
    private IRandomSource? _timing;
    private Vector2 _lavaWaitSpot = new(float.NaN, float.NaN);
    private double _lavaWaitSince;

    private enum LavaRisk
    {
        None,
        NotNow,
        Never,
    }

    private enum Phase
    {
        Waiting,
        Charging,
        Striking,
    }

    /// <summary>Physics steps of the charge the autopilot means to release after (0 while not charging).</summary>
    public int TargetSteps => _phase == Phase.Charging ? _targetSteps : 0;

    /// <summary>The plan of the strike under way or last made, for the lab's overlay and for tests.</summary>
    public StrikePlan? LastPlan { get; private set; }

    /// <summary>Strikes released so far.</summary>
    public int Strikes { get; private set; }

    /// <summary>Strikes that came back without moving the climber.</summary>
    public int Bounces { get; private set; }

    /// <summary>The planner foreseeing this autopilot's strokes (none before its start).</summary>
    public StrikePlanner? Planner => _planner;

    // after the run controller's fixed step, so the count matches the charge steps it made
    public override int ExecutionOrder => 50;

    protected override void Start()
    {
        if (character == null)
        {
            Engine.Log.Error($"{this}: no climber to play; the autopilot does nothing");
            Enabled = false;
            return;
        }

        _planner = new StrikePlanner(Engine, character);
        _idleSince = Engine.Time.Time;
        _readySince = Engine.Time.Time;
        if (Engine.Settings.TryGetValue(JitterSetting, out string? jitter)
            && float.TryParse(jitter, NumberStyles.Float, CultureInfo.InvariantCulture, out float steps) && steps > 0f && float.IsFinite(steps))
        {
            releaseJitterSteps = steps;
        }

        if (releaseJitterSteps > 0f)
        {
            // its own stream, seeded once from the game's, so the timing errors repeat with the seed
            _timing = new SeededRandom(Engine.Random.Range(int.MinValue, int.MaxValue));
        }
    }

    protected override void FixedUpdate()
    {
        if (_phase == Phase.Charging && _holding && character.state == State.Charge)
        {
            _chargeSteps++;
        }
    }

    protected override void Update()
    {
        if (character == null || _planner == null)
        {
            return;
        }

        if (level != null && !RunInProgress())
        {
            Hold(false);
            return;
        }

        if (character.state is State.Dead or State.Won)
        {
            Hold(false);
            return;
        }

        switch (_phase)
        {
            case Phase.Waiting:
                Wait();
                break;
            case Phase.Charging:
                ChargeUntilTarget();
                break;
            case Phase.Striking:
                FollowStrike();
                break;
        }
    }

    protected override void OnDisable() => Hold(false);

    /// <summary>The menu's game over: a player would restart, so the scene is loaded afresh.</summary>
    public void GameOver() => GoOnAfter(RestartSeconds);

    /// <summary>The menu's level complete: the next level loads as the panel's play button does, or the autopilot stays at the panel.</summary>
    public void LevelComplete()
    {
        if (!goOnToNextLevel)
        {
            Engine.Log.Info("autopilot: the level is done; it stays at the level-complete panel");
            return;
        }

        GoOnAfter(NextLevelSeconds);
    }

    /// <summary>Leaves the finished run for the next one, once, after the given seconds.</summary>
    private void GoOnAfter(float seconds)
    {
        if (level == null || _restarting)
        {
            return;
        }

        _restarting = true;
        Tween.DelayedCall(level.Timers, seconds, GoOn);
    }

    private void GoOn()
    {
        // a full-screen card over the panel is closed first, as a player would, or it would stay
        // over the next run
        if (CardUp() != null)
        {
            Tween.DelayedCall(level!.Timers, CardSeconds, () =>
            {
                CloseCard();
                GoOn();
            });
            return;
        }

        // through the menu when there is one, as the panels' buttons do
        IGameplayMenu? menu = GetComponent<IGameplayMenu>();
        if (menu != null)
        {
            menu.GoToStart();
        }
        else
        {
            Engine.LoadScene(Engine.ActiveScene);
        }
    }

    /// <summary>
    /// An ad card over the start screen (the interstitial of the way back): a player waits for its
    /// cross and taps it before pressing start. True while one is up.
    /// </summary>
    private bool WaitOutInterstitial()
    {
        AdNetwork ads = AdNetwork.Of(Engine);
        if (!ads.IsShowing)
        {
            return false;
        }

        if (ads.ShowingKind == AdCardKind.Interstitial && ads.CardClosable)
        {
            Engine.Log.Info("autopilot: closes the interstitial");
            ads.PressClose();
        }

        return true;
    }

    /// <summary>The taps of the cross-promotion card that is up, or none.</summary>
    private KelpPanelClicks? CardUp()
    {
        GameObject? card = (CrossPromoDelegate.FindManager(Engine)?.displayer as KelpDisplayer)?.currentPanel;
        return card != null && card.Exists && card.ActiveInHierarchy ? card.GetComponent<KelpPanelClicks>() : null;
    }

    /// <summary>Closes the cross-promotion card that is up, by its close button's action; false when none is up.</summary>
    private bool CloseCard()
    {
        KelpPanelClicks? clicks = CardUp();
        if (clicks == null)
        {
            return false;
        }

        Engine.Log.Info("autopilot: closes the cross-promotion card");
        clicks.OnVoidClick();
        return true;
    }

    /// <summary>Starts the run, answers the second chance; false while there is nothing to climb.</summary>
    private bool RunInProgress()
    {
        LevelManager run = level!;
        double now = Engine.Time.Time;
        if (!run.gameStarted)
        {
            bool atStart = !run.IsFinished && !_restarting && run.Strikes == 0 && !run.IsDying;

            // a card that came up over the start screen goes first (an ad card may hold game time still)
            if (atStart && (CloseCard() || WaitOutInterstitial()))
            {
                _readySince = now;
                return false;
            }

            if (atStart && now - _readySince >= StartSeconds)
            {

                // a player starts with a click, whose release finishes the first-start tutorial (and
                // with it the first start's gem grant at every load); the autopilot presses no pointer
                Engine.Store.SetBool(PrefKeys.TutorialFinished, true);
                run.OnStartGame();
            }

            return false;
        }

        GameObject? offer = run.buttonSecondChance;
        if (offer != null && offer.ActiveInHierarchy)
        {
            _offerSeen ??= now;
            if (now - _offerSeen.Value >= AnswerSeconds)
            {
                _offerSeen = null;
                if (takeSecondChance)
                {
                    Engine.Log.Info("autopilot: takes the second chance");
                    run.OnSecondChance();
                }
                else
                {
                    Engine.Log.Info("autopilot: declines the second chance");
                    run.DeclineSecondChance();
                }
            }

            return false;
        }

        return true;
    }

    private void Wait()
    {
        if (character.state != State.Idle)
        {
            _idleSince = Engine.Time.Time;
            return;
        }

        if (Engine.Time.Time - _idleSince < pauseSeconds)
        {
            return;
        }

        Vector2 here = BodyPosition();
        if (!(Vector2.Distance(here, _spot) < SameSpotDistance))
        {
            _spot = here;
            _failed.Clear();
            _triesHere = 0;
        }

        _targetSteps = Choose();
        if (_targetSteps == 0)
        {
            // wait a little and look again
            _idleSince = Engine.Time.Time - pauseSeconds + 0.1;
            return;
        }

        _plannedSteps = _targetSteps;
        _targetSteps = Math.Max(1, _targetSteps + TimingError());

        _triesHere++;
        _chargeSteps = 0;
        _strikeFrom = here;
        _pressedAt = Engine.Time.Time;
        Hold(true);
        _phase = Phase.Charging;
    }

    private void ChargeUntilTarget()
    {
        if (character.state == State.Idle && !_holding)
        {
            _phase = Phase.Waiting;
            return;
        }

        if (character.state != State.Charge)
        {
            // the press reaches the climber on the next frame; one that never does (the pointer
            // resting in the top of the window blocks the key too) is let go and tried again
            if (character.state != State.Idle || Engine.Time.Time - _pressedAt > PressTimeoutSeconds)
            {
                Hold(false);
                _idleSince = Engine.Time.Time;
                _phase = character.state == State.Idle ? Phase.Waiting : Phase.Striking;
            }

            return;
        }

        if (_chargeSteps >= _targetSteps)
        {
            Hold(false);
            Strikes++;
            _phase = Phase.Striking;
            StrikePlan? plan = LastPlan?.ChargeSteps == _plannedSteps ? LastPlan : null;
            string late = _plannedSteps == _targetSteps ? string.Empty : string.Create(CultureInfo.InvariantCulture, $" (meant {_plannedSteps})");
            string foreseen = plan == null
                ? "nothing foreseen, trying"
                : $"foreseen: {(plan.Bites ? "bites" : "meets")} {plan.StruckType?.ToString() ?? "nothing"}, lands on {plan.LandedType?.ToString() ?? "nothing"} {plan.Gain:+0.00;-0.00}";
            Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"autopilot: strike {Strikes} after {_chargeSteps} steps{late} (reach {character.joint?.Distance ?? 0f:0.00}), {foreseen}"));
        }
    }

    private void FollowStrike()
    {
        if (character.state is State.Charge or State.Hit or State.Fly or State.CaveTransition)
        {
            return;
        }

        // back on its feet: either one stroke on, or where it was after a bounce
        if (Vector2.Distance(BodyPosition(), _strikeFrom) < SameSpotDistance)
        {
            Bounces++;
            Engine.Log.Info($"autopilot: strike {Strikes} came back; another reach next");
            for (int d = -1; d <= 1; d++)
            {
                _failed.Add(_targetSteps + d);
            }
        }

        _idleSince = Engine.Time.Time;
        _phase = Phase.Waiting;
    }

    /// <summary>The charge length to try from here: the best safe climb, else any climb, else a length not yet tried.</summary>
    private int Choose()
    {
        int cycle = (int)MathF.Ceiling((character.jointMaxLength - character.jointMinLength) / MathF.Abs(character.jointGrowSpeed)) + 1;
        List<StrikePlan> plans = _planner!.Survey(cycle * 2);
        StrikePlan? best = null;
        _volcanoes ??= new List<Volcano>();
        _volcanoes.Clear();
        Vector2 here = BodyPosition();
        foreach (Volcano v in Engine.FindAll<Volcano>())
        {
            Vector3 at = v.Transform.Position;
            if (v.column != null && Vector2.Distance(new Vector2(at.X, at.Y), here) < VolcanoWatchDistance)
            {
                _volcanoes.Add(v);
            }
        }

        _eagles ??= new List<Eagle>();
        _eagles.Clear();
        foreach (Eagle e in Engine.FindAll<Eagle>())
        {
            Vector3 at = e.Transform.Position;
            if (!e.IsKilled && Vector2.Distance(new Vector2(at.X, at.Y), here) < EagleWatchDistance)
            {
                _eagles.Add(e);
            }
        }

        // an eagle in the way of a climb is struck down first: the hammer meeting the bird kills it
        if (_eagles.Count > 0 && plans.Any(p => p.IsGood(minimumGain) && CrossesEagle(p)))
        {
            StrikePlan? kill = MiddleOfLongestRun(plans, p => !_failed.Contains(p.ChargeSteps) && StrikesEagle(p), minimumRun: 1);
            if (kill != null)
            {
                LastPlan = kill;
                return kill.ChargeSteps;
            }
        }

        // a stroke that lands on the finish flag's piece ends the level: nothing beats it, when a few
        // neighbouring reaches land there too (a lone one is a near miss waiting to happen)
        StrikePlan? finish = MiddleOfLongestRun(plans, p => !_failed.Contains(p.ChargeSteps) && p.Bites && p.Lands && p.LandedOn != null
            && p.LandedOn.GetComponentInChildren<FinishFlag>(includeInactive: true) != null && Lava(p) == LavaRisk.None && !CrossesEagle(p), minimumRun: 3);
        if (finish != null)
        {
            LastPlan = finish;
            return finish.ChargeSteps;
        }

        // inside a cave its spikes are the way out: a stroke landing on them is the one to take
        bool inCave = level?.terrainContainerCave != null && level.terrainContainerCave.Exists && level.terrainContainerCave.ActiveInHierarchy;
        if (inCave)
        {
            StrikePlan? exit = plans.Where(p => !_failed.Contains(p.ChargeSteps) && p.Bites && p.Lands && p.LandedType == TerrainType.Spikes && TerrainPiece.Of(p.LandedOn)?.cave == true)
                .OrderBy(p => p.ChargeSteps)
                .FirstOrDefault();
            if (exit != null)
            {
                LastPlan = exit;
                return exit.ChargeSteps;
            }
        }

        bool waitForLava = false;

        for (int need = margin; need >= 0 && best == null; need--)
        {
            List<StrikePlan> safe = new();
            foreach (StrikePlan p in plans)
            {
                if (_failed.Contains(p.ChargeSteps) || !p.IsGood(minimumGain) || !NeighboursGood(plans, p.ChargeSteps, need) || CrossesEagle(p))
                {
                    continue;
                }

                switch (Lava(p))
                {
                    case LavaRisk.None:
                        safe.Add(p);
                        break;
                    case LavaRisk.NotNow:
                        waitForLava = true;
                        break;
                }
            }

            best = Preferred(safe);
        }

        if (best == null && waitForLava && !OutOfPatience())
        {
            // a good stroke passes a volcano that is about to erupt: wait for the lava to pass
            LastPlan = null;
            return 0;
        }

        if (best == null && waitForLava)
        {
            // the eruptions never leave room for the stroke: take the best one that lands clear of the lava
            best = Preferred(plans.Where(p => !_failed.Contains(p.ChargeSteps) && p.IsGood(minimumGain) && !CrossesEagle(p) && Lava(p) != LavaRisk.Never).ToList());
        }

        if (best == null)
        {
            // nothing foreseen climbs: any bite that keeps out of the lava, else a length not tried here yet
            List<StrikePlan> bites = plans.Where(p => p.Bites && p.Lands && !_failed.Contains(p.ChargeSteps) && p.LandedType != TerrainType.Spikes && !CrossesEagle(p)).OrderByDescending(p => p.Gain).ToList();
            foreach (StrikePlan p in bites)
            {
                LavaRisk risk = Lava(p);
                if (risk == LavaRisk.None)
                {
                    best = p;
                    break;
                }

                waitForLava |= risk == LavaRisk.NotNow;
            }

            if (best == null && waitForLava && !OutOfPatience())
            {
                LastPlan = null;
                return 0;
            }
        }

        LastPlan = best;
        if (best != null)
        {
            return best.ChargeSteps;
        }

        // spread the guesses over the whole cycle, skipping lengths that already came back
        if (_triesHere < MaxTriesPerSpot)
        {
            for (int j = _triesHere; j < _triesHere + cycle; j++)
            {
                int guess = 1 + (j * 17) % Math.Max(1, cycle);
                if (!_failed.Contains(guess))
                {
                    return guess;
                }
            }
        }

        return Engine.Random.Range(1, cycle);
    }

    /// <summary>
    /// The highest climb, or one of about the same height: the one landing furthest along the piece
    /// the highest lands on (on a flat shelf its far edge, from where the next reach may find what
    /// the near end cannot); between landings close together, the shorter charge.
    /// </summary>
    private StrikePlan? Preferred(List<StrikePlan> plans)
    {
        if (plans.Count == 0)
        {
            return null;
        }

        StrikePlan highest = plans.MaxBy(p => p.Gain)!;
        float from = BodyPosition().X;
        StrikePlan? furthest = null;
        foreach (StrikePlan plan in plans)
        {
            bool sameHeight = plan.Gain >= highest.Gain - NearTie && (plan.LandedOn == highest.LandedOn || highest.LandedOn == null);
            if (sameHeight && (furthest == null || MathF.Abs(plan.BodyLanding.X - from) > MathF.Abs(furthest.BodyLanding.X - from) + ShelfStep))
            {
                furthest = plan;
            }
        }

        return furthest ?? highest;
    }

    /// <summary>
    /// Whether a stroke's vault crosses a nearby volcano's lava column: never when it would stand in
    /// it, not now when lava will be in it while the body passes (charge, sweep and vault), else none.
    /// </summary>
    private LavaRisk Lava(StrikePlan plan)
    {
        if (_volcanoes == null || _volcanoes.Count == 0)
        {
            return LavaRisk.None;
        }

        Vector2 body = BodyPosition();
        Vector2 pivot = plan.HammerPlanted;
        float radius = Vector2.Distance(body, pivot);
        float from = MathF.Atan2(body.Y - pivot.Y, body.X - pivot.X);
        float to = MathF.Atan2(plan.BodyLanding.Y - pivot.Y, plan.BodyLanding.X - pivot.X);
        float sweep = from - to;
        while (sweep < 0f)
        {
            sweep += MathF.Tau;
        }

        double now = Engine.Time.Time;
        double passFrom = now + plan.ChargeSteps * 0.02 + 0.1;
        double passUntil = passFrom + 0.4 + sweep * radius / Math.Max(1f, character.hammerSpeed) + 0.4;
        LavaRisk risk = LavaRisk.None;
        foreach (Volcano v in _volcanoes)
        {
            if (!v.Exists || v.column == null)
            {
                continue;
            }

            // the column stands on its piece, tilted with the slope: test in the column's own frame
            Transform frame = v.column.Transform;
            Vector2 centre = v.column.Offset;
            Vector2 half = (v.column is BoxCollider box ? box.Size / 2f : new Vector2(0.45f, 1.6f)) + new Vector2(LavaMargin, LavaMargin);
            bool Inside(Vector2 p)
            {
                Vector3 local = frame.InverseTransformPoint(new Vector3(p, 0f));
                return MathF.Abs(local.X - centre.X) < half.X && MathF.Abs(local.Y - centre.Y) < half.Y;
            }

            if (Inside(plan.BodyLanding))
            {
                return LavaRisk.Never;
            }

            bool crosses = false;
            for (int i = 0; i <= 16 && !crosses; i++)
            {
                float a = from - sweep * i / 16f;
                crosses = Inside(pivot + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }

            if (crosses && LavaDuring(v, passFrom, passUntil))
            {
                risk = LavaRisk.NotNow;
            }
        }

        return risk;
    }

    /// <summary>The hammer's sweep meets a live eagle before the slope: the stroke kills it.</summary>
    private bool StrikesEagle(StrikePlan plan)
    {
        GameObject? struck = plan.Struck?.GameObject;
        return struck != null && struck.Layer == Engine.Layers.NameToLayer(LevelManager.EagleLayer)
            && struck.GetComponentInParent<Eagle>() is { IsKilled: false };
    }

    /// <summary>Whether the body's vault (or where it lands) comes within a live eagle's talons.</summary>
    private bool CrossesEagle(StrikePlan plan)
    {
        if (_eagles == null || _eagles.Count == 0 || !plan.Bites)
        {
            return false;
        }

        Vector2 body = BodyPosition();
        Vector2 pivot = plan.HammerPlanted;
        float radius = Vector2.Distance(body, pivot);
        float from = MathF.Atan2(body.Y - pivot.Y, body.X - pivot.X);
        float to = MathF.Atan2(plan.BodyLanding.Y - pivot.Y, plan.BodyLanding.X - pivot.X);
        float sweep = from - to;
        while (sweep < 0f)
        {
            sweep += MathF.Tau;
        }

        foreach (Eagle e in _eagles)
        {
            if (!e.Exists || e.IsKilled)
            {
                continue;
            }

            Vector3 at3 = e.Transform.Position;
            var at = new Vector2(at3.X, at3.Y);
            for (int i = 0; i <= 24; i++)
            {
                float a = from - sweep * i / 24f;
                if (Vector2.Distance(pivot + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), at) < EagleMargin)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A whole number of steps, normally spread with <see cref="releaseJitterSteps"/>; 0 without jitter.</summary>
    private int TimingError()
    {
        if (_timing == null || releaseJitterSteps <= 0f)
        {
            return 0;
        }

        // Box-Muller: a normal draw from two uniform ones
        float u1 = Math.Max(1e-6f, _timing.Value);
        float u2 = _timing.Value;
        float z = MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(MathF.Tau * u2);
        return (int)MathF.Round(z * releaseJitterSteps);
    }

    /// <summary>True when the volcano's lava may be out at some moment of [from, until] (game seconds).</summary>
    private static bool LavaDuring(Volcano v, double from, double until)
    {
        if (v.LastEjectionTime < 0)
        {
            // not erupting yet: it starts the moment it is seen, so count it as about to
            return true;
        }

        double period = Math.Max(0.5, v.ejectionDelay);
        for (double start = v.LastEjectionTime; start < until + period; start += period)
        {
            double lavaFrom = start + LavaFromSeconds - 0.2;
            double lavaUntil = start + LavaUntilSeconds + 0.3;
            if (lavaFrom < until && lavaUntil > from)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The middle plan of the longest run of consecutive reaches that all pass the test, if that run is long enough.</summary>
    private static StrikePlan? MiddleOfLongestRun(List<StrikePlan> plans, Func<StrikePlan, bool> test, int minimumRun)
    {
        int bestStart = -1;
        int bestLength = 0;
        for (int i = 0; i < plans.Count;)
        {
            if (!test(plans[i]))
            {
                i++;
                continue;
            }

            int j = i;
            while (j + 1 < plans.Count && test(plans[j + 1]))
            {
                j++;
            }

            if (j - i + 1 > bestLength)
            {
                bestLength = j - i + 1;
                bestStart = i;
            }

            i = j + 1;
        }

        return bestLength >= minimumRun ? plans[bestStart + bestLength / 2] : null;
    }

    private bool NeighboursGood(List<StrikePlan> plans, int steps, int need)
    {
        for (int d = -need; d <= need; d++)
        {
            int i = steps - 1 + d;
            if (i < 0 || i >= plans.Count || !plans[i].IsGood(minimumGain * 0.5f))
            {
                return false;
            }

            // a release a step off must not end in lava or in an eagle's talons either
            if (Math.Abs(d) == 1 && (CrossesEagle(plans[i]) || Lava(plans[i]) == LavaRisk.Never))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True once the autopilot has waited for lava at this spot for longer than a player would.</summary>
    private bool OutOfPatience()
    {
        double now = Engine.Time.Time;
        if (!(Vector2.Distance(_lavaWaitSpot, BodyPosition()) < SameSpotDistance))
        {
            _lavaWaitSpot = BodyPosition();
            _lavaWaitSince = now;
        }

        return now - _lavaWaitSince > LavaPatienceSeconds;
    }

    private void Hold(bool held)
    {
        if (_holding == held)
        {
            return;
        }

        _holding = held;
        Engine.Input.FeedKey(Key.Space, held);
    }

    private Vector2 BodyPosition() => character.body.GetComponent<RigidBody>()?.Position ?? Vector2.Zero;
}
