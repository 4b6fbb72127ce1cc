/*
 * Checks which objects and values an animator's clips write to. Each test builds a small tree of
 * objects, puts an Animator with a one-state controller on the root, steps a headless host and
 * compares the driven values with the tracks evaluated at that time. Track paths are relative to
 * the animator's object, and an empty path means that object itself. A frame lasts 1/60 s, so 15
 * steps reach 0.25 s and 30 reach 0.5 s.
 */
using System.Numerics;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Tests.Tweens;

namespace Frostpeak.Platform.Tests.Animation;

/// <summary>What clips reach: children by path, colour targets, interface rectangles, clones.</summary>
public sealed class AnimatorHierarchyTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Clip_drives_descendants_by_path_and_leaves_undriven_values_alone()
    {
        using var host = HeadlessHost.Start();
        var root = new GameObject(host.Engine, "eagle");
        var arm = new GameObject(host.Engine, "arm", root.Transform);
        var forearm = new GameObject(host.Engine, "forearm", arm.Transform);
        // These starting values are all distinct and nonzero, so a track that reset the axes it
        // doesn't drive would show up below.
        forearm.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        forearm.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var clip = new AnimationClip("flap", 1f)
            .Curve("arm/forearm", AnimatedValue.LocalRotationZ, AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .Curve("arm/forearm", AnimatedValue.LocalPositionY, t => 10f * t)
            .LocalScale("arm", (0f, Vector3.One), (1f, new Vector3(3f)));
        root.AddComponent(new Animator { Controller = new AnimatorController().State("flap", clip) });

        // At 0.5 s the rotation is half of 90, the height is 10 × 0.5 = 5 and the scale is halfway
        // from 1 to 3. X and Z of the position and the Y rotation keep their starting values.
        host.Step(30);

        Assert.Equal(45f, forearm.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(30f, forearm.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(new Vector3(1f, 5f, 3f), forearm.Transform.LocalPosition, new Vector3Comparer(Tolerance));
        Assert.Equal(new Vector3(2f), arm.Transform.LocalScale, new Vector3Comparer(Tolerance));
    }

    [Fact]
    public void Colour_and_alpha_tracks_drive_the_colour_targets_at_their_path()
    {
        using var host = HeadlessHost.Start();
        var root = new GameObject(host.Engine, "scoreText", isRect: true);
        var icon = new GameObject(host.Engine, "icon", root.Transform, isRect: true);
        Tint rootTint = root.AddComponent(new Tint { Color = new Color(1f, 0f, 0f, 1f) });
        Tint iconTint = icon.AddComponent(new Tint { Color = new Color(0f, 1f, 0f, 1f) });
        var clip = new AnimationClip("blink", 1f)
            .Alpha("icon", AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .Color("", t => new Color(t, t, t, 1f));
        root.AddComponent(new Animator { Controller = new AnimatorController().State("blink", clip) });

        // At 0.25 s the alpha track has fallen from 1 to 0.75 and leaves the icon's green alone,
        // while the colour track replaces the root's red entirely with 0.25 grey.
        host.Step(15);

        Assert.Equal(new Color(0f, 1f, 0f, 0.75f), iconTint.Color, new ColorComparer(Tolerance));
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), rootTint.Color, new ColorComparer(Tolerance));
    }

    [Fact]
    public void Position_track_on_an_interface_rectangle_drives_its_anchored_position()
    {
        using var host = HeadlessHost.Start();
        var panel = new GameObject(host.Engine, "panel", isRect: true);
        var button = new GameObject(host.Engine, "button", panel.Transform, isRect: true);
        button.RectTransform!.AnchoredPosition = new Vector2(0f, -270f);
        // The track names LocalPositionY, but on an interface rectangle it writes the anchored
        // position. Halfway through the 0.5 s clip, -270 has become -135.
        var clip = new AnimationClip("slideIn", 0.5f).Curve("button", AnimatedValue.LocalPositionY, AnimationCurve.Linear(0f, -270f, 0.5f, 0f));
        panel.AddComponent(new Animator { Controller = new AnimatorController().State("slideIn", clip) });

        host.Step(15);

        Assert.Equal(-135f, button.RectTransform.AnchoredPosition.Y, Tolerance);
        // Compared exactly, without a tolerance, because no track touches X.
        Assert.Equal(0f, button.RectTransform.AnchoredPosition.X);
    }

    [Fact]
    public void Missing_path_is_logged_and_the_other_tracks_still_play()
    {
        using var host = HeadlessHost.Start();
        var root = new GameObject(host.Engine, "gift");
        var clip = new AnimationClip("open", 1f, loop: true)
            .Curve("lid/hinge", AnimatedValue.LocalRotationX, AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .Curve("", AnimatedValue.LocalPositionX, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        root.AddComponent(new Animator { Controller = new AnimatorController().State("open", clip) });

        // 2.5 s take the loop into its third pass, where the valid track stands at 0.5. The
        // unresolved path may be reported only once over all these frames and passes.
        host.Step(150);

        Assert.Equal(0.5f, root.Transform.LocalPosition.X, Tolerance);
        Assert.Equal(1, host.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Line.Contains("lid/hinge")));
    }

    [Fact]
    public void Child_destroyed_while_animated_is_skipped_without_errors()
    {
        using var host = HeadlessHost.Start();
        var root = new GameObject(host.Engine, "eagle");
        var wing = new GameObject(host.Engine, "wing", root.Transform);
        var clip = new AnimationClip("flap", 1f, loop: true)
            .Curve("wing", AnimatedValue.LocalRotationZ, t => 30f * t)
            .Curve("", AnimatedValue.LocalPositionX, t => t);
        root.AddComponent(new Animator { Controller = new AnimatorController().State("flap", clip) });

        // The wing is animated for some frames first, so it is destroyed while its track is in use
        // rather than before playback starts.
        host.Step(10);
        host.Engine.Destroy(wing);
        host.Step(20);

        // 10 + 20 frames make 0.5 s: the root's track has neither stopped nor lost time over the
        // missing child.
        Assert.Equal(0.5f, root.Transform.LocalPosition.X, Tolerance);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Clone_animates_its_own_tree_not_the_original()
    {
        using var host = HeadlessHost.Start();
        var original = new GameObject(host.Engine, "character");
        var head = new GameObject(host.Engine, "head", original.Transform);
        var clip = new AnimationClip("nod", 1f, loop: true).Curve("head", AnimatedValue.LocalPositionY, t => t);
        Animator animator = original.AddComponent(new Animator { Controller = new AnimatorController().State("nod", clip) });
        host.Step(15);

        // The copy takes over the playback position as well as the tree: it starts at 0.25 s and
        // reaches 0.5 s after 15 more frames.
        GameObject copy = host.Engine.Clone(original);
        // Freezing only the original tells the two trees apart. If the copy still drove the
        // original's head, that head would move on from 0.25.
        animator.Speed = 0f;
        host.Step(15);

        Transform copyHead = copy.Transform.Find("head")!;
        Assert.Equal(0.25f, head.Transform.LocalPosition.Y, Tolerance);
        Assert.Equal(0.5f, copyHead.LocalPosition.Y, Tolerance);
    }

    /// <summary>
    /// Treats vectors less than the tolerance apart as equal. Such equality isn't transitive, so
    /// this suits assertions but not keys in a set or dictionary.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// Compares channel by channel, so a difference in alpha alone is enough to make two colours
    /// unequal.
    /// </summary>
    private sealed class ColorComparer(float tolerance) : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b)
            => MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance && MathF.Abs(a.A - b.A) < tolerance;

        public int GetHashCode(Color c) => 0;
    }
}
