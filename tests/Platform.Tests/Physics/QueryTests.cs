/*
 * Checks the world's point, circle and ray queries against a few static colliders whose distances
 * can be worked out by hand. Each test builds its own fixture, places shapes, then asks the world
 * directly; only the first test steps the world before asking. The cases cover layer masks, the
 * switch for triggers, ray range and direction, and the inside of a concave outline.
 */
using System.Numerics;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Platform.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void OverlapCircleFindsWhatItTouchesOnTheMaskedLayers()
    {
        using var f = new PhysicsFixture();
        int rocks = f.Engine.Layers.Define("Rocks");
        CircleCollider near = f.Static(new CircleCollider { Radius = 0.5f }, new Vector2(1f, 0f), name: "Near");
        CircleCollider rock = f.Static(new CircleCollider { Radius = 0.5f }, new Vector2(-1f, 0f), name: "Rock");
        rock.GameObject.Layer = rocks;
        f.Static(new CircleCollider { Radius = 0.5f }, new Vector2(5f, 0f), name: "Far");
        f.Steps(1);

        var found = new List<Collider>();
        // Near and Rock each begin 0.5 from the origin, so a radius of 0.6 reaches both by 0.1,
        // while Far begins at 4.5.
        Assert.Equal(2, f.World.OverlapCircleAll(Vector2.Zero, 0.6f, found));
        Assert.Contains(near, found);
        Assert.Contains(rock, found);
        Assert.Same(rock, f.World.OverlapCircle(Vector2.Zero, 0.6f, f.Engine.Layers.Mask("Rocks")));
        // This circle covers x 2.5 to 3.5, in the gap between Near, which ends at 1.5, and Far.
        Assert.Null(f.World.OverlapCircle(new Vector2(3f, 0f), 0.5f));
        // A NaN radius must find nothing rather than throw or match.
        Assert.Null(f.World.OverlapCircle(Vector2.Zero, float.NaN));
    }

    [Fact]
    public void TriggersCanBeLeftOutOfQueries()
    {
        using var f = new PhysicsFixture();
        f.Static(new BoxCollider { Size = Vector2.One, IsTrigger = true }, Vector2.Zero, name: "Zone");

        Assert.NotNull(f.World.OverlapPoint(Vector2.Zero));
        f.World.QueriesHitTriggers = false;
        Assert.Null(f.World.OverlapPoint(Vector2.Zero));
        Assert.False(f.World.Raycast(new Vector2(-3f, 0f), Vector2.UnitX, 10f, out _));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void RaycastReportsTheNearestHitWithItsNormalAndDistance(float slopeDegrees)
    {
        using var f = new PhysicsFixture();
        // The offset puts the top face through the object's origin, which is also the pivot, so
        // the ray down x = 0 meets it at (0, 0) at either angle.
        BoxCollider slope = f.Static(new BoxCollider { Size = new Vector2(20f, 1f), Offset = new Vector2(0f, -0.5f) }, Vector2.Zero, slopeDegrees, "Slope");
        f.Static(new BoxCollider { Size = new Vector2(20f, 1f) }, new Vector2(0f, -5f), name: "Deeper");

        // The direction has length 2, yet the distance expected below is 3: distances are in world
        // units, not multiples of the direction. The deeper box, 7.5 away, is also in range and
        // must lose.
        Assert.True(f.World.Raycast(new Vector2(0f, 3f), new Vector2(0f, -2f), 10f, out RaycastHit hit));

        float a = slopeDegrees * MathF.PI / 180f;
        Assert.Same(slope, hit.Collider);
        Near.Equal(new Vector2(-MathF.Sin(a), MathF.Cos(a)), hit.Normal, 1e-3f);
        Assert.Equal(3f, hit.Distance, 3);
        Near.Equal(new Vector2(0f, 0f), hit.Point, 1e-3f);
        Assert.False(f.World.Raycast(new Vector2(0f, 3f), Vector2.UnitY, 10f, out _));
        Assert.False(f.World.Raycast(new Vector2(0f, 3f), Vector2.Zero, 10f, out _));
        // The surface is 3 away, so a range of 2 stops short of it.
        Assert.False(f.World.Raycast(new Vector2(0f, 3f), -Vector2.UnitY, 2f, out _));
    }

    [Theory]
    [InlineData(0f, -0.5f, true)]
    [InlineData(3f, 2f, true)]
    [InlineData(0f, 1f, false)]
    [InlineData(5f, 0f, false)]
    public void StaticOutlinesCountTheirInsideInQueries(float x, float y, bool inside)
    {
        using var f = new PhysicsFixture();
        var ell = new[] { new Vector2(-4f, -1f), new Vector2(4f, -1f), new Vector2(4f, 3f), new Vector2(2f, 3f), new Vector2(2f, 0f), new Vector2(-4f, 0f) };
        PolygonCollider outline = f.Static(new PolygonCollider { Points = ell }, new Vector2(10f, 5f), 90f, "Outline");

        // the outline is turned a quarter and moved: map the local point into the world
        var world = new Vector2(10f - y, 5f + x);
        var found = new List<Collider>();
        // The true cases lie at least 0.5 from the nearest edge, so a 0.1 circle touches no edge
        // and is found only if the inside counts. The point (0, 1) lies in the notch of the L.
        f.World.OverlapCircleAll(world, 0.1f, found);

        Assert.Equal(inside ? outline : null, f.World.OverlapPoint(world));
        Assert.Equal(inside, found.Contains(outline));
        Assert.Equal(inside ? outline : null, f.World.OverlapCircle(world, 0.1f));
    }
}
