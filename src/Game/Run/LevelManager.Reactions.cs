/*
 * Turns contacts and hazard events into their consequences for the run: sounds, effects, score,
 * gems, timed dangers and deaths. Subscribe connects the public handlers to the body, the hammer
 * and HazardEvents. A body contact goes through BodyHitsGround to LandOn, which acts on the
 * piece's type, and then on to the climber's own landing. A lethal contact sets _cause and then
 * calls HandleDie, which logs and resets it and books one death until a revive clears _dying.
 * Delayed steps belong either to an object, so that cancelling its tweens drops them, or to
 * Timers, which does not depend on that object.
 */
using System.Collections;
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Run;

// The run controller's answers to what the climber touches: strikes, landings, gems, icicles, eagles,
// avalanches and volcanoes. Each plays its sounds and particles, scores, starts hazards and hands
// over to the climber where its own state must change.
public sealed partial class LevelManager
{
    /// <summary>
    /// Layer names are turned into numbers with NameToLayer at the moment of contact and compared
    /// with the struck object's layer, so they must match the names the engine knows.
    /// </summary>
    public const string EagleLayer = "eagle";
    public const string HammerLayer = "hammer";
    public const string CharacterLayer = "Character";
    public const string TerrainLayer = "Terrain";
    /// <summary>
    /// Assigned to the body by AvalancheHit, not compared with a contact; OnRevived puts the saved
    /// layer back.
    /// </summary>
    public const string AvalancheLayer = "avalanche";
    public const string CaveEntranceLayer = "caveEntrance";

    /// <summary>Height above the run controller's object from which a danger piece's icicle falls.</summary>
    public const float IcicleDropHeight = 12.5f;

    /// <summary>The hammer's solid contact, while the climber is still in the state it struck in.</summary>
    public void HammerHitsGround(Collision collision)
    {
        if (character == null)
        {
            return;
        }

        Collider struck = collision.Collider;
        // Subscribe and HearHammerLast keep the climber's own hammer reaction behind this one,
        // which is why the state can still be read as Hit here.
        if (struck.GameObject.Layer == Engine.Layers.NameToLayer(EagleLayer) && character.state == State.Hit)
        {
            struck.GetComponentInParent<Eagle>()?.Kill();
            PlayAt(particlesEagle, struck.WorldCenter);
            PlaySound("eagleHit");
            Haptic(HapticStrength.Medium);
            character.ToDefState();
            return;
        }

        TerrainPiece? piece = TerrainPiece.Of(struck);
        if (piece == null)
        {
            return;
        }

        BreakingIce? ice = struck.GetComponentInParent<BreakingIce>();
        // This stands before the state check, so a hammer contact cracks the ice even without a
        // stroke. With checkSurface false the countdown breaks the ice but kills nobody; a landing
        // replaces it with one that can.
        if (ice != null && !ice.broken)
        {
            PlaySound("iceBreaks2");
            ice.Shake();
            BreakLater(ice, checkSurface: false);
        }

        if (character.state == State.Hit)
        {
            // A stroke on rock leaves a showing warning up, while a stroke on another type hides
            // it. Types outside the switch, such as Avalanche, get no splash or sound here.
            if (piece.type is TerrainType.Stone or TerrainType.Volcano)
            {
                Splash(TerrainType.Stone);
                PlaySound(currentChar + "hitStone");
                Haptic(HapticStrength.Medium);
            }
            else
            {
                HideWarning();
                switch (piece.type)
                {
                    case TerrainType.Ice:
                        Splash(TerrainType.Ice);
                        PlaySound(currentChar + "hitIce");
                        break;
                    case TerrainType.Spikes:
                        Splash(TerrainType.Ice);
                        piece.GameObject.SendMessage("ShakeSpikes");
                        PlaySound("spikesShake");
                        PlaySound(currentChar + "hitIce");
                        break;
                    case TerrainType.Danger:
                        PlaySound(currentChar + "hitIce");
                        break;
                }
            }
        }

        // Reached in any climber state and for every piece type, so a hammer that merely touches a
        // piece can still collect its gem.
        TakeGemNear(piece, character.hammer.Transform.Position);
    }

    /// <summary>Sparks of the strike: snow for ice, sparks in the hammer head's colour for anything else.</summary>
    public void Splash(TerrainType terrainType)
    {
        if (character == null || character.hammer == null || character.body == null)
        {
            return;
        }

        // The colour comes from the mesh two levels below the hammer, so a change to that
        // hierarchy leaves the sparks in their last colour. It goes to the first child of the
        // spark effect only.
        Color? head = character.hammer.Transform.GetChild(0)?.GetChild(0)?.GameObject.GetComponent<MeshRenderer>()?.SharedMaterial?.Color;
        ParticleSystem? firstSpark = particlesSparks?.Transform.GetChild(0)?.GameObject.GetComponent<ParticleSystem>();
        if (head is Color colour && firstSpark != null)
        {
            firstSpark.Material.Color = colour;
        }

        ParticleSystem? effect = terrainType == TerrainType.Ice ? particlesSnow : particlesSparks;
        if (effect == null)
        {
            return;
        }

        Vector3 hammer = character.hammer.Transform.Position;
        Vector3 body = character.body.Transform.Position;
        Vector3 d = SafeNormalize(hammer - body);
        // d turned a quarter circle counterclockwise in the XY plane. The effect faces the
        // opposite way, -p: with the hammer straight to the right of the body, d is (1, 0, 0), p
        // is (0, 1, 0) and the effect looks down.
        var p = new Vector3(-d.Y, d.X, d.Z);
        effect.GameObject.SetActive(true);
        effect.Transform.Position = hammer;
        effect.Transform.LookAt(hammer - p);
        effect.Play();
    }

    /// <summary>The body's solid contact: the finish, breaking ice, caves, the landing's sound and score, hazards, gems; then the climber's own landing.</summary>
    public void BodyHitsGround(Collision collision)
    {
        if (character == null)
        {
            return;
        }

        CircleCollider? solid = character.BodySolidCollider;
        // With the solid collider switched off the whole contact is dropped, the finish and the
        // climber's own landing included.
        if (solid == null || !solid.Enabled)
        {
            return;
        }

        Collider struck = collision.Collider;

        // the finish comes before the state gate: any touch of the flag's piece ends the level
        if (LevelMode && !_finishing && gameStarted && !_dying && character.state != State.Dead
            && struck.GetComponentInChildren<FinishFlag>(includeInactive: true) != null)
        {
            // Set before the routine starts, so further contacts with the flag's piece cannot
            // start OnFinish twice. There is no return: the same landing goes on to score, and
            // OnFinish reads that score a second later.
            _finishing = true;
            _finished = true;
            StartRoutine(nameof(OnFinish));
        }

        // Only a climber in the air or in a cave transition lands. Contacts in other states skip
        // the score and the hazards and go straight to the climber.
        if (character.state is State.Fly or State.CaveTransition)
        {
            if (LandOn(collision, struck, solid))
            {
                return;
            }
        }

        character.BodyHitsGround(collision);
    }

    /// <summary>Takes a gem: it tumbles off, chimes, and is counted 1.1 s later.</summary>
    public void GemTaken(GameObject gem)
    {
        if (character == null || character.state == State.Dead || gem == null || !gem.Exists)
        {
            return;
        }

        CircleCollider? collider = gem.GetComponent<CircleCollider>();
        // A disabled collider marks a gem that was taken within the last 0.2 s, so a second
        // contact in that time pays nothing.
        if (collider == null || !collider.Enabled)
        {
            return;
        }

        Haptic(HapticStrength.Light);
        RigidBody? rb = gem.GetComponent<RigidBody>();
        if (rb != null)
        {
            rb.Kind = BodyKind.Dynamic;
            // The push follows the gem's own up direction, a quarter turn on from its Z rotation:
            // at 0 degrees it goes to (0, 250), at 90 degrees to (-250, 0).
            float angle = gem.Transform.EulerAngles.Z * MathUtil.Deg2Rad + MathF.PI / 2f;
            rb.AddForce(250f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            rb.AddTorque(Engine.Random.Range(-250f, 250f));
        }

        collider.Enabled = false;
        // The collider comes back solid instead of as a trigger, so the tumbling gem collides with
        // what it meets.
        Tween.DelayedCall(gem, 0.2f, () =>
        {
            collider.IsTrigger = false;
            collider.Enabled = true;
        });

        PlaySound("pickGem");
        Transform? sparkle = gem.Transform.GetChild(1);
        if (sparkle != null)
        {
            sparkle.GameObject.SetActive(true);
            sparkle.GetChild(0)?.GameObject.SetActive(true);
            sparkle.GameObject.GetComponent<ParticleSystem>()?.Play();
        }

        // counted on the run's own timer: the gem's tumble must not decide whether it is paid
        Tween.DelayedCall(Timers, 1.1f, () =>
        {
            PlaySound("gemDisappear");
            Engine.Destroy(gem);
            AddInt(PrefKeys.Gems, 1);
            RefreshGems();
            if (gemsText != null)
            {
                Shake(gemsText.GameObject);
            }
        });
    }

    /// <summary>An icicle touched something: the striking hammer breaks it, the climber dies of it, the slope catches it.</summary>
    public void IcicleHit(Collider collider, GameObject icicle)
    {
        // DestroyIcicle deactivates the icicle, so this check lets each fall count once, whichever
        // contact comes first.
        if (icicle == null || !icicle.ActiveInHierarchy || character == null)
        {
            return;
        }

        int layer = collider.GameObject.Layer;
        // A hammer that touches the icicle outside a stroke matches none of the branches, and the
        // icicle falls on.
        if (character.state == State.Hit && layer == Engine.Layers.NameToLayer(HammerLayer))
        {
            character.ToDefState();
            PlaySound("hitIcicleHammer");
            DestroyIcicle(icicle);
            AddInt(PrefKeys.IciclesDestroyed, 1);
            GameObject.SendMessage("ReportIcicles");
        }
        else if (layer == Engine.Layers.NameToLayer(CharacterLayer))
        {
            _cause = "an icicle";
            HandleDie();
            PlaySound("hitIcicleGround");
            PlaySound(currentChar + "charOugh");
            DestroyIcicle(icicle);
            // Update polls this flag and would handle an eagle's strike on top of this death, with
            // its sounds, if it were left set.
            ClimberValues.Of(Engine).hitEagle = false;
        }

        if (layer == Engine.Layers.NameToLayer(TerrainLayer))
        {
            PlaySound("hitIcicleGround");
            DestroyIcicle(icicle);
            AddInt(PrefKeys.IciclesAvoided, 1);
            GameObject.SendMessage("ReportIciclesAvoided");
        }
    }

    public void DestroyIcicle(GameObject icicle)
    {
        if (particlesIcicle != null)
        {
            particlesIcicle.GameObject.SetActive(true);
            particlesIcicle.Transform.GetChild(0)?.GameObject.SetActive(true);
            particlesIcicle.Transform.Position = icicle.Transform.Position;
            particlesIcicle.Play();
        }

        // Deactivated rather than destroyed, because the pool holds a fixed set of three icicles
        // to drop again.
        icicle.SetActive(false);
    }

    /// <summary>An eagle's strike.</summary>
    public void EagleHit(GameObject eagle)
    {
        PlaySound("eagleHitBody");
        if (character == null || character.state == State.Dead)
        {
            return;
        }

        string scream = currentChar + "scream";
        Tween.DelayedCall(Timers, 0.3f, () => PlaySound(scream));
        // Remembered so that OnSecondChance can remove the eagle before the climber stands up
        // again.
        deathObstacle = eagle;
        _cause = "an eagle's attack";
        HandleDie();
        BodyRb?.AddForce(new Vector2(-100f, 0f));
    }

    /// <summary>The avalanche caught something; only a living climber is carried off.</summary>
    public void AvalancheHit(Collider collider, GameObject avalanche)
    {
        // HandleDie clears the camera's mainCharacter and OnRevived sets it again, so an empty one
        // means the climber is already down.
        if (collider.GameObject.Layer != Engine.Layers.NameToLayer(CharacterLayer) || Follower?.mainCharacter == null || character == null)
        {
            return;
        }

        _cause = "an avalanche";
        HandleDie();
        PlaySound(currentChar + "charOugh");
        RigidBody? body = BodyRb;
        if (body == null)
        {
            return;
        }

        Vector2 snow = avalanche.GetComponent<RigidBody>()?.Velocity ?? Vector2.Zero;
        // The body drifts at half the snow's speed: snow at (-8, -6) gives (-4, -3). The layer and
        // gravity changed below are restored by OnRevived from the values Subscribe saved.
        body.Velocity = snow * 0.5f;
        character.body.Layer = Engine.Layers.NameToLayer(AvalancheLayer);
        body.GravityScale = 0.2f;
    }

    /// <summary>The volcano's lava reached the body.</summary>
    public void VolcanoHitBody(GameObject volcano)
    {
        if (character == null || character.state == State.Dead)
        {
            return;
        }

        deathObstacle = volcano;
        _cause = "lava";
        HandleDie();
        PlaySound(currentChar + "scream");
        RigidBody? body = BodyRb;
        Transform? vent = volcano.Transform.GetChild(0);
        if (body != null)
        {
            Vector3 from = vent?.Position ?? volcano.Transform.Position;
            Vector2 away = body.Position - new Vector2(from.X, from.Y);
            // The force has length 180 whatever the distance: a body 3 right of and 4 above the
            // vent gets (108, 144). A body exactly on the vent has no direction to normalize and
            // is thrown straight up.
            body.AddForce(180f * (away.LengthSquared() > 1e-12f ? Vector2.Normalize(away) : Vector2.UnitY));
        }

        if (particlesCharSmoke != null)
        {
            particlesCharSmoke.GameObject.SetActive(true);
        }
    }

    /// <summary>Waits, then drops one icicle from the pool above the landing's x; with all three out, none falls.</summary>
    private IEnumerator RunIcicleRoutine(object? argument)
    {
        // The x was taken at the landing, so a climber who moves on during the wait is no longer
        // under the icicle.
        float x = argument is float f ? f : 0f;
        yield return new WaitForSeconds(icicleFallTime);
        GameObject? icicle = iciclesPool?.Take();
        if (icicle == null)
        {
            yield break;
        }

        icicle.Transform.Position = Vector3.Zero;
        icicle.Transform.Rotation = Quaternion.Identity;
        float z = character?.body?.Transform.Position.Z ?? 0f;
        // The height is read after the wait and so follows the controller's object if it has
        // climbed meanwhile.
        var at = new Vector3(x, Transform.Position.Y + IcicleDropHeight, z);
        icicle.Transform.Position = at;
        RigidBody? rb = icicle.GetComponent<RigidBody>();
        if (rb != null)
        {
            // The physics body is moved along with the transform, and its speed is cleared because
            // a pooled icicle may still carry that of its last fall.
            rb.Position = new Vector2(at.X, at.Y);
            rb.Velocity = Vector2.Zero;
        }

        PlaySound("icicleLaunch");
    }

    /// <summary>The typed landing; true when the landing stops here (a cave entrance).</summary>
    private bool LandOn(Collision collision, Collider struck, CircleCollider solid)
    {
        // The field is overwritten with what was struck now, null for ordinary ground. Landing
        // again on the same ice matches neither branch and leaves its countdown running; going
        // from one breaking ice to another leaves the first to its own countdown.
        BreakingIce? previous = breakingIce != null && breakingIce.Exists ? breakingIce : null;
        breakingIce = struck.GetComponentInParent<BreakingIce>();
        if (breakingIce != null && breakingIce != previous)
        {
            breakingIce.Shake();
            PlaySound("iceBreaks2");
            // Pulses from one second before the break: 4 s with the default of 5 s. ShowWarning
            // raises a negative delay to 0.
            ShowWarning(iceBreakTime - 1f);
            // Drops a countdown the hammer may have started, so the time runs from this landing
            // and with the surface check: struck at 0 s and landed on at 3 s, the ice breaks at 8
            // s, not at 5 s.
            Tween.Cancel(breakingIce.GameObject);
            BreakLater(breakingIce, checkSurface: true);
        }
        else if (previous != null && previous != breakingIce)
        {
            // the climber has left a breaking ice: it goes at once
            Tween.Cancel(previous.GameObject);
            previous.Destroy();
            PlaySound("iceBreaks");
        }

        if (struck.GameObject.Layer == Engine.Layers.NameToLayer(CaveEntranceLayer) && character.state != State.CaveTransition)
        {
            // Returning false skips the landing sounds, the score and the gem below, but
            // BodyHitsGround still hands the contact to the climber.
            if (cavePackets.Count == 0)
            {
                // no cave interior left: the entrance is only scenery, the landing goes on as usual
                Engine.Log.Info("run: no cave left to enter; the entrance is passed by");
                return false;
            }

            // The entrance stops colliding, so it cannot be entered a second time.
            struck.Enabled = false;
            caveEntrance = struck.GameObject;
            CaveTransition(true);
            if (BodyRb != null)
            {
                BodyRb.Velocity = new Vector2(15f, 0f);
            }

            // True keeps BodyHitsGround from calling the climber's own landing, which would
            // otherwise follow the push into the cave.
            return true;
        }

        TerrainPiece? piece = TerrainPiece.Of(struck);
        if (piece == null)
        {
            return false;
        }

        switch (piece.type)
        {
            case TerrainType.Ice or TerrainType.Danger or TerrainType.Avalanche:
                PlaySound(currentChar + "bodyHitIce");
                PlayAt(particlesSnowBody, null);
                ScoreUnlessCave(piece);
                break;
            case TerrainType.Stone or TerrainType.Volcano:
                PlaySound(currentChar + "bodyHitStone");
                PlayAt(particlesGroundBody, null);
                ScoreUnlessCave(piece);
                break;
            case TerrainType.Spikes:
                LandOnSpikes(piece);
                break;
            default:
                ScoreUnlessCave(piece);
                break;
        }

        if (piece.type == TerrainType.Danger)
        {
            StartRoutine(nameof(RunIcicleRoutine), BodyRb?.Position.X ?? 0f);
            // The piece becomes plain ice, so it drops one icicle only and later landings and
            // strokes treat it as ice. This must come after the switch and the check above, which
            // still need the Danger type.
            piece.type = TerrainType.Ice;
            ShowWarning(icicleFallTime - 1f);
        }
        else if (piece.type == TerrainType.Avalanche)
        {
            AvalancheTerrain? release = piece.GetComponent<AvalancheTerrain>();
            if (release != null)
            {
                Camera.Main(Engine)?.GameObject.GetComponent<Animator>()?.SetTrigger("avalanche");
                release.RunAvalanche();
                PlaySound("avalanche");
                PlaySound("avalancheStart");
                Haptic(HapticStrength.Heavy);
                ShowWarning(avalancheFallTime - 1f);
            }
        }

        TakeGemNear(piece, new Vector3(solid.WorldCenter, 0f));
        return false;
    }

    private void LandOnSpikes(TerrainPiece piece)
    {
        PlaySound("bodyHitSpikes");
        PlaySound(currentChar + "charOugh");
        PlaySound("stonesFall0");
        PlayAt(particlesSpike, character.body.Transform.Position);
        piece.GameObject.SendMessage("ShakeSpikes");
        RigidBody? body = BodyRb;
        // A cave's spikes met during a cave transition do not count as the way out and fall
        // through to the ordinary death.
        if (piece.cave && character.state != State.CaveTransition)
        {
            // the cave's floor of spikes is its way out, not a death
            CaveTransition(false);
            // The state is set directly, without HandleDie, so _dying stays false: no death is
            // counted and no second chance or game over follows.
            character.state = State.Dead;
            character.body.GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger("fall");
            if (body != null)
            {
                body.Kind = BodyKind.Dynamic;
                body.Velocity = new Vector2(-10f, 15f);
                body.FreezeRotation = false;
                body.AngularVelocity = 140f;
            }

            return;
        }

        _cause = "spikes";
        HandleDie();
        body?.AddForce(new Vector2(-50f, 0f));
    }

    private void ScoreUnlessCave(TerrainPiece piece)
    {
        // A landing inside a cave changes neither the score nor the progress bar, as UpdateScore
        // drives both from the body's height.
        if (!piece.cave)
        {
            UpdateScore();
        }
    }

    /// <summary>A piece's gem within reach of <paramref name="point"/> is taken, and the piece forgets it.</summary>
    private void TakeGemNear(TerrainPiece piece, Vector3 point)
    {
        GameObject? gem = piece.gem;
        if (gem == null)
        {
            return;
        }

        // The piece can still refer to a gem that has been destroyed; the reference is dropped so
        // later contacts stop at the null check.
        if (!gem.Exists)
        {
            piece.gem = null;
            return;
        }

        Vector3 g = gem.Transform.Position;
        // Depth is ignored and the limit itself is out of reach. With a radius of 0.26, a gem 0.2
        // across and 0.1 up (about 0.22 away) is taken, one 0.2 across and 0.2 up (about 0.28) is
        // not.
        if (Vector2.Distance(new Vector2(g.X, g.Y), new Vector2(point.X, point.Y)) < gemRadius)
        {
            GemTaken(gem);
            piece.gem = null;
        }
    }

    /// <summary>The ice gives way after <see cref="iceBreakTime"/>; a climber still standing on it falls.</summary>
    private void BreakLater(BreakingIce ice, bool checkSurface)
    {
        GameObject iceObject = ice.GameObject;
        // The call belongs to the ice object, which is what lets LandOn cancel it with
        // Tween.Cancel.
        Tween.DelayedCall(iceObject, iceBreakTime, () =>
        {
            if (!iceObject.Exists)
            {
                return;
            }

            ice.Destroy();
            PlaySound("iceBreaks");
            if (!checkSurface || character == null)
            {
                return;
            }

            GameObject? surface = character.currentSurface;
            // The surface is read when the ice breaks, not when the countdown starts, so a climber
            // who stands elsewhere by then survives. It may be the ice object or a direct child of
            // it.
            if (surface != null && (surface == iceObject || surface.Transform.Parent == iceObject.Transform))
            {
                string scream = currentChar + "scream";
                Tween.DelayedCall(Timers, 0.56f, () => PlaySound(scream));
                _cause = "breaking ice";
                HandleDie();
            }
        });
    }

    /// <summary>Shows an effect, places it (at the body when no point is given) and plays it.</summary>
    private void PlayAt(ParticleSystem? effect, Vector3? at)
    {
        if (effect == null)
        {
            return;
        }

        effect.GameObject.SetActive(true);
        if (at is Vector3 p)
        {
            effect.Transform.Position = p;
        }
        else if (character?.body != null)
        {
            // With neither a point nor a body the effect plays where it was last placed.
            effect.Transform.Position = character.body.Transform.Position;
        }

        effect.Play();
    }

    /// <summary>
    /// Takes the 2D contact points and puts the effect at depth 0. A null point cannot bind to
    /// Vector2, so those calls go to the overload above.
    /// </summary>
    private void PlayAt(ParticleSystem? effect, Vector2 at) => PlayAt(effect, new Vector3(at, 0f));

    /// <summary>
    /// Normalizing a zero vector would give NaN, so anything no longer than a millionth of a unit
    /// (1e-12 squared) becomes the X axis.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitX;
}
