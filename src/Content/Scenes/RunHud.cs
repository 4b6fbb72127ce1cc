/*
 * Builds the run's whole display in code, once per call to Build, and hands the live pieces to the
 * LevelManager through its fields. Build lays out the score and gems, the alerts and the hint
 * itself, and leaves the progress strip and the second-chance offer to their own builders. Nearly
 * every box goes through Rect, which pins it to one anchor point, while Pop and Breathe make the
 * label animations. Only the colours are kept here as state; afterwards the level drives the
 * display through the references it was given, and the offer's buttons call back into it.
 */
using System.Numerics;
using Frostpeak.Content.Sprites;
using Frostpeak.Game.Run;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Scenes;

/// <summary>
/// The run's display on its own canvas: the score large at the top centre, the gems at the top right
/// in a white pill (both pop with "shake"), the level's progress strip under the score, the warning
/// and thumb icons, the "press to climb" hint, and the second-chance button in the middle with its
/// ring filling round as the offer runs out. Plain objects, so the menu can take them over.
/// </summary>
public static class RunHud
{
    public static readonly Color Navy = Color.FromHex("#1E4E8C");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color GemColor = Color.FromHex("#3DE0C8");

    /// <summary>Height of the warning and thumb icons' middle, from the top of the 1920-unit canvas.</summary>
    public const float AlertY = -610f;

    /// <summary>
    /// Overwrites the level's display fields, so a second call makes another canvas and points the
    /// level at that one. The warning, the thumb and the second-chance offer are left inactive; the
    /// score, gems and hint start active.
    /// </summary>
    public static void Build(Engine engine, LevelManager level)
    {
        var canvasObject = new GameObject(engine, "Run Canvas", isRect: true);
        // Every position and size below is in units of this 1080 by 1920 reference; a match of 0.5
        // weighs width and height equally when the screen has another shape.
        canvasObject.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        canvasObject.AddComponent<Interface.PortraitFit>();
        canvasObject.AddComponent(new Canvas { SortOrder = 1 });
        Transform canvas = canvasObject.Transform;

        // Anchored to the top edge with a centred pivot, so negative y goes down: the 190-unit box
        // spans 55 to 245 units below the top.
        RectTransform score = Rect(engine, "Score", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(600f, 190f));
        level.scoreText = score.GameObject.AddComponent(new Text { Value = "0", FontSize = 150f, Color = Color.White, OutlineWidth = 8f, OutlineColor = Navy, WordWrap = false });
        score.GameObject.AddComponent(new Animator { Controller = Pop() });

        // The pivot is the top right corner, so the offset is a plain margin: 40 units in from the
        // right and 60 down, with the pill reaching left and down from there.
        RectTransform gemsPill = Rect(engine, "Gems", canvas, new Vector2(1f, 1f), new Vector2(-40f, -60f), new Vector2(270f, 100f), new Vector2(1f, 1f));
        Image pill = gemsPill.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0f) });
        // A radius of 50 is half the pill's height of 100, which makes its ends full half circles.
        // Change the two together.
        UiSprites.RoundedPanel(50f, Color.White.WithAlpha(0.92f), shadow: 8f).ApplyTo(pill);
        RectTransform gemIcon = Rect(engine, "GemIcon", gemsPill, new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(76f, 76f));
        gemIcon.GameObject.AddComponent(new Image { Sprite = IconFactory.Draw(Icon.Gem, 96), Color = GemColor, RaycastTarget = false });
        // The left-hand pivot fixes where the number starts, so more digits grow to the right. The
        // icon covers 20 to 96, the label 110 to 260, inside the 270-unit pill.
        RectTransform gemsLabel = Rect(engine, "GemsText", gemsPill, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(150f, 90f), new Vector2(0f, 0.5f));
        level.gemsText = gemsLabel.GameObject.AddComponent(new Text { Value = "0", FontSize = 64f, Color = Navy, Alignment = TextAnchor.MiddleLeft, WordWrap = false });
        gemsLabel.GameObject.AddComponent(new Animator { Controller = Pop() });

        level.progressBar = BuildProgress(engine, canvas);

        // the alerts stand below the place a taken letter's word takes in a run (under the score and bar)
        RectTransform warning = Rect(engine, "Warning", canvas, new Vector2(0.5f, 1f), new Vector2(0f, AlertY), new Vector2(150f, 150f));
        warning.GameObject.AddComponent(new Image { Sprite = UiSprites.RoundButton(150, Color.FromHex("#FF4D3D"), shadow: 6f), RaycastTarget = false });
        RectTransform bang = Rect(engine, "Mark", warning, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(120f, 120f));
        bang.GameObject.AddComponent(new Text { Value = "!", FontSize = 110f, Color = Color.White, WordWrap = false });
        // Switched off as a whole, mark included; the level receives the object rather than the
        // image, so one SetActive shows disc and mark together.
        warning.GameObject.SetActive(false);
        level.iconWarning = warning.GameObject;

        // Takes the very same place and size as the warning, so the two would cover each other if
        // both were active.
        RectTransform thumb = Rect(engine, "Thumb", canvas, new Vector2(0.5f, 1f), new Vector2(0f, AlertY), new Vector2(150f, 150f));
        thumb.GameObject.AddComponent(new Image { Sprite = UiSprites.RoundButton(150, GemColor, shadow: 6f), RaycastTarget = false });
        RectTransform star = Rect(engine, "Star", thumb, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        star.GameObject.AddComponent(new Image { Sprite = IconFactory.Draw(Icon.Star, 128), RaycastTarget = false });
        thumb.GameObject.SetActive(false);
        level.iconThumb = thumb.GameObject;

        // Anchored to the bottom edge, so here a positive y goes up: the middle of the hint is 330
        // units above the canvas's lower edge.
        RectTransform hint = Rect(engine, "StartHint", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(900f, 120f));
        hint.GameObject.AddComponent(new Text { Value = "Press and hold to climb", FontSize = 62f, Color = Color.White, OutlineWidth = 5f, OutlineColor = Navy, WordWrap = false });
        hint.GameObject.AddComponent(new Animator { Controller = Breathe() });
        // Despite the field's name this is a text object with no Button added to it.
        level.startButton = hint.GameObject;

        level.buttonSecondChance = BuildSecondChance(engine, canvas, level);
    }

    /// <summary>
    /// Wires fill, bestMark and label into the RunProgressBar, which skips whichever of them is
    /// null. The strip sits 40 units right of centre to make room for the level badge on its left.
    /// </summary>
    private static IRunProgress BuildProgress(Engine engine, Transform canvas)
    {
        RectTransform root = Rect(engine, "Progress", canvas, new Vector2(0.5f, 1f), new Vector2(40f, -290f), new Vector2(640f, 40f));
        RunProgressBar bar = root.GameObject.AddComponent<RunProgressBar>();
        Image track = root.GameObject.AddComponent(new Image { RaycastTarget = false });
        UiSprites.RoundedRect(20f, Color.White.WithAlpha(0.55f)).ApplyTo(track);

        var fillObject = new GameObject(engine, "Fill", root, isRect: true);
        RectTransform fill = fillObject.RectTransform!;
        // Both anchors start at the left edge and the offsets are zero, so the width comes from
        // AnchorMax.X alone. SetProgress(0.25) gives 0.25 of 640, or 160 units; a non-zero offset
        // would make the fill disagree with the share.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
        Image fillImage = fillObject.AddComponent(new Image { RaycastTarget = false });
        UiSprites.RoundedRect(20f, Orange).ApplyTo(fillImage);
        bar.fill = fill;

        var markObject = new GameObject(engine, "Best", root, isRect: true);
        RectTransform mark = markObject.RectTransform!;
        mark.AnchorMin = Vector2.Zero;
        mark.AnchorMax = new Vector2(0f, 1f);
        // The anchors stretch the tick over the track's height, so its 24 is added to the track's
        // 40: 64 units tall, 12 past each edge. The x anchors coincide, so 8 is the real width.
        mark.SizeDelta = new Vector2(8f, 24f);
        markObject.AddComponent(new Image { Color = Navy, RaycastTarget = false });
        // Stays hidden until SetBestMark gets a share strictly between 0 and 1.
        markObject.SetActive(false);
        bar.bestMark = mark;

        // The pivot on the right edge hangs the badge outside the track, ending 20 units before
        // the track's left end.
        RectTransform label = Rect(engine, "Level", root, new Vector2(0f, 0.5f), new Vector2(-20f, 0f), new Vector2(90f, 90f), new Vector2(1f, 0.5f));
        label.GameObject.AddComponent(new Image { Sprite = UiSprites.RoundButton(90, Navy, shadow: 4f), RaycastTarget = false });
        RectTransform number = Rect(engine, "Number", label, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(90f, 80f));
        bar.label = number.GameObject.AddComponent(new Text { Value = "1", FontSize = 48f, Color = Color.White, WordWrap = false });
        return bar;
    }

    /// <summary>
    /// Everything hangs under one root, so the level shows or hides ring, button and refusal with a
    /// single object.
    /// </summary>
    private static GameObject BuildSecondChance(Engine engine, Transform canvas, LevelManager level)
    {
        RectTransform root = Rect(engine, "SecondChance", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(360f, 360f));

        // first child: the ring that fills round as the offer runs out
        RectTransform ring = Rect(engine, "Countdown", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 360f));
        // The white ring takes its colour from the image's tint. It fills radially from the top;
        // no fill amount is set here.
        ring.GameObject.AddComponent(new Image
        {
            Sprite = UiSprites.Ring(360, 22f, Color.White),
            Color = GemColor,
            Type = ImageType.Filled,
            FillMethod = FillMethod.Radial360,
            FillOrigin = FillOrigin.Top,
            RaycastTarget = false,
        });

        RectTransform face = Rect(engine, "Button", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290f, 290f));
        // The only graphic of the button that keeps its default raycast setting: the icon and
        // caption turn theirs off, so a press on them goes to the face.
        face.GameObject.AddComponent(new Image { Sprite = UiSprites.RoundButton(290, Orange, shadow: 10f) });
        Button take = face.GameObject.AddComponent(new Button());
        take.Clicked += level.OnSecondChance;
        RectTransform play = Rect(engine, "Icon", face, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(130f, 130f));
        play.GameObject.AddComponent(new Image { Sprite = IconFactory.Draw(Icon.Play, 160), RaycastTarget = false });
        RectTransform caption = Rect(engine, "Caption", face, new Vector2(0.5f, 0.5f), new Vector2(0f, -75f), new Vector2(280f, 70f));
        caption.GameObject.AddComponent(new Text { Value = "Continue", FontSize = 48f, Color = Color.White, WordWrap = false, RaycastTarget = false });

        // a navy pill, so the answer reads over whatever the slope shows behind it (flags, snow, sky)
        RectTransform no = Rect(engine, "NoThanks", root, new Vector2(0.5f, 0f), new Vector2(0f, -140f), new Vector2(380f, 110f));
        // Hangs from the root's lower edge, so it moves and hides with the offer. Its middle is
        // 140 units below that edge, clear of the ring.
        Image pillBack = no.GameObject.AddComponent(new Image { Color = Navy });
        UiSprites.RoundedPanel(55f, Color.White, shadow: 8f).ApplyTo(pillBack);
        RectTransform noLabel = Rect(engine, "Label", no, new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(360f, 90f));
        noLabel.GameObject.AddComponent(new Text { Value = "No thanks", FontSize = 50f, Color = Color.White, WordWrap = false, RaycastTarget = false });
        Button decline = no.GameObject.AddComponent(new Button());
        decline.Clicked += level.DeclineSecondChance;

        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>"shake": a quick pop of the label, then back to rest.</summary>
    private static AnimatorController Pop()
    {
        // Holds the scale at one. It does not drive rotation, so the shake clip has to bring its
        // own rotation back to zero.
        var rest = new AnimationClip("rest", 1f).LocalScale("", _ => Vector3.One);
        // The scale follows half a sine wave: 1 at the start, 1.3 at 0.175 s, 1 again at 0.35 s.
        // The Min stops a late sample from running into the wave's negative half, and the wobble
        // fades linearly to nothing by the same moment.
        var shake = new AnimationClip("shake", 0.35f)
            .LocalScale("", t => Vector3.One * (1f + 0.3f * MathF.Sin(MathF.Min(1f, t / 0.35f) * MathF.PI)))
            .LocalRotation("", t => new Vector3(0f, 0f, 8f * MathF.Sin(t * 40f) * (1f - t / 0.35f)));
        return new AnimatorController().State("rest", rest).State("shake", shake, next: "rest").Default("rest");
    }

    /// <summary>
    /// The sine's period equals the clip's 1.6 s, so the loop joins without a jump. The scale peaks
    /// at 1.05 after 0.4 s and dips to 0.95 after 1.2 s.
    /// </summary>
    private static AnimatorController Breathe()
    {
        var breathe = new AnimationClip("breathe", 1.6f, loop: true)
            .LocalScale("", t => Vector3.One * (1f + 0.05f * MathF.Sin(t * MathF.Tau / 1.6f)));
        return new AnimatorController().State("breathe", breathe).Default("breathe");
    }

    /// <summary>
    /// With both anchors on one point, the size delta is the box's true size and the position is
    /// the pivot's offset from that point. A null pivot means the centre, which keeps an explicit
    /// (0, 0) usable.
    /// </summary>
    private static RectTransform Rect(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(engine, name, parent, isRect: true);
        RectTransform rt = go.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
