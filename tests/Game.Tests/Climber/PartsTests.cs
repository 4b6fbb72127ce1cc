/*
 * Tests the climber's smaller parts one at a time: ground reports from the body, the stretching
 * handle mesh, the following camera, the hammer's trail and the idle shiver. The handle and camera
 * tests build bare objects on a headless host, while the others use the full climber rig, with key
 * presses where a part depends on the climber's state. Results are read after stepping, since the
 * camera, the trail, the fades and the shiver advance with engine time.
 */
using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Tests.Climber;

public sealed class PartsTests
{
    [Theory]
    [InlineData(true, true)]      // the body's solid circle lands: reported
    [InlineData(false, false)]    // only the box touches the ground: nothing
    public void BodyEndReportsOnlyItsSolidCircle(bool circleSolid, bool reported)
    {
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, 1.5f), r => r.Flat(TerrainType.Ice, -5f, 5f, 0f));
        rig.Step();
        int reports = 0;
        // The component sits on the body here, not on the hammer, and raises an event for each
        // report. Only whether any came is checked, as one landing may report more than once.
        rig.Body.GetComponent<Frostpeak.Game.Climber.Hammer>()!.HitGround += _ => reports++;
        rig.BodyRb.Kind = BodyKind.Dynamic;
        // One flag flips both colliders in opposite ways: either the circle is solid and the box a
        // mere trigger, or the circle is off and the box is what meets the ground.
        rig.BodySolid.Enabled = circleSolid;
        rig.Box.IsTrigger = circleSolid;

        rig.Step(90);

        Assert.Equal(reported, reports > 0);
    }

    [Fact]
    public void ExpandMovesOnlyTheFarEndOfTheHandlesOwnMesh()
    {
        using HeadlessHost host = HeadlessHost.Start();
        var handleObject = new GameObject(host.Engine, "Handle");
        Handle handle = handleObject.AddComponent<Handle>();
        var shaftMesh = new GameObject(host.Engine, "ShaftMesh", new GameObject(host.Engine, "Shaft", handleObject.Transform).Transform);
        // X is 0.01, 0.04 or 0.07 and so never zero, which gives every vertex a direction to
        // normalize. Y and Z alternate with the index, so vertices differ in height and depth.
        var shared = new Mesh("pole") { Vertices = Enumerable.Range(0, 24).Select(i => new Vector3(0.01f + 0.03f * (i % 3), 0.02f * (i % 2), i % 2 == 0 ? 0f : 0.4f)).ToArray() };
        MeshFilter filter = shaftMesh.AddComponent(new MeshFilter { SharedMesh = shared });
        Vector3[] before = shared.Vertices;

        handle.Expand(2f);

        Vector3[] after = filter.Mesh.Vertices;
        for (int i = 0; i < 24; i++)
        {
            if (handle.expandIndex.Contains(i))
            {
                // A moved vertex takes its X and Z from the normalized direction times the length
                // and keeps its own Y. Vertex 0 at (0.01, 0, 0) has direction (1, 0, 0) and ends
                // at (2, 0, 0).
                Vector3 n = Vector3.Normalize(before[i]);
                Assert.Equal(new Vector3(n.X * 2f, before[i].Y, n.Z * 2f), after[i]);
            }
            else
            {
                Assert.Equal(before[i], after[i]);
            }
        }

        Assert.Equal(new[] { 0, 1, 6, 7, 16, 19, 20, 23 }, handle.expandIndex);
        // The shared mesh must keep its shape, or stretching one handle would stretch whatever
        // else draws the same mesh.
        Assert.Equal(before, shared.Vertices);
    }

    /// <summary>
    /// The camera starts at x = 0 and moves by (target + offset − x) / lag × time scale. The third
    /// row gives (10 + 5) / 5 = 3, the last 10 / 5 × 0.5 = 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0f, 1f, 2f)]      // a fifth of the gap
    [InlineData(20f, 10f, 0f, 1f, 0.5f)]
    [InlineData(5f, 10f, 5f, 1f, 3f)]      // the offset moves the goal
    [InlineData(5f, 10f, 0f, 0f, 0f)]      // time scale 0: the view holds still
    [InlineData(5f, 10f, 0f, 0.5f, 1f)]
    public void CameraClosesOneLagthOfTheGapPerFrame(float lagX, float targetX, float offsetX, float timeScale, float expectedX)
    {
        using HeadlessHost host = HeadlessHost.Start();
        var cameraObject = new GameObject(host.Engine, "Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -20f);
        var target = new GameObject(host.Engine, "Target");
        target.Transform.Position = new Vector3(targetX, 4f, 3f);
        CameraManager follower = cameraObject.AddComponent(new CameraManager { lagX = lagX, lagY = 4f, offsetX = offsetX, mainCharacter = target });
        host.Engine.Time.TimeScale = timeScale;

        host.Step();

        Vector3 p = cameraObject.Transform.Position;
        Assert.Equal(expectedX, p.X, 4);
        Assert.Equal(4f / 4f * timeScale, p.Y, 4);
        // The target stands at z = 3, but the camera keeps its own depth; following on that axis
        // too would carry it into the scene.
        Assert.Equal(-20f, p.Z);

        // With no target the camera must stay where it is and not fail or drift back to the
        // origin.
        follower.mainCharacter = null;
        host.Step(3);
        Assert.Equal(p, cameraObject.Transform.Position);
    }

    [Fact]
    public void TrailDrawsFromTheStrikeAndRetractsOnceDrawIsCleared()
    {
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r =>
        {
            r.Flat(TerrainType.Ice, -4f, 1f, 0f);
            // A slope rising to the right of the flat ice gives the swung hammer something to
            // strike, so the climber goes on from Hit to Fly.
            r.Piece(TerrainType.Ice, new Vector2(1f, 0f), new Vector2(7f, 3.6f), new Vector2(7f, -2f), new Vector2(1f, -2f));
        });
        rig.Step(2);
        MeshRenderer renderer = rig.Trace.GetComponent<MeshRenderer>()!;
        Mesh mesh = rig.Trace.GetComponent<MeshFilter>()!.Mesh;

        rig.PressSpace();
        rig.Step(2);
        Assert.False(renderer.Enabled);
        Assert.False(rig.Trace.Enabled);
        rig.Step(20);
        rig.ReleaseSpace();
        rig.Step();
        Assert.Equal(State.Hit, rig.Character.state);
        Assert.True(rig.Trace.Enabled);
        Assert.True(rig.Trace.draw);
        Assert.True(renderer.Enabled);

        rig.Step(4);
        // The ribbon has two vertices for each sample along the path, one per edge.
        Assert.Equal(rig.Trace.verticesCount * 2, mesh.VertexCount);
        Assert.True(mesh.Bounds.Size.Length() > 0.5f, "the ribbon spans the hammer's path");

        // every drawn triangle faces the camera (−z), or it is culled as a back face
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        int facing = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The Z of the cross product gives the side a triangle faces. Triangles with no area
            // come out near zero and are let through, so the real ones are counted separately to
            // prove that something is visible.
            float z = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Z;
            Assert.True(z <= 1e-9f, $"triangle {i / 3} faces away");
            facing += z < -1e-9f ? 1 : 0;
        }

        Assert.True(facing > 4);

        rig.StepUntil(() => rig.Character.state == State.Fly, 120);
        // Clearing draw does not end the trail at once: the component stays enabled while the
        // ribbon shrinks, for at most as many steps as it has samples.
        Assert.False(rig.Trace.draw);
        rig.StepUntil(() => !rig.Trace.Enabled, rig.Trace.verticesCount);

        // the next charge and strike start a fresh ribbon
        rig.StepUntil(() => rig.Character.state == State.Idle, 240);
        rig.Step(10);
        rig.PressSpace();
        rig.Step(10);
        rig.ReleaseSpace();
        rig.Step();
        Assert.True(rig.Trace.Enabled && rig.Trace.draw && renderer.Enabled);
    }

    [Theory]
    [InlineData(true, 1.5f, 0f, 1f)]
    [InlineData(false, 0.7f, 1f, 0f)]
    public void TrailFadesItsMaterialAlpha(bool fadeIn, float seconds, float from, float to)
    {
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, 0.45f));
        rig.Step();
        MeshRenderer renderer = rig.Trace.GetComponent<MeshRenderer>()!;

        if (fadeIn)
        {
            rig.Trace.FadeIn();
        }
        else
        {
            rig.Trace.FadeOut();
        }

        // The fade tween is registered on the hammer object, so that is the owner to ask, not the
        // trail or its renderer.
        Assert.True(Tween.IsTweening(rig.Hammer));
        rig.Step();
        Assert.InRange(renderer.Material.Color.A, Math.Min(from, to), Math.Max(from, to));
        rig.Host.StepSeconds(seconds);
        Assert.Equal(to, renderer.Material.Color.A, 3);
        // Only the alpha may change; a fade that touched the colour channels would tint the trail.
        Assert.Equal(1f, renderer.Material.Color.R);
    }

    // The routine looks once a second: more than eight seconds without contact starts the shiver,
    // so it is still quiet half a second past the eighth look and plays after the ninth.
    [Theory]
    [InlineData(7.5, false)]
    [InlineData(8.5, false)]
    [InlineData(9.5, true)]
    public void IdleClimberShiversAfterEightSecondsOfNoContact(double idleSeconds, bool shivers)
    {
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r => r.Flat(TerrainType.Ice, -5f, 5f, 0f));
        rig.Step(2);

        rig.Host.StepSeconds(idleSeconds);
        Assert.Equal(shivers, rig.Shake.IsPlaying);
        if (!shivers)
        {
            return;
        }

        Assert.Equal("shake", rig.Animator.CurrentState);

        // a press stops the shiver; the charge is no idle
        rig.PressSpace();
        rig.Step();
        Assert.False(rig.Shake.IsPlaying);
        // Three seconds span several of the routine's looks, so a shiver that started again during
        // the charge would show.
        rig.Host.StepSeconds(3);
        Assert.False(rig.Shake.IsPlaying);
    }
}
