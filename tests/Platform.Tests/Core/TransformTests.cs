/*
 * Checks the rotation helpers and the placement of transforms in a tree. Expected points are
 * worked out by hand or, for the test of changes higher up, by multiplying the local matrices
 * afresh and comparing the result with what the transform reports. Angles are in degrees, and
 * positions are compared within a tolerance because the rotations are computed in floats.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;

namespace Frostpeak.Platform.Tests.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    [Theory]
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f)]    // +z turns x towards y
    [InlineData(0f, 90f, 0f, 0f, 0f, -1f)]   // +y turns x away from the viewer's z
    [InlineData(0f, 0f, 180f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 1f, 0f, 0f)]    // x axis is its own axis
    public void Euler_rotates_the_x_axis_as_expected(float ex, float ey, float ez, float x, float y, float z)
    {
        // The x axis is turned because it shows the sign of a turn about y or z; a turn about x
        // leaves it where it is.
        Vector3 turned = Vector3.Transform(Vector3.UnitX, MathUtil.Euler(ex, ey, ez));

        Near.Equal(new Vector3(x, y, z), turned, Tolerance);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 350f)]
    [InlineData(45f, 300f, 0f)]
    [InlineData(300f, 10f, 200f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Vector3 back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));

        Quaternion a = MathUtil.Euler(x, y, z);
        Quaternion b = MathUtil.Euler(back);
        // Several sets of angles can describe one rotation, so the rotations are compared, not the
        // angles. A quaternion and its negative turn a point alike, hence the absolute value: a
        // dot product near 1 or -1 means the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f, $"{back} does not give back ({x}, {y}, {z})");
        Assert.InRange(back.X, 0f, 360f);
    }

    [Fact]
    public void Parenting_keeps_world_placement_only_when_asked()
    {
        using var host = HeadlessHost.Start();
        var parent = new GameObject(host.Engine, "parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var keep = new GameObject(host.Engine, "keep");
        keep.Transform.Position = new Vector3(1, 1, 0);
        var reset = new GameObject(host.Engine, "reset");
        reset.Transform.Position = new Vector3(1, 1, 0);

        // The local position has to be worked out backwards: (1,1) less 10 in x is (-9,1), turned
        // back by 90° it is (1,9), and halved it is (0.5, 4.5).
        keep.Transform.SetParent(parent.Transform, keepWorld: true);
        // Keeps the numbers (1,1,0) but now reads them in the parent's space, so the object jumps
        // in the world.
        reset.Transform.SetParent(parent.Transform, keepWorld: false);

        Near.Equal(new Vector3(1, 1, 0), keep.Transform.Position, Tolerance);
        Near.Equal(new Vector3(1, 1, 0), reset.Transform.LocalPosition, Tolerance);
        Near.Equal(new Vector3(8, 2, 0), reset.Transform.Position, Tolerance);   // (1,1) scaled by 2, turned 90°, moved by 10
        Near.Equal(keep.Transform.Position, parent.Transform.TransformPoint(keep.Transform.LocalPosition), Tolerance);
        // Undoes the parent's move, turn and scale in reverse, leading from the world point back
        // to the local one.
        Near.Equal(new Vector3(1, 1, 0), parent.Transform.InverseTransformPoint(new Vector3(8, 2, 0)), Tolerance);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_leaning_to_the_given_up()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject(host.Engine, "eye");
        go.Transform.Position = new Vector3(1, 1, 1);

        // The target lies 4 along +z and the given up is +x. Right is then up cross forward, x
        // cross z, which is -y.
        go.Transform.LookAt(new Vector3(1, 1, 5), new Vector3(1, 0, 0));

        Near.Equal(Vector3.UnitZ, go.Transform.Forward, Tolerance);
        Near.Equal(Vector3.UnitX, go.Transform.Up, Tolerance);
        Near.Equal(new Vector3(0, -1, 0), go.Transform.Right, Tolerance);
    }

    [Fact]
    public void Parent_moves_carry_children()
    {
        using var host = HeadlessHost.Start();
        var parent = new GameObject(host.Engine, "parent");
        var child = new GameObject(host.Engine, "child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);

        parent.Transform.Position = new Vector3(3, 0, 0);
        // The pivot is the parent's own position, so the parent only turns. The child's offset
        // (0,1,0) becomes (1,0,0), and 3 + 1 gives x = 4.
        parent.Transform.RotateAround(new Vector3(3, 0, 0), Vector3.UnitZ, -90f);

        Near.Equal(new Vector3(4, 0, 0), child.Transform.Position, Tolerance);
    }

    /// <summary>
    /// Each label selects a case of the switch in the test below. A new one needs its own case
    /// there, since the switch has no default.
    /// </summary>
    public static TheoryData<string> ChangesAbove => new()
    {
        "grandparent moves", "parent turns", "parent scales", "child moves", "child moves to another parent", "child leaves its parent",
    };

    [Theory]
    [MemberData(nameof(ChangesAbove))]
    public void World_placement_read_before_a_change_follows_the_change(string change)
    {
        using var host = HeadlessHost.Start();
        var grand = new GameObject(host.Engine, "grand");
        grand.Transform.Position = new Vector3(1, 2, 0);
        var parent = new GameObject(host.Engine, "parent", grand.Transform);
        parent.Transform.LocalPosition = new Vector3(0, 3, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var child = new GameObject(host.Engine, "child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var leaf = new GameObject(host.Engine, "leaf", child.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 1, 0);
        var other = new GameObject(host.Engine, "other");
        other.Transform.Position = new Vector3(-5, 0, 0);
        other.Transform.EulerAngles = new Vector3(0, 0, 90);
        // World values are read once before the change, so that anything a transform keeps from
        // this read would show up as stale in the comparison after it.
        _ = leaf.Transform.LocalToWorld;
        _ = child.Transform.Position;

        switch (change)
        {
            case "grandparent moves":
                grand.Transform.Position = new Vector3(-4, 7, 1);
                break;
            case "parent turns":
                parent.Transform.Rotate(new Vector3(0, 0, 45));
                break;
            case "parent scales":
                parent.Transform.LocalScale = new Vector3(2, 3, 1);
                break;
            case "child moves":
                child.Transform.LocalPosition = new Vector3(-1, 4, 0);
                break;
            case "child moves to another parent":
                // With keepWorld false the local values stay as they are and only the chain above
                // them changes, so the world placement must come out different. The same goes for
                // leaving the parent.
                child.Transform.SetParent(other.Transform, keepWorld: false);
                break;
            case "child leaves its parent":
                child.Transform.SetParent(null, keepWorld: false);
                break;
        }

        // The leaf is checked along with the child because a change has to reach more than one
        // level down; in the first case the leaf sits three levels below the object that moved.
        foreach (Transform t in new[] { child.Transform, leaf.Transform })
        {
            Matrix4x4 expected = Chain(t);
            Matrix4x4 actual = t.LocalToWorld;
            // The images of the origin and of the x and y unit points together cover position,
            // turn and scale in the plane where the cases rotate and scale.
            Near.Equal(Vector3.Transform(Vector3.Zero, expected), t.Position, Tolerance);
            Near.Equal(Vector3.Transform(Vector3.UnitX, expected), Vector3.Transform(Vector3.UnitX, actual), Tolerance);
            Near.Equal(Vector3.Transform(Vector3.UnitY, expected), Vector3.Transform(Vector3.UnitY, actual), Tolerance);
        }
    }

    // the world matrix from the local values up the chain, worked out afresh
    private static Matrix4x4 Chain(Transform t)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        for (Transform? at = t; at != null; at = at.Parent)
        {
            // System.Numerics treats points as row vectors, so the leftmost matrix acts first:
            // scale, then rotation, then translation, and each parent is multiplied on the right
            // of what lies below it. Another order would, for instance, scale a child's own offset
            // by its own scale.
            m *= Matrix4x4.CreateScale(at.LocalScale) * Matrix4x4.CreateFromQuaternion(at.LocalRotation) * Matrix4x4.CreateTranslation(at.LocalPosition);
        }

        return m;
    }

    [Fact]
    public void Delta_angle_wraps_to_the_short_way()
    {
        // Going from 350 to 10 is 20 forwards through 0, not 340 back, and the reverse is -20.
        Assert.Equal(20f, MathUtil.DeltaAngle(350f, 10f), 3);
        Assert.Equal(-20f, MathUtil.DeltaAngle(10f, 350f), 3);
        // Both ways round are equally long here, and the positive one is expected.
        Assert.Equal(180f, MathUtil.DeltaAngle(0f, 180f), 3);
    }
}
