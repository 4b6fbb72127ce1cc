/*
 * Starts a headless engine and puts a canvas in it, under which the menu tests build their panels,
 * buttons and labels. Rect makes the plain objects and Button builds on it. The fixture owns the
 * host, so disposing the fixture ends the engine and everything made in it.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Game.Tests.Menus;

/// <summary>A headless engine with one 1080×1920 canvas to hang interface objects on.</summary>
internal sealed class MenuFixture : IDisposable
{
    public MenuFixture(int seed = 1)
    {
        Host = HeadlessHost.Start(seed: seed);
        var canvas = new GameObject(Engine, "Canvas", isRect: true);
        canvas.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        canvas.AddComponent(new Canvas());
        Canvas = canvas.Transform;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Transform Canvas { get; }

    public RectTransform Rect(string name, Transform? parent = null, Vector2? position = null, Vector2? size = null)
    {
        // Created as a rect object, which is why its RectTransform can be taken as present below.
        var go = new GameObject(Engine, name, parent ?? Canvas, isRect: true);
        RectTransform rect = go.RectTransform!;
        rect.SizeDelta = size ?? new Vector2(100f, 100f);
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return rect;
    }

    public Button Button(string name, Transform parent, Vector2 position)
    {
        // No size is passed, so each button keeps the default 100 by 100.
        RectTransform rect = Rect(name, parent, position);
        rect.GameObject.AddComponent(new Image());
        return rect.GameObject.AddComponent(new Button());
    }

    public void Dispose() => Host.Dispose();
}
