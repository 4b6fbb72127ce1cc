/*
 * Drives a TextInput as a player would, with taps, typed characters and held keys fed to a
 * headless host, then reads its value, focus, events and caret. MakeField builds the field on a
 * UiFixture, and Type and Key feed the input and step the host so that the field gets to see it.
 * Typing counts once a tap has given the field focus, so most tests tap s_field first.
 */
using System.Numerics;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Tests.Interface;

public sealed class TextInputTests
{
    /// <summary>
    /// The middle of the fixture's 1080 × 1920 screen. Screen and reference resolution are equal
    /// there, so one point serves both as canvas position and as tap position.
    /// </summary>
    private static readonly Vector2 s_field = new(540, 960);

    /// <summary>
    /// Both texts are children stretched over the field by anchors from zero to one and a zero
    /// size. They are handed to the input after it was added. A limit of 0 means no limit.
    /// </summary>
    private static (TextInput Input, Text Shown, Text Placeholder) MakeField(UiFixture ui, TextContentType type = TextContentType.Standard, int limit = 0)
    {
        RectTransform rt = ui.Rect("field", anchorMin: Vector2.Zero, position: s_field, size: new Vector2(400, 100));
        rt.GameObject.AddComponent<Image>();
        RectTransform textRect = ui.Rect("text", rt, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        Text shown = textRect.GameObject.AddComponent(new Text { Alignment = TextAnchor.MiddleLeft });
        RectTransform holderRect = ui.Rect("placeholder", rt, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        Text placeholder = holderRect.GameObject.AddComponent(new Text { Value = "Level" });
        TextInput input = rt.GameObject.AddComponent(new TextInput { ContentType = type, CharacterLimit = limit });
        input.TextComponent = shown;
        input.Placeholder = placeholder;
        return (input, shown, placeholder);
    }

    private static void Type(UiFixture ui, string text)
    {
        // All characters arrive before the single step, so the field has to take several in one
        // frame and keep their order.
        foreach (char c in text)
        {
            ui.Host.Input.FeedText(c);
        }

        ui.Host.Step();
    }

    private static void Key(UiFixture ui, Key key)
    {
        ui.Host.Input.PressKey(key);
        ui.Host.Step();
        // The release gets its own step, so the key is up again before the next input and does not
        // go on repeating.
        ui.Host.Input.ReleaseKey(key);
        ui.Host.Step();
    }

    [Fact]
    public void APressFocusesAndTypingFillsTheField()
    {
        using var ui = new UiFixture();
        var (input, shown, placeholder) = MakeField(ui);
        // Nothing has focus yet, so these characters must be dropped, and not kept for the moment
        // the field is tapped.
        Type(ui, "ignored");
        Assert.Equal(string.Empty, input.Value);
        Assert.True(placeholder.Enabled);

        ui.Tap(s_field);
        Assert.True(input.IsFocused);
        Type(ui, "ab");
        Type(ui, "c");

        Assert.Equal("abc", input.Value);
        Assert.Equal("abc", shown.Value);
        Assert.False(placeholder.Enabled);
        Assert.Same(input, ui.Ui.FocusedInput);
    }

    [Fact]
    public void BackspaceRemovesAndRepeatsWhileHeld()
    {
        using var ui = new UiFixture();
        var (input, _, placeholder) = MakeField(ui);
        ui.Tap(s_field);
        Type(ui, "abcdefghijklmnop");

        // The full name is needed because Key alone means the helper method in this class, not the
        // enum.
        Key(ui, Frostpeak.Platform.Input.Key.Backspace);
        Assert.Equal("abcdefghijklmno", input.Value);

        ui.Host.Input.PressKey(Frostpeak.Platform.Input.Key.Backspace);
        // Fifteen characters are left. The press removes one, and the repeats from 0.45 s to 1.5 s
        // make about 22 more, so the hold also runs on against an empty value.
        ui.Host.StepSeconds(1.5); // first repeat after 0.45 s, then one every 0.05 s
        ui.Host.Input.ReleaseKey(Frostpeak.Platform.Input.Key.Backspace);
        ui.Host.Step();
        Assert.Equal(string.Empty, input.Value);
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void EnterSubmitsAndEndsEditing()
    {
        using var ui = new UiFixture();
        var (input, _, _) = MakeField(ui);
        var submitted = new List<string>();
        var ended = new List<string>();
        // Lists rather than flags, so an event raised twice would show as a second entry.
        input.Submitted += submitted.Add;
        input.EditEnded += ended.Add;
        ui.Tap(s_field);
        Type(ui, "12");

        Key(ui, Frostpeak.Platform.Input.Key.Enter);
        // Enter has ended the editing, so the 3 must reach neither the value nor the events.
        Type(ui, "3");

        Assert.Equal(new[] { "12" }, submitted);
        Assert.Equal(new[] { "12" }, ended);
        Assert.False(input.IsFocused);
        Assert.Equal("12", input.Value);
    }

    [Fact]
    public void APressElsewhereEndsEditingWithoutSubmitting()
    {
        using var ui = new UiFixture();
        var (input, _, _) = MakeField(ui);
        var submitted = new List<string>();
        var ended = new List<string>();
        input.Submitted += submitted.Add;
        input.EditEnded += ended.Add;
        ui.Tap(s_field);
        Type(ui, "7");

        // The field covers x 340 to 740 and y 910 to 1010, so this point is well outside it.
        ui.Tap(new Vector2(50, 50));

        Assert.False(input.IsFocused);
        Assert.Empty(submitted);
        Assert.Equal(new[] { "7" }, ended);
    }

    /// <summary>
    /// A minus counts at the start alone, so the last one in "-1a2.5-" is dropped along with the
    /// letter and, for integers, the point. Decimals keep the first point and drop the second:
    /// "-1a2.5.3-" becomes "-12.53". The limit cuts what is left, so "9876" at 2 gives "98".
    /// </summary>
    [Theory]
    [InlineData(TextContentType.IntegerNumber, 0, "-1a2.5-", "-125")]
    [InlineData(TextContentType.DecimalNumber, 0, "-1a2.5.3-", "-12.53")]
    [InlineData(TextContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(TextContentType.IntegerNumber, 2, "9876", "98")]
    public void ContentTypeAndLimitFilterTheTyping(TextContentType type, int limit, string typed, string expected)
    {
        using var ui = new UiFixture();
        var (input, _, _) = MakeField(ui, type, limit);
        ui.Tap(s_field);

        Type(ui, typed);

        Assert.Equal(expected, input.Value);
    }

    [Fact]
    public void CaretBlinksAfterTheLastCharacter()
    {
        using var ui = new UiFixture();
        var (input, shown, _) = MakeField(ui);
        ui.Tap(s_field);
        Type(ui, "ab");

        Assert.True(input.CaretVisible);
        float afterTwo = input.CaretLocalRect.X;
        Type(ui, "c");
        Assert.True(input.CaretLocalRect.X > afterTwo);
        Assert.Equal(shown.FontSize, input.CaretLocalRect.Height);

        // The extra 0.05 s puts the check inside the hidden half of the blink and not on its edge;
        // one more interval lands in the visible half.
        ui.Host.StepSeconds(TextInput.CaretBlinkSeconds + 0.05);
        Assert.False(input.CaretVisible);
        ui.Host.StepSeconds(TextInput.CaretBlinkSeconds);
        Assert.True(input.CaretVisible);
    }

    [Fact]
    public void ANonInteractableFieldTakesNoFocus()
    {
        using var ui = new UiFixture();
        var (input, _, _) = MakeField(ui);
        input.Interactable = false;

        ui.Tap(s_field);
        Type(ui, "x");

        Assert.False(input.IsFocused);
        Assert.Equal(string.Empty, input.Value);
    }
}
