namespace Frostpeak.Game.Climber;

/// <summary>The climber's state; the values are stored and compared as integers.</summary>
public enum State
{
    /// <summary>Standing on the surface; the hammer rests beside the body.</summary>
    Idle = 0,

    /// <summary>The input is held; the hammer is raised and the joint length oscillates.</summary>
    Charge = 1,

    /// <summary>The strike: the body stands still, the hammer sweeps around it.</summary>
    Hit = 2,

    /// <summary>The hammer is planted, the body vaults around it.</summary>
    Fly = 3,

    /// <summary>Passing into or out of a cave; the hammer is hidden.</summary>
    CaveTransition = 4,

    /// <summary>The climber has died; the body tumbles freely.</summary>
    Dead = 5,

    /// <summary>The level's finish was reached.</summary>
    Won = 6,
}
