/*
 * Builds the card's object tree in the constructor and then moves it along with the time its owner
 * passes in. Tick takes the seconds since opening, not the time since the last frame, and works
 * out the timers and animations from that. ShowClose swaps the countdown for the close button and
 * needs the same clock, since the button's pop is timed from the moment stored there. ShowEarned
 * sets a flag that the next Tick turns into footer text. The card doesn't decide by itself when it
 * may be closed or has paid: the owner calls those methods, and presses go to the two actions
 * given at construction.
 */
using System.Globalization;
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Platform.Ads;

/// <summary>
/// The full-window card of a showing, built from interface objects on its own canvas above every
/// other: "Advertisement" at the top left, a ring timer at the top right that becomes the close
/// button, the house creative in a white card, and at the bottom the video's progress or the wait
/// before the close button. It survives scene loads; the network destroys it when the showing ends.
/// </summary>
internal sealed class AdCard
{
    public const int SortOrder = 32000;
    public const string ObjectName = "Ad Card";

    /// <summary>
    /// Positions and sizes in the constructor are in units of this portrait layout; the scaler
    /// converts them to the window.
    /// </summary>
    private static readonly Vector2 s_reference = new(1080f, 1920f);

    private readonly AdCardKind _kind;
    private readonly CanvasScaler _scaler;
    private readonly Screen _screen;
    private readonly float _length;
    private readonly Image _timerFill;
    private readonly Text _timerText;
    private readonly GameObject _timer;
    private readonly GameObject _close;
    private readonly RectTransform _install;
    private readonly RectTransform _creative;
    private readonly RectTransform? _progressBar;
    private readonly Text _footer;
    /// <summary>
    /// Negative means the close button has not been shown; from 0 up it is the time its pop began.
    /// </summary>
    private float _closeShownAt = -1f;
    private bool _earned;
    /// <summary>
    /// Both caches start at -1, which no computed value equals, so the first Tick writes the texts.
    /// </summary>
    private int _secondsShown = -1;
    private int _footerState = -1;

    public AdCard(Engine engine, AdArt art, AdCardKind kind, float lengthSeconds, Action closePressed, Action installPressed)
    {
        _kind = kind;
        // Tick divides by the length, so zero or a negative one becomes a tenth of a second.
        _length = Math.Max(0.1f, lengthSeconds);
        using (engine.BeginConstruction())
        {
            Root = new GameObject(engine, ObjectName, isRect: true);
            _scaler = Root.AddComponent(new CanvasScaler { ReferenceResolution = s_reference, MatchWidthOrHeight = 0.5f });
            _screen = Screen.Of(engine);
            // Reads both _scaler and _screen, so it has to come after they are set.
            FitWindow();
            Root.AddComponent(new Canvas { SortOrder = SortOrder });

            RectTransform backdrop = Child(engine, "Backdrop", Root.Transform);
            backdrop.Stretch();
            backdrop.GameObject.AddComponent(new Image { Sprite = art.Backdrop });
            AddGlow(engine, art, backdrop, new Vector2(0.15f, 0.85f), 900f, Color.FromHex("#5B6CFF").WithAlpha(0.35f));
            AddGlow(engine, art, backdrop, new Vector2(0.9f, 0.2f), 1100f, Color.FromHex("#FF7A9C").WithAlpha(0.25f));

            // top left: what this is
            RectTransform label = Child(engine, "Label", Root.Transform, new Vector2(0f, 1f), new Vector2(56f, -64f), new Vector2(360f, 76f), new Vector2(0f, 1f));
            Image labelBack = label.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.16f), RaycastTarget = false });
            art.Pill.ApplyTo(labelBack);
            Text labelText = Child(engine, "Text", label).GameObject.AddComponent(new Text { Value = "Advertisement", FontSize = 38f, Color = Color.White, WordWrap = false, RaycastTarget = false });
            labelText.RectTransform!.Stretch();

            // top right: the countdown ring, then the close button in its place
            _timer = Child(engine, "Timer", Root.Transform, new Vector2(1f, 1f), new Vector2(-116f, -104f), new Vector2(128f, 128f)).GameObject;
            _timer.AddComponent(new Image { Sprite = art.Ring, Color = Color.White.WithAlpha(0.2f), RaycastTarget = false });
            RectTransform fill = Child(engine, "Fill", _timer.Transform);
            fill.Stretch();
            // Lies over the faint ring with the same sprite; Tick sweeps it round from the top
            // through FillAmount.
            _timerFill = fill.GameObject.AddComponent(new Image { Sprite = art.Ring, Color = AdArt.Accent, Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, RaycastTarget = false });
            RectTransform number = Child(engine, "Seconds", _timer.Transform);
            number.Stretch();
            _timerText = number.GameObject.AddComponent(new Text { Value = string.Empty, FontSize = 52f, Color = Color.White, WordWrap = false, RaycastTarget = false });

            // Has the timer's anchor and offset, so that one replaces the other on the spot. Move
            // them together.
            RectTransform close = Child(engine, "Close", Root.Transform, new Vector2(1f, 1f), new Vector2(-116f, -104f), new Vector2(132f, 132f));
            close.GameObject.AddComponent(new Image { Sprite = art.Close });
            Button closeButton = close.GameObject.AddComponent(new Button());
            closeButton.Clicked += closePressed;
            _close = close.GameObject;
            // Hidden until ShowClose. This active state is also what Closable reports.
            _close.SetActive(false);

            // the creative
            _creative = Child(engine, "Creative", Root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(900f, 1130f));
            Image panel = _creative.GameObject.AddComponent(new Image());
            art.Panel.ApplyTo(panel);
            Child(engine, "Picture", _creative, new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(796f, 619f), new Vector2(0.5f, 1f))
                .GameObject.AddComponent(new Image { Sprite = art.Creative, RaycastTarget = false });
            // Anchored to the panel's top left corner, as are the texts and stars below, so a
            // negative y goes down from its top edge.
            RectTransform icon = Child(engine, "Icon", _creative, new Vector2(0f, 1f), new Vector2(72f, -720f), new Vector2(150f, 150f), new Vector2(0f, 1f));
            icon.GameObject.AddComponent(new Image { Sprite = art.Icon, RaycastTarget = false });
            Child(engine, "Title", _creative, new Vector2(0f, 1f), new Vector2(250f, -722f), new Vector2(600f, 80f), new Vector2(0f, 1f))
                .GameObject.AddComponent(new Text { Value = "Snowglobe Puzzles", FontSize = 58f, Color = AdArt.Ink, Alignment = TextAnchor.MiddleLeft, WordWrap = false, RaycastTarget = false });
            Child(engine, "Tagline", _creative, new Vector2(0f, 1f), new Vector2(252f, -800f), new Vector2(600f, 60f), new Vector2(0f, 1f))
                .GameObject.AddComponent(new Text { Value = "Shake the globe, match the flakes", FontSize = 36f, Bold = false, Color = AdArt.Muted, Alignment = TextAnchor.MiddleLeft, WordWrap = false, RaycastTarget = false });
            // Stars 46 wide at steps of 50: the last ends at 250 + 200 + 46 = 496, just before the
            // rating text at 512. The fifth is faint, to suit a rating below five.
            for (int i = 0; i < 5; i++)
            {
                Child(engine, "Star", _creative, new Vector2(0f, 1f), new Vector2(250f + i * 50f, -876f), new Vector2(46f, 46f), new Vector2(0f, 0.5f))
                    .GameObject.AddComponent(new Image { Sprite = art.Star, Color = i < 4 ? AdArt.Gold : AdArt.Gold.WithAlpha(0.45f), RaycastTarget = false });
            }

            Child(engine, "Rating", _creative, new Vector2(0f, 1f), new Vector2(512f, -876f), new Vector2(300f, 50f), new Vector2(0f, 0.5f))
                .GameObject.AddComponent(new Text { Value = "4.6  -  free", FontSize = 34f, Bold = false, Color = AdArt.Muted, Alignment = TextAnchor.MiddleLeft, WordWrap = false, RaycastTarget = false });

            _install = Child(engine, "Install", _creative, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(620f, 136f));
            Image installBack = _install.GameObject.AddComponent(new Image { Color = AdArt.Accent });
            UiSprites.RoundedPanel(66f, Color.White, shadow: 14f).ApplyTo(installBack);
            Button installButton = _install.GameObject.AddComponent(new Button());
            installButton.Clicked += installPressed;
            // The text is stretched over the button and is no raycast target, so a press on it
            // reaches the button behind.
            Text installText = Child(engine, "Text", _install).GameObject.AddComponent(new Text { Value = "Install now", FontSize = 56f, Color = Color.White, WordWrap = false, RaycastTarget = false, ShadowOffset = new Vector2(0f, -3f), ShadowColor = new Color(0.6f, 0.3f, 0f, 0.35f) });
            installText.RectTransform!.Stretch();

            // bottom: the video's progress, or the wait before the close button
            _footer = Child(engine, "Footer", Root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(900f, 60f))
                .GameObject.AddComponent(new Text { Value = string.Empty, FontSize = 40f, Color = Color.White.WithAlpha(0.9f), WordWrap = false, RaycastTarget = false });
            // Only a rewarded card has the bar; for other kinds _progressBar stays null, and Tick
            // checks for that.
            if (kind == AdCardKind.Rewarded)
            {
                RectTransform track = Child(engine, "Progress", Root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(900f, 20f));
                Image trackImage = track.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.18f), RaycastTarget = false });
                UiSprites.RoundedRect(10f, Color.White).ApplyTo(trackImage);
                // the fill is a rounded bar that grows from the left, so both its ends stay round
                _progressBar = Child(engine, "Fill", track);
                _progressBar.AnchorMin = Vector2.Zero;
                _progressBar.AnchorMax = new Vector2(0f, 1f);
                _progressBar.Pivot = new Vector2(0f, 0.5f);
                // At zero progress the anchors coincide and this alone gives the width: 20, enough
                // for two round ends of radius 10.
                _progressBar.SizeDelta = new Vector2(20f, 0f);
                Image barImage = _progressBar.GameObject.AddComponent(new Image { Color = AdArt.Accent, RaycastTarget = false });
                UiSprites.RoundedRect(10f, Color.White).ApplyTo(barImage);
            }

            engine.DontDestroyOnLoad(Root);
        }

        // Fills in the texts and the opening pose before the first frame. It uses nearly every
        // field set above, so it stays last.
        Tick(0f);
    }

    public GameObject Root { get; }

    public bool Closable => _close.ActiveSelf;

    /// <summary>
    /// Follows ShowEarned and ShowClose only at the next Tick, which is where the footer is
    /// written.
    /// </summary>
    public string FooterText => _footer.Value;

    /// <summary>Moves the timers and the small animations to <paramref name="elapsed"/> seconds since the card opened.</summary>
    public void Tick(float elapsed)
    {
        // The window may change size while the card is open, so the match is chosen anew. For 1920
        // by 1080, 1920 * 1920 exceeds 1080 * 1080 and the height alone sets the scale.
        FitWindow();
        float left = Math.Max(0f, _length - elapsed);
        // Rounds up, so 4.2 seconds left reads 5 and 0 appears only at the end. The small
        // subtraction keeps a rounding error such as 3.00005 from showing as 4.
        int seconds = (int)MathF.Ceiling(left - 1e-4f);
        // Grows as time runs out: with a length of 5 and 2 seconds gone, 3 are left and the ring
        // is 0.4 full.
        _timerFill.FillAmount = 1f - left / _length;
        if (seconds != _secondsShown)
        {
            _secondsShown = seconds;
            _timerText.Value = seconds.ToString(CultureInfo.InvariantCulture);
        }

        if (_progressBar != null)
        {
            float done = Math.Clamp(elapsed / _length, 0f, 1f);
            _progressBar.AnchorMax = new Vector2(done, 1f);
            // The width is 900 * done + 20 * (1 - done): 20 at the start, 460 halfway and 900 at
            // the end, never too short for its round ends.
            _progressBar.SizeDelta = new Vector2(20f * (1f - done), 0f);
        }

        // Packs all that the footer depends on into one number, so the text is rebuilt only on a
        // change. Earned and closable with 0 seconds left gives 3000; the parts stay distinct
        // while seconds is below 1000.
        int footerState = (_earned ? 1000 : 0) + (Closable ? 2000 : 0) + seconds;
        if (footerState != _footerState)
        {
            _footerState = footerState;
            // The order matters: the earned case must precede the plain rewarded one. A rewarded
            // card keeps its reward text even when it can be closed.
            _footer.Value = _kind switch
            {
                AdCardKind.Rewarded when _earned => "Reward earned!",
                AdCardKind.Rewarded => $"Reward in {seconds} s",
                _ when Closable => "Tap the cross to get back to the game",
                _ => $"You can close this ad in {seconds} s",
            };
        }

        // the call to action breathes; the creative rises into place as the card opens
        float pulse = 1f + 0.035f * MathF.Sin(elapsed * MathF.Tau * 0.9f);
        // Swings between 0.965 and 1.035 of full size, 0.9 times a second.
        _install.LocalScale = new Vector3(pulse, pulse, 1f);
        float rise = Math.Clamp(elapsed / 0.35f, 0f, 1f);
        // A cubic ease-out over 0.35 seconds. Halfway, rise is 0.5 and eased 0.875, so the
        // creative is at y = 20 on its way from -50 to 30.
        float eased = 1f - (1f - rise) * (1f - rise) * (1f - rise);
        _creative.AnchoredPosition = new Vector2(0f, 30f - 80f * (1f - eased));
        float scale = 0.94f + 0.06f * eased;
        _creative.LocalScale = new Vector3(scale, scale, 1f);

        if (_closeShownAt >= 0f)
        {
            // out-back pop of the close button
            float t = Math.Clamp((elapsed - _closeShownAt) / 0.25f, 0f, 1f);
            const float c1 = 1.70158f;
            // Gives 0 at t = 0, overshoots to about 1.1 a little past halfway and settles at
            // exactly 1.
            float back = 1f + (c1 + 1f) * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            _close.Transform.LocalScale = new Vector3(back, back, 1f);
        }
    }

    /// <summary>Shows the close button in place of the timer.</summary>
    public void ShowClose(float elapsed)
    {
        // A repeated call must not restart the pop.
        if (Closable)
        {
            return;
        }

        _closeShownAt = elapsed;
        // Nearly invisible until the next Tick takes over the scale; otherwise the button could
        // flash at full size first.
        _close.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        _close.SetActive(true);
        _timer.SetActive(false);
    }

    /// <summary>The video has paid: the footer says so.</summary>
    public void ShowEarned() => _earned = true;

    // laid out for a portrait phone: a window wider than that keeps the card's full height (the
    // footer under the card, the close button in its corner) and gains room at the sides
    private void FitWindow() =>
        _scaler.MatchWidthOrHeight = _screen.Width * s_reference.Y > _screen.Height * s_reference.X ? 1f : 0.5f;

    /// <summary>
    /// The anchor is a fraction of the parent, so the glow keeps its relative place in a window of
    /// any shape.
    /// </summary>
    private static void AddGlow(Engine engine, AdArt art, Transform parent, Vector2 anchor, float size, Color color)
    {
        Child(engine, "Glow", parent, anchor, Vector2.Zero, new Vector2(size, size))
            .GameObject.AddComponent(new Image { Sprite = art.Glow, Color = color, RaycastTarget = false });
    }

    /// <summary>
    /// Both anchors are set to one point, so size is the plain width and height and position the
    /// offset of the pivot from that point. Left out, they give an empty rectangle at the parent's
    /// centre, which callers then stretch or size themselves.
    /// </summary>
    private static RectTransform Child(Engine engine, string name, Transform parent, Vector2? anchor = null, Vector2? position = null, Vector2? size = null, Vector2? pivot = null)
    {
        var go = new GameObject(engine, name, parent, isRect: true);
        RectTransform rt = go.RectTransform!;
        Vector2 a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size ?? Vector2.Zero;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }
}
