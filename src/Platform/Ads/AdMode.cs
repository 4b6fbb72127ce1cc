namespace Frostpeak.Platform.Ads;

/// <summary>How the simulated networks answer: the switch that tests and the <c>--ads</c> option turn.</summary>
public enum AdMode
{
    /// <summary>Every load fills after the load delay; videos play to their end and pay.</summary>
    Fill,

    /// <summary>Every load fails with "No fill"; the second network is never ready.</summary>
    NoFill,

    /// <summary>Every load fails with a network error; the second network is never ready.</summary>
    Fail,

    /// <summary>Loads fill, but every rewarded video closes before its reward.</summary>
    NoReward,
}
