using Frostpeak.App;

namespace Frostpeak.App.Tests;

public sealed class LevelProofTests
{
    [Fact]
    public void TheAutopilotFinishesTheFirstLevel()
    {
        LevelProof.Row row = LevelProof.Play(newLevels: false, level: 1, seed: 1, cacheFolder: null);

        Assert.True(row.Finished, $"{row.Packet}: {row.Deaths} deaths, {row.Strikes} strikes in {row.GameSeconds} s");
        Assert.True(row.Metres > 0f);
        Assert.True(row.Strikes > 0);
    }

    // the trend test behind "difficulty rises": ranks, ties and unknown values
    [Theory]
    [InlineData(new[] { 1.0, 2, 3, 4 }, new[] { 10.0, 20, 30, 40 }, 1.0)]
    [InlineData(new[] { 1.0, 2, 3, 4 }, new[] { 40.0, 30, 20, 10 }, -1.0)]
    [InlineData(new[] { 1.0, 2, 3, 4, 5 }, new[] { 1.0, 1, 1, 1, 1 }, 0.0)]           // flat: no trend
    [InlineData(new[] { 1.0, 2, 3, 4 }, new[] { 1.0, double.NaN, 3, 4 }, 1.0)]        // a level never finished is left out
    public void SpearmanRanksTheLevelsAgainstTheirFigures(double[] xs, double[] ys, double expected)
    {
        Assert.Equal(expected, LevelProof.Spearman(xs, ys), 6);
    }
}
