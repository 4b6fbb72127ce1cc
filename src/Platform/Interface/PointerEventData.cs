using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Interface;

/// <summary>A pointer press or release on the interface, in screen pixels from the lower-left.</summary>
public sealed class PointerEventData
{
    public PointerEventData(Vector2 position, Vector2 pressPosition, GameObject? pressed, GameObject? current)
    {
        Position = position;
        PressPosition = pressPosition;
        Pressed = pressed;
        Current = current;
    }

    public Vector2 Position { get; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; }

    /// <summary>The graphic's object the press landed on.</summary>
    public GameObject? Pressed { get; }

    /// <summary>The graphic's object under the pointer now (none over empty space).</summary>
    public GameObject? Current { get; }
}
