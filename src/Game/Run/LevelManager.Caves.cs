/*
 * Carries out a cave passage in two steps that share the run's fields. CaveTransition strips the
 * climber down for the flight and starts the covering animation; SwitchCaveEnvironment, meant for
 * the moment of full cover, swaps light, sound and terrain and hands over to EnterCave or
 * LeaveCave. EnterCave draws an interior from cavePackets, which the course assembly receives,
 * into terrainContainerCave; LeaveCave destroys it and puts the body back at caveEntrance. Both
 * steps leave the state at CaveTransition, and neither turns the hammer, joint or handle back on.
 */
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Run;

// The passage through a cave: the flight into an entrance covers the screen ("toCave"), the world
// behind is swapped for a cave interior, the climber climbs it, and its spikes throw the climber
// back out ("fromCave") at the entrance it went in by.
public sealed partial class LevelManager
{
    public static readonly Color CaveSnowTint = new(0.1f, 0.15f, 0.22f, 1f);

    /// <summary>Seconds from a cave switch to the camera's usual horizontal lag.</summary>
    public const float CaveLagSeconds = 1f;

    /// <summary>The climber is passing in or out: no hammer, no joint, no solid circles, a quick camera.</summary>
    public void CaveTransition(bool inside)
    {
        if (character == null)
        {
            return;
        }

        character.state = State.CaveTransition;
        character.hammer?.SetActive(false);
        DistanceJoint? joint = character.body?.GetComponent<DistanceJoint>();
        if (joint != null)
        {
            joint.Enabled = false;
        }

        RigidBody? body = BodyRb;
        if (body != null)
        {
            // Only a dynamic body is carried on by its velocity, so one held still until now can
            // fly through.
            body.Kind = BodyKind.Dynamic;
        }

        SetBodyCircles(false);
        caveEffect?.GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(inside ? "toCave" : "fromCave");
        CameraManager? follower = Follower;
        if (follower != null)
        {
            // Stays at 5 until the delayed call in SwitchCaveEnvironment sets 20.
            follower.lagX = 5f;
        }

        character.handle?.SetActive(false);
    }

    /// <summary>The moment the screen is covered: the world behind becomes the cave, or the mountain again.</summary>
    public void SwitchCaveEnvironment(bool cave)
    {
        if (character == null)
        {
            return;
        }

        // Written as true in both directions, so coming out does not clear it.
        Engine.Store.SetBool(PrefKeys.WasInCave, true);
        SetBodyCircles(true);
        foreach (AudioEcho echo in GetComponentsInChildren<AudioEcho>(includeInactive: true))
        {
            echo.Enabled = cave;
        }

        character.state = State.CaveTransition;
        // The second counts from the switch, not from CaveTransition, and the follower is looked
        // up only when the call fires.
        Tween.DelayedCall(Timers, CaveLagSeconds, () =>
        {
            CameraManager? follower = Follower;
            if (follower != null)
            {
                follower.lagX = 20f;
            }
        });

        caveBg?.SetActive(cave);
        snowEffect?.SetActive(!cave);
        scoreText?.GameObject.SetActive(!cave);
        if (sunLight != null)
        {
            sunLight.Intensity = cave ? 0.3f : 1f;
            sunLight.Shadows = cave ? LightShadows.None : LightShadows.Soft;
        }

        Light? lamp = character.GetComponentInChildren<Light>(includeInactive: true);
        if (lamp != null)
        {
            lamp.GameObject.SetActive(cave);
            lamp.Enabled = cave;
        }

        // This has to come before the steps below: EnterCave chooses the terrain that is activated
        // at the end, and LeaveCave moves the body whose position and velocity aim the particles.
        RigidBody? body = BodyRb;
        if (cave)
        {
            EnterCave(body);
        }
        else
        {
            LeaveCave(body);
        }

        if (particlesCave != null && body != null)
        {
            Vector3 at = character.body.Transform.Position;
            Vector2 v = body.Velocity;
            // Holds the direction of flight, and the burst looks the opposite way. After an exit
            // at velocity (-1, 5) it is about (-0.2, 0.98), so the particles face (0.2, -0.98). A
            // body almost at rest counts as moving up, since normalizing a zero vector gives no
            // usable direction.
            Vector3 back = v.LengthSquared() > 1e-12f ? new Vector3(Vector2.Normalize(v), 0f) : Vector3.UnitY;
            particlesCave.GameObject.SetActive(true);
            particlesCave.Transform.Position = at;
            particlesCave.Transform.LookAt(at - back);
            particlesCave.Play();
        }

        terrainContainer?.SetActive(!cave);
        terrainContainerCave?.SetActive(cave);
        PlaySound("intoCave");
        Haptic(HapticStrength.Heavy);
    }

    private void EnterCave(RigidBody? body)
    {
        if (cavePackets.Count == 0)
        {
            Engine.Log.Warning($"{this}: entering a cave with no cave terrain left");
            // Clearing the field keeps the caller from activating the interior of an earlier
            // visit.
            terrainContainerCave = null;
            return;
        }

        int pick = Engine.Random.Range(0, cavePackets.Count);
        terrainContainerCave = cavePackets[pick];
        // Taken out of the pool, so a later entrance draws from the remaining interiors.
        cavePackets.RemoveAt(pick);
        Vector2 at = body?.Position ?? Vector2.Zero;
        if (caveBg != null)
        {
            Vector3 bg = caveBg.Transform.Position;
            caveBg.Transform.Position = new Vector3(at.X, at.Y, bg.Z);
        }

        SetSnowTint(CaveSnowTint);
        terrainContainerCave.Transform.Position = new Vector3(at.X, at.Y, 0f);
        Engine.Log.Info($"run: into the cave {terrainContainerCave.Name}");
    }

    private void LeaveCave(RigidBody? body)
    {
        if (terrainContainerCave != null)
        {
            Engine.Destroy(terrainContainerCave);
        }

        SetSnowTint(Color.White);
        if (body != null && caveEntrance != null)
        {
            Vector3 entrance = caveEntrance.Transform.Position;
            // Body and camera shift by the same offset, so the jump does not show on screen. With
            // the body at (12, 40) and the entrance at (10, 35), the offset is (2, 5): the body
            // lands on the entrance and the camera moves 2 left and 5 down.
            Vector2 offset = body.Position - new Vector2(entrance.X, entrance.Y);
            body.Position -= offset;
            // The transform is set along with the body because the particles read it within the
            // same call.
            character.body.Transform.Position = new Vector3(body.Position, character.body.Transform.Position.Z);
            Transform camera = Camera.Main(Engine)?.Transform ?? Transform;
            camera.Position -= new Vector3(offset, 0f);
            body.Velocity = new Vector2(-1f, 5f);
        }

        // Destroyed only after its position has been used above; the entrance serves a single
        // passage.
        if (caveEntrance != null && caveEntrance.Exists)
        {
            Engine.Destroy(caveEntrance);
        }

        Engine.Log.Info("run: out of the cave");
    }

    private void SetBodyCircles(bool enabled)
    {
        if (character?.body == null)
        {
            return;
        }

        foreach (CircleCollider c in character.body.GetComponentsInChildren<CircleCollider>(includeInactive: true))
        {
            c.Enabled = enabled;
        }
    }

    private void SetSnowTint(Color tint)
    {
        // The search must include inactive objects: on the way in, snowEffect is already switched
        // off when the tint is set.
        ParticleSystem? snow = snowEffect?.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        snow?.Material.SetColor(Material.TintColorProperty, tint);
    }
}
