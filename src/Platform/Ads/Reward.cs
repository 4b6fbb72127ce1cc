namespace Frostpeak.Platform.Ads;

/// <summary>
/// The reward of one watched rewarded video. <see cref="ShowId"/> names the showing it came from, so a
/// listener that hears the same event twice (two handlers, a repeated callback) can pay it once.
/// </summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount, long showId)
    {
        Type = type;
        Amount = amount;
        ShowId = showId;
    }

    public string Type { get; }

    public double Amount { get; }

    public long ShowId { get; }
}
