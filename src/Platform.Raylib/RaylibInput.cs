using System.Numerics;
using Frostpeak.Platform.Input;
using Raylib_cs;

namespace Frostpeak.Platform.Raylib;

/// <summary>Samples the mouse and keyboard into the engine's input state before each frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey[] Raylib)[] s_keys =
    {
        (Key.Space, new[] { KeyboardKey.Space }),
        (Key.Escape, new[] { KeyboardKey.Escape }),
        (Key.Enter, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }),
        (Key.Backspace, new[] { KeyboardKey.Backspace }),
        (Key.F11, new[] { KeyboardKey.F11 }),
        (Key.F12, new[] { KeyboardKey.F12 }),
        (Key.LeftAlt, new[] { KeyboardKey.LeftAlt }),
        (Key.RightAlt, new[] { KeyboardKey.RightAlt }),
        (Key.Left, new[] { KeyboardKey.Left }),
        (Key.Right, new[] { KeyboardKey.Right }),
        (Key.Up, new[] { KeyboardKey.Up }),
        (Key.Down, new[] { KeyboardKey.Down }),
        (Key.F2, new[] { KeyboardKey.F2 }),
        (Key.LeftShift, new[] { KeyboardKey.LeftShift, KeyboardKey.RightShift }),
    };

    // Device states last fed: only changes are fed, so a press the game itself feeds (the
    // autopilot, a demo) is not undone every frame by an idle mouse or keyboard.
    // One per window: nothing is held when it opens.
    private readonly bool[] _keyFed = new bool[s_keys.Length];
    private bool _pointerFed;

    public void Feed(InputState input, int windowHeight)
    {
        Vector2 mouse = Raylib_cs.Raylib.GetMousePosition();
        // the engine counts pointer pixels from the bottom of the window
        var position = new Vector2(mouse.X, windowHeight - mouse.Y);
        bool held = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);

        // Fragile: raylib keeps only the button's state at each poll, so a click that goes down and up
        // between two polls (a scripted click) is not seen at all; a person's click lasts longer.
        bool clicked = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (clicked && !held)
        {
            input.FeedPointer(true, position);
        }

        if (held != _pointerFed || clicked)
        {
            input.FeedPointer(held, position);
            _pointerFed = held;
        }
        else
        {
            input.FeedPointerPosition(position);
        }

        // raylib's press queue keeps a tap that went down and up between two polls, which the
        // key's state alone would miss
        Span<bool> queued = stackalloc bool[s_keys.Length];
        for (int code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            for (int k = 0; k < s_keys.Length; k++)
            {
                if (Array.IndexOf(s_keys[k].Raylib, (KeyboardKey)code) >= 0)
                {
                    queued[k] = true;
                }
            }
        }

        for (int k = 0; k < s_keys.Length; k++)
        {
            (Key key, KeyboardKey[] codes) = s_keys[k];
            bool down = false;
            bool tapped = queued[k];
            foreach (KeyboardKey code in codes)
            {
                down |= Raylib_cs.Raylib.IsKeyDown(code);
                tapped |= Raylib_cs.Raylib.IsKeyPressed(code);
            }

            if (tapped && !down)
            {
                input.FeedKey(key, true);
            }

            if (down != _keyFed[k] || tapped)
            {
                input.FeedKey(key, down);
                _keyFed[k] = down;
            }
        }

        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            foreach (char ch in char.ConvertFromUtf32(c))
            {
                input.FeedText(ch);
            }
        }
    }

    /// <summary>F11, or Alt with Enter, this frame.</summary>
    public static bool FullscreenToggleRequested()
    {
        bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter));
    }
}
