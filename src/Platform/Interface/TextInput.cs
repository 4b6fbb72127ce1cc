using System.Numerics;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Interface;

/// <summary>
/// A one-line text field. A press on it gives it the focus; while focused it takes the typed text,
/// Backspace removes the last character (repeating while held), Enter submits and ends editing, and a
/// press anywhere else ends editing. <see cref="TextComponent"/> shows the value, <see cref="Placeholder"/>
/// shows while the value is empty; the caret blinks after the last character.
/// </summary>
public sealed class TextInput : Selectable
{
    public const float CaretBlinkSeconds = 0.53f;
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private string _value = string.Empty;
    private double _focusTime;
    private double _nextRepeat;
    private Text? _textComponent;
    private Graphic? _placeholder;

    public string Value
    {
        get => _value;
        set
        {
            string v = Filter(value ?? string.Empty);
            if (v == _value)
            {
                return;
            }

            _value = v;
            RefreshShown();
            ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>The text that shows the value.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            RefreshShown();
        }
    }

    /// <summary>Shown (enabled) while the value is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            RefreshShown();
        }
    }

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public TextContentType ContentType { get; set; } = TextContentType.Standard;

    public bool IsFocused { get; internal set; }

    /// <summary>Whether the caret is drawn now (focused, in the visible half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || GameObjectOrNull == null)
            {
                return false;
            }

            double t = Engine.Time.RealTime - _focusTime;
            return t % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;
        }
    }

    public event Action<string>? ValueChanged;

    /// <summary>Raised by Enter, with the value.</summary>
    public event Action<string>? Submitted;

    /// <summary>Raised when the focus goes (Enter, a press elsewhere, <see cref="Unfocus"/>), with the value.</summary>
    public event Action<string>? EditEnded;

    /// <summary>The caret in the text component's own space (x, y of its lower-left, width, height), canvas units.</summary>
    public Rect CaretLocalRect
    {
        get
        {
            Text? text = TextComponent;
            RectTransform? rt = text?.RectTransform;
            if (text == null || rt == null)
            {
                return default;
            }

            Rect rect = rt.Rect;
            IReadOnlyList<TextLine> lines = text.GetLines(rect.Width, InterfaceSystem.Of(Engine).TextMeasurer);
            int count = Math.Max(1, lines.Count);
            float width = lines.Count == 0 ? 0f : lines[^1].Width;
            Vector2 origin = text.LineOrigin(count - 1, count, width, rect);
            float caretWidth = Math.Max(2f, text.FontSize * 0.08f);
            return new Rect(origin.X + width + caretWidth * 0.5f, origin.Y - text.FontSize, caretWidth, text.FontSize);
        }
    }

    public void Focus() => InterfaceSystem.Of(Engine).SetFocus(this);

    public void Unfocus()
    {
        if (IsFocused)
        {
            InterfaceSystem.Of(Engine).SetFocus(null);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            Focus();
        }
    }

    internal void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        _focusTime = Engine.Time.RealTime;
        RefreshShown();
        if (!focused)
        {
            EditEnded?.Invoke(_value);
        }
    }

    /// <summary>Takes this frame's typing (called by the interface system while focused).</summary>
    internal void TakeInput(InputState input, double now)
    {
        if (!IsInteractable())
        {
            return;
        }

        string typed = input.TypedText;
        if (typed.Length > 0)
        {
            string next = _value;
            foreach (char c in typed)
            {
                if (c >= ' ' && c != '\u007f')
                {
                    next += c;
                }
            }

            Value = next;
            _focusTime = now;
        }

        bool erase = false;
        if (input.GetKeyDown(Key.Backspace))
        {
            erase = true;
            _nextRepeat = now + RepeatDelay;
        }
        else if (input.GetKey(Key.Backspace) && now >= _nextRepeat)
        {
            erase = true;
            _nextRepeat = now + RepeatInterval;
        }

        if (erase && _value.Length > 0)
        {
            Value = _value[..^1];
            _focusTime = now;
        }

        if (input.GetKeyDown(Key.Enter))
        {
            Submitted?.Invoke(_value);
            Unfocus();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
    }

    private void RefreshShown()
    {
        if (_textComponent != null)
        {
            _textComponent.Value = _value;
        }

        if (_placeholder != null && _placeholder.GameObjectOrNull != null)
        {
            _placeholder.Enabled = _value.Length == 0;
        }
    }

    /// <summary>Keeps only what the content type allows, up to the limit.</summary>
    private string Filter(string text)
    {
        var accepted = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (CharacterLimit > 0 && accepted.Length >= CharacterLimit)
            {
                break;
            }

            bool ok = ContentType switch
            {
                TextContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && accepted.Length == 0),
                TextContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && accepted.Length == 0)
                    || (c == '.' && !accepted.ToString().Contains('.')),
                _ => c >= ' ' && c != '\u007f',
            };
            if (ok)
            {
                accepted.Append(c);
            }
        }

        return accepted.ToString();
    }
}
