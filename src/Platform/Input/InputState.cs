using System.Numerics;

namespace Frostpeak.Platform.Input;

/// <summary>
/// What the player does this frame. A device (or a test) feeds the raw state at any time; the engine
/// samples it once at the start of each frame into went-down / held / went-up. A press and release
/// that both happen between two samples still show as a down frame followed by an up frame.
/// </summary>
public sealed class InputState
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keyRaw = new bool[s_keyCount];
    private readonly bool[] _keyHeld = new bool[s_keyCount];
    private readonly bool[] _keyDown = new bool[s_keyCount];
    private readonly bool[] _keyUp = new bool[s_keyCount];
    private readonly bool[] _keyTapped = new bool[s_keyCount];
    private bool _pointerRaw;
    private bool _pointerTapped;
    private Vector2 _pointerRawPosition;
    private Vector2 _lastPosition;
    private readonly Queue<char> _typed = new();

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is held this frame (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Pointer position in window pixels, measured from the bottom-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Text typed this frame, for text inputs.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    public bool GetKey(Key key) => _keyHeld[(int)key];

    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    /// <summary>Raw pointer state from the device.</summary>
    public void FeedPointer(bool held, Vector2 positionFromBottom)
    {
        if (held && !_pointerRaw)
        {
            _pointerTapped = true;
        }

        _pointerRaw = held;
        _pointerRawPosition = positionFromBottom;
    }

    public void FeedPointerPosition(Vector2 positionFromBottom) => _pointerRawPosition = positionFromBottom;

    public void FeedKey(Key key, bool held)
    {
        if (held && !_keyRaw[(int)key])
        {
            _keyTapped[(int)key] = true;
        }

        _keyRaw[(int)key] = held;
    }

    public void FeedText(char c) => _typed.Enqueue(c);

    /// <summary>Test helpers: a press or release at a position.</summary>
    public void Press(Vector2 positionFromBottom) => FeedPointer(true, positionFromBottom);

    public void Release() => FeedPointer(false, _pointerRawPosition);

    public void PressKey(Key key) => FeedKey(key, true);

    public void ReleaseKey(Key key) => FeedKey(key, false);

    internal void Sample()
    {
        // a press released before this sample still shows: held now, up on the next frame
        bool wasHeld = PointerHeld;
        bool pointerDown = _pointerTapped && !wasHeld;
        PointerDown = pointerDown;
        PointerHeld = _pointerRaw || pointerDown;
        PointerUp = wasHeld && !_pointerRaw;
        _pointerTapped = false;
        PointerPosition = _pointerRawPosition;
        PointerDelta = PointerPosition - _lastPosition;
        _lastPosition = PointerPosition;

        for (int i = 0; i < s_keyCount; i++)
        {
            bool was = _keyHeld[i];
            bool down = _keyTapped[i] && !was;
            _keyDown[i] = down;
            _keyHeld[i] = _keyRaw[i] || down;
            _keyUp[i] = was && !_keyRaw[i];
            _keyTapped[i] = false;
        }

        TypedText = _typed.Count == 0 ? string.Empty : new string(_typed.ToArray());
        _typed.Clear();
    }
}
