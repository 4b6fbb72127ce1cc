using System.Numerics;
using Frostpeak.Game.Ads;
using Frostpeak.Game.Audio;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Game.Tests.Climber;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Tests.Run;

/// <summary>
/// A run on a tiny course: the climber rig's run controller with the parts a run needs (the manager
/// with its sound table and the "Ads" wrapper on the simulated network, the score and gem labels, the
/// second-chance button with its fill, an icicle template), every sound clip registered as a short
/// silence so that what plays can be heard, and an ear and a message recorder on the camera's object.
/// </summary>
internal sealed class RunRig : IDisposable
{
    private RunRig(ClimberRig climber)
    {
        Climber = climber;
    }

    public ClimberRig Climber { get; }

    public Engine Engine => Climber.Engine;

    public LevelManager Level => Climber.Level;

    public Character Character => Climber.Character;

    public SoundEar Ear { get; private set; } = null!;

    public MessageRecorder Messages { get; private set; } = null!;

    public AdNetwork Network => AdNetwork.Of(Engine);

    public RunTally Tally => RunTally.Of(Engine);

    /// <summary>A run standing at <paramref name="bodyStart"/> on the pieces the callback adds; started unless told otherwise.</summary>
    public static RunRig Create(Vector2 bodyStart, Action<ClimberRig>? terrain = null, AdMode ads = AdMode.Fill, bool start = true)
    {
        RunRig? rig = null;
        ClimberRig climber = ClimberRig.Create(bodyStart, r =>
        {
            Engine e = r.Engine;
            AdNetwork.Of(e).Mode = ads;
            foreach (string clip in SfxTable.ClipNames)
            {
                e.Clips.Register(new AudioClip(clip, new float[1000], sampleRate: 100));
            }

            e.Templates.Register(GlobalManager.TemplateName, en =>
            {
                var root = new GameObject(en, GlobalManager.TemplateName);
                root.AddComponent<GlobalManager>();
                root.AddComponent<SfxModule>();
                new GameObject(en, GlobalManager.AdsObjectName, root.Transform).AddComponent<AdsManager>();
                return root;
            });
            e.Templates.Register(Icicle.TemplateName, en =>
            {
                var icicle = new GameObject(en, Icicle.TemplateName);
                icicle.AddComponent(new RigidBody { Kind = BodyKind.Dynamic, FreezeRotation = true });
                icicle.AddComponent(new CircleCollider { Radius = 0.15f, IsTrigger = true });
                icicle.AddComponent<Icicle>();
                return icicle;
            });
            e.Layers.Define(LevelManager.AvalancheLayer);
            terrain?.Invoke(r);
        });

        rig = new RunRig(climber);
        Engine engine = climber.Engine;
        LevelManager level = climber.Level;
        level.gameStarted = false;
        GameObject camera = level.GameObject;
        rig.Ear = camera.AddComponent<SoundEar>();
        rig.Messages = camera.AddComponent<MessageRecorder>();

        level.scoreText = new GameObject(engine, "Score", isRect: true).AddComponent(new Text());
        level.gemsText = new GameObject(engine, "Gems", isRect: true).AddComponent(new Text());
        var button = new GameObject(engine, "SecondChance", isRect: true);
        new GameObject(engine, "Fill", button.Transform, isRect: true).AddComponent(new Image { Type = ImageType.Filled });
        button.SetActive(false);
        level.buttonSecondChance = button;

        climber.Step(2);
        if (start)
        {
            level.OnStartGame();
            climber.Step();
        }

        return rig;
    }

    public void Step(int frames = 1) => Climber.Step(frames);

    public void StepSeconds(double seconds) => Climber.Host.StepSeconds(seconds);

    public int StepUntil(Func<bool> condition, int maxFrames) => Climber.StepUntil(condition, maxFrames);

    /// <summary>Plants the hammer up-slope to the right by hand, so the body vaults and lands on what lies below it.</summary>
    public void VaultFromHere()
    {
        Character c = Character;
        c.state = State.Hit;
        c.hammerStartTime = Engine.WallClock.Now;
        Climber.HammerRb.Position = Climber.BodyRb.Position + new Vector2(1.2f, 0.4f);
        Climber.Joint.Distance = Vector2.Distance(Climber.BodyRb.Position, Climber.HammerRb.Position);
        c.HammerHitsGround(new Collision(Anchor, Climber.HammerSolid, Array.Empty<ContactPoint>()));
    }

    /// <summary>An ice block far off for <see cref="VaultFromHere"/>'s planted hammer; call in the terrain callback.</summary>
    public static void AddAnchor(ClimberRig r) => r.Flat(TerrainType.Ice, 40f, 41f, 0f);

    public Collider Anchor => Climber.Pieces.First(p => p.Transform.Position.X == 0f && p.Points[0].X == 40f);

    /// <summary>The clip the sound table plays for a key.</summary>
    public static string ClipOf(string key) => SfxTable.Entries.First(e => e.Key == key).Clip;

    public bool Heard(string key) => Ear.Heard.Contains(ClipOf(key));

    public int TimesHeard(string key) => Ear.Heard.Count(c => c == ClipOf(key));

    public void Dispose() => Climber.Dispose();
}

/// <summary>Records every clip that starts on the manager's sources, in order, once per start.</summary>
internal sealed class SoundEar : Component
{
    private readonly Dictionary<AudioSource, AudioClip?> _playing = new();

    public List<string> Heard { get; } = new();

    public override int ExecutionOrder => 1000;

    protected override void Update() => Listen();

    protected override void LateUpdate() => Listen();

    private void Listen()
    {
        GlobalManager? manager = GlobalValues.Of(Engine).instance;
        if (manager == null)
        {
            return;
        }

        foreach (AudioSource s in manager.GameObject.GetComponents<AudioSource>())
        {
            AudioClip? now = s.IsPlaying ? s.Clip : null;
            _playing.TryGetValue(s, out AudioClip? before);
            if (now != null && (before != now || !ReferenceEquals(before, now)))
            {
                Heard.Add(now.Name);
            }

            _playing[s] = now;
        }
    }
}

/// <summary>Counts the run's broadcast messages as the menu would hear them.</summary>
internal sealed class MessageRecorder : Component
{
    public List<(string Message, double At)> Received { get; } = new();

    public int Count(string message) => Received.Count(r => r.Message == message);

    public void GameplayStart() => Received.Add((nameof(GameplayStart), Engine.Time.Time));

    public void GameOver() => Received.Add((nameof(GameOver), Engine.Time.Time));

    public void LevelComplete() => Received.Add((nameof(LevelComplete), Engine.Time.Time));
}
