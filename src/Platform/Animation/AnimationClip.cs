using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Animation;

/// <summary>
/// An animation written in code: a length, a loop flag, curves over the local position, rotation
/// (Euler degrees) and scale, colour and alpha of the animator's object and its descendants (by a
/// path of child names such as "arm/forearm"; "" is the object itself), and events at moments of
/// the clip. Built fluently:
/// <code>
/// new AnimationClip("shake", 0.4f)
///     .LocalRotation("", t => new Vector3(0f, 0f, 12f * MathF.Sin(t * 40f)))
///     .Alpha("icon", AnimationCurve.Linear(0f, 1f, 0.4f, 0f))
///     .Event(0.2f, "OnShakePeak");
/// </code>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrackGroup> _groups = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float lengthSeconds, bool loop = false)
    {
        Name = name;
        LengthSeconds = float.IsFinite(lengthSeconds) ? Math.Max(0f, lengthSeconds) : 0f;
        IsLooping = loop && LengthSeconds > 0f;
    }

    public string Name { get; }

    public float LengthSeconds { get; }

    /// <summary>A looping clip starts over at its end; a clip of no length never loops.</summary>
    public bool IsLooping { get; }

    /// <summary>In time order (ties keep the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Grows with every change, so animators rebuild their bindings of this clip.</summary>
    internal int Version { get; private set; }

    internal IReadOnlyList<ClipTrackGroup> Groups => _groups;

    /// <summary>One number from keys.</summary>
    public AnimationClip Curve(string path, AnimatedValue value, AnimationCurve curve)
    {
        (TrackProperty property, int channel) = Split(value);
        GroupFor(path, property).SetChannel(new ChannelTrack(channel, curve));
        return Changed();
    }

    /// <summary>One number as a function of clip time in seconds.</summary>
    public AnimationClip Curve(string path, AnimatedValue value, Func<float, float> function)
    {
        (TrackProperty property, int channel) = Split(value);
        GroupFor(path, property).SetChannel(new ChannelTrack(channel, function));
        return Changed();
    }

    public AnimationClip LocalPosition(string path, Func<float, Vector3> function) => SetVector(path, TrackProperty.LocalPosition, function);

    /// <summary>Keys in straight lines between them.</summary>
    public AnimationClip LocalPosition(string path, params (float Time, Vector3 Value)[] keys) => SetVectorKeys(path, AnimatedValue.LocalPositionX, keys);

    /// <summary>Local Euler angles in degrees as a function of clip time.</summary>
    public AnimationClip LocalRotation(string path, Func<float, Vector3> eulerDegrees) => SetVector(path, TrackProperty.LocalRotation, eulerDegrees);

    /// <summary>Keys of local Euler angles in degrees, in straight lines (no wrapping: 0 to 360 is a full turn).</summary>
    public AnimationClip LocalRotation(string path, params (float Time, Vector3 Value)[] keys) => SetVectorKeys(path, AnimatedValue.LocalRotationX, keys);

    public AnimationClip LocalScale(string path, Func<float, Vector3> function) => SetVector(path, TrackProperty.LocalScale, function);

    public AnimationClip LocalScale(string path, params (float Time, Vector3 Value)[] keys) => SetVectorKeys(path, AnimatedValue.LocalScaleX, keys);

    /// <summary>The colour of every colour target on the object at the path.</summary>
    public AnimationClip Color(string path, Func<float, Color> function)
    {
        GroupFor(path, TrackProperty.Color).Color = function;
        GroupFor(path, TrackProperty.Color).Refresh();
        return Changed();
    }

    public AnimationClip Color(string path, params (float Time, Color Value)[] keys)
    {
        Curve(path, AnimatedValue.ColorR, KeysOf(keys, static c => c.R));
        Curve(path, AnimatedValue.ColorG, KeysOf(keys, static c => c.G));
        Curve(path, AnimatedValue.ColorB, KeysOf(keys, static c => c.B));
        return Curve(path, AnimatedValue.Alpha, KeysOf(keys, static c => c.A));
    }

    /// <summary>Only the alpha of the colour targets at the path; red, green and blue stay theirs.</summary>
    public AnimationClip Alpha(string path, AnimationCurve curve) => Curve(path, AnimatedValue.Alpha, curve);

    public AnimationClip Alpha(string path, Func<float, float> function) => Curve(path, AnimatedValue.Alpha, function);

    /// <summary>Sends <paramref name="methodName"/> to the animator's object when playback crosses this moment (clamped into the clip).</summary>
    public AnimationClip Event(float timeSeconds, string methodName, object? argument = null)
    {
        float at = float.IsFinite(timeSeconds) ? Math.Clamp(timeSeconds, 0f, LengthSeconds) : 0f;
        int index = _events.Count;
        while (index > 0 && _events[index - 1].TimeSeconds > at)
        {
            index--;
        }

        _events.Insert(index, new AnimationEvent(at, methodName, argument));
        return Changed();
    }

    public override string ToString() => $"clip {Name} ({LengthSeconds:0.###} s{(IsLooping ? ", loop" : string.Empty)})";

    private static (TrackProperty Property, int Channel) Split(AnimatedValue value)
    {
        return value switch
        {
            AnimatedValue.LocalPositionX => (TrackProperty.LocalPosition, 0),
            AnimatedValue.LocalPositionY => (TrackProperty.LocalPosition, 1),
            AnimatedValue.LocalPositionZ => (TrackProperty.LocalPosition, 2),
            AnimatedValue.LocalRotationX => (TrackProperty.LocalRotation, 0),
            AnimatedValue.LocalRotationY => (TrackProperty.LocalRotation, 1),
            AnimatedValue.LocalRotationZ => (TrackProperty.LocalRotation, 2),
            AnimatedValue.LocalScaleX => (TrackProperty.LocalScale, 0),
            AnimatedValue.LocalScaleY => (TrackProperty.LocalScale, 1),
            AnimatedValue.LocalScaleZ => (TrackProperty.LocalScale, 2),
            AnimatedValue.ColorR => (TrackProperty.Color, 0),
            AnimatedValue.ColorG => (TrackProperty.Color, 1),
            AnimatedValue.ColorB => (TrackProperty.Color, 2),
            AnimatedValue.Alpha => (TrackProperty.Color, 3),
            _ => throw new ArgumentOutOfRangeException(nameof(value), value, "not an animated value"),
        };
    }

    private static AnimationCurve KeysOf<T>((float Time, T Value)[] keys, Func<T, float> pick)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            frames[i] = new Keyframe(keys[i].Time, pick(keys[i].Value));
        }

        return new AnimationCurve(frames);
    }

    private AnimationClip SetVector(string path, TrackProperty property, Func<float, Vector3> function)
    {
        ClipTrackGroup group = GroupFor(path, property);
        group.Vector = function;
        group.Refresh();
        return Changed();
    }

    private AnimationClip SetVectorKeys(string path, AnimatedValue first, (float Time, Vector3 Value)[] keys)
    {
        Curve(path, first, KeysOf(keys, static v => v.X));
        Curve(path, first + 1, KeysOf(keys, static v => v.Y));
        return Curve(path, first + 2, KeysOf(keys, static v => v.Z));
    }

    private ClipTrackGroup GroupFor(string? path, TrackProperty property)
    {
        string p = NormalisePath(path);
        foreach (ClipTrackGroup g in _groups)
        {
            if (g.Path == p && g.Property == property)
            {
                return g;
            }
        }

        var group = new ClipTrackGroup(p, property);
        _groups.Add(group);
        return group;
    }

    private static string NormalisePath(string? path) => (path ?? string.Empty).Trim('/');

    private AnimationClip Changed()
    {
        Version++;
        return this;
    }
}
