using System.Numerics;
using Frostpeak.Game.Climber;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Tests.Climber;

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
        ClimberValues.Of(rig.Engine).hitEagle = false;

        // the run controller would turn the flag into a death at once; here the flag itself is watched
        rig.Level.Enabled = false;

        // the standing (kinematic) body walks into the object
        rig.BodyRb.Velocity = new Vector2(6f, 0f);
        rig.Step(60);

        // the body's three colliders all cross the crater: still one entry of the body
        Assert.Equal(volcano ? 1 : 0, hits.Count);
        Assert.All(hits, h => Assert.Same(thing, h));
        Assert.Equal(eagle, ClimberValues.Of(rig.Engine).hitEagle);
    }

    [Fact]
    public void NewBodyClearsTheEagleFlag()
    {
        using ClimberRig rig = ClimberRig.Create(new Vector2(0f, 0.45f));
        rig.Step();
        ClimberValues.Of(rig.Engine).hitEagle = true;
        new GameObject(rig.Engine, "Another Body").AddComponent<Frostpeak.Game.Climber.Body>();
        Assert.False(ClimberValues.Of(rig.Engine).hitEagle);
    }

    [Fact]
    public void TheEagleFlagBelongsToOneEngine()
    {
        using ClimberRig first = ClimberRig.Create(new Vector2(0f, 0.45f));
        using ClimberRig second = ClimberRig.Create(new Vector2(0f, 0.45f));
        first.Step();
        second.Step();
        ClimberValues.Of(first.Engine).hitEagle = true;
        Assert.False(ClimberValues.Of(second.Engine).hitEagle);
    }

}
