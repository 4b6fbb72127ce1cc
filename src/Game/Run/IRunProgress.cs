namespace Frostpeak.Game.Run;

/// <summary>
/// The level progress display as the run controller drives it: the share of the level climbed (not
/// clamped: below 0 under the start, above 1 past the finish; the display clamps what it draws), the
/// level number as its text, and the mark of the best height.
/// </summary>
public interface IRunProgress
{
    /// <summary>The level progress last set (0 at the start, 1 at the finish flag; it may go past either); not a number when the display keeps none.</summary>
    float Progress => float.NaN;

    void SetProgress(float progress);

    void SetText(string text);

    void SetBestMark(float share);
}
