/*
 * Lets a climber strike, vault or land on a chosen kind of ground and checks how the level
 * answers. Some tests play a real stroke and step until the character's state changes; others
 * build a Collision or collider and hand it straight to the level, which fixes exactly what is
 * touched. The outcome is read from the sounds heard, the store's counters, the tally of deaths
 * and the character's state. Several effects come with a delay, so tests step on before they look.
 */
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Game.Tests.Climber;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Tests.Run;

/// <summary>What strikes and landings on each kind of piece do to the run: sounds, score, deaths, gems, icicles.</summary>
public sealed class ReactionTests
{
    private static readonly Vector2 Standing = new(0f, ClimberRig.StandHeight);

    /// <summary>
    /// The ground is laid before the anchor is added, so Pieces[0] is the piece under test.
    /// </summary>
    private static RunRig OnGround(TerrainType ground) => RunRig.Create(Standing, r =>
    {
        r.Flat(ground, -5f, 5f, 0f);
        RunRig.AddAnchor(r);
    });

    [Fact]
    public void LandingOnSpikesKillsOnceScoresNothingAndSoundsTheSpikes()
    {
        using RunRig rig = OnGround(TerrainType.Spikes);
        rig.Engine.Store.SetInt(PrefKeys.Score, 0);

        rig.VaultFromHere();
        rig.StepUntil(() => rig.Character.state == State.Dead, 240);
        // The dead body gets thirty more steps on the spikes, so a repeated contact that booked
        // another death would show in the tally.
        rig.Step(30);

        Assert.Equal(State.Dead, rig.Character.state);
        Assert.Equal(1, rig.Tally.Deaths);
        Assert.Equal(0, rig.Engine.Store.GetInt(PrefKeys.Score));
        Assert.True(rig.Heard("bodyHitSpikes"));
        Assert.True(rig.Heard("0charOugh"));
        Assert.True(rig.Heard("stonesFall0"));
    }

    /// <summary>
    /// Spikes give the ice sound plus a shake of their own, and a volcano sounds like stone. The
    /// second list catches a piece that plays another material's sound as well.
    /// </summary>
    [Theory]
    [InlineData(TerrainType.Spikes, new[] { "spikesShake", "0hitIce" }, new[] { "0hitStone" })]
    [InlineData(TerrainType.Ice, new[] { "0hitIce" }, new[] { "spikesShake", "0hitStone" })]
    [InlineData(TerrainType.Stone, new[] { "0hitStone" }, new[] { "spikesShake", "0hitIce" })]
    [InlineData(TerrainType.Volcano, new[] { "0hitStone" }, new[] { "spikesShake", "0hitIce" })]
    public void AStrikeSoundsThePieceItMeets(TerrainType ground, string[] heard, string[] notHeard)
    {
        using RunRig rig = OnGround(ground);
        rig.Climber.ChargeAndRelease(20);
        // Leaving Hit marks the end of the strike, whatever state follows; 240 steps is the limit
        // if it never ends.
        rig.StepUntil(() => rig.Character.state != State.Hit, 240);
        rig.Step();

        Assert.All(heard, key => Assert.True(rig.Heard(key), key + " not heard"));
        Assert.All(notHeard, key => Assert.False(rig.Heard(key), key + " heard"));
    }

    [Theory]
    [InlineData(0.2f, 1)]    // within 0.26 of the hammer: taken
    [InlineData(0.3f, 0)]    // just out of reach: stays
    public void AGemIsTakenWithinReachAndCountedOnce(float distance, int counted)
    {
        using RunRig rig = OnGround(TerrainType.Ice);
        TerrainPiece piece = rig.Climber.Pieces[0].GetComponent<TerrainPiece>()!;
        Vector3 hammer = rig.Character.hammer.Transform.Position;
        // The gem is placed relative to the hammer's present position, so the distance is exact
        // when the contact is reported. That contact carries no points, which leaves the hammer
        // itself as the place to measure from.
        GameObject gem = Gem(rig.Engine, hammer + new Vector3(distance, 0f, 0f));
        piece.gem = gem;
        int before = rig.Engine.Store.GetInt(PrefKeys.Gems);

        // two contacts in a row, as a strike and the landing after it would make
        var contact = new Collision(rig.Climber.Pieces[0], rig.Climber.HammerSolid, Array.Empty<ContactPoint>());
        rig.Level.HammerHitsGround(contact);
        rig.Level.HammerHitsGround(contact);
        // A taken gem may vanish with a delay, but it must be gone after 1.5 s; one out of reach
        // must still exist then.
        rig.StepSeconds(1.5);

        Assert.Equal(before + counted, rig.Engine.Store.GetInt(PrefKeys.Gems));
        Assert.Equal(counted, rig.TimesHeard("pickGem"));
        Assert.Equal(counted == 1, piece.gem == null);
        Assert.Equal(counted == 0, gem.Exists);
    }

    [Fact]
    public void ADangerPieceDropsOneIcicleAndThenCountsAsIce()
    {
        using RunRig rig = OnGround(TerrainType.Danger);
        TerrainPiece piece = rig.Climber.Pieces[0].GetComponent<TerrainPiece>()!;

        rig.VaultFromHere();
        rig.StepUntil(() => rig.Character.state == State.Idle, 240);
        // The first vault has already turned the piece into ice, which is why the second one
        // launches nothing.
        Assert.Equal(TerrainType.Ice, piece.type);
        rig.VaultFromHere();
        rig.StepUntil(() => rig.Character.state == State.Idle, 240);
        // Waiting past the level's fall time gives a late second icicle the chance to appear
        // before the active ones are counted.
        rig.StepSeconds(rig.Level.icicleFallTime + 0.2);

        Assert.Equal(1, rig.TimesHeard("icicleLaunch"));
        Assert.Equal(1, rig.Level.iciclesPool!.Items.Count(i => i.ActiveSelf));
    }

    [Theory]
    [InlineData("hammer", State.Hit, State.Idle, "hitIcicleHammer", false)]       // a striking hammer breaks it
    [InlineData("hammer", State.Idle, State.Idle, null, true)]                    // a resting hammer: it falls on
    [InlineData("Character", State.Idle, State.Dead, "hitIcicleGround", false)]   // it kills the climber
    [InlineData("Terrain", State.Idle, State.Idle, "hitIcicleGround", false)]     // the slope catches it
    public void AnIcicleAnswersWhatItTouches(string layer, State state, State after, string? sound, bool stillFalling)
    {
        using RunRig rig = OnGround(TerrainType.Ice);
        rig.Character.state = state;
        GameObject icicle = rig.Level.iciclesPool!.Take()!;
        // Far from the climber and the ground, the icicle can touch nothing by itself; only the
        // direct call below reports a hit.
        icicle.GetComponent<RigidBody>()!.Position = new Vector2(-30f, 50f);
        // The object has nothing but a layer and a small trigger circle. In the Character case it
        // is not the climber's real body, yet the climber dies, so the layer decides the answer.
        var thing = new GameObject(rig.Engine, "Thing") { Layer = rig.Engine.Layers.NameToLayer(layer) };
        Collider collider = thing.AddComponent(new CircleCollider { Radius = 0.1f, IsTrigger = true });

        rig.Level.IcicleHit(collider, icicle);
        rig.Step();

        Assert.Equal(after, rig.Character.state);
        Assert.Equal(stillFalling, icicle.ActiveSelf);
        // A null sound means the case makes no claim about sounds.
        if (sound != null)
        {
            Assert.True(rig.Heard(sound));
        }
    }

    [Fact]
    public void ACavePassageScoresNothingInsideAndComesOutAtTheEntrance()
    {
        // Both objects need the rig's engine, so they are made inside the build callback and
        // captured here for the steps that follow.
        GameObject? entrance = null;
        GameObject? cave = null;
        using RunRig rig = RunRig.Create(Standing, r =>
        {
            r.Flat(TerrainType.Ice, -5f, 5f, 0f);
            RunRig.AddAnchor(r);
            entrance = new GameObject(r.Engine, "Entrance") { Layer = r.Engine.Layers.NameToLayer("caveEntrance") };
            entrance.Transform.Position = new Vector3(3f, 1f, 0f);
            entrance.AddComponent(new BoxCollider { Size = new Vector2(0.6f, 0.6f) });
            cave = new GameObject(r.Engine, "Cave");
            // The order matters: the ice becomes child 0 and the spikes child 1, and Piece(i)
            // below fetches them by that index.
            foreach ((TerrainType type, float y) in new[] { (TerrainType.Ice, -20f), (TerrainType.Spikes, -30f) })
            {
                var piece = new GameObject(r.Engine, type + " in cave", cave.Transform) { Layer = r.Engine.Layers.NameToLayer("Terrain") };
                piece.AddComponent(new TerrainPiece { type = type, cave = true });
                piece.AddComponent(new PolygonCollider { Points = new[] { new Vector2(100f, y), new Vector2(104f, y), new Vector2(104f, y - 1f), new Vector2(100f, y - 1f) } });
            }
        });
        // The level takes its cave from this list. Entering removes it, which is why the list is
        // empty after the switch.
        rig.Level.cavePackets.Add(cave!);
        RigidBody body = rig.Climber.BodyRb;
        Collider Piece(int i) => cave!.Transform.GetChild(i)!.GameObject.GetComponent<Collider>()!;
        // The contact point is the body's position at the moment of the call, so the body must be
        // moved before a landing is built.
        Collision Landing(Collider c) => new(c, rig.Climber.BodySolid, new[] { new ContactPoint(body.Position, Vector2.UnitY) });

        // flying into the entrance: the transition, not a landing
        rig.Character.state = State.Fly;
        rig.Level.BodyHitsGround(Landing(entrance!.GetComponent<Collider>()!));
        Assert.Equal(State.CaveTransition, rig.Character.state);
        Assert.Equal(new Vector2(15f, 0f), body.Velocity);

        // The switch is called by hand in both directions, so the test does not wait for a
        // transition to play.
        rig.Level.SwitchCaveEnvironment(true);
        Assert.Same(cave, rig.Level.terrainContainerCave);
        Assert.Empty(rig.Level.cavePackets);
        Assert.True(rig.Engine.Store.GetBool(PrefKeys.WasInCave));

        // a landing inside scores nothing
        body.Position = new Vector2(102f, 40f);
        rig.Level.BodyHitsGround(Landing(Piece(0)));
        Assert.Equal(State.Idle, rig.Character.state);
        Assert.Equal(0, rig.Engine.Store.GetInt(PrefKeys.Score));

        // the cave's spikes are the way out, not a death
        rig.Character.state = State.Fly;
        rig.Level.BodyHitsGround(Landing(Piece(1)));
        // The state does become Dead on the way out; only the tally tells this exit from a real
        // death.
        Assert.Equal(State.Dead, rig.Character.state);
        Assert.Equal(0, rig.Tally.Deaths);
        rig.Level.SwitchCaveEnvironment(false);

        Assert.Equal(State.CaveTransition, rig.Character.state);
        // The climber is thrown up and to the left from the entrance's own position, (3, 1),
        // rather than from where it stood in the cave.
        Assert.Equal(new Vector2(-1f, 5f), body.Velocity);
        Assert.Equal(new Vector2(3f, 1f), body.Position);
        Assert.Equal(0, rig.Engine.Store.GetInt(PrefKeys.Score));
        // The used entrance and cave are checked only after one more step, which gives their
        // removal time to take effect.
        rig.Step();
        Assert.False(entrance.Exists);
        Assert.False(cave!.Exists);
    }

    [Fact]
    public void WithNoCaveLeftAnEntranceIsLandedOnLikeAnyGround()
    {
        using RunRig rig = RunRig.Create(Standing, r =>
        {
            r.Flat(TerrainType.Ice, -5f, 5f, 0f);
            RunRig.AddAnchor(r);
        });
        var entrance = new GameObject(rig.Engine, "Entrance") { Layer = rig.Engine.Layers.NameToLayer("caveEntrance") };
        Collider lip = entrance.AddComponent(new BoxCollider { Size = new Vector2(0.6f, 0.6f) });
        rig.Step();

        rig.Character.state = State.Fly;
        rig.Level.BodyHitsGround(new Collision(lip, rig.Climber.BodySolid, Array.Empty<ContactPoint>()));

        Assert.NotEqual(State.CaveTransition, rig.Character.state);
        // The collider has to stay on, or the climber would drop through the entrance it is meant
        // to land on.
        Assert.True(lip.Enabled);
        Assert.Null(rig.Level.caveEntrance);
    }

    private static GameObject Gem(Engine engine, Vector3 at)
    {
        var gem = new GameObject(engine, "Gem");
        gem.Transform.Position = at;
        // A kinematic body is not pulled down by gravity, so the gem stays at the given distance,
        // and the trigger circle pushes nothing away.
        gem.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
        gem.AddComponent(new CircleCollider { Radius = 0.1f, IsTrigger = true });
        gem.AddComponent<Gem>();
        return gem;
    }
}
