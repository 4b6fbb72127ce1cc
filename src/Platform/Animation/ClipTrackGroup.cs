using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Animation;

/// <summary>
/// Everything a clip drives of one property of one object (by path): an optional whole-value
/// function and per-channel curves on top. Channels not driven keep the object's own value.
/// </summary>
internal sealed class ClipTrackGroup
{
    private readonly List<ChannelTrack> _channels = new();

    public ClipTrackGroup(string path, TrackProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public Func<float, Vector3>? Vector { get; set; }

    public Func<float, Color>? Color { get; set; }

    public IReadOnlyList<ChannelTrack> Channels => _channels;

    /// <summary>True when the group sets every component, so the current value need not be read.</summary>
    public bool DrivesAll { get; private set; }

    public void SetChannel(ChannelTrack track)
    {
        _channels.RemoveAll(c => c.Channel == track.Channel);
        _channels.Add(track);
        Refresh();
    }

    public void Refresh()
    {
        int needed = Property == TrackProperty.Color ? 4 : 3;
        DrivesAll = Vector != null || Color != null || _channels.Count == needed;
    }

    public Vector3 Evaluate(Vector3 current, float time)
    {
        Vector3 v = Vector != null ? Vector(time) : current;
        foreach (ChannelTrack c in _channels)
        {
            float x = c.Evaluate(time);
            switch (c.Channel)
            {
                case 0:
                    v.X = x;
                    break;
                case 1:
                    v.Y = x;
                    break;
                default:
                    v.Z = x;
                    break;
            }
        }

        return v;
    }

    public Color Evaluate(Color current, float time)
    {
        Color c = Color != null ? Color(time) : current;
        foreach (ChannelTrack t in _channels)
        {
            float x = t.Evaluate(time);
            c = t.Channel switch
            {
                0 => c with { R = x },
                1 => c with { G = x },
                2 => c with { B = x },
                _ => c with { A = x },
            };
        }

        return c;
    }
}
