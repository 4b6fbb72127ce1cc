using System.Numerics;
using Frostpeak.Platform.Animation;

namespace Frostpeak.Content.Characters;

/// <summary>
/// The procedural animations of a climber model, one state per trigger the climber fires: "default"
/// (standing and breathing), "fly" (legs tucked for the vault), "fall" (limbs flailing), "shake" (a
/// shiver, then back to standing) and "win" (hopping for joy). They drive the figure's bob and
/// breath, the head and the legs only: the arms, the handle and the model's own rotation belong to
/// the climber, which poses them every frame. Every clip writes every one of those parts, so
/// switching clips never leaves a limb where the last one put it.
/// </summary>
internal static class ClimberClips
{
    public const string Figure = "figure";
    public const string Head = "figure/head";
    public const string LegLeft = "figure/legLeft";
    public const string LegRight = "figure/legRight";

    public static AnimatorController Controller(Vector3 figureHome, float figureLean)
    {
        return new AnimatorController()
            .State("default", Default(figureHome, figureLean))
            .State("fly", Fly(figureHome, figureLean))
            .State("fall", Fall(figureHome, figureLean))
            .State("shake", Shake(figureHome, figureLean), next: "default")
            .State("win", Win(figureHome, figureLean))
            .Default("default");
    }

    private static AnimationClip Default(Vector3 home, float lean)
    {
        const float period = 2.4f;
        return Pose(new AnimationClip("default", period, loop: true), home, lean,
            bob: _ => 0f,
            breath: t => 0.022f * MathF.Sin(t * MathF.Tau / period),
            head: t => new Vector3(0f, 0f, 3f * MathF.Sin(t * MathF.Tau / period + 0.8f)),
            legLeft: _ => 0f,
            legRight: _ => 0f,
            jitter: _ => 0f);
    }

    private static AnimationClip Fly(Vector3 home, float lean)
    {
        // the knees come up quickly and stay up while the body swings over the hammer
        return Pose(new AnimationClip("fly", 0.6f, loop: true), home, lean,
            bob: _ => 0f,
            breath: _ => 0f,
            head: _ => new Vector3(0f, 0f, 8f),
            legLeft: t => 48f + 4f * MathF.Sin(t * MathF.Tau / 0.6f),
            legRight: t => 30f + 4f * MathF.Sin(t * MathF.Tau / 0.6f + 1.5f),
            jitter: _ => 0f);
    }

    private static AnimationClip Fall(Vector3 home, float lean)
    {
        const float period = 0.45f;
        return Pose(new AnimationClip("fall", period, loop: true), home, lean,
            bob: _ => 0f,
            breath: _ => 0f,
            head: t => new Vector3(0f, 0f, 14f * MathF.Sin(t * MathF.Tau / period)),
            legLeft: t => 35f * MathF.Sin(t * MathF.Tau / period),
            legRight: t => -35f * MathF.Sin(t * MathF.Tau / period),
            jitter: _ => 0f);
    }

    private static AnimationClip Shake(Vector3 home, float lean)
    {
        const float length = 1.2f;

        // a shiver that starts hard and dies away
        static float Envelope(float t) => MathF.Max(0f, 1f - t / length);
        return Pose(new AnimationClip("shake", length), home, lean,
            bob: t => -0.012f * Envelope(t),
            breath: t => -0.03f * Envelope(t),
            head: t => new Vector3(0f, 0f, 5f * Envelope(t) * MathF.Sin(t * MathF.Tau * 13f)),
            legLeft: t => 3f * Envelope(t) * MathF.Sin(t * MathF.Tau * 11f),
            legRight: t => -3f * Envelope(t) * MathF.Sin(t * MathF.Tau * 11f),
            jitter: t => 0.018f * Envelope(t) * MathF.Sin(t * MathF.Tau * 17f));
    }

    private static AnimationClip Win(Vector3 home, float lean)
    {
        const float period = 0.7f;
        return Pose(new AnimationClip("win", period, loop: true), home, lean,
            bob: t => 0.1f * MathF.Abs(MathF.Sin(t * MathF.PI / period)),
            breath: t => 0.03f * MathF.Sin(t * MathF.Tau / period),
            head: t => new Vector3(0f, 0f, 10f + 6f * MathF.Sin(t * MathF.Tau / period)),
            legLeft: t => 12f * MathF.Abs(MathF.Sin(t * MathF.PI / period)),
            legRight: t => 8f * MathF.Abs(MathF.Sin(t * MathF.PI / period)),
            jitter: _ => 0f);
    }

    private static AnimationClip Pose(
        AnimationClip clip,
        Vector3 home,
        float lean,
        Func<float, float> bob,
        Func<float, float> breath,
        Func<float, Vector3> head,
        Func<float, float> legLeft,
        Func<float, float> legRight,
        Func<float, float> jitter)
    {
        return clip
            .LocalPosition(Figure, t => home + new Vector3(jitter(t), bob(t), 0f))
            .LocalRotation(Figure, _ => new Vector3(0f, 0f, lean))
            .LocalScale(Figure, t => new Vector3(1f - breath(t) * 0.5f, 1f + breath(t), 1f))
            .LocalRotation(Head, head)
            .LocalRotation(LegLeft, t => new Vector3(0f, 0f, legLeft(t)))
            .LocalRotation(LegRight, t => new Vector3(0f, 0f, legRight(t)));
    }
}
