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

    // the verdict printed per curve: a positive rank correlation and a last third above the first
    [Theory]
    [InlineData(new[] { 0.3, 0.3, 0.31, 0.33, 0.35, 0.4 }, "rises")]
    [InlineData(new[] { 0.4, 0.35, 0.33, 0.31, 0.3, 0.3 }, "does not rise")]
    [InlineData(new[] { 0.0, 0.0, 0.0, 0.0, 0.0, 0.0 }, "does not rise")]
    [InlineData(new[] { 0.0, 0.0, 0.0, 0.0, 0.0, 1.0 }, "rises")]
    [InlineData(new[] { 0.30, 0.32, 0.38, 0.41 }, "rises")]                               // four endless groups
    [InlineData(new[] { 0.30, double.NaN }, "not enough to tell")]
    public void TheTrendIsCalledRisingOnlyWhenTheFiguresGrowWithTheRank(double[] figures, string verdict)
    {
        var ranks = Enumerable.Range(1, figures.Length).Select(i => (double)i).ToList();

        Assert.Equal(verdict, LevelProof.Rises(figures.ToList(), LevelProof.Spearman(ranks, figures)));
    }

    [Fact]
    public void AnEndlessClimbIsBookedToTheGroupsItPassed()
    {
        IReadOnlyList<LevelProof.EndlessRow> rows = LevelProof.PlayEndless(seed: 2, cacheFolder: null, seconds: 60);

        Assert.Equal(new[] { 0, 1, 2, 3 }, rows.Select(r => r.Group));
        Assert.True(rows[0].Strikes > 0 && rows[0].Metres > 5f, $"group 0: {rows[0]}");

        // a minute climbs well into the course, never to its last group
        Assert.True(rows[3].Strikes == 0 && rows[3].Metres == 0f, $"group 3: {rows[3]}");
        Assert.True(rows.Sum(r => r.Metres) < 120f);
    }
}
