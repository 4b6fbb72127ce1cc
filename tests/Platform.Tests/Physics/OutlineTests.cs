/*
 * Tests PolygonCollider with concave outlines: how they hold a falling ball, how many shapes they
 * build, and how they treat new, unusable or later edited points. The drop test takes its cases
 * from Drops, turns the shape name into an array with Points, and compares the resting ball with
 * the height that SurfaceBelow works out from the same array. The three outlines are static arrays
 * shared by the tests, so none of them may be written to.
 */
using System.Numerics;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

public sealed class OutlineTests
{
    // an L lying down: a floor at y = 0 from x = −4 to 4 and a wall up to y = 3 at x ≥ 2
    private static readonly Vector2[] s_ell =
    {
        new(-4f, -1f), new(4f, -1f), new(4f, 3f), new(2f, 3f), new(2f, 0f), new(-4f, 0f),
    };

    // a saw tooth: teeth 1 wide and 0.6 high, rising to the right, then dropping
    private static readonly Vector2[] s_saw = SawTooth();

    // a bowl: a half circle of radius 3 (a 16-sided cup) centred at (0, 3)
    private static readonly Vector2[] s_bowl = Bowl();

    /// <summary>
    /// Pairs a shape name with the x the ball is dropped from, picked to hit flats, slopes, tips
    /// and corners. For example, 1.95 on the ell lets a ball of radius 0.15 reach x = 2.1, over the
    /// edge of the wall that starts at 2, and 2.99 on the saw is just left of the tip at x = 3.
    /// </summary>
    public static TheoryData<string, float> Drops()
    {
        var data = new TheoryData<string, float>();
        foreach (float x in new[] { -3.5f, -1f, 0f, 1.5f, 1.95f, 2.5f, 3.5f })
        {
            data.Add("ell", x);
        }

        foreach (float x in new[] { -3.8f, -3.5f, -3f, -2.1f, -1.5f, -0.5f, 0f, 0.9f, 1.2f, 2.99f, 3.5f })
        {
            data.Add("saw", x);
        }

        foreach (float x in new[] { -2.5f, -1f, 0f, 0.5f, 2.2f })
        {
            data.Add("bowl", x);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Drops))]
    public void FallingCircleStopsOnTheConcaveOutlineEverywhere(string shape, float x)
    {
        using var f = new PhysicsFixture();
        Vector2[] points = Points(shape);
        PolygonCollider outline = f.Static(new PolygonCollider { Points = points }, Vector2.Zero, name: "Outline");
        (RigidBody body, CircleCollider ball) = f.Ball(new Vector2(x, 5f), radius: 0.15f);
        ContactRecorder side = body.GameObject.AddComponent<ContactRecorder>();

        float lowest = float.MaxValue;
        // Stepping one at a time samples the height after every step, so a ball that dips through
        // the surface and is pushed out again still shows in lowest.
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            lowest = MathF.Min(lowest, body.Position.Y);
        }

        Assert.NotEmpty(side.Enters);
        Assert.Same(outline, side.Enters[0].Collider);
        Assert.True(ball.IsTouching(outline), $"{shape} at x={x}: ended at {body.Position}");

        // never below the surface: the ball's lowest point stays at or above the outline under it
        float surface = SurfaceBelow(points, body.Position.X, body.Position.Y);
        Assert.True(body.Position.Y - 0.15f >= surface - 0.05f, $"{shape} at x={x}: ball at {body.Position}, surface {surface}, lowest {lowest}");
        // Needed beside the surface check: SurfaceBelow leaves out edges above the ball's centre,
        // so a ball that fell through would be measured against the underside at y = -1, or
        // against negative infinity below that.
        Assert.True(lowest > -0.5f, $"{shape} at x={x}: fell to {lowest}");
    }

    [Fact]
    public void StaticOutlineIsOneLoopAndMovingOrTriggerOutlineIsConvexPieces()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector2.Zero;
        PolygonCollider still = f.Static(new PolygonCollider { Points = s_saw }, Vector2.Zero);
        (RigidBody mover, PolygonCollider moving) = f.Body(new PolygonCollider { Points = s_ell }, new Vector2(20f, 0f));
        // No step runs in this test, so the shape count must already be right when it is read
        // after a change of Kind or IsTrigger. The concave outlines cannot be a single convex
        // piece, hence at least 2; the exact number is left open.
        Assert.Equal(1, still.ShapeCount);
        Assert.True(moving.ShapeCount >= 2);

        mover.Kind = BodyKind.Kinematic;
        Assert.True(moving.ShapeCount >= 2);
        mover.Kind = BodyKind.Static;
        Assert.Equal(1, moving.ShapeCount);
        still.IsTrigger = true;
        Assert.True(still.ShapeCount >= 2);
    }

    [Fact]
    public void AssigningPointsRebuildsTheShape()
    {
        using var f = new PhysicsFixture();
        PolygonCollider outline = f.Static(new PolygonCollider { Points = s_ell }, Vector2.Zero);
        (RigidBody body, _) = f.Ball(new Vector2(0f, 0.5f));
        f.Steps(30);
        Assert.InRange(body.Position.Y, 0.2f, 0.3f);

        // lower the floor: the ball falls onto the new one
        outline.Points = new[] { new Vector2(-4f, -1f), new Vector2(4f, -1f), new Vector2(4f, -0.5f), new Vector2(-4f, -0.5f) };
        f.Steps(60);
        // The ball rests about 0.25 above the surface, first at 0.25 and now at -0.5 + 0.25 =
        // -0.25. Staying near 0.25 would mean that it still rests on the old shape.
        Assert.InRange(body.Position.Y, -0.3f, -0.2f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(-1)]
    public void UnusableOutlineIsLoggedAndBuildsNothing(int kind)
    {
        using var f = new PhysicsFixture();
        // The three cases are too few points, three points on one line that enclose no area, and a
        // NaN coordinate beside two points only 0.001 apart.
        Vector2[] points = kind switch
        {
            2 => new[] { Vector2.Zero, Vector2.One },
            0 => new[] { Vector2.Zero, new Vector2(1f, 0f), new Vector2(2f, 0f) },
            _ => new[] { Vector2.Zero, new Vector2(float.NaN, 1f), new Vector2(0.001f, 0f) },
        };

        PolygonCollider outline = f.Static(new PolygonCollider { Points = points }, Vector2.Zero);
        f.Steps(2);

        Assert.Equal(0, outline.ShapeCount);
        Assert.False(outline.IsInWorld);
        Assert.True(f.Host.LogSink.Contains("unusable"));
    }

    [Fact]
    public void PointsAreCopiedOnAssignment()
    {
        using var f = new PhysicsFixture();
        // Cloned because the test overwrites an element, which would otherwise change s_ell for
        // the other tests.
        Vector2[] points = (Vector2[])s_ell.Clone();
        PolygonCollider outline = f.Static(new PolygonCollider { Points = points }, Vector2.Zero);

        points[0] = new Vector2(-100f, -100f);

        Assert.Equal(new Vector2(-4f, -1f), outline.Points[0]);
    }

    private static Vector2[] Points(string shape) => shape switch
    {
        "ell" => s_ell,
        "saw" => s_saw,
        _ => s_bowl,
    };

    /// <summary>
    /// Runs counter-clockwise: along the underside to the right, then back over the teeth from
    /// right to left. The pass with x = 3 adds the tip (4, 0.6) and the foot (3, 0); the next tip
    /// (3, 0.6) stands right above that foot, which makes the vertical drop.
    /// </summary>
    private static Vector2[] SawTooth()
    {
        // with a wall at the left end, so nothing rolls off the last tooth
        var ordered = new List<Vector2> { new(-4.5f, -1f), new(4f, -1f) };
        for (float x = 3f; x >= -4f; x -= 1f)
        {
            ordered.Add(new Vector2(x + 1f, 0.6f));
            ordered.Add(new Vector2(x, 0f));
        }

        ordered.Add(new Vector2(-4f, 1f));
        ordered.Add(new Vector2(-4.5f, 1f));
        return ordered.ToArray();
    }

    private static Vector2[] Bowl()
    {
        var points = new List<Vector2> { new(-3f, 3f), new(-4f, 3f), new(-4f, -1f), new(4f, -1f), new(4f, 3f), new(3f, 3f) };
        // Sweeps the cup from right to left, with i = 8 giving its lowest point (0, 0). Steps 0
        // and 16 are left out because (3, 3) and (-3, 3) are already in the list.
        for (int i = 1; i < 16; i++)
        {
            float a = i * MathF.PI / 16f;
            points.Add(new Vector2(3f * MathF.Cos(a), 3f - 3f * MathF.Sin(a)));
        }

        return points.ToArray();
    }

    /// <summary>The highest point of the outline's edges under x that is not above y (the surface the ball rests on).</summary>
    private static float SurfaceBelow(Vector2[] points, float x, float y)
    {
        float best = float.NegativeInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[(i + 1) % points.Length];
            float lo = MathF.Min(a.X, b.X);
            float hi = MathF.Max(a.X, b.X);
            if (x < lo || x > hi)
            {
                continue;
            }

            // A vertical edge has no single height at x and would divide by zero, so its upper end
            // is used. Others are interpolated: the tooth edge from (1, 0.6) to (0, 0) gives 0.3
            // at x = 0.5.
            float sy = hi - lo < 1e-6f ? MathF.Max(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
            if (sy <= y + 1e-3f)
            {
                best = MathF.Max(best, sy);
            }
        }

        return best;
    }
}
