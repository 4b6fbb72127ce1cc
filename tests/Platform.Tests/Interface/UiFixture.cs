/*
 * Starts a headless host, sets the screen size and builds a scaled canvas, so that interface tests
 * can add elements and send taps without a window. Elements from Rect and MakeButton go under that
 * canvas unless a parent is given, and Tap steps the host itself. Dispose shuts the host down, so
 * a test holds the fixture in a using.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Platform.Tests.Interface;

/// <summary>A headless engine with one scaled canvas (reference 1080 × 1920, match 0.5) and helpers to add elements.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        // The host comes first because Screen and MakeCanvas both read its engine, and the screen
        // gets its size before the canvas is built.
        Host = HeadlessHost.Start();
        Screen.Set(width, height);
        Canvas = MakeCanvas("Canvas", 0);
        Scaler = Canvas.GetComponent<CanvasScaler>()!;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Screen Screen => Screen.Of(Host.Engine);

    public InterfaceSystem Ui => InterfaceSystem.Of(Host.Engine);

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public Canvas MakeCanvas(string name, int sortOrder)
    {
        var go = new GameObject(Engine, name, isRect: true);
        go.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public RectTransform Rect(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? position = null, Vector2? size = null)
    {
        var go = new GameObject(Engine, name, parent ?? Canvas.Transform, isRect: true);
        RectTransform rt = go.RectTransform!;
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // Giving anchorMin alone pins both anchors to that point, and the size is then the
        // element's real size. With anchors apart, size is added to the stretched area, so zero
        // fills the parent.
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    /// <summary>A button with an image, centred at a canvas point (canvas units from the lower-left).</summary>
    public Button MakeButton(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        // Anchoring at the parent's lower-left corner makes the position count from there, and the
        // default pivot puts the centre on it.
        RectTransform rt = Rect(name, parent, anchorMin: Vector2.Zero, position: centre, size: size);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    public void Tap(Vector2 screenPoint)
    {
        Host.Input.Press(screenPoint);
        // Press and release each get a step, so they are seen in separate frames as a full click.
        Host.Step();
        Host.Input.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
