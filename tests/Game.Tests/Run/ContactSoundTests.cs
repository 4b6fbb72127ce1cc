/*
 * Checks that striking and landing play the sound that belongs to the piece of terrain touched.
 * Rig registers clips under the expected names and builds the ground, a test brings about one
 * contact, and Played lists what is sounding on the global manager at that moment. The landing
 * test sets up a planted hammer by hand, so that the body can vault even over ground where a real
 * strike would not hold.
 */
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Tests.Climber;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Tests.Run;

public sealed class ContactSoundTests
{
    // character 0's clips: "hitIce", "hitStone", "bodyHitIce2", "bodyHitStone"
    private static readonly string[] s_clips = { "hitIce", "hitStone", "bodyHitIce2", "bodyHitStone" };

    private static ClimberRig Rig(TerrainType ground)
    {
        var rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r =>
        {
            foreach (string clip in s_clips)
            {
                // Silent samples will do, because only the clip's name is compared.
                r.Engine.Clips.Register(new AudioClip(clip, new float[4410]));
            }

            // Added first and so Pieces[0]; the ice block after it is Pieces[1], which the landing
            // test passes off as the piece struck.
            r.Flat(ground, -5f, 5f, 0f);

            // an ice block out of the way, for a hammer planted by hand
            r.Flat(TerrainType.Ice, 40f, 41f, 0f);
        });
        rig.Step(2);
        return rig;
    }

    private static List<string> Played(ClimberRig rig)
    {
        GameObject manager = GlobalManager.GetInstance(rig.Engine).GameObject;
        // Finished sources are left out, so this has to be read soon after the contact.
        return manager.GetComponents<AudioSource>().Where(s => s.IsPlaying && s.Clip != null).Select(s => s.Clip!.Name).ToList();
    }

    [Theory]
    [InlineData(TerrainType.Ice, "bodyHitIce2")]
    [InlineData(TerrainType.Stone, "bodyHitStone")]
    [InlineData(TerrainType.Volcano, "bodyHitStone")]
    public void LandingPlaysTheCharactersSoundForThePiece(TerrainType ground, string clip)
    {
        using ClimberRig rig = Rig(ground);
        Character c = rig.Character;
        // Puts the climber in the middle of a strike, so the contact below is taken as the hammer
        // landing.
        c.state = State.Hit;
        c.hammerStartTime = rig.Engine.WallClock.Now;
        rig.HammerRb.Position = rig.BodyRb.Position + new Vector2(1.2f, 0.4f);
        // Matches the joint to the hammer's new place, so it does not start out stretched or
        // slack.
        rig.Joint.Distance = Vector2.Distance(rig.BodyRb.Position, rig.HammerRb.Position);

        // a planted hammer (as on ice), then the body vaults and lands on the ground piece
        c.HammerHitsGround(new Collision(rig.Pieces[1], rig.HammerSolid, Array.Empty<ContactPoint>()));
        // Confirms the vault began; otherwise the wait for Idle below would not prove a landing.
        Assert.Equal(State.Fly, c.state);
        rig.StepUntil(() => c.state == State.Idle, 240);

        Assert.Contains(clip, Played(rig));
    }

    [Theory]
    [InlineData(TerrainType.Ice, "hitIce")]
    [InlineData(TerrainType.Stone, "hitStone")]
    public void StrikePlaysTheCharactersSoundForThePiece(TerrainType ground, string clip)
    {
        using ClimberRig rig = Rig(ground);
        rig.ChargeAndRelease(20);
        // Leaving Hit means the contact has been dealt with, whether the hammer held or came back.
        rig.StepUntil(() => rig.Character.state != State.Hit, 240);

        Assert.Contains(clip, Played(rig));
    }
}
