/*
 * Resolves a clip's track groups to object references once, then poses those objects through them.
 * Bind pairs each group with the transform, optional rect transform and colour targets its path
 * leads to, and Write evaluates the pairs in group order and sets the results. A binding is a
 * snapshot that is not refreshed in place: once IsStale turns true, the remedy is a new Bind.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Animation;

/// <summary>
/// A clip's track groups resolved against one animator's tree: the transform and colour targets
/// each path names. Built when a state is entered, so the per-frame write only evaluates and sets.
/// </summary>
internal sealed class ClipBinding
{
    private readonly Bound[] _bound;

    private ClipBinding(AnimationClip clip, Bound[] bound)
    {
        Clip = clip;
        ClipVersion = clip.Version;
        _bound = bound;
    }

    public AnimationClip Clip { get; }

    public int ClipVersion { get; }

    /// <summary>The clip changed or a bound object is gone: bind again.</summary>
    public bool IsStale
    {
        get
        {
            if (Clip.Version != ClipVersion)
            {
                return true;
            }

            // A path skipped in Bind has no entry here, so an object that appears there later does
            // not make the binding stale.
            foreach (Bound b in _bound)
            {
                if (b.Transform.GameObject.IsDestroyed)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Resolves every path below <paramref name="root"/>; a path that names nothing is logged and left out.</summary>
    public static ClipBinding Bind(AnimationClip clip, GameObject root)
    {
        var bound = new List<Bound>(clip.Groups.Count);
        foreach (ClipTrackGroup group in clip.Groups)
        {
            Transform? t = group.Path.Length == 0 ? root.Transform : root.Transform.Find(group.Path);
            if (t == null)
            {
                root.Engine.Log.Warning($"{root}: {clip} drives \"{group.Path}\", which is not below the animator; that track is skipped");
                continue;
            }

            // Targets are gathered once, so a colour component added afterwards is not driven
            // until the next Bind.
            IColorTarget[] colors = group.Property == TrackProperty.Color
                ? t.GameObject.GetComponents<IColorTarget>().ToArray()
                : Array.Empty<IColorTarget>();
            bound.Add(new Bound(group, t, t as RectTransform, colors));
        }

        return new ClipBinding(clip, bound.ToArray());
    }

    /// <summary>Writes the pose at <paramref name="time"/> seconds into the clip.</summary>
    public void Write(float time)
    {
        foreach (Bound b in _bound)
        {
            // Skips just this entry, so the remaining tracks still get their pose.
            if (!b.Transform.GameObject.Exists)
            {
                continue;
            }

            ClipTrackGroup g = b.Group;
            Transform t = b.Transform;
            switch (g.Property)
            {
                case TrackProperty.LocalPosition:
                    // Undriven channels need the current value as a base: with only channel 1
                    // driven to 5, a position of (2, 3, 0) becomes (2, 5, 0).
                    WritePosition(b, g.Evaluate(g.DrivesAll ? default : ReadPosition(b), time));
                    break;
                case TrackProperty.LocalRotation:
                    // Curves hold Euler angles, so a partly driven rotation is read as angles,
                    // overlaid and converted back.
                    t.LocalRotation = MathUtil.Euler(g.Evaluate(g.DrivesAll ? default : t.LocalEulerAngles, time));
                    break;
                case TrackProperty.LocalScale:
                    t.LocalScale = g.Evaluate(g.DrivesAll ? default : t.LocalScale, time);
                    break;
                case TrackProperty.Color:
                    foreach (IColorTarget target in b.Colors)
                    {
                        // Checked per target, because a component can be gone while its object
                        // remains; a target that is not a Component is written unchecked.
                        if (target is Component c && !c.Exists)
                        {
                            continue;
                        }

                        target.Color = g.Evaluate(g.DrivesAll ? default : target.Color, time);
                    }

                    break;
            }
        }
    }

    private static Vector3 ReadPosition(Bound b)
    {
        // Must mirror WritePosition: X and Y are anchored coordinates, Z is local, otherwise
        // undriven channels would shift on each write.
        if (b.Rect != null)
        {
            Vector2 a = b.Rect.AnchoredPosition;
            return new Vector3(a.X, a.Y, b.Rect.LocalPosition.Z);
        }

        return b.Transform.LocalPosition;
    }

    private static void WritePosition(Bound b, Vector3 v)
    {
        if (b.Rect == null)
        {
            b.Transform.LocalPosition = v;
            return;
        }

        b.Rect.AnchoredPosition = new Vector2(v.X, v.Y);
        // Read after the anchored write, so that setting Z carries along the X and Y it left.
        Vector3 local = b.Rect.LocalPosition;
        if (local.Z != v.Z)
        {
            b.Rect.LocalPosition = new Vector3(local.X, local.Y, v.Z);
        }
    }

    private readonly record struct Bound(ClipTrackGroup Group, Transform Transform, RectTransform? Rect, IColorTarget[] Colors);
}
