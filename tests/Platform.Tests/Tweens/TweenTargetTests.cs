/*
 * Checks what tweens write to their targets, mostly by stopping halfway, where a wrong start
 * value, axis or space shows up that the end value might hide. Most tests build objects on a
 * headless engine, start a tween and step 1/60 s frames, so 15 steps are half of a 0.5 s tween.
 * The path tests also build a path tween directly and evaluate it at chosen progress without
 * stepping. Angles are compared by their difference, and vectors and colours through the small
 * comparers at the end.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Platform.Tests.Tweens;

/// <summary>What each kind of tween writes: transforms, interface rectangles, colours, values, paths.</summary>
public sealed class TweenTargetTests
{
    /// <summary>
    /// Slack for values reached by adding up float frame times; the looser vector checks use ten
    /// times as much.
    /// </summary>
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Rect_move_drives_the_anchored_position_in_canvas_units()
    {
        using var host = HeadlessHost.Start();
        var canvas = new GameObject(host.Engine, "canvas", isRect: true);
        var panel = new GameObject(host.Engine, "panel", canvas.Transform, isRect: true);
        panel.RectTransform!.AnchoredPosition = new Vector2(0f, -270f);
        // The scale is there to catch a move made in world units: the anchored position must run
        // from (0, -270) to (100, 50) as if the canvas had no scale, giving -270 + 320 / 2 = -110
        // halfway.
        canvas.Transform.LocalScale = new Vector3(0.5f);

        Tween.Move(panel, new Vector2(100f, 50f), 0.5f);
        host.Step(15);
        Assert.Equal(new Vector2(50f, -110f), panel.RectTransform.AnchoredPosition, new Vector2Comparer(Tolerance));

        host.Step(15);
        Assert.Equal(new Vector2(100f, 50f), panel.RectTransform.AnchoredPosition, new Vector2Comparer(Tolerance));
    }

    [Fact]
    public void Rect_local_axis_move_drives_only_that_anchored_axis()
    {
        using var host = HeadlessHost.Start();
        var card = new GameObject(host.Engine, "card", isRect: true);
        card.RectTransform!.AnchoredPosition = new Vector2(2500f, 480f);

        // This ease overshoots its target before settling, so the check comes after all 24 frames,
        // when X must rest on 0 and Y must not have been touched.
        Tween.LocalMoveX(card, 0f, 0.4f).SetEase(Ease.OutBack);
        host.Step(24);

        Assert.Equal(new Vector2(0f, 480f), card.RectTransform.AnchoredPosition, new Vector2Comparer(Tolerance));
    }

    [Fact]
    public void World_move_of_a_child_reaches_the_world_target()
    {
        using var host = HeadlessHost.Start();
        var parent = new GameObject(host.Engine, "parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        // With the parent shifted, doubled and turned, the child's local position differs from its
        // world position. The target lies (-7, 4) from the parent, which turned back by 90 degrees
        // is (4, 7) and halved is (2, 3.5) locally. A tween that wrote the target as a local
        // position would end elsewhere.
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var child = new GameObject(host.Engine, "child", parent.Transform);

        Tween.Move(child, new Vector3(3f, 4f, 0f), 0.25f);
        host.Step(15);

        Near.Equal(new Vector3(3f, 4f, 0f), child.Transform.Position, Tolerance * 10);
    }

    [Fact]
    public void Moves_on_different_axes_compose()
    {
        using var host = HeadlessHost.Start();
        var box = new GameObject(host.Engine, "box");
        Tween.MoveX(box, 2f, 0.5f);
        // Ends while the X move is still running, so if either tween wrote the whole position
        // instead of its own axis, it would undo the other's work.
        Tween.MoveY(box, -4f, 0.25f);

        host.Step(30);

        Near.Equal(new Vector3(2f, -4f, 0f), box.Transform.Position, Tolerance * 10);
    }

    // start z, target z, z halfway: each angle turns the short way; exactly 180 turns the positive way.
    [Theory]
    [InlineData(0f, 180f, 90f)]
    [InlineData(180f, 360f, 270f)]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, -20f, 355f)]
    [InlineData(30f, 300f, 345f)]
    public void Rotation_takes_the_short_way_round(float fromZ, float toZ, float halfwayZ)
    {
        using var host = HeadlessHost.Start();
        var model = new GameObject(host.Engine, "model");
        model.Transform.LocalEulerAngles = new Vector3(0f, 0f, fromZ);

        // Going from 350 to 10 is a turn of +20, so halfway is 360, the same as 0. Going from 30
        // to 300 is a turn of -90, so halfway is -15, the same as 345.
        Tween.LocalRotate(model, new Vector3(0f, 0f, toZ), 0.5f);
        host.Step(15);

        // Compares by angle difference because the same direction may read as 0 or 360, or as -5
        // or 355.
        Assert.Equal(0f, MathUtil.DeltaAngle(halfwayZ, model.Transform.LocalEulerAngles.Z), 0.01f);
    }

    [Fact]
    public void Two_half_turns_chained_make_a_full_somersault_in_one_direction()
    {
        using var host = HeadlessHost.Start();
        var model = new GameObject(host.Engine, "model");
        var seen = new List<float>();
        // The target is relative to the angle read when each tween is made. The second one is
        // built inside the completion callback, so it reads the finished first half and aims
        // another 180 further. A single tween to +360 would have no angle to cover, as rotations
        // take the short way.
        Tween.LocalRotate(model, new Vector3(0f, 0f, model.Transform.LocalEulerAngles.Z + 180f), 0.25f)
            .SetOnUpdate(() => seen.Add(model.Transform.LocalEulerAngles.Z))
            .SetOnComplete(() => Tween.LocalRotate(model, new Vector3(0f, 0f, model.Transform.LocalEulerAngles.Z + 180f), 0.25f)
                .SetOnUpdate(() => seen.Add(model.Transform.LocalEulerAngles.Z)));

        host.Step(40);

        // every frame turns the same way (counter-clockwise), about 12 degrees a frame
        for (int i = 1; i < seen.Count; i++)
        {
            // At 180 degrees over 15 frames each step is 12; a turn that went back would give a
            // negative difference and fall out of the range.
            float step = MathUtil.DeltaAngle(seen[i - 1], seen[i]);
            Assert.InRange(step, 0f, 13f);
        }

        Assert.Equal(0f, MathUtil.DeltaAngle(0f, seen[^1]), 0.01f);
        // Fifteen updates from each half, so the hand-over neither loses a frame nor updates
        // twice.
        Assert.Equal(30, seen.Count);
    }

    [Fact]
    public void Rotate_about_an_axis_spins_by_the_angle()
    {
        using var host = HeadlessHost.Start();
        var ring = new GameObject(host.Engine, "ring");
        ring.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);

        // Unlike a rotation to target angles, this one keeps the whole signed angle. A quarter of
        // the time gives -90, and 30 - 90 = -60, which is 300; the full turn returns to 30.
        Tween.RotateAbout(ring, Vector3.UnitZ, -360f, 1f);
        host.Step(15);
        Assert.Equal(0f, MathUtil.DeltaAngle(300f, ring.Transform.EulerAngles.Z), 0.01f);

        host.Step(45);
        Assert.Equal(0f, MathUtil.DeltaAngle(30f, ring.Transform.EulerAngles.Z), 0.01f);
    }

    [Fact]
    public void World_rotate_reaches_the_world_angles_under_a_turned_parent()
    {
        using var host = HeadlessHost.Start();
        var sunParent = new GameObject(host.Engine, "sky");
        sunParent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        var sun = new GameObject(host.Engine, "sun", sunParent.Transform);

        Tween.Rotate(sun, new Vector3(0f, 0f, 100f), 0.25f);
        host.Step(15);

        Assert.Equal(0f, MathUtil.DeltaAngle(100f, sun.Transform.EulerAngles.Z), 0.01f);
        // The parent contributes 40 of the 100 world degrees, so the tween has to leave 60 in the
        // local angle.
        Assert.Equal(0f, MathUtil.DeltaAngle(60f, sun.Transform.LocalEulerAngles.Z), 0.01f);
    }

    [Fact]
    public void Scale_reaches_its_target()
    {
        using var host = HeadlessHost.Start();
        var icon = new GameObject(host.Engine, "icon");

        // Each cycle takes 3 frames: the first grows to 1.2 and the second returns. The end is
        // compared exactly, so the start scale must come back without rounding drift.
        Tween.Scale(icon, new Vector3(1.2f, 1.2f, 1f), 0.05f).SetLoops(2, LoopType.PingPong);
        host.Step(3);
        Assert.Equal(1.2f, icon.Transform.LocalScale.X, 0.01f);
        host.Step(3);

        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    [Fact]
    public void Alpha_fades_the_colour_targets_and_keeps_their_colour()
    {
        using var host = HeadlessHost.Start();
        var logo = new GameObject(host.Engine, "logo");
        var text = new GameObject(host.Engine, "text", logo.Transform);
        Tint own = logo.AddComponent(new Tint { Color = new Color(1f, 0f, 0f, 1f) });
        Tint child = text.AddComponent(new Tint { Color = new Color(0f, 0f, 1f, 0.5f) });

        // Each colour target fades from its own alpha: halfway the parent goes from 1 to 0.5 and
        // the child from 0.5 to 0.25. A shared start value would make them equal.
        Tween.Alpha(logo, 0f, 0.5f, includeChildren: true);
        host.Step(15);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), own.Color, new ColorComparer(Tolerance));
        Assert.Equal(new Color(0f, 0f, 1f, 0.25f), child.Color, new ColorComparer(Tolerance));

        host.Step(15);
        Assert.Equal(0f, own.Color.A, Tolerance);
        Assert.Equal(0f, child.Color.A, Tolerance);
    }

    [Fact]
    public void Colour_without_children_leaves_the_children_alone()
    {
        using var host = HeadlessHost.Start();
        var button = new GameObject(host.Engine, "button");
        var label = new GameObject(host.Engine, "label", button.Transform);
        Tint own = button.AddComponent<Tint>();
        Tint child = label.AddComponent<Tint>();

        // Sets all four channels, alpha included, and leaves out the children argument, so the
        // child's tint must stay white.
        Tween.Color(button, new Color(0.2f, 0.2f, 0.2f, 0.2f), 0.25f);
        host.Step(15);

        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.2f), own.Color, new ColorComparer(Tolerance));
        Assert.Equal(Color.White, child.Color);
    }

    [Fact]
    public void Value_tween_with_a_getter_starts_from_the_value_at_its_start()
    {
        using var host = HeadlessHost.Start();
        var owner = new GameObject(host.Engine, "owner");
        float volume = 0.2f;
        var seen = new List<float>();
        // The getter has to be called when the delay ends, after 15 frames, not when the tween is
        // made. The volume changes after 10 frames, so the blend runs from 0.6 to 1 and is at 0.8
        // halfway.
        Tween.Value(owner, () => volume, v => { volume = v; seen.Add(v); }, 1f, 0.5f).SetDelay(0.25f);

        host.Step(10);
        volume = 0.6f; // changed during the delay
        host.Step(5 + 15);

        Assert.Equal(0.8f, volume, Tolerance);
        // One frame of progress would add about 0.013, more than the slack, so the first value set
        // must be the start value itself.
        Assert.Equal(0.6f, seen[0], 0.01f);
    }

    [Fact]
    public void Value_tweens_blend_every_type()
    {
        using var host = HeadlessHost.Start();
        var owner = new GameObject(host.Engine, "owner");
        float f = 0f;
        Vector2 v2 = default;
        Vector3 v3 = default;
        Color c = default;
        Tween.Value(owner, 1f, 0f, 0.5f, x => f = x);
        Tween.Value(owner, Vector2.Zero, new Vector2(2f, 4f), 0.5f, x => v2 = x);
        Tween.Value(owner, Vector3.One, new Vector3(3f), 0.5f, x => v3 = x);
        Tween.Value(owner, Color.Black, Color.White, 0.5f, x => c = x);

        host.Step(15);

        Assert.Equal(0.5f, f, Tolerance);
        Assert.Equal(new Vector2(1f, 2f), v2, new Vector2Comparer(Tolerance));
        Near.Equal(new Vector3(2f), v3, Tolerance * 10);
        // Black and white both have full alpha, so alpha stays at 1 while the other channels
        // blend.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), c, new ColorComparer(Tolerance));
    }

    [Fact]
    public void Path_runs_from_the_second_point_through_the_interior_points_to_the_last_but_one()
    {
        using var host = HeadlessHost.Start();
        var gem = new GameObject(host.Engine, "gem");
        Vector3[] points =
        {
            new(0f, -25f, 0f),   // control point only
            new(1f, 0f, 0f),
            new(3f, 2f, -1f),
            new(4f, -1f, -2f),
            new(6f, 0f, -4f),
            new(0f, -25f, -4f),  // control point only
        };
        var visited = new List<Vector3>();
        Tween.Path(gem, points, 1f).SetOnUpdate(() => visited.Add(gem.Transform.Position));

        // One step more than the 60 frames of the tween, which shows that no update follows the
        // last one.
        host.Step(61);

        Assert.Equal(60, visited.Count);
        Near.Equal(points[4], gem.Transform.Position, Tolerance * 10);
        // Built directly and never stepped, so the curve can be evaluated at exact progress
        // values.
        var path = new PathTween(gem, points, 1f, local: false);
        Near.Equal(points[1], path.Evaluate(0f), Tolerance * 10);
        for (int i = 2; i <= 3; i++)
        {
            // The progress at which the curve meets a point depends on the segment lengths, so the
            // test samples 2001 places and takes the nearest. The samples lie roughly 0.005 units
            // apart, close enough for the 0.01 limit.
            float closest = Enumerable.Range(0, 2001).Min(k => Vector3.Distance(points[i], path.Evaluate(k / 2000f)));
            Assert.True(closest < 0.01f, $"point {i} missed by {closest}");
        }
    }

    [Fact]
    public void Path_spreads_progress_by_length()
    {
        using var host = HeadlessHost.Start();
        var gem = new GameObject(host.Engine, "gem");
        // The repeated first and last points serve as control points, leaving a run from 0 through
        // 1 to 5. If each segment took equal time, half the progress would be at x = 1 instead of
        // 2.5.
        Vector3[] points = { Vector3.Zero, Vector3.Zero, new(1f, 0f, 0f), new(5f, 0f, 0f), new(5f, 0f, 0f) };
        var path = new PathTween(gem, points, 1f, local: false);

        // a tenth of the time covers a tenth of the 5 units, though the first segment is only 1 long
        Assert.Equal(0.5f, path.Evaluate(0.1f).X, 0.01f);
        Assert.Equal(2.5f, path.Evaluate(0.5f).X, 0.01f);
    }

    /// <summary>
    /// Counts vectors as equal when they lie closer than the tolerance. Such equality has no
    /// matching hash, so the constant hash keeps the rule that equal values hash alike.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Compares each channel on its own, so a difference in one cannot be averaged away by the
    /// others.
    /// </summary>
    private sealed class ColorComparer(float tolerance) : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b)
            => MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance && MathF.Abs(a.A - b.A) < tolerance;

        public int GetHashCode(Color c) => 0;
    }
}
