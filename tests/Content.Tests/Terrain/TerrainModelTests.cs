/*
 * Builds the game's own terrain templates on a headless engine and checks what comes out: spikes
 * that point away from the slope they stand on, flags with their marker and a single label, and
 * score marks that can be tinted one at a time. Host registers the global manager and the terrain
 * templates on a new engine, so each test case makes and disposes its own and shares no objects
 * with the next.
 */
using System.Numerics;
using Frostpeak.Content.Templates;
using Frostpeak.Content.Terrain;
using Frostpeak.Content.Terrain.Models;
using Frostpeak.Game.Terrain;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Tests.Terrain;

public sealed class TerrainModelTests
{
    private static HeadlessHost Host()
    {
        HeadlessHost host = HeadlessHost.Start();
        GlobalManagerTemplate.Register(host.Engine);
        TerrainTemplates.RegisterAll(host.Engine);
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpikesStandOutOfTheSurfaceAlongItsNormal(bool cave)
    {
        using HeadlessHost host = Host();
        var holder = new GameObject(host.Engine, "holder");
        PieceData data = TerrainRig.Piece(TerrainType.Spikes, (2f, 1f), (1f, 1.5f)) with { Cave = cave };
        TerrainPiece piece = PacketBuilder.BuildPiece(host.Engine, holder.Transform, "p", 0, data, 0);
        // The spikes are read only after a frame has run, so that the piece has woken and
        // scattered them.
        host.Step();

        Assert.NotEmpty(piece.additionalObjects);
        Vector2[] o = piece.Outline;
        foreach (GameObject spike in piece.additionalObjects)
        {
            // the cone is built along its own y: its tip must point out of the surface, whatever the spin
            Transform cone = spike.GetComponentInChildren<MeshFilter>()!.Transform;
            Vector3 tip = Vector3.Normalize(cone.TransformDirection(Vector3.UnitY));
            Vector2 at = new(spike.Transform.LocalPosition.X, spike.Transform.LocalPosition.Y);
            // The top runs from its right end to its left: (3, 2.5), (2, 1), (0, 0). A spike right
            // of x = 2 therefore stands on segment 0, any other on segment 1.
            int seg = at.X > o[1].X ? 0 : 1;
            Vector2 down = Vector2.Normalize(o[seg + 1] - o[seg]);
            // A quarter turn of the downhill direction gives the outward normal: segment 1 runs
            // along (-0.894, -0.447), which becomes (-0.447, 0.894), up and to the left. The limit
            // of 0.9 below leaves a spike about 25 degrees of tilt.
            var outward = new Vector3(down.Y, -down.X, 0f);
            Assert.True(Vector3.Dot(tip, outward) > 0.9f, $"a spike points {tip}, not out of the surface ({outward})");
        }
    }

    [Theory]
    [InlineData(TerrainManager.StartFlagTemplate, typeof(StartFlag))]
    [InlineData(TerrainManager.FinishFlagTemplate, typeof(FinishFlag))]
    public void FlagsCarryTheirMarkerAndOneLabel(string template, Type marker)
    {
        using HeadlessHost host = Host();

        GameObject flag = host.Engine.Templates.Instantiate(template)!;

        Assert.Contains(flag.Components, c => c.GetType() == marker);
        // Inactive children are searched too, so a second label that is merely switched off would
        // also fail this.
        Assert.Single(flag.GetComponentsInChildren<TextLabel>(includeInactive: true));
    }

    [Fact]
    public void TintingOneScoreMarkLeavesTheOthersAlone()
    {
        using HeadlessHost host = Host();
        GameObject a = host.Engine.Templates.Instantiate(FlagTemplates.ScoreMarkTemplate)!;
        GameObject b = host.Engine.Templates.Instantiate(FlagTemplates.ScoreMarkTemplate)!;
        MeshRenderer first = a.GetComponentInChildren<MeshRenderer>()!;
        Color before = b.GetComponentInChildren<MeshRenderer>()!.Material.Color;

        first.Material.Color = new Color(0.19f, 0.95f, 1f, 1f);

        Assert.Equal(before, b.GetComponentInChildren<MeshRenderer>()!.Material.Color);
        // Shows that the renderer tinted above is the one on the pennant, the first that the
        // search finds in the mark.
        Assert.Equal("Pennant", first.GameObject.Name);
    }
}
