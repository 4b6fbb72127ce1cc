/*
 * Checks how a terrain piece gets its shape and its contents. The first tests call PieceMesh.Build
 * on bare outlines and look at vertex depths, triangle counts and tangents; the next ones call
 * SurfaceWalk.Places, which steps along the top of an outline and returns positions. The last two
 * build whole pieces through TerrainRig and PacketBuilder, hold them inactive, then activate them
 * and run a frame, because a piece places its objects when it first wakes.
 */
using System.Numerics;
using Frostpeak.Content.Terrain;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Random;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Tests.Terrain;

public sealed class TerrainPieceTests
{
    /// <summary>
    /// Outlines list the top from right to left and then the underside from left to right, so the
    /// first half of the points is the top. Here points 0 and 1 are top, 2 and 3 underside.
    /// </summary>
    private static readonly Vector2[] Square = { new(1f, 1f), new(0f, 0f), new(0f, -5f), new(1f, -4f) };

    /// <summary>
    /// Four top points, so that 1 and 2 lie between the corners 0 and 3; the depth test needs such
    /// inner points.
    /// </summary>
    private static readonly Vector2[] Ridge =
    {
        new(3f, 2f), new(2f, 1.2f), new(1f, 0.5f), new(0f, 0f),
        new(0f, -5f), new(1f, -4.5f), new(2f, -3.8f), new(3f, -3f),
    };

    [Theory]
    [InlineData(false, -4f)]
    [InlineData(true, -54f)]
    public void AFourPointSlabHasCornerDepthsOnlyAndItsVariantsUnderside(bool cave, float underside)
    {
        var mesh = new Mesh();
        Assert.True(PieceMesh.Build(mesh, Square, cave ? PieceMesh.CaveUnderside : PieceMesh.NormalUnderside, new SeededRandom(3)));

        Vector3[] v = mesh.Vertices;
        // Four points on two sides, each stored twice, make 16 vertices.
        Assert.Equal(16, v.Length);
        Assert.Equal(36, mesh.Triangles.Length);
        for (int j = 0; j < 8; j++)
        {
            int p = j % 4;
            // Entries 0 to 3 are the front and 4 to 7 the back. Top points sit at -0.9 in front
            // and 0.9 behind, while underside points have the same depth on both sides, so front
            // and back meet there.
            float expected = p < 2 ? (j < 4 ? -0.9f : 0.9f) : underside;
            Assert.Equal(expected, v[2 * j].Z);
            Assert.Equal(v[2 * j], v[2 * j + 1]);
        }
    }

    [Fact]
    public void NonCornerTopPointsTakeDrawnDepthsInTheBand()
    {
        var mesh = new Mesh();
        PieceMesh.Build(mesh, Ridge, PieceMesh.NormalUnderside, new SeededRandom(5));

        Vector3[] v = mesh.Vertices;
        int n = Ridge.Length;
        foreach (int p in new[] { 1, 2 })
        {
            float front = v[2 * p].Z;
            // The back copy of point p lies n points after the front one, and the factor 2 skips
            // the duplicate of each vertex: for p = 1 and n = 8 the indices are 2 and 18.
            float back = v[2 * (p + n)].Z;
            Assert.InRange(front, -1.8f, -0.9f);
            Assert.InRange(back, 0.9f, 1.8f);
            // Front and back depths are drawn separately, so the piece is not a mirror image of
            // itself. The fixed seed keeps the result the same on every run.
            Assert.NotEqual(-front, back);
        }

        Assert.True(mesh.IsValid(out string problem), problem);
        // For n = 8 this is 84 indices, or 28 triangles: as many as two caps of n - 2 triangles
        // and two triangles for each of the n edges. The square above gives 36 by the same rule.
        Assert.Equal(12 * n - 12, mesh.Triangles.Length);
    }

    [Fact]
    public void TangentsArePerpendicularToTheFinishedNormals()
    {
        var mesh = new Mesh();
        PieceMesh.Build(mesh, Ridge, PieceMesh.NormalUnderside, new SeededRandom(9));

        Vector3[] normals = mesh.Normals;
        Vector4[] tangents = mesh.Tangents;
        Assert.Equal(normals.Length, tangents.Length);
        for (int i = 0; i < normals.Length; i++)
        {
            var t = new Vector3(tangents[i].X, tangents[i].Y, tangents[i].Z);
            // The tolerance absorbs float rounding; a tangent worked out from normals that changed
            // afterwards would miss it.
            Assert.True(MathF.Abs(Vector3.Dot(normals[i], t)) < 1e-3f, $"vertex {i}: normal {normals[i]} tangent {t}");
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(0)]
    public void AnOutlineThatIsNotEvenAndFourLongBuildsNoMesh(int points)
    {
        var mesh = new Mesh();
        // Three points are odd and too few, five are odd, and zero is even but too few, so either
        // condition alone is enough to refuse. Build reports this by returning false and leaves
        // the mesh empty.
        Assert.False(PieceMesh.Build(mesh, Ridge.Take(points).ToArray(), -4f, new SeededRandom(1)));
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void AVerticalSpikeSurfaceGetsFourPlacesAboveItsLowerEnd()
    {
        Vector2[] outline = { new(0f, 1f), new(0f, 0f), new(1f, -3f), new(1f, -2f) };

        List<(Vector2 Position, Vector2 Direction)> places = SurfaceWalk.Places(outline, 0.2f);

        // The top is one vertical segment of length 1. Steps of 0.2 land at 0.8, 0.6, 0.4 and 0.2;
        // the upper end and the lower end get no place. Rounding removes the float error of
        // repeated steps.
        Assert.Equal(new[] { 0.8f, 0.6f, 0.4f, 0.2f }, places.Select(p => MathF.Round(p.Position.Y, 3)));
    }

    [Theory]
    [InlineData(0f)]    // a level segment
    [InlineData(0.3f)]  // a segment that rises as the walk goes down the top
    public void TheWalkEndsOnLevelOrRisingSegmentsAndStepsByLength(float rise)
    {
        Vector2[] outline =
        {
            new(4f, 2f), new(2f, 1f), new(0f, 1f + rise), new(-1f, 0f),
            new(-1f, -5f), new(0f, -5f), new(2f, -5f), new(4f, -5f),
        };

        List<(Vector2 Position, Vector2 Direction)> places = SurfaceWalk.Places(outline, 0.4f);

        float length = Vector2.Distance(outline[0], outline[1]) + Vector2.Distance(outline[1], outline[2]) + Vector2.Distance(outline[2], outline[3]);
        // With rise 0 the top measures 2.236 + 2 + 1.414 = 5.65 and with 0.3 about 5.90, so both
        // allow 14 steps of 0.4. The lower bound of 11 leaves room for places lost where segments
        // meet.
        Assert.InRange(places.Count, (int)(length / 0.4f) - 3, (int)(length / 0.4f));
        for (int i = 1; i < places.Count; i++)
        {
            // Steps are measured along the surface, so two places on either side of a corner may
            // be closer than 0.4 in a straight line but not farther apart.
            Assert.True(Vector2.Distance(places[i - 1].Position, places[i].Position) <= 0.4f + 1e-4f);
        }
    }

    [Fact]
    public void TheWalkIsCappedOnAnAbsurdlyLongSurface()
    {
        Vector2[] outline = { new(1e6f, 1f), new(0f, 0f), new(0f, -5f), new(1e6f, -5f) };

        // A million units at 0.2 would need about five million places; the cap must stop the walk
        // long before that.
        Assert.InRange(SurfaceWalk.Places(outline, 0.2f).Count, SurfaceWalk.MaxSteps - 1, SurfaceWalk.MaxSteps);
    }

    [Theory]
    [InlineData(TerrainType.Spikes, false, "IceSpike", null)]
    [InlineData(TerrainType.Spikes, true, "IceDoubleSpike", null)]
    [InlineData(TerrainType.Stone, false, "IceRock", null)]
    [InlineData(TerrainType.Danger, false, "BrokenIcicle", "DangerTable")]
    [InlineData(TerrainType.Avalanche, false, null, "AvalancheTable")]
    [InlineData(TerrainType.Ice, false, null, null)]
    public void FirstWakingPlacesTheTypesObjectsAndMarker(TerrainType type, bool cave, string? scattered, string? marker)
    {
        using TerrainRig rig = TerrainRig.Create();
        PieceData data = TerrainRig.Piece(type, (2f, 1f), (2f, 1.5f)) with { Cave = cave };
        var holder = new GameObject(rig.Engine, "holder");
        TerrainPiece piece = PacketBuilder.BuildPiece(rig.Engine, holder.Transform, "p", 0, data, 0);
        // Switched off before the first frame, so the piece has not woken yet and its list must
        // still be empty.
        piece.GameObject.SetActive(false);
        rig.Host.Step();
        Assert.Empty(piece.additionalObjects);

        piece.GameObject.SetActive(true);
        rig.Host.Step();

        Assert.Equal(scattered == null ? 0 : 1, piece.additionalObjects.Select(o => o.Name).Distinct().Count());
        if (scattered != null)
        {
            Assert.All(piece.additionalObjects, o => Assert.Equal(scattered, o.Name));
            Assert.True(piece.additionalObjects.Count >= (type == TerrainType.Spikes ? 20 : 3));
        }

        Assert.Equal(marker, piece.Marker?.Name);
        // The material table is indexed by the numeric value of the terrain type, so its order has
        // to follow the enum. Same instance is required, not just an equal material.
        Assert.Same(TerrainMaterials.Of(rig.Engine).ByType[(int)type], piece.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void ShakeSpikesFiresShakeOnEveryObjectAndIsHarmlessBeforeWaking()
    {
        using TerrainRig rig = TerrainRig.Create(standIns: false);
        rig.Engine.Templates.Register("IceSpike", e =>
        {
            GameObject spike = TerrainRig.StandIn(e, "IceSpike");
            AnimatorController controller = new AnimatorController()
                .State("idle", new AnimationClip("idle", 1f, loop: true))
                .State("shake", new AnimationClip("shake", 0.5f))
                .Trigger(TerrainPiece.ShakeTrigger, "shake")
                .Default("idle");
            spike.AddComponent(new Animator { Controller = controller });
            return spike;
        });
        var holder = new GameObject(rig.Engine, "holder");
        TerrainPiece piece = PacketBuilder.BuildPiece(rig.Engine, holder.Transform, "p", 0, TerrainRig.Piece(TerrainType.Spikes, (1f, 0.5f)), 0);
        piece.GameObject.SetActive(false);
        // Nothing has been placed yet, so this call has no objects to reach and must simply
        // return.
        piece.ShakeSpikes();
        piece.GameObject.SetActive(true);
        rig.Host.Step();

        piece.ShakeSpikes();

        Assert.NotEmpty(piece.additionalObjects);
        // No frame runs between the call and this check, so the trigger has to change the state at
        // once.
        Assert.All(piece.additionalObjects, o => Assert.Equal("shake", o.GetComponent<Animator>()!.CurrentState));
    }
}
