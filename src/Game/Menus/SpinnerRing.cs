using System.Collections;
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Menus;

/// <summary>
/// A busy ring: copies of its first child appear one after another around a circle, each shrinking
/// away (or, as a <see cref="timer"/>, staying until the ring is full). It paces itself in real time,
/// so it keeps turning while the game is paused.
/// </summary>
public sealed class SpinnerRing : Component
{
    /// <summary>Keep the elements: the ring fills up once and then stands full.</summary>
    public bool timer;

    /// <summary>Seconds per full turn of the ring.</summary>
    public float roundDuration = 1f;

    public float radius = 60f;

    public int elementsInRing = 12;

    public GameObject? sourceObject;

    /// <summary>Radians; each new element steps back by a full turn over the element count.</summary>
    public float angle;

    /// <summary>The source's anchored position at creation: the ring's centre.</summary>
    public Vector2 pos;

    public GameObject? objectToHide;

    /// <summary>Elements at least one, so a ring set to zero still has a step to take.</summary>
    public int ElementCount => Math.Max(1, elementsInRing);

    protected override void Awake()
    {
        sourceObject = Transform.ChildCount > 0 ? Transform.GetChild(0)!.GameObject : null;
        if (sourceObject?.RectTransform != null)
        {
            pos = sourceObject.RectTransform.AnchoredPosition;
        }
    }

    protected override void OnEnable()
    {
        if (sourceObject == null)
        {
            return;
        }

        sourceObject.SetActive(false);
        angle = 0f;
        StartRoutine(Elements());
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            GameObject child = Transform.GetChild(i)!.GameObject;
            if (child != sourceObject)
            {
                Engine.Destroy(child);
            }
        }
    }

    private IEnumerator Elements()
    {
        int made = 0;
        float step = MathF.Tau / ElementCount;
        float pause = Math.Max(0.001f, roundDuration) / ElementCount;
        while (!timer || made < ElementCount)
        {
            // a timer's ring stops once it is full; only a shrinking ring goes on for ever
            GameObject element = Engine.Clone(sourceObject!, Transform);
            element.SetActive(true);
            made++;
            angle -= step;
            element.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle * 180f / MathF.PI);
            if (element.RectTransform != null)
            {
                element.RectTransform.AnchoredPosition = new Vector2(pos.X + MathF.Cos(angle) * radius, pos.Y + MathF.Sin(angle) * radius);
            }

            if (!timer)
            {
                float life = roundDuration * 0.8f;
                Tween.Scale(element, 0f, life);
                Tween.DelayedCall(element, life, () => Engine.Destroy(element)).SetIgnoreTimeScale();
            }

            yield return new WaitForSecondsRealtime(pause);
        }
    }
}
