using System.Numerics;
using Frostpeak.Content.Characters;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;

namespace Frostpeak.Content.Terrain;

/// <summary>
/// Which strokes climb from a resting place on a course, worked out from the climber's own sizes and
/// rules without a physics world: the body stands where its feet circle touches the slope, turned as
/// the landing settle turns it; each charge length sweeps the hammer clockwise from its raised place
/// until its circle meets the slope (armed only once clear of whatever it starts in); stone and
/// volcanic rock throw it back, anything else holds and the body vaults clockwise round it, steering
/// as it flies, until its feet touch down. A hammer meeting an eagle first strikes it down (and the
/// place is tried again without it); a vault through an eagle's talons is caught. The generator uses it to lay only courses that can be
/// climbed from everywhere, the checker to prove the shipped ones.
/// </summary>
public sealed class StrokeReach
{
    /// <summary>Least height a stroke must gain to count as a climb.</summary>
    public const float MinimumGain = 0.2f;

    /// <summary>Consecutive charge steps that must all climb, so a press a step early or late still holds.</summary>
    public const int MinimumWindow = 2;

    /// <summary>Spacing of the resting places tried along each segment.</summary>
    public const float PlaceSpacing = 0.25f;

    private const float ProbeSpacing = 0.05f;
    private const float SweepTurns = 1.2f;
    private const float FrameSeconds = 1f / 60f;
    private const int MaxVaultFrames = 240;
    private const float SettleTilt = 10f;

    /// <summary>An eagle's talons (0.75) and the body's box round its origin (about 0.5).</summary>
    public const float EagleCatch = 1.25f;

    /// <summary>The eagle's own circle (0.32) and the hammer's.</summary>
    private const float EagleHit = 0.32f + ClimberBuilder.HammerRadius;

    private readonly CourseSurface _surface;

    // eagles taken as struck down while a place is tried again without them
    private readonly HashSet<int> _struckDown = new();

    public StrokeReach(CourseSurface surface)
    {
        _surface = surface;
        var climber = new Character();
        MinLength = climber.jointMinLength;
        MaxLength = climber.jointMaxLength;
        Grow = MathF.Abs(climber.jointGrowSpeed);
        HammerSpeed = climber.hammerSpeed;
    }

    public float MinLength { get; }

    public float MaxLength { get; }

    public float Grow { get; }

    public float HammerSpeed { get; }

    /// <summary>Charge steps from the shortest reach to the longest.</summary>
    public int Steps => (int)MathF.Floor((MaxLength - MinLength) / Grow + 1e-3f);

    public enum Outcome
    {
        /// <summary>The hammer meets nothing.</summary>
        Miss,

        /// <summary>The hammer meets stone or volcanic rock and comes back.</summary>
        Bounce,

        /// <summary>It holds, but the body never touches down.</summary>
        NoLanding,

        /// <summary>It holds and the body lands.</summary>
        Lands,

        /// <summary>The hammer meets an eagle before the slope and strikes it down: the way is clear.</summary>
        KillsEagle,

        /// <summary>The vault passes through an eagle's talons.</summary>
        Caught,
    }

    /// <summary>What a stroke does; <see cref="Eagle"/> is the index of the eagle it strikes down (−1 for none).</summary>
    public readonly record struct Stroke(Outcome Outcome, int StruckPiece, int LandedPiece, float Gain, Vector2 Landing, int Eagle = -1)
    {
        public bool Climbs(CourseSurface s) => Outcome == Outcome.Lands
            && (s.IsGoal(LandedPiece) || (s.TypeOf(LandedPiece) != TerrainType.Spikes && Gain >= MinimumGain));
    }

    /// <summary>A place the body can rest: on segment <see cref="Segment"/>, at <see cref="Contact"/>, standing at <see cref="Body"/> turned by <see cref="Rotation"/> degrees.</summary>
    public readonly record struct Place(int Segment, Vector2 Contact, Vector2 Body, float Rotation);

    /// <summary>
    /// Resting places along every segment of the pieces [first, end), skipping spikes and goals and
    /// anything left of <paramref name="fromX"/> (behind where the climber starts: nothing lands there).
    /// </summary>
    public IEnumerable<Place> Places(int firstPiece, int endPiece, float fromX = float.NegativeInfinity)
    {
        for (int piece = Math.Max(0, firstPiece); piece < Math.Min(endPiece, _surface.PieceCount); piece++)
        {
            if (_surface.IsGoal(piece) || _surface.TypeOf(piece) == TerrainType.Spikes)
            {
                continue;
            }

            (int first, int end) = _surface.SegmentsOf(piece);
            for (int s = first; s < end; s++)
            {
                (Vector2 a, Vector2 b) = _surface.Segment(s);
                float length = Vector2.Distance(a, b);
                for (float along = Math.Min(0.08f, length / 2f); along < length; along += PlaceSpacing)
                {
                    Vector2 at = a + (b - a) * (along / length);
                    if (at.X >= fromX)
                    {
                        yield return PlaceAt(s, at);
                    }
                }
            }
        }
    }

    /// <summary>The body standing with its feet on segment <paramref name="segment"/> at <paramref name="contact"/>.</summary>
    public Place PlaceAt(int segment, Vector2 contact)
    {
        (Vector2 a, Vector2 b) = _surface.Segment(segment);
        Vector2 t = Vector2.Normalize(b - a);
        var n = new Vector2(-t.Y, t.X);
        float angle = MathF.Atan2(n.Y, n.X) * MathUtil.Rad2Deg - 90f - SettleTilt;
        float z = angle + Character.CountRotationDiff(90f, angle) / 3f;
        Vector2 feet = contact + n * (ClimberBuilder.FeetRadius + 0.005f);
        Vector2 body = feet - Rotate(ClimberBuilder.FeetOffset, z);
        return new Place(segment, contact, body, z);
    }

    /// <summary>What the stroke of <paramref name="step"/> charge steps (1 = shortest) does from a place.</summary>
    public Stroke Strike(Place place, int step)
    {
        float length = Math.Min(MaxLength, MinLength + Grow * step);

        // the raised hammer leans back with its reach
        float theta = length * Character.LeanPerLength - Character.RaiseAngleOffset + place.Rotation * MathUtil.Deg2Rad;
        float angle = MathF.Atan2(-MathF.Sin(theta), -MathF.Cos(theta));
        float da = ProbeSpacing / length;
        int samples = (int)(SweepTurns * MathF.Tau / da);
        bool armed = false;
        int struck = -1;
        Vector2 planted = default;
        for (int i = 0; i < samples; i++)
        {
            angle -= da;
            Vector2 c = place.Body + length * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (!armed)
            {
                armed = _surface.Touch(c, ClimberBuilder.HammerRadius + 0.02f) < 0;
                continue;
            }

            if (NearEagle(c, EagleHit) is int bird and >= 0)
            {
                return new Stroke(Outcome.KillsEagle, -1, -1, 0f, place.Body, bird);
            }

            struck = _surface.Touch(c, ClimberBuilder.HammerRadius);
            if (struck >= 0)
            {
                planted = c;
                break;
            }
        }

        if (struck < 0)
        {
            return new Stroke(Outcome.Miss, -1, -1, 0f, place.Body);
        }

        int struckPiece = _surface.PieceOfSegment(struck);
        if (_surface.TypeOf(struckPiece) is TerrainType.Stone or TerrainType.Volcano)
        {
            return new Stroke(Outcome.Bounce, struckPiece, -1, 0f, place.Body);
        }

        // the vault round the planted hammer, the body steering towards its heading
        float phi = MathF.Atan2(place.Body.Y - planted.Y, place.Body.X - planted.X);
        float z = place.Rotation;
        float perFrame = HammerSpeed * FrameSeconds / length;
        int subSteps = Math.Max(1, (int)MathF.Ceiling(HammerSpeed * FrameSeconds / ProbeSpacing));
        bool bodyArmed = false;
        for (int frame = 0; frame < MaxVaultFrames; frame++)
        {
            for (int s = 1; s <= subSteps; s++)
            {
                float ph = phi - perFrame * s / subSteps;
                Vector2 p = planted + length * new Vector2(MathF.Cos(ph), MathF.Sin(ph));
                Vector2 feet = p + Rotate(ClimberBuilder.FeetOffset, z);
                if (NearEagle(p, EagleCatch) >= 0)
                {
                    return new Stroke(Outcome.Caught, struckPiece, -1, 0f, p);
                }

                if (!bodyArmed)
                {
                    bodyArmed = _surface.Touch(feet, ClimberBuilder.FeetRadius + 0.02f) < 0;
                    continue;
                }

                int ground = _surface.Touch(feet, ClimberBuilder.FeetRadius);
                if (ground >= 0)
                {
                    return new Stroke(Outcome.Lands, struckPiece, _surface.PieceOfSegment(ground), p.Y - place.Body.Y, feet);
                }
            }

            phi -= perFrame;
            var heading = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
            float want = MathF.Atan2(heading.Y, heading.X) * MathUtil.Rad2Deg + 90f;
            z += MathUtil.DeltaAngle(z, want) / 20f;
        }

        return new Stroke(Outcome.NoLanding, struckPiece, -1, 0f, place.Body);
    }

    /// <summary>
    /// The first run of at least <paramref name="window"/> consecutive climbing steps from a place, as
    /// (first step, length); (0, 0) when there is none. A stroke that strikes an eagle down clears the
    /// way only if, with that eagle gone, a run of climbing steps follows from the same place.
    /// </summary>
    public (int First, int Length) ClimbingWindow(Place place, int window = MinimumWindow)
    {
        (int First, int Length) found = Window(place, window, out HashSet<int> killable);
        foreach (int bird in killable)
        {
            if (found.Length > 0)
            {
                break;
            }

            _struckDown.Add(bird);
            found = Window(place, window, out _);
            _struckDown.Remove(bird);
        }

        return found;
    }

    private (int First, int Length) Window(Place place, int window, out HashSet<int> killable)
    {
        killable = new HashSet<int>();
        int run = 0;
        for (int k = 1; k <= Steps; k++)
        {
            Stroke stroke = Strike(place, k);
            if (stroke.Eagle >= 0)
            {
                killable.Add(stroke.Eagle);
            }

            if (stroke.Climbs(_surface))
            {
                run++;
                if (run >= window)
                {
                    return (k - run + 1, run);
                }
            }
            else
            {
                run = 0;
            }
        }

        return (0, 0);
    }

    /// <summary>How many charge steps climb from a place (out of <see cref="Steps"/>).</summary>
    public int ClimbingSteps(Place place)
    {
        int n = 0;
        for (int k = 1; k <= Steps; k++)
        {
            if (Strike(place, k).Climbs(_surface))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The live eagle nearer than <paramref name="distance"/>, or −1.</summary>
    private int NearEagle(Vector2 point, float distance)
    {
        for (int i = 0; i < _surface.Eagles.Count; i++)
        {
            if (!_struckDown.Contains(i) && Vector2.DistanceSquared(point, _surface.Eagles[i]) < distance * distance)
            {
                return i;
            }
        }

        return -1;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathUtil.Deg2Rad;
        float cos = MathF.Cos(r);
        float sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
