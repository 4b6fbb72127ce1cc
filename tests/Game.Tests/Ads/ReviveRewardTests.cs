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
    public void ARevivingVideoStandsTheDeadClimberUpAgainOnlyWhenItPays(AdMode mode, State expected)
    {
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, ClimberRig.StandHeight), r => r.Flat(TerrainType.Stone, -5f, 5f, 0f));
        AdNetwork.Of(rig.Engine).Mode = mode;
        AdsManager ads = new GameObject(rig.Engine, GlobalManager.AdsObjectName).AddComponent<AdsManager>();
        rig.Step(60);
        Character c = rig.Character;
        c.HandleDie();
        rig.Step(30);
        Assert.Equal(State.Dead, c.state);
        rig.Engine.Store.SetString(PrefKeys.AdReward, RewardPayout.Revive);
        ShowResult? result = null;

        Assert.True(ads.ShowRewardedAd(r => result = r));
        rig.Step(60 * 9);

        Assert.Equal(mode == AdMode.Fill ? ShowResult.Finished : ShowResult.Skipped, result);
        Assert.Equal(expected, c.state);
    }
}
