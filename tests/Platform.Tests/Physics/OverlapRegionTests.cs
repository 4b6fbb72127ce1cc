/*
 * Compares OverlapRegion with direct queries to the physics world over a dense grid of points,
 * then checks how it behaves after a later step and with bad input. The two grid tests share the
 * scene laid out by Build, which returns the one collider they exclude. A region is captured once
 * from a stepped world and then queried repeatedly. Mismatches are collected instead of asserted
 * on the spot, so a failure reports their number and a few samples.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

/// <summary>
/// A captured region must answer every circle query exactly as the world's own query would (its first
/// hit among the included colliders), whatever sits there: overlapping outlines whose insides count,
/// shapes on other layers, triggers, excluded colliders, queries reaching past the box.
/// </summary>
public sealed class OverlapRegionTests
{
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.05f, false)]
    [InlineData(0.3f, true)]
    [InlineData(0.3f, false)]
    [InlineData(1.2f, false)]
    public void Every_probe_gets_the_worlds_first_included_hit(float radius, bool triggers)
    {
        using var f = new PhysicsFixture();
        int rocks = f.Engine.Layers.Define("Rocks");
        Collider own = Build(f, rocks);
        f.Steps(1);
        // Everything but the rocks layer, so the rock must be missing from the answers of both the
        // region and the world.
        int mask = ~f.Engine.Layers.Mask("Rocks");
        Predicate<Collider> include = c => c != own;
        var region = new OverlapRegion();
        region.Capture(f.World, new Vector2(-6f, -4f), new Vector2(8f, 7f), mask, include);

        var hits = new List<Collider>();
        var wrong = new List<string>();
        int touching = 0;
        // The grid runs 2 units past the captured box on every side, so probes that straddle its
        // border or lie wholly outside it are compared too.
        for (float x = -8f; x <= 10f; x += 0.07f)
        {
            for (float y = -6f; y <= 9f; y += 0.07f)
            {
                var at = new Vector2(x, y);
                hits.Clear();
                f.World.OverlapCircleAll(at, radius, hits, mask);
                // The world's order decides which collider counts as first, so where shapes
                // overlap the region must keep that order and not merely find some hit.
                Collider? expected = hits.FirstOrDefault(c => include(c) && (triggers || !c.IsTrigger));
                Collider? actual = region.FirstOverlap(at, radius, triggers);
                touching += expected != null ? 1 : 0;
                if (expected != actual)
                {
                    wrong.Add($"({x:0.00}, {y:0.00}): world {expected?.GameObject.Name ?? "none"}, region {actual?.GameObject.Name ?? "none"}");
                }
            }
        }

        // Guards against an empty pass: if nothing were hit, both sides would agree on null
        // everywhere.
        Assert.True(touching > 1000, "the probes should meet the fixture's shapes");
        Assert.True(wrong.Count == 0, $"{wrong.Count} probes differ, e.g. {string.Join("; ", wrong.Take(5))}");
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    public void A_circle_within_the_clearance_of_a_free_probe_meets_nothing(float radius)
    {
        using var f = new PhysicsFixture();
        int rocks = f.Engine.Layers.Define("Rocks");
        Collider own = Build(f, rocks);
        f.Steps(1);
        var region = new OverlapRegion();
        // Unlike the test above, this takes in all layers, matching the unmasked world query
        // below, so the rock counts as an obstacle here.
        region.Capture(f.World, new Vector2(-6f, -4f), new Vector2(8f, 7f), ~0, c => c != own);

        var hits = new List<Collider>();
        var wrong = new List<string>();
        int skipped = 0;
        for (float x = -7f; x <= 9f; x += 0.13f)
        {
            for (float y = -5f; y <= 8f; y += 0.13f)
            {
                var at = new Vector2(x, y);
                if (region.FirstOverlap(at, radius) != null)
                {
                    continue;
                }

                // Clearance is measured from the probe's centre, so the radius comes off to get
                // how far the whole circle may move. A clearance of 1 with radius 0.3 leaves 0.7;
                // zero or less skips the loop.
                float free = region.Clearance(at, 2f) - radius;
                for (int i = 0; i < 16 && free > 0f; i++)
                {
                    // round the probe, out to just inside the free distance
                    float turn = i * MathF.Tau / 16f;
                    // The 16 directions take turns at a quarter, half, three quarters and all of
                    // the free distance, so i = 0 tries a quarter and i = 3 the whole. The factor
                    // 0.999 keeps rounding from turning an exact touch into a hit.
                    Vector2 q = at + (free * 0.999f * (1 + (i % 4)) / 4f * new Vector2(MathF.Cos(turn), MathF.Sin(turn)));
                    hits.Clear();
                    f.World.OverlapCircleAll(q, radius, hits);
                    Collider? met = hits.FirstOrDefault(c => c != own);
                    skipped++;
                    if (met != null)
                    {
                        wrong.Add($"({q.X:0.00}, {q.Y:0.00}) within {free:0.00} of ({x:0.00}, {y:0.00}) meets {met.GameObject.Name}");
                    }
                }
            }
        }

        Assert.True(skipped > 1000, "the clearances should leave room to skip");
        Assert.True(wrong.Count == 0, $"{wrong.Count} circles meet something, e.g. {string.Join("; ", wrong.Take(5))}");
    }

    [Fact]
    public void After_a_step_the_region_answers_what_the_world_holds_now()
    {
        using var f = new PhysicsFixture();
        (RigidBody ball, CircleCollider collider) = f.Ball(new Vector2(0f, 5f), 0.5f, BodyKind.Kinematic);
        f.Steps(1);
        var region = new OverlapRegion();
        region.Capture(f.World, new Vector2(-10f, -10f), new Vector2(10f, 10f));
        Assert.Same(collider, region.FirstOverlap(new Vector2(0f, 5f), 0.1f));

        ball.Position = new Vector2(3f, 5f);
        f.Steps(1);

        // There has been no second Capture, so a region that answered from its captured positions
        // would still find the ball here.
        Assert.Null(region.FirstOverlap(new Vector2(0f, 5f), 0.1f));
        Assert.Same(collider, region.FirstOverlap(new Vector2(3f, 5f), 0.1f));
        // The ball is almost 13 units away, yet the clearance must be 0: once the world has
        // stepped, the captured distances no longer vouch for free space, and 0 lets a caller skip
        // nothing.
        Assert.Equal(0f, region.Clearance(new Vector2(-5f, -5f), 1f));
    }

    [Fact]
    public void Bad_probes_and_an_empty_region_touch_nothing()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var region = new OverlapRegion();
        // Not captured yet, so the region finds nothing even though the fixture has a ground.
        Assert.Null(region.FirstOverlap(Vector2.Zero, 1f));

        f.Steps(1);
        region.Capture(f.World, new Vector2(-5f, -5f), new Vector2(5f, 5f));
        // The control case: a valid probe at this point does hit, so the nulls below come from the
        // NaN, zero and infinite arguments.
        Assert.NotNull(region.FirstOverlap(Vector2.Zero, 0.2f));
        Assert.Null(region.FirstOverlap(new Vector2(float.NaN, 0f), 0.2f));
        Assert.Null(region.FirstOverlap(Vector2.Zero, 0f));
        Assert.Null(region.FirstOverlap(Vector2.Zero, float.PositiveInfinity));
    }

    // Two concave outlines overlapping each other (one turned, with level runs and repeated heights),
    // a box, a circle, a trigger, a shape on the masked-out layer, a dynamic ball to leave out, and a
    // long slab reaching beyond the captured box.
    private static Collider Build(PhysicsFixture f, int rocks)
    {
        var comb = new[]
        {
            new Vector2(-4f, -1f), new Vector2(4f, -1f), new Vector2(4f, 3f), new Vector2(2f, 3f), new Vector2(2f, 0f),
            new Vector2(1f, 0f), new Vector2(1f, 2f), new Vector2(0f, 2f), new Vector2(0f, 0f), new Vector2(-4f, 0f),
        };
        f.Static(new PolygonCollider { Points = comb }, new Vector2(0f, 0f), name: "Comb");
        var step = new[] { new Vector2(-2f, -2f), new Vector2(2f, -2f), new Vector2(2f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(-2f, 0f) };
        // Its inner corner lands at (3, 2), inside the comb's right-hand wall, so many probes meet
        // both outlines and the order of hits matters.
        f.Static(new PolygonCollider { Points = step }, new Vector2(3f, 2f), 35f, "Step");
        f.Static(new BoxCollider { Size = new Vector2(1.5f, 0.6f) }, new Vector2(-3f, 4f), 20f, "Box");
        f.Static(new CircleCollider { Radius = 0.7f }, new Vector2(5f, 5f), name: "Round");
        f.Static(new BoxCollider { Size = new Vector2(2f, 2f), IsTrigger = true }, new Vector2(-1f, 3f), name: "Zone");
        CircleCollider rock = f.Static(new CircleCollider { Radius = 0.8f }, new Vector2(-4f, 1.5f), name: "Rock");
        // The rock stands clear of the other shapes, so with its layer masked out a probe on it
        // should find nothing.
        rock.GameObject.Layer = rocks;
        f.Static(new BoxCollider { Size = new Vector2(30f, 0.5f) }, new Vector2(0f, -3.5f), 4f, "Slab");
        // Sits in the gap between the comb's two uprights. Being kinematic, it does not fall
        // during the step that precedes the capture.
        return f.Ball(new Vector2(1.5f, 1f), 0.4f, BodyKind.Kinematic, "Own").Collider;
    }
}
