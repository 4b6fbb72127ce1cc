/*
 * Builds the normal gameplay scene, then attaches a component that steers it into one chosen
 * moment. Its Update runs in a fixed order each frame: it starts the run, works through the two
 * steps of the lava flight, accepts a pending second-chance offer, and finally stages the hazard
 * once. The staging switch sits behind an early return, so whatever has to keep running after
 * staging stands above it. Place and Ground serve the switch by spawning templates near the
 * climber and finding the terrain below.
 */
using System.Numerics;
using Frostpeak.Content.Scenes;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Run;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Content.Labs;

/// <summary>
/// The gameplay scene with one hazard staged beside the climber at the start, to look at it without
/// climbing to it: the stored string "labShowcase" picks "sparks", "eagle", "avalanche", "volcano",
/// "cave", "finish", "secondChance", "adCard" or "lavaFlight" (the first stroke, by hand or by the
/// autopilot, counts 20 s on the wall clock, as on a stalled machine, and its flight meets lava; the
/// second chance is taken). The run starts at once; the moment comes about a
/// second later and plays out over the next few seconds.
/// </summary>
public static class HazardLab
{
    public const string SceneName = "HazardLab";
    public const string ShowcaseKey = "labShowcase";

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    private static void Build(Engine engine)
    {
        LevelManager level = GamePlayScene.Build(engine);
        string show = engine.Store.GetString(ShowcaseKey);
        // Both fields are set before the component is attached, so its first Update already has
        // them. An empty stored string falls back to the eagle; an unknown name is kept and ends
        // in the warning of the switch.
        level.GameObject.AddComponent(new Showcase { level = level, show = show.Length == 0 ? "eagle" : show });
    }

    private sealed class Showcase : Component
    {
        public LevelManager level = null!;
        public string show = string.Empty;
        private bool _staged;
        private bool _shifted;
        private bool _takeOffer;
        private bool _flyKilled;
        private float _flyFor;
        private float _at;

        protected override void Update()
        {
            Character c = level.character;
            // Asked every frame until the level reports a started run. The other two checks keep a
            // finished or dying run from being started again.
            if (!level.gameStarted && !level.IsFinished && !level.IsDying)
            {
                level.OnStartGame();
            }

            _at += Engine.Time.DeltaTime;
            if (show == "lavaFlight" && c.state == State.Hit && !_shifted)
            {
                // a strike during which the machine stalled: 20 s on the wall clock
                _shifted = true;
                // Moving the start back makes the stroke look 20 s longer to anything that
                // measures from it. The flag limits this to one stroke, otherwise each frame spent
                // in Hit would add another 20 s.
                c.hammerStartTime = c.hammerStartTime.AddSeconds(-20);
            }

            if (show == "lavaFlight" && !_flyKilled && c.state == State.Fly)
            {
                // Adds up time spent in Fly only and is not reset between flights. With frames of
                // 0.02 s the limit is passed on the eighth, at 0.16 s, when the climber is well
                // off the wall.
                _flyFor += Engine.Time.DeltaTime;
                if (_flyFor > 0.15f)
                {
                    _flyKilled = true;
                    // A best of 0 and a score of 12 are stored before the hit, so the death
                    // happens with a score above the record.
                    Engine.Store.SetInt(Game.Shell.PrefKeys.BestScore, 0);
                    Engine.Store.SetInt(Game.Shell.PrefKeys.Score, 12);
                    GameObject? v = Place(Volcano.TemplateName, c.body.Transform.Position + new Vector3(0.3f, -1.2f, 0.2f));
                    // The hit is reported to the level directly with the volcano's column, so it
                    // doesn't depend on the physics finding an overlap.
                    level.VolcanoHitBody(v!.GetComponent<Volcano>()!.column!.GameObject);
                    _takeOffer = true;
                }
            }

            // Polled each frame because the button shows up some time after the death. Clearing
            // the flag at once means the delayed call is scheduled a single time.
            if (_takeOffer && level.buttonSecondChance != null && level.buttonSecondChance.ActiveSelf)
            {
                _takeOffer = false;
                Tween.DelayedCall(GameObject, 0.5f, level.OnSecondChance);
            }

            // Staging waits for 0.8 s and for an idle climber, so a stroke in progress at that
            // time postpones it to the next idle frame.
            if (_staged || _at < 0.8f || c.state != State.Idle)
            {
                return;
            }

            _staged = true;
            Vector3 body = c.body.Transform.Position;
            Engine.Log.Info($"lab: staging {show} by the climber at {body}");
            switch (show)
            {
                case "sparks":
                    level.Splash(TerrainType.Stone);
                    Tween.DelayedCall(GameObject, 0.05f, () => level.Splash(TerrainType.Ice));
                    break;
                case "eagle":
                    GameObject? eagle = Place(Eagle.TemplateName, body + new Vector3(1.1f, 1.6f, 0f));
                    Tween.DelayedCall(GameObject, 0.6f, () => eagle?.GetComponent<Animator>()?.SetTrigger("attack"));
                    break;
                case "avalanche":
                    GameObject? snow = Place(Avalanche.TemplateName, body + new Vector3(4.5f, 4.5f, 0f));
                    if (snow != null)
                    {
                        // The snow is switched off before it is handed to the terrain component,
                        // whose RunAvalanche then takes over.
                        snow.SetActive(false);
                        var hold = new GameObject(Engine, "Avalanche Hold").AddComponent(new AvalancheTerrain { avalanche = snow });
                        hold.RunAvalanche();
                        Camera.Main(Engine)?.GameObject.GetComponent<Animator>()?.SetTrigger("avalanche");
                    }

                    break;
                case "volcano":
                    Place(Volcano.TemplateName, body + new Vector3(2.2f, -0.45f, 0.2f));
                    break;
                case "cave":
                    GameObject? mouth = Place(Cave.TemplateName, body + new Vector3(1.6f, -0.4f, 0.3f));
                    // The entrance is assigned before the transition is requested, so the level
                    // already points at this mouth.
                    level.caveEntrance = mouth;
                    level.CaveTransition(true);
                    break;
                case "finish":
                    Engine.Store.SetBool(Game.Shell.PrefKeys.LevelMode, true);
                    GameObject? flag = Place("FinishFlag", body + new Vector3(0.9f, -0.45f, 0.8f));
                    Collider? ground = Ground(body);
                    if (ground != null && flag != null)
                    {
                        flag.Transform.SetParent(ground.Transform, keepWorld: true);
                        // The landing is a hand-made collision between the ground and the
                        // climber's solid collider. Its contact list is empty, so handlers reached
                        // from here can't count on a contact point.
                        level.BodyHitsGround(new Collision(ground, c.BodySolidCollider!, Array.Empty<ContactPoint>()));
                    }

                    break;
                case "secondChance":
                case "adCard":
                    Engine.Store.SetInt(Game.Shell.PrefKeys.BestScore, 0);
                    Engine.Store.SetInt(Game.Shell.PrefKeys.Score, 12);
                    level.HandleDie();
                    if (show == "adCard")
                    {
                        // Calls the second chance by time, without looking at the button;
                        // "secondChance" leaves the offer standing.
                        Tween.DelayedCall(GameObject, 1.6f, level.OnSecondChance);
                    }

                    break;
                case "lavaFlight":
                    Engine.Log.Info("lab: the next stroke flies into lava");
                    break;
                default:
                    Engine.Log.Warning($"lab: no showcase \"{show}\"");
                    break;
            }
        }

        /// <summary>The terrain under the climber's feet.</summary>
        private Collider? Ground(Vector3 body)
        {
            var hits = new List<Collider>();
            // For a body at height 5 the circle is centred at 4.45 and reaches from 4.15 to 4.75.
            // The first hit that belongs to a terrain piece wins, not the nearest, and null means
            // there is none.
            PhysicsWorld.Of(Engine).OverlapCircleAll(new Vector2(body.X, body.Y - 0.55f), 0.3f, hits);
            return hits.FirstOrDefault(h => TerrainPiece.Of(h) != null);
        }

        private GameObject? Place(string template, Vector3 at)
        {
            GameObject? go = Engine.Templates.Instantiate(template);
            if (go == null)
            {
                Engine.Log.Warning($"lab: template {template} is missing");
                return null;
            }

            go.Transform.Position = at;
            return go;
        }
    }
}
