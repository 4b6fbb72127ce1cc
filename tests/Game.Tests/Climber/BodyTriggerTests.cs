using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Tests.Climber;

/// <summary>The eagle flag is one value for the whole process, so these tests run alone.</summary>
[CollectionDefinition(nameof(BodyTriggerTests), DisableParallelization = true)]
public sealed class BodyTriggerCollection
{
}

[Collection(nameof(BodyTriggerTests))]
public sealed class BodyTriggerTests
{
    [Theory]
    [InlineData("volcano", true, true, false)]
    [InlineData("eagle", true, false, true)]
    [InlineData("volcano", false, false, false)]   // a solid on the layer is no crater
    [InlineData("eagle", false, false, false)]
    [InlineData("Terrain", true, false, false)]
    public void BodyWatchesCraterAndEagleTriggers(string layer, bool isTrigger, bool volcano, bool eagle)
    {
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, 0.45f));
        var hits = new List<GameObject>();
        var thing = new GameObject(rig.Engine, "Thing") { Layer = rig.Engine.Layers.NameToLayer(layer) };
        thing.Transform.Position = new Vector3(3f, 0.45f, 0f);
        thing.AddComponent(new CircleCollider { Radius = 0.3f, IsTrigger = isTrigger });
        rig.Step(2);
        rig.Body.GetComponent<Frostpeak.Game.Climber.Body>()!.HitVolcano += hits.Add;
        Frostpeak.Game.Climber.Body.hitEagle = false;

        // the standing (kinematic) body walks into the object
        rig.BodyRb.Velocity = new Vector2(6f, 0f);
        rig.Step(60);

        Assert.Equal(volcano, hits.Count > 0);
        Assert.All(hits, h => Assert.Same(thing, h));
        Assert.Equal(eagle, Frostpeak.Game.Climber.Body.hitEagle);
    }

    [Fact]
    public void NewBodyClearsTheEagleFlag()
    {
        Frostpeak.Game.Climber.Body.hitEagle = true;
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, 0.45f));
        rig.Step();
        Assert.False(Frostpeak.Game.Climber.Body.hitEagle);
    }

}
