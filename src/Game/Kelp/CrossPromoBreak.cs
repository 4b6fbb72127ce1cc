using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Kelp;

/// <summary>
/// One full-screen card per break between runs: when the kit's level-end card showed, the
/// interstitial on the way back to the start screen is skipped, and the card is not shown again
/// before that. One per engine.
/// </summary>
public sealed class CrossPromoBreak : EngineSystem
{
    public bool CardShown { get; private set; }

    public static CrossPromoBreak Of(Engine engine) => engine.GetOrAddSystem(() => new CrossPromoBreak());

    public void MarkCardShown() => CardShown = true;

    /// <summary>Whether a card showed in this break; the break ends with the asking.</summary>
    public bool TakeCardShown()
    {
        bool shown = CardShown;
        CardShown = false;
        return shown;
    }
}
