using System.Numerics;
using Frostpeak.Game.Run;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Game.Menus;

/// <summary>
/// The level's progress during a run: a bar filling from the left, the level number, and a mark at
/// the player's best on this level. The bar and the mark are rectangles inside this one.
/// </summary>
public sealed class ProgressBar : Component, IRunProgress
{
    /// <summary>At or below this share the best mark is not worth showing.</summary>
    public const float BestShownAbove = 0.01f;

    public RectTransform? bar;
    public Text? text;
    public RectTransform? bestMark;

    /// <summary>The last value given to <see cref="SetProgress"/>, kept as given.</summary>
    public float progress;

    public float Progress => progress;

    /// <summary>
    /// Fills the bar to <paramref name="pr"/> of the whole width. The run passes values below 0 (fallen
    /// below the start) and above 1 (past the finish): the bar stays between empty and full rather than
    /// taking a negative width.
    /// </summary>
    public void SetProgress(float pr)
    {
        progress = pr;
        if (bar == null)
        {
            return;
        }

        float share = float.IsFinite(pr) ? Math.Clamp(pr, 0f, 1f) : 0f;
        bar.SizeDelta = new Vector2(OwnWidth() * share, bar.SizeDelta.Y);
    }

    public void SetText(string txt)
    {
        if (text != null)
        {
            text.Value = txt;
        }
    }

    /// <summary>Shows the best mark at that share of the bar (0 the left end, 1 the right end) when it is above 1 %.</summary>
    public void SetBest(float best)
    {
        if (bestMark == null)
        {
            return;
        }

        bestMark.GameObject.SetActive(best > BestShownAbove);
        float width = OwnWidth();
        Vector3 local = bestMark.LocalPosition;
        bestMark.LocalPosition = new Vector3(width * best - width * 0.5f, local.Y, local.Z);
    }

    public void SetBestMark(float share) => SetBest(share);

    private float OwnWidth() => GameObject.RectTransform?.Size.X ?? 0f;
}
