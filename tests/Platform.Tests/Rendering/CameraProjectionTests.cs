/*
 * Checks how a camera converts between viewport, screen and world points, and that shaking changes
 * only the pose used for drawing. Each test starts its own headless host and adds a camera through
 * the helper in VisibilityTests. The z of a viewport or screen point is the depth along the
 * camera's view direction, not a world z. Expected positions are worked out by hand and compared
 * with a tolerance that grows with their size.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Rendering;

public sealed class CameraProjectionTests
{
    private const float Tolerance = 1e-3f;

    // Viewport point (u, v, d) and the world point it names for a 60° camera at (2, 3, −10)
    // looking along +z on the default portrait screen (aspect 0.5625): half-height tan 30° × d, half-width × 0.5625.
    public static TheoryData<Vector3, Vector3> ViewportCases => new()
    {
        { new Vector3(0.5f, 0.5f, 10f), new Vector3(2f, 3f, 0f) },
        { new Vector3(0.5f, 1f, 10f), new Vector3(2f, 3f + 5.7735f, 0f) },
        { new Vector3(0.5f, 0f, 10f), new Vector3(2f, 3f - 5.7735f, 0f) },
        { new Vector3(1f, 0.5f, 10f), new Vector3(2f + 5.7735f * 0.5625f, 3f, 0f) },
        { new Vector3(0f, 0.5f, 20f), new Vector3(2f - 11.547f * 0.5625f, 3f, 10f) },
        { new Vector3(0.95f, 0.97f, 10f), new Vector3(2f + 0.9f * 5.7735f * 0.5625f, 3f + 0.94f * 5.7735f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ViewportCases))]
    public void Viewport_point_maps_to_world_and_back(Vector3 viewport, Vector3 world)
    {
        using var host = HeadlessHost.Start();
        // A mask of −1 has every layer bit set.
        Camera camera = VisibilityTests.AddCamera(host.Engine, "Cam", new Vector3(2f, 3f, -10f), mask: -1);

        Vector3 toWorld = camera.ViewportToWorldPoint(viewport);
        // Goes back from the computed point, not the expected one, so this checks that the two
        // conversions are inverses.
        Vector3 back = camera.WorldToViewportPoint(toWorld);

        AssertClose(world, toWorld);
        AssertClose(viewport, back);
    }

    [Fact]
    public void Screen_points_are_pixels_from_the_bottom_left_of_the_whole_screen()
    {
        using var host = HeadlessHost.Start();
        Camera camera = VisibilityTests.AddCamera(host.Engine, "Cam", Vector3.Zero, mask: -1);
        Screen.Of(host.Engine).Set(1080, 1920);
        // The rectangle covers the right half and lower half of the screen: x 540 to 1080 and y 0
        // to 960, so its centre is pixel (810, 480).
        camera.Viewport = new Rect(0.5f, 0f, 0.5f, 0.5f);

        Vector3 screen = camera.WorldToScreenPoint(camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10f)));
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(810f, 480f, 10f));

        AssertClose(new Vector3(810f, 480f, 10f), screen);
        AssertClose(new Vector3(0f, 0f, 10f), world);
    }

    [Fact]
    public void Rotated_camera_maps_through_its_rotation()
    {
        using var host = HeadlessHost.Start();
        Camera camera = VisibilityTests.AddCamera(host.Engine, "Cam", Vector3.Zero, mask: -1);
        // looking straight down: +z of the camera is world −y
        camera.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

        Vector3 centre = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 4f));
        Vector3 back = camera.WorldToViewportPoint(new Vector3(0f, -4f, 0f));

        AssertClose(new Vector3(0f, -4f, 0f), centre);
        AssertClose(new Vector3(0.5f, 0.5f, 4f), back);
    }

    [Fact]
    public void Shake_moves_only_the_drawn_view_of_the_main_camera()
    {
        using var host = HeadlessHost.Start();
        Camera camera = VisibilityTests.AddCamera(host.Engine, "Cam", new Vector3(1f, 2f, -10f), mask: -1);
        // Shaking reaches only the camera with this tag, so it must be set before the impact is
        // drawn.
        camera.GameObject.Tag = Camera.MainCameraTag;
        Haptics haptics = Haptics.Of(host.Engine);

        haptics.Impact(HapticStrength.Heavy);
        host.Step(2);
        (Vector3 drawn, _) = camera.DrawnPose();

        // Compared exactly: the shake must leave the transform alone, or game code reading it
        // would see the camera jitter.
        Assert.Equal(new Vector3(1f, 2f, -10f), camera.Transform.Position);
        Assert.NotEqual(camera.Transform.Position, drawn);

        // Enough further steps for the shake to run out, after which the drawn position must match
        // exactly, with no leftover offset.
        host.Step(60);
        Assert.False(haptics.IsShaking);
        Assert.Equal(camera.Transform.Position, camera.DrawnPose().Position);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The tolerance is relative above length 1: for (810, 480, 10), about 942 long, it allows
        // about 0.94, while short vectors keep 0.001.
        Assert.True(Vector3.Distance(expected, actual) < Tolerance * Math.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }
}
