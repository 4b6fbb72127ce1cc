/*
 * Loads the character lab with every model registered and checks that the models stand apart and
 * that nothing was logged at warning level or above.
 */
using Frostpeak.Content.Characters;
using Frostpeak.Content.Labs;
using Frostpeak.Game.Climber;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Logging;

namespace Frostpeak.Content.Tests.Labs;

public sealed class CharacterLabTests
{
    [Fact]
    public void All_nineteen_models_stand_in_their_own_slot_without_errors()
    {
        using HeadlessHost host = HeadlessHost.Start();
        CharacterModels.RegisterAll(host.Engine);
        CharacterLab.Register(host.Engine);

        host.Engine.LoadSceneNow(CharacterLab.SceneName);
        host.Step(3);

        List<CharacterModel> models = host.Engine.FindAll<CharacterModel>();
        Assert.Equal(CharacterModels.Count, models.Count);
        // Positions are rounded to two decimals and put in a set, so two models on the same spot
        // collapse into one entry and the counts differ.
        var slots = models.Select(m => (MathF.Round(m.Transform.Position.X, 2), MathF.Round(m.Transform.Position.Y, 2))).ToHashSet();
        Assert.Equal(models.Count, slots.Count);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }
}
