/*
 * Values index InputState's per-key arrays, so keep them contiguous from zero.
 */
namespace Frostpeak.Platform.Input;

public enum Key
{
    Space,
    Escape,
    Enter,
    Backspace,
    F11,
    F12,
    LeftAlt,
    RightAlt,
    Left,
    Right,
    Up,
    Down,
    F2,
    LeftShift,
}
