using System.Globalization;
using Frostpeak.Game.Run;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Content.Scenes;

/// <summary>
/// The level's progress strip in the run's display: a rounded track whose fill grows with the share
/// climbed (drawn clamped to the track), the level number beside it and a tick at the best height.
/// </summary>
public sealed class RunProgressBar : Component, IRunProgress
{
    public RectTransform? fill;
    public RectTransform? bestMark;
    public Text? label;

    /// <summary>The share last given, unclamped.</summary>
    public float Progress { get; private set; }

    /// <summary>The strip shows once there is progress to show (a level with a finish).</summary>
    public void SetProgress(float progress)
    {
        Progress = progress;
        SetShown(true);
        if (fill != null)
        {
            fill.AnchorMax = new System.Numerics.Vector2(Math.Clamp(progress, 0f, 1f), 1f);
        }
    }

    public void SetText(string text)
    {
        if (label != null)
        {
            label.Value = text;
        }
    }

    public void SetBestMark(float share)
    {
        if (bestMark == null)
        {
            return;
        }

        bool shown = share > 0f && share < 1f;
        bestMark.GameObject.SetActive(shown);
        float x = Math.Clamp(share, 0f, 1f);
        bestMark.AnchorMin = new System.Numerics.Vector2(x, 0f);
        bestMark.AnchorMax = new System.Numerics.Vector2(x, 1f);
    }

    protected override void Awake() => SetShown(false);

    private void SetShown(bool shown)
    {
        foreach (Graphic g in GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            g.Enabled = shown;
        }
    }

    public override string ToString() => base.ToString() + " " + Progress.ToString("0.00", CultureInfo.InvariantCulture);
}
