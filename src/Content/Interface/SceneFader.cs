using System.Numerics;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Image = Frostpeak.Platform.Interface.Image;

namespace Frostpeak.Content.Interface;

/// <summary>
/// A full-screen cover in the sky's deep blue for a scene's way in and out, with the animator states a
/// <see cref="Game.Menus.ButtonHandlersSelector"/> plays: "FadeOut" clears it (the scene appears) and
/// "FadeIn" brings it back (the scene goes). Put it last on its canvas so it covers everything.
/// </summary>
public static class SceneFader
{
    public const float Seconds = 0.2f;

    private static readonly Color Cover = Color.FromHex("#1E4E8C");

    public static GameObject Build(Engine engine, Transform canvas)
    {
        var go = new GameObject(engine, "Fader", canvas, isRect: true);
        RectTransform rect = go.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        go.AddComponent(new Image { Color = Cover, RaycastTarget = false });
        var fadeOut = new AnimationClip("FadeOut", Seconds * 2f).Alpha(string.Empty, t => 1f - Smooth(t / (Seconds * 2f)));
        var fadeIn = new AnimationClip("FadeIn", Seconds).Alpha(string.Empty, t => Smooth(t / Seconds));
        go.AddComponent(new Animator
        {
            UseUnscaledTime = true,
            Controller = new AnimatorController().State("FadeOut", fadeOut).State("FadeIn", fadeIn),
        });
        return go;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
