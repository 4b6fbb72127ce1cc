/*
 * Plays the second-chance flow of a dead climber on a flat stone slab, from the death through the
 * run's button to the end of the rewarded video, once with an ad that pays and once with one that
 * does not. The result is read from the climber's state and from counted log lines, so a revival
 * or a game over that came twice would fail too.
 */
using System.Numerics;
using Frostpeak.Game.Ads;
using Frostpeak.Game.Climber;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Tests.Climber;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Tests.Ads;

public sealed class ReviveRewardTests
{
    [Theory]
    [InlineData(AdMode.Fill, State.Idle)]
    [InlineData(AdMode.NoReward, State.Dead)]
    public void TheSecondChanceVideoStandsTheDeadClimberUpOnceOnlyWhenItPays(AdMode mode, State expected)
    {
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r => r.Flat(TerrainType.Stone, -5f, 5f, 0f));
        AdNetwork.Of(rig.Engine).Mode = mode;
        new GameObject(rig.Engine, GlobalManager.AdsObjectName).AddComponent<AdsManager>();
        rig.Step(60);
        Character c = rig.Character;
        rig.Level.HandleDie();
        rig.Step();
        Assert.Equal(State.Dead, c.state);

        // the run's second-chance button: it stores "revive" and shows the video on this wrapper
        rig.Level.OnSecondChance();
        Assert.Equal(RewardPayout.Revive, rig.Engine.Store.GetString(PrefKeys.AdReward));
        Assert.Equal(AdCardKind.Rewarded, AdNetwork.Of(rig.Engine).ShowingKind);
        // 540 frames let the video run out and the delayed payout follow before the outcome is
        // read.
        rig.Step(60 * 9);

        Assert.Equal(expected, c.state);
        Assert.Equal(mode == AdMode.Fill, rig.Host.LogSink.Contains("run: revived"));
        Assert.Equal(mode != AdMode.Fill, rig.Host.LogSink.Contains("closed without its reward"));
        Assert.Equal(mode == AdMode.Fill ? 1 : 0, rig.Host.LogSink.Lines.Count(l => l.Contains("run: revived")));
        Assert.Equal(mode == AdMode.Fill ? 0 : 1, rig.Host.LogSink.Lines.Count(l => l.Contains("run: game over")));
    }
}
