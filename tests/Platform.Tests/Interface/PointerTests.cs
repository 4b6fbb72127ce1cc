/*
 * Checks how pointer input reaches buttons: which one is hit, when a press and a release make a
 * click, at which point of the frame handlers run, and how the state shows on the image. Tests
 * place buttons in a UiFixture and then call Tap, or feed press, movement and release themselves
 * with a Step after each, because fed input is acted on during the following Step. Handlers write
 * to local counters and lists that are compared afterwards. Recorder adds its start and update
 * lines to such a list, so their order against clicks can be seen.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Interface;

public sealed class PointerTests
{
    /// <summary>
    /// The middle of a 1080 × 1920 screen. It serves both as a button's position and as a pointer
    /// position, which works because canvas units and pixels coincide there.
    /// </summary>
    private static readonly Vector2 s_centre = new(540, 960);

    /// <summary>Two overlapping buttons, "top" drawn over "bottom"; a change to the scene; which one a tap at the centre clicks.</summary>
    public static TheoryData<string, string?> TopMostCases => new()
    {
        { "nothing", "top" },
        { "top not interactable", "bottom" },
        { "top inactive", "bottom" },
        { "top disabled component", "bottom" },
        { "top image not a raycast target", "bottom" },
        { "top under a group that lets presses through", "bottom" },
        { "top under a group that is not interactable", "bottom" },
        { "a plain panel over both", null },
        { "bottom moved to a higher canvas", "bottom" },
        { "bottom made last sibling", "bottom" },
    };

    [Theory]
    [MemberData(nameof(TopMostCases))]
    public void ATapClicksTheTopMostInteractableButton(string change, string? expected)
    {
        using var ui = new UiFixture();
        Button bottom = ui.MakeButton("bottom", s_centre, new Vector2(300, 300));
        // The holder covers the canvas and is created after bottom, so top is drawn above it. It
        // has no graphic of its own and so catches no taps; it is there to carry the CanvasGroup
        // of two cases.
        RectTransform holder = ui.Rect("holder", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        Button top = ui.MakeButton("top", s_centre, new Vector2(200, 200), holder);
        var clicked = new List<string>();
        bottom.Clicked += () => clicked.Add("bottom");
        top.Clicked += () => clicked.Add("top");

        switch (change)
        {
            case "top not interactable":
                top.Interactable = false;
                break;
            case "top inactive":
                top.GameObject.SetActive(false);
                break;
            case "top disabled component":
                top.Enabled = false;
                // The image is switched off along with the button, so that no graphic of top is
                // left to catch the tap.
                top.GetComponent<Image>()!.Enabled = false;
                break;
            case "top image not a raycast target":
                top.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "top under a group that lets presses through":
                holder.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
                break;
            case "top under a group that is not interactable":
                holder.GameObject.AddComponent(new CanvasGroup { Interactable = false });
                break;
            case "a plain panel over both":
                // A graphic with no button still stops the tap, so neither button is clicked. A
                // button that is not interactable, by contrast, lets the tap through to the one
                // below.
                ui.Rect("panel", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).GameObject.AddComponent<Image>();
                break;
            case "bottom moved to a higher canvas":
                // Dropping the world position keeps the anchored layout, so the button stays under
                // the tap on the new canvas.
                bottom.Transform.SetParent(ui.MakeCanvas("overlay", 5).Transform, keepWorld: false);
                break;
            case "bottom made last sibling":
                // The siblings are bottom and holder, so going last puts bottom over holder and
                // everything inside it.
                bottom.Transform.SetAsLastSibling();
                break;
        }

        ui.Tap(s_centre);

        // Comparing the whole list also catches a button that clicks twice, or both buttons
        // reacting to one tap.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, clicked);
    }

    [Theory]
    [InlineData(540f, 960f + 180f, true)]
    [InlineData(540f + 180f, 960f, false)]
    public void TurnedButtonsAreHitWhereTheyAreDrawn(float x, float y, bool hit)
    {
        using var ui = new UiFixture();
        Button button = ui.MakeButton("tall", s_centre, new Vector2(400, 60));
        // Turned by 90°, the 400 × 60 button reaches 200 up and down but 30 to the sides. A point
        // 180 above the centre is therefore a hit and one 180 to the right a miss, the reverse of
        // the unturned shape.
        button.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        int clicks = 0;
        button.Clicked += () => clicks++;

        ui.Tap(new Vector2(x, y));

        Assert.Equal(hit ? 1 : 0, clicks);
    }

    [Fact]
    public void PressesOnChildTextsReachTheButtonAbove()
    {
        using var ui = new UiFixture();
        Button button = ui.MakeButton("button", s_centre, new Vector2(300, 120));
        // The label covers the whole button and is drawn over it, so the click has to pass from
        // the text to the button among its ancestors.
        ui.Rect("label", button.Transform, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero)
            .GameObject.AddComponent(new Text { Value = "Play" });
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(s_centre);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The button reaches 150 from the centre, so sliding by (60, 40) stays on it and still clicks.
    /// Letting go elsewhere gives a release without a click. A press that began outside gives
    /// neither a press nor a release, even when it ends on the button.
    /// </summary>
    public static TheoryData<float[], float[], bool, int, int> ReleaseCases => new()
    {
        // press at, release at, clicked?, presses, releases
        { new[] { 540f, 960f }, new[] { 540f, 960f }, true, 1, 1 },
        { new[] { 540f, 960f }, new[] { 600f, 1000f }, true, 1, 1 },
        { new[] { 540f, 960f }, new[] { 100f, 100f }, false, 1, 1 },
        { new[] { 100f, 100f }, new[] { 540f, 960f }, false, 0, 0 },
        { new[] { 540f, 960f }, new[] { 900f, 960f }, false, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(ReleaseCases))]
    public void AClickNeedsThePressAndTheReleaseOnTheSameButton(float[] pressAt, float[] releaseAt, bool clicked, int presses, int releases)
    {
        using var ui = new UiFixture();
        Button button = ui.MakeButton("button", s_centre, new Vector2(300, 300));
        Button other = ui.MakeButton("other", new Vector2(900, 960), new Vector2(150, 150));
        int clicks = 0;
        int otherClicks = 0;
        int pressed = 0;
        int released = 0;
        button.Clicked += () => clicks++;
        other.Clicked += () => otherClicks++;
        button.Pressed += () => pressed++;
        button.Released += () => released++;

        // Press, movement and release get a frame each, so the movement is handled while the
        // pointer is held. The last case lets go over the other button, which must not click
        // because the press did not start there.
        ui.Host.Input.Press(new Vector2(pressAt[0], pressAt[1]));
        ui.Host.Step();
        Assert.Equal(presses == 1, button.IsPressed);
        ui.Host.Input.FeedPointerPosition(new Vector2(releaseAt[0], releaseAt[1]));
        ui.Host.Step();
        ui.Host.Input.Release();
        ui.Host.Step();

        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(0, otherClicks);
        Assert.Equal(presses, pressed);
        Assert.Equal(releases, released);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void ButtonHandlersRunInTheInputPhaseBeforeStartAndUpdate()
    {
        using var ui = new UiFixture();
        Button button = ui.MakeButton("button", s_centre, new Vector2(300, 300));
        var journal = new List<string>();
        var recorder = new GameObject(ui.Engine, "recorder").AddComponent(new Recorder(journal));
        ui.Host.Step();
        // Clearing after the first frame removes the recorder's own start line, so the one start
        // left in the journal belongs to the object made inside the click handler.
        journal.Clear();

        ui.Host.Input.Press(s_centre);
        ui.Host.Step();
        ui.Host.Input.Release();
        // Subscribing after Release still works because feeding input raises nothing until the
        // next Step. The object created here has to start and update within the same frame, which
        // requires clicks to run before both phases.
        button.Clicked += () =>
        {
            journal.Add($"click {ui.Engine.Time.FrameCount}");
            new GameObject(ui.Engine, "late").AddComponent(new Recorder(journal));
        };
        ui.Host.Step();

        // The counter has already moved on when Step returns, so the frame just run is one less.
        // Its two equal update lines come from the two recorders, and down=False shows that the
        // release was applied before Update.
        long frame = ui.Engine.Time.FrameCount - 1;
        Assert.Equal(new[] { $"update {frame - 1} down=True", $"click {frame}", $"start {frame}", $"update {frame} down=False", $"update {frame} down=False" }, journal);
        Assert.NotNull(recorder);
    }

    [Fact]
    public void APressOnTheInterfaceStillCountsForTheGame()
    {
        using var ui = new UiFixture();
        ui.MakeButton("button", s_centre, new Vector2(300, 300));

        ui.Host.Input.Press(s_centre);
        ui.Host.Step();

        Assert.True(ui.Engine.Input.PointerDown);
        Assert.True(ui.Ui.PointerOverInterface);

        // The pointer stays down but moves off the button, so PointerOverInterface has to follow
        // the current position and not where the press began.
        ui.Host.Input.FeedPointer(true, new Vector2(50, 50));
        ui.Host.Step();
        Assert.False(ui.Ui.PointerOverInterface);
    }

    [Fact]
    public void ColourTintShowsPressedAndDisabledStates()
    {
        using var ui = new UiFixture();
        Button button = ui.MakeButton("button", s_centre, new Vector2(300, 300));
        Image image = button.GetComponent<Image>()!;
        ui.Host.Step();
        Assert.Equal(Color.White, image.DrawColor);

        ui.Host.Input.Press(s_centre);
        ui.Host.Step();
        Assert.Equal(button.PressedColor, image.DrawColor);

        ui.Host.Input.Release();
        ui.Host.Step();
        // The pointer is let go first, so the disabled colour is checked on a button that is no
        // longer held.
        button.Interactable = false;
        ui.Host.Step();
        Assert.Equal(button.DisabledColor, image.DrawColor);
    }

    [Fact]
    public void SpriteSwapShowsThePressedSprite()
    {
        using var ui = new UiFixture();
        Button button = ui.MakeButton("button", s_centre, new Vector2(300, 300));
        Image image = button.GetComponent<Image>()!;
        var texture = new Texture2D(4, 4);
        // Both sprites use one texture, so the checks compare the sprite objects themselves. The
        // swap shows in ActiveSprite, which must return to the sprite assigned to the image after
        // the release.
        var normal = Sprite.Create(texture, "normal");
        var pressed = Sprite.Create(texture, "pressed");
        image.Sprite = normal;
        button.Transition = SelectionTransition.SpriteSwap;
        button.PressedSprite = pressed;

        ui.Host.Input.Press(s_centre);
        ui.Host.Step();
        Assert.Same(pressed, image.ActiveSprite);

        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.Same(normal, image.ActiveSprite);
    }

    [Fact]
    public void AnExceptionInAHandlerIsLoggedAndTheFrameGoesOn()
    {
        using var ui = new UiFixture();
        Button button = ui.MakeButton("button", s_centre, new Vector2(300, 300));
        button.Clicked += () => throw new InvalidOperationException("boom");

        // Tap itself must return normally: the exception is caught inside the frame and its
        // message goes to the log, after which another frame can run.
        ui.Tap(s_centre);
        ui.Host.Step();

        Assert.Contains(ui.Host.LogSink.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void ClonedButtonsKeepTheirHandlersButNotTheirOriginalsState()
    {
        using var ui = new UiFixture();
        Button button = ui.MakeButton("button", new Vector2(300, 960), new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The copy takes over the listener but has a list of its own. The first tap adds 1, the
        // second adds 1 + 10 through the copy, giving 12, while the original still has one
        // listener. The buttons are 500 apart and 200 wide, so neither tap hits both.
        GameObject copy = ui.Engine.Clone(button.GameObject);
        copy.RectTransform!.AnchoredPosition = new Vector2(800, 960);
        copy.GetComponent<Button>()!.OnClick.AddListener(() => clicks += 10);

        ui.Tap(new Vector2(300, 960));
        ui.Tap(new Vector2(800, 960));

        Assert.Equal(12, clicks);
        Assert.Equal(1, button.OnClick.Count);
    }

    private sealed class Recorder : Component
    {
        private readonly List<string> _journal;

        public Recorder(List<string> journal)
        {
            _journal = journal;
        }

        protected internal override void Start() => _journal.Add($"start {Engine.Time.FrameCount}");

        /// <summary>
        /// The pointer state is read at update time, so the line tells whether input had been
        /// applied by then.
        /// </summary>
        protected internal override void Update() => _journal.Add($"update {Engine.Time.FrameCount} down={Engine.Input.PointerDown}");
    }
}
