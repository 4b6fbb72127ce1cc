/*
 * Checks how anchors, pivots, size deltas and the canvas scaler turn into pixel rectangles, and
 * how size notices, safe areas, draw order and group alpha follow from the hierarchy. The layout
 * tests add rectangles to a UiFixture, change them, advance frames with Host.Step and compare
 * ScreenRect with numbers worked by hand through AssertRect. When the fixture gets no size, those
 * numbers rest on a 1080 × 1920 screen at scale 1, so canvas units equal pixels. Screen
 * coordinates start at the bottom-left corner with y up.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Platform.Tests.Interface;

public sealed class LayoutTests
{
    /// <summary>
    /// The canvas measures the screen divided by the scale, a rectangle's size is sizeDelta plus
    /// its anchor span times the canvas size, and the result is multiplied by the scale. At 1080 ×
    /// 2400 with match 1 the scale is 2400 / 1920 = 1.25, so a bar 200 high at 100 becomes 250
    /// pixels at 125. With match 0 the scale is 1 and the numbers stay as they are.
    /// </summary>
    public static TheoryData<int, int, float, float[], float[]> PixelRectCases => new()
    {
        // screen w, h, match, { anchorMin x, y, anchorMax x, y, pivot x, y, position x, y, sizeDelta x, y }, expected { x, y, w, h }
        { 1080, 1920, 0.5f, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f }, new[] { 440f, 910f, 200f, 100f } },
        { 540, 960, 0.5f, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f }, new[] { 220f, 455f, 100f, 50f } },
        { 1080, 1920, 0.5f, new[] { 1f, 1f, 1f, 1f, 1f, 1f, -20f, -20f, 200f, 100f }, new[] { 860f, 1800f, 200f, 100f } },
        { 1920, 1080, 0.5f, new[] { 1f, 1f, 1f, 1f, 1f, 1f, -20f, -20f, 200f, 100f }, new[] { 1700f, 960f, 200f, 100f } },
        { 1080, 1920, 0.5f, new[] { 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f }, new[] { 20f, 20f, 1040f, 1880f } },
        { 720, 1280, 0.5f, new[] { 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f }, new[] { 13.333f, 13.333f, 693.333f, 1253.333f } },
        { 1080, 2400, 0f, new[] { 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 100f, 0f, 200f }, new[] { 0f, 100f, 1080f, 200f } },
        { 1080, 2400, 1f, new[] { 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 100f, 0f, 200f }, new[] { 0f, 125f, 1080f, 250f } },
        { 2160, 3840, 0.5f, new[] { 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f }, new[] { 20f, 40f, 60f, 80f } },
        { 1080, 1920, 0.5f, new[] { 0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -50f, 600f, 150f }, new[] { 240f, 1720f, 600f, 150f } },
    };

    [Theory]
    [MemberData(nameof(PixelRectCases))]
    public void AnchorsPivotAndScalerGiveThePixelRectangle(int width, int height, float match, float[] layout, float[] expected)
    {
        using var ui = new UiFixture(width, height);
        ui.Scaler.MatchWidthOrHeight = match;
        RectTransform rt = ui.Rect("box",
            anchorMin: new Vector2(layout[0], layout[1]),
            anchorMax: new Vector2(layout[2], layout[3]),
            pivot: new Vector2(layout[4], layout[5]),
            position: new Vector2(layout[6], layout[7]),
            size: new Vector2(layout[8], layout[9]));

        ui.Host.Step();

        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.ScreenRect);
    }

    /// <summary>
    /// The factor is (width / refW)^(1 - match) × (height / refH)^match. For 1000 × 1000 against
    /// 500 × 2000 at 0.25 that is 2^0.75 × 0.5^0.25 = 1.4142. A turned screen at 0.5 blends 1.7778
    /// and 0.5625 into exactly 1, where a plain average would give 1.17.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 1080, 1920, 0.5f, 0.5f)]
    [InlineData(1920, 1080, 1080, 1920, 0.5f, 1f)]
    [InlineData(1920, 1080, 1080, 1920, 0f, 1.7778f)]
    [InlineData(1920, 1080, 1080, 1920, 1f, 0.5625f)]
    [InlineData(1080, 1920, 768, 1024, 0.5f, 1.6238f)]
    [InlineData(1000, 1000, 500, 2000, 0.25f, 1.4142f)]
    public void ScaleFactorBlendsWidthAndHeightGeometrically(int width, int height, float refW, float refH, float match, float expected)
    {
        var scaler = new CanvasScaler { ReferenceResolution = new Vector2(refW, refH), MatchWidthOrHeight = match };

        Assert.Equal(expected, scaler.ComputeScaleFactor(width, height), 3);
    }

    [Fact]
    public void ConstantPixelSizeIgnoresTheScreen()
    {
        var scaler = new CanvasScaler { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 2f };

        Assert.Equal(2f, scaler.ComputeScaleFactor(640, 480));
    }

    [Fact]
    public void NestedRectanglesFollowTheirParents()
    {
        // The parent's lower-left corner is at the canvas centre, so its top-right is (940, 1360)
        // and the child, pinned there by its own top-right, starts at (840, 1260). The grandchild
        // stretches over the child less 20 in each direction, which leaves a margin of 10 on every
        // side.
        using var ui = new UiFixture();
        RectTransform parent = ui.Rect("parent", pivot: Vector2.Zero, size: new Vector2(400, 400));
        RectTransform child = ui.Rect("child", parent, anchorMin: Vector2.One, pivot: Vector2.One, size: new Vector2(100, 100));
        RectTransform grandchild = ui.Rect("grandchild", child, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: new Vector2(-20, -20));

        ui.Host.Step();

        AssertRect(new Rect(540, 960, 400, 400), parent.ScreenRect);
        AssertRect(new Rect(840, 1260, 100, 100), child.ScreenRect);
        AssertRect(new Rect(850, 1270, 80, 80), grandchild.ScreenRect);

        parent.SizeDelta = new Vector2(200, 200); // the child's anchor (parent's top-right) moves with it, at once
        // No frame runs between the change and this check, so ScreenRect has to be worked out from
        // the current values and not from the last layout pass.
        AssertRect(new Rect(640, 1060, 100, 100), child.ScreenRect);
    }

    [Fact]
    public void RotatedAndScaledParentsMoveTheirChildren()
    {
        using var ui = new UiFixture();
        RectTransform parent = ui.Rect("parent", size: new Vector2(200, 100));
        RectTransform child = ui.Rect("child", parent, anchorMin: new Vector2(1f, 0.5f), pivot: new Vector2(0f, 0.5f), size: new Vector2(50, 50));
        // A quarter turn keeps the sides parallel to the screen, so the child can still be
        // compared as a plain rectangle. Its local span of 100 to 150 by -25 to 25 doubles, then
        // turns into -50 to 50 across and 200 to 300 up from the centre.
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);

        ui.Host.Step();

        // the child's left edge sits on the parent's right edge, 100 units out; turned 90° and doubled it is 200 up
        AssertRect(new Rect(540 - 50, 960 + 200, 100, 100), child.ScreenRect);
    }

    [Fact]
    public void OffsetsAreTheCornersRelativeToTheAnchors()
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Rect("panel", anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        // Each setter must leave the opposite corner where it is, or the later reads of OffsetMin
        // and OffsetMax would not match what was set. SizeDelta is their difference: -30 - 10 =
        // -40 and -40 - 20 = -60.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        ui.Host.Step();

        AssertRect(new Rect(10, 20, 1040, 1860), rt.ScreenRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
    }

    [Fact]
    public void LocalPositionAndAnchoredPositionMoveTogether()
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Rect("box", anchorMin: Vector2.One, pivot: new Vector2(0.5f, 0.5f), position: new Vector2(-100, -50));

        // the canvas is 1080 × 1920 with its pivot in the centre: the top-right anchor is at (540, 960) from it
        Assert.Equal(new Vector3(440, 910, 0), rt.LocalPosition);

        // Both properties describe one place measured from different points, the parent's pivot
        // and the anchor. Moving to the pivot therefore reads as (-540, -960) from the top-right
        // anchor. The depth of 5 belongs to the local position alone and must survive the later
        // write to AnchoredPosition.
        rt.LocalPosition = new Vector3(0, 0, 5);
        Assert.Equal(new Vector2(-540, -960), rt.AnchoredPosition);

        rt.AnchoredPosition = new Vector2(-10, -10);
        Assert.Equal(new Vector3(530, 950, 5), rt.LocalPosition);
        ui.Host.Step();
        AssertRect(new Rect(1020, 1860, 100, 100), rt.ScreenRect);
    }

    [Fact]
    public void ReparentingWithoutKeepingTheWorldKeepsTheLayout()
    {
        using var ui = new UiFixture();
        RectTransform a = ui.Rect("a", anchorMin: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(300, 300));
        RectTransform b = ui.Rect("b", anchorMin: Vector2.One, pivot: Vector2.One, size: new Vector2(300, 300));
        RectTransform item = ui.Rect("item", a, anchorMin: Vector2.One, pivot: Vector2.One, position: new Vector2(-10, -10), size: new Vector2(50, 50));
        ui.Host.Step();

        // The anchors and the offset of (-10, -10) are kept and applied to the new parent, so the
        // item jumps from the top-right corner of a to that of b: 10 + 50 = 60 pixels in from the
        // screen's edges.
        item.SetParent(b, keepWorld: false);
        ui.Host.Step();

        Assert.Equal(new Vector2(-10, -10), item.AnchoredPosition);
        AssertRect(new Rect(1080 - 60, 1920 - 60, 50, 50), item.ScreenRect);
    }

    [Fact]
    public void ReparentingKeepingTheWorldKeepsTheScreenPlace()
    {
        using var ui = new UiFixture();
        RectTransform a = ui.Rect("a", anchorMin: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(300, 300));
        RectTransform b = ui.Rect("b", anchorMin: Vector2.One, pivot: Vector2.One, size: new Vector2(300, 300));
        RectTransform item = ui.Rect("item", a, position: Vector2.Zero, size: new Vector2(50, 50));
        ui.Host.Step();
        Rect before = item.ScreenRect;

        // The item covers (125, 125, 50, 50) in the middle of a. The middle of b is (930, 1770),
        // so the anchored position has to be recomputed, to (-780, -1620), for the item to stay in
        // place.
        item.SetParent(b, keepWorld: true);
        ui.Host.Step();

        AssertRect(before, item.ScreenRect);
    }

    [Fact]
    public void ReferenceResolutionChangeAtRunTimeRescalesAndReportsTheCanvasSize()
    {
        using var ui = new UiFixture();
        var watcher = ui.Canvas.GameObject.AddComponent<SizeWatcher>();
        RectTransform rt = ui.Rect("box", size: new Vector2(100, 100));
        ui.Host.Step(2);
        // Building and first laying out the canvas must not count as a size change for a component
        // added afterwards; otherwise the later count of 1 would prove nothing.
        Assert.Equal(0, watcher.Calls);

        // Halving the reference on an unchanged screen doubles the scale to 2 and shrinks the
        // canvas to 540 × 960 units. The box keeps its 100 units but covers 200 pixels, and the
        // canvas reports its new size once, not on every later frame.
        ui.Scaler.ReferenceResolution = new Vector2(540, 960);
        ui.Host.Step();

        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(540, 960), ui.Canvas.GameObject.RectTransform!.Size);
        AssertRect(new Rect(440, 860, 200, 200), rt.ScreenRect);
        Assert.Equal(1, watcher.Calls);

        ui.Host.Step(3);
        Assert.Equal(1, watcher.Calls);
    }

    [Fact]
    public void ScreenResizeReportsTheSizeChangeToStretchedChildrenButNotFixedOnes()
    {
        using var ui = new UiFixture();
        RectTransform stretched = ui.Rect("stretched", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        RectTransform fixedBox = ui.Rect("fixed", size: new Vector2(100, 100));
        var stretchedWatcher = stretched.GameObject.AddComponent<SizeWatcher>();
        var fixedWatcher = fixedBox.GameObject.AddComponent<SizeWatcher>();
        int events = 0;
        stretched.DimensionsChanged += _ => events++;
        ui.Host.Step();

        // The canvas changes size with the screen and the stretched rectangle follows it. The
        // fixed one keeps its 100 × 100 units, so it gets no notice. The counts cover both frames,
        // so the first layout may not add a notice of its own.
        ui.Screen.Set(1080, 2340);
        ui.Host.Step();

        Assert.Equal(1, stretchedWatcher.Calls);
        Assert.Equal(1, events);
        Assert.Equal(0, fixedWatcher.Calls);
    }

    [Fact]
    public void OrientationChangeIsReportedOnce()
    {
        using var ui = new UiFixture();
        var seen = new List<ScreenOrientation>();
        ui.Screen.OrientationChanged += seen.Add;

        // Events come straight from Set, with no frame in between. Repeating a size, or going from
        // 1920 × 1080 to 1600 × 900, stays in landscape and must be silent.
        ui.Screen.Set(1920, 1080);
        ui.Screen.Set(1920, 1080);
        ui.Screen.Set(1600, 900);
        ui.Screen.Set(900, 1600);

        Assert.Equal(new[] { ScreenOrientation.Landscape, ScreenOrientation.Portrait }, seen);
        Assert.Equal(ScreenOrientation.Portrait, ui.Screen.Orientation);
    }

    [Fact]
    public void SafeAreaFitterMatchesTheScreensSafeArea()
    {
        using var ui = new UiFixture();
        ui.Screen.SetSafeArea(new Rect(0, 60, 1080, 1780));
        RectTransform rt = ui.Rect("safe", size: new Vector2(10, 10));
        // SafeArea replaces the 10 × 10 layout given above with the screen's safe rectangle. The
        // bar hangs from that rectangle's top, at 60 + 1780 = 1840, and so starts at 1740.
        rt.GameObject.AddComponent<SafeArea>();
        RectTransform topBar = ui.Rect("bar", rt, anchorMin: new Vector2(0, 1), anchorMax: Vector2.One, pivot: new Vector2(0.5f, 1f), size: new Vector2(0, 100));

        ui.Host.Step();

        AssertRect(new Rect(0, 60, 1080, 1780), rt.ScreenRect);
        AssertRect(new Rect(0, 1740, 1080, 100), topBar.ScreenRect);
    }

    [Fact]
    public void SafeAreaIsClippedToTheScreen()
    {
        using var ui = new UiFixture();
        // Clipping moves the left edge from -10 to 0 and cuts the right and top edges at the
        // screen, leaving a height of 1920 - 50 = 1870.
        ui.Screen.SetSafeArea(new Rect(-10, 50, 5000, 5000));

        Assert.Equal(new Rect(0, 50, 1080, 1870), ui.Screen.SafeArea);
    }

    [Fact]
    public void SetSizeWithCurrentAnchorsSetsTheSizeWhateverTheSpan()
    {
        using var ui = new UiFixture();
        RectTransform bar = ui.Rect("bar", anchorMin: Vector2.Zero, anchorMax: new Vector2(1, 0), pivot: Vector2.Zero, size: new Vector2(0, 40));

        // The anchors already span the full 1080 units, so a width of 270 needs a size delta of
        // 270 - 1080 = -810. The height of 40 must not change.
        bar.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 270);

        Assert.Equal(new Vector2(270, 40), bar.Size);
        Assert.Equal(-810, bar.SizeDelta.X);
    }

    [Fact]
    public void CanvasesDrawBySortOrderThenHierarchyDepthFirst()
    {
        using var ui = new UiFixture();
        Canvas top = ui.MakeCanvas("top", 10);
        Canvas bottom = ui.MakeCanvas("bottom", -1);
        RectTransform a = ui.Rect("a");
        a.GameObject.AddComponent<Image>();
        RectTransform a1 = ui.Rect("a1", a);
        a1.GameObject.AddComponent<Image>();
        RectTransform b = ui.Rect("b");
        b.GameObject.AddComponent<Text>();
        ui.Rect("t", top.Transform).GameObject.AddComponent<Image>();
        ui.Rect("u", bottom.Transform).GameObject.AddComponent<RawImage>();
        RectTransform hidden = ui.Rect("hidden");
        hidden.GameObject.AddComponent<Image>();
        hidden.GameObject.SetActive(false);

        ui.Host.Step();

        // A lower sort order is drawn first. Within a canvas a parent comes before its children,
        // and a whole subtree before the next sibling, hence a, a1, b. The inactive object is left
        // out, and images, raw images and texts share the one list.
        Assert.Equal(new[] { "u", "a", "a1", "b", "t" }, ui.Ui.DrawList.Select(g => g.Name).ToArray());
        Assert.Equal(new[] { "bottom", "Canvas", "top" }, ui.Ui.Canvases.Select(c => c.Name).ToArray());
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        using var ui = new UiFixture();
        RectTransform outer = ui.Rect("outer");
        outer.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        RectTransform inner = ui.Rect("inner", outer);
        inner.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        Image image = inner.GameObject.AddComponent(new Image { Color = new Color(1, 0, 0, 0.8f) });
        RectTransform reset = ui.Rect("reset", inner);
        reset.GameObject.AddComponent(new CanvasGroup { Alpha = 0.9f, IgnoreParentGroups = true });
        Image resetImage = reset.GameObject.AddComponent<Image>();

        ui.Host.Step();

        // The image's own alpha is multiplied by both groups: 0.8 × 0.5 × 0.5 = 0.2, with the
        // colour channels untouched. IgnoreParentGroups starts afresh, so the last image gets 0.9
        // and not 0.225.
        Assert.Equal(0.2f, image.DrawColor.A, 4);
        Assert.Equal(1f, image.DrawColor.R);
        Assert.Equal(0.9f, resetImage.DrawColor.A, 4);
    }

    [Fact]
    public void CanvasSurvivesSceneLoadsWhenAskedTo()
    {
        using var ui = new UiFixture();
        ui.Engine.Scenes.Register("Next", _ => { });
        ui.Engine.DontDestroyOnLoad(ui.Canvas.GameObject);
        // Added after the canvas was marked, this child shows that the protection covers what
        // hangs below the canvas when the scene is replaced, not just what was there at the time
        // of the call.
        ui.Rect("kept").GameObject.AddComponent<Image>();
        Canvas lost = ui.MakeCanvas("lost", 0);

        ui.Engine.LoadScene("Next");
        ui.Host.Step(2);

        Assert.True(ui.Canvas.Exists);
        Assert.False(lost.Exists);
        Assert.Equal(new[] { "kept" }, ui.Ui.DrawList.Select(g => g.Name).ToArray());
    }

    /// <summary>
    /// The tolerance of a hundredth of a pixel absorbs rounding in scales and rotations, and the
    /// expected values written to three decimals, such as 13.333.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Counts notices from the moment it is added and is never reset, so the tests compare running
    /// totals.
    /// </summary>
    private sealed class SizeWatcher : Component, IRectSizeChangeHandler
    {
        public int Calls { get; private set; }

        public void OnRectTransformDimensionsChange() => Calls++;
    }
}
