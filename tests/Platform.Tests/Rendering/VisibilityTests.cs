/*
 * Checks what a camera can see and how renderers learn of it, on a headless host with cameras at
 * the origin looking along +z. CanSee answers directly for a renderer or a box, while IsVisible
 * and the visible and invisible messages are brought up to date by host.Step. The tests therefore
 * move or switch something, step, and only then assert. AddCamera and AddCube build the scene, and
 * VisibilityProbe, placed on a cube's game object, counts the messages it receives.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Rendering;

public sealed class VisibilityTests
{
    [Fact]
    public void Culling_mask_hides_a_layer_from_one_camera_only()
    {
        using var host = HeadlessHost.Start();
        Engine engine = host.Engine;
        int hidden = engine.Layers.Define("Hidden");
        // A mask of -1 has all bits set and so takes in every layer. The second camera clears just
        // the bit of the hidden layer: were its index 8, the mask would be ~256.
        Camera all = AddCamera(engine, "All", Vector3.Zero, mask: -1);
        Camera some = AddCamera(engine, "Some", Vector3.Zero, mask: ~(1 << hidden));
        MeshRenderer plain = AddCube(engine, "Plain", new Vector3(0f, 0f, 10f), layer: 0);
        MeshRenderer secret = AddCube(engine, "Secret", new Vector3(1f, 0f, 10f), layer: hidden);

        Assert.True(all.CanSee(plain));
        Assert.True(some.CanSee(plain));
        Assert.True(all.CanSee(secret));
        Assert.False(some.CanSee(secret));

        // seen by one camera is enough to be visible
        host.Step();
        Assert.True(secret.IsVisible);
        // The camera left over masks out the hidden layer, so after the next step nothing sees the
        // secret cube, while the plain one on layer 0 stays visible.
        all.Enabled = false;
        host.Step();
        Assert.False(secret.IsVisible);
        Assert.True(plain.IsVisible);
    }

    // Inside, behind, beside, too near and too far: the view volume of a 60° camera at the origin.
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(30f, 0f, 10f, false)]
    [InlineData(0f, 7f, 10f, false)]
    [InlineData(0f, 5f, 10f, true)]
    [InlineData(0f, 0f, 2000f, false)]
    public void Frustum_test_matches_the_view_volume(float x, float y, float z, bool expected)
    {
        using var host = HeadlessHost.Start();
        Camera camera = AddCamera(host.Engine, "Cam", Vector3.Zero, mask: -1);

        bool seen = camera.CanSee(new Bounds(new Vector3(x, y, z), new Vector3(0.25f)));

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Became_visible_is_sent_once_per_entry_into_view_and_invisible_on_leaving()
    {
        using var host = HeadlessHost.Start();
        AddCamera(host.Engine, "Cam", Vector3.Zero, mask: -1);
        // At y = 50 and z = 10 the cube is far above the view, so the test begins with an unseen
        // renderer and the first steps must send nothing.
        MeshRenderer cube = AddCube(host.Engine, "Icicle", new Vector3(0f, 50f, 10f), layer: 0);
        var probe = cube.GameObject.AddComponent(new VisibilityProbe());

        host.Step(3);
        Assert.Equal(0, probe.Visible);

        cube.Transform.Position = new Vector3(0f, 0f, 10f);
        // Three steps in view, yet one message: a message per frame would bring the count to 3.
        host.Step(3);
        Assert.Equal(1, probe.Visible);
        Assert.Equal(0, probe.Invisible);

        cube.Transform.Position = new Vector3(0f, 50f, 10f);
        host.Step();
        Assert.Equal(1, probe.Invisible);

        cube.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step();
        // Coming back is a new entry, so the count goes up again instead of being held at one
        // message per renderer.
        Assert.Equal(2, probe.Visible);
    }

    [Fact]
    public void A_listener_added_to_a_renderer_already_in_view_hears_it_and_its_leaving()
    {
        using var host = HeadlessHost.Start();
        AddCamera(host.Engine, "Cam", Vector3.Zero, mask: -1);
        MeshRenderer cube = AddCube(host.Engine, "Volcano", new Vector3(0f, 0f, 10f), layer: 0);
        host.Step(2);
        Assert.True(cube.IsVisible);

        // The cube was already visible before the probe existed, so no change of visibility is
        // left to trigger the message. The listener must still be told once, on the next step.
        var probe = cube.GameObject.AddComponent(new VisibilityProbe());
        host.Step();
        Assert.Equal(1, probe.Visible);

        cube.Transform.Position = new Vector3(0f, 50f, 10f);
        host.Step();
        Assert.Equal(1, probe.Invisible);
        Assert.False(cube.IsVisible);

        // without its listener the renderer is no longer followed, and still answers where it is
        host.Engine.Destroy(probe);
        cube.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step();
        Assert.True(cube.IsVisible);
        // The destroyed probe object can still be read here, and its count stays at 1 because the
        // cube's return is no longer reported to it.
        Assert.Equal(1, probe.Visible);
    }

    [Fact]
    public void Disabling_a_seen_renderer_reports_it_invisible()
    {
        using var host = HeadlessHost.Start();
        AddCamera(host.Engine, "Cam", Vector3.Zero, mask: -1);
        MeshRenderer cube = AddCube(host.Engine, "Gem", new Vector3(0f, 0f, 10f), layer: 0);
        var probe = cube.GameObject.AddComponent(new VisibilityProbe());
        // This step lets the cube be seen first. Without it there would be no visible state to
        // leave, and so no invisible message to expect.
        host.Step();

        cube.Enabled = false;
        host.Step();

        Assert.Equal(1, probe.Invisible);
        Assert.False(cube.IsVisible);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first()
    {
        using var host = HeadlessHost.Start();
        Camera first = AddCamera(host.Engine, "First", Vector3.Zero, mask: -1);
        Assert.Same(first, Camera.Main(host.Engine));

        Camera tagged = AddCamera(host.Engine, "Tagged", Vector3.Zero, mask: -1);
        tagged.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main(host.Engine));

        // An inactive camera does not count even though it keeps its tag, so the choice falls back
        // to the first one.
        tagged.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main(host.Engine));
    }

    /// <summary>
    /// Internal, so that other tests in the assembly can place cameras the same way. The mask is an
    /// explicit argument because the culling tests depend on it.
    /// </summary>
    internal static Camera AddCamera(Engine engine, string name, Vector3 position, int mask)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = position;
        return go.AddComponent(new Camera { CullingMask = mask });
    }

    /// <summary>
    /// Returns the renderer because the tests ask about and switch off that component; they reach
    /// the game object and transform through it.
    /// </summary>
    private static MeshRenderer AddCube(Engine engine, string name, Vector3 position, int layer)
    {
        var go = new GameObject(engine, name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cube() });
        return go.AddComponent(new MeshRenderer { SharedMaterial = new Material(Color.White) });
    }

    /// <summary>
    /// Counts calls instead of keeping a flag, so that a message sent twice shows up as well as one
    /// that is missing.
    /// </summary>
    private sealed class VisibilityProbe : Component
    {
        public int Visible { get; private set; }

        public int Invisible { get; private set; }

        protected internal override void OnBecameVisible() => Visible++;

        protected internal override void OnBecameInvisible() => Invisible++;
    }
}
