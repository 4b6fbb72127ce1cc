/*
 * Puts each hazard into a small headless world and checks what it reports, how often, and what
 * state it leaves behind. Helpers build the recurring objects: a host with its layers, a walking
 * body, an eagle with an animator and an icicle for a pool. Most tests subscribe to the engine's
 * HazardEvents or read component state, step the physics for a set time or until a condition
 * holds, and then assert. Distances and speeds are chosen so that contacts happen within the
 * frames allowed.
 */
using System.Numerics;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Terrain;

/// <summary>The hazards and markers on their own: what each raises, and when.</summary>
public sealed class HazardTests
{
    private static HeadlessHost Host()
    {
        HeadlessHost host = HeadlessHost.Start(store: new MemoryStore());
        foreach (string layer in new[] { "Character", "eagle", "Terrain" })
        {
            // Layers must exist before the helpers look them up by name to place their objects.
            host.Engine.Layers.Define(layer);
        }

        return host;
    }

    /// <summary>A kinematic body of three colliders, like the climber's, walking to the right from <paramref name="x"/>.</summary>
    private static RigidBody Walker(Engine engine, float x, string layer = "Character", float speed = 4f)
    {
        var go = new GameObject(engine, "Walker") { Layer = engine.Layers.NameToLayer(layer) };
        go.Transform.Position = new Vector3(x, 0f, 0f);
        RigidBody rb = go.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
        // The solid foot, the larger trigger around it and the body box can each touch a hazard
        // separately, which is why the tests check for one report per body.
        go.AddComponent(new CircleCollider { Radius = 0.13f, Offset = new Vector2(0f, -0.3f) });
        go.AddComponent(new CircleCollider { Radius = 0.15f, Offset = new Vector2(0f, -0.3f), IsTrigger = true });
        go.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 0.9f), IsTrigger = true });
        rb.Velocity = new Vector2(speed, 0f);
        return rb;
    }

    /// <summary>
    /// Builds an eagle at x = 2 with a trigger of radius 0.7 around a solid circle of radius 0.3.
    /// The animator and the probe that watches it are added before the eagle component.
    /// </summary>
    private static (Eagle Eagle, Probe Animator) AnEagle(Engine engine)
    {
        var go = new GameObject(engine, "Eagle") { Layer = engine.Layers.NameToLayer("eagle") };
        go.Transform.Position = new Vector3(2f, 0f, 0f);
        go.AddComponent(new CircleCollider { Radius = 0.7f, IsTrigger = true });
        go.AddComponent(new CircleCollider { Radius = 0.3f });
        var states = new AnimatorController();
        foreach (string s in new[] { "idle", "attack", "kill" })
        {
            // Only idle loops. Attack and kill are clips of one second that play once.
            states.State(s, new AnimationClip(s, 1f, loop: s == "idle"));
        }

        go.AddComponent(new Animator { Controller = states.Default("idle") });
        Probe probe = go.AddComponent<Probe>();
        return (go.AddComponent<Eagle>(), probe);
    }

    [Theory]
    [InlineData("Character", 1)]
    [InlineData("Terrain", 0)]   // only the climber's layer makes it attack
    public void AnEagleAttacksOncePerEntryOfTheClimber(string layer, int attacks)
    {
        using HeadlessHost host = Host();
        (Eagle eagle, Probe probe) = AnEagle(host.Engine);
        // The walker's box reaches to x = 0.2 and the eagle's trigger begins at 2 - 0.7 = 1.3, so
        // at speed 2 they meet after 1.1 / 2 = 0.55 seconds.
        Walker(host.Engine, 0f, layer, speed: 2f);
        host.Step(40);

        Assert.Equal(attacks, probe.Attacks);
        // An attack switches colliders off, so they are all still on exactly when no attack took
        // place.
        Assert.Equal(attacks == 0, eagle.GameObject.GetComponents<CircleCollider>().All(c => c.Enabled));
    }

    [Fact]
    public void AKilledEagleStaysDisarmedPastItsRearmTime()
    {
        using HeadlessHost host = Host();
        (Eagle eagle, _) = AnEagle(host.Engine);
        Walker(host.Engine, 0f, speed: 2f);
        // Waits for a real attack to switch the first collider off, so that the kill comes while
        // the eagle is due to rearm.
        host.StepUntil(() => !eagle.GameObject.GetComponents<CircleCollider>().First().Enabled, 120);

        eagle.Kill();
        // Half a second beyond the rearm time, so a rearm that ignored the kill would have
        // switched the colliders on again.
        host.StepSeconds(Eagle.RearmSeconds + 0.5);

        Assert.All(eagle.GameObject.GetComponents<CircleCollider>(), c => Assert.False(c.Enabled));
        Assert.Equal("kill", eagle.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void AnAttackReportsTheEagleAndAKilledOneReportsNothing()
    {
        using HeadlessHost host = Host();
        var hits = new List<GameObject>();
        HazardEvents.Of(host.Engine).EagleHit += hits.Add;
        (Eagle eagle, _) = AnEagle(host.Engine);
        host.Step();

        // Called directly, with no walker in the scene, so the list can hold only what these calls
        // report. The attack before the kill adds one entry and the one after it adds none.
        eagle.Attack();
        eagle.Kill();
        eagle.Attack();

        Assert.Equal(new[] { eagle.GameObject }, hits);
    }

    [Fact]
    public void HazardEventsBelongToOneEngine()
    {
        using HeadlessHost first = Host();
        using HeadlessHost second = Host();
        int heard = 0;
        // The listener is on the second engine and the event is raised on the first, so a list of
        // handlers shared between engines would be heard here.
        HazardEvents.Of(second.Engine).EagleHit += _ => heard++;

        HazardEvents.Of(first.Engine).RaiseEagleHit(new GameObject(first.Engine, "Eagle"));

        Assert.Equal(0, heard);
    }

    [Fact]
    public void AnIcicleReportsEveryTouchOncePerBodyAndAPooledOneStartsAtRest()
    {
        using HeadlessHost host = Host();
        var hits = new List<(Collider, GameObject)>();
        HazardEvents.Of(host.Engine).IcicleHit += (c, i) => hits.Add((c, i));
        // The pool holds a single icicle, so the second Take can only give back the same object.
        var pool = new ObjectPool(new[] { IcicleObject(host.Engine) });
        GameObject icicle = pool.Take()!;
        icicle.GetComponent<RigidBody>()!.Position = new Vector2(0f, 3f);
        RigidBody walker = Walker(host.Engine, 0f, speed: 0f);
        host.StepUntil(() => hits.Count > 0, 120);
        // The first report may come from one collider alone. A few more frames give the other two
        // time to touch, so a duplicate would show.
        host.Step(5);

        // three colliders of one body under the icicle: one touch
        Assert.Single(hits);
        Assert.Same(walker, hits[0].Item1.AttachedBody);

        // Deactivating the icicle is what makes it available to the pool again.
        icicle.SetActive(false);
        GameObject again = pool.Take()!;
        Assert.Same(icicle, again);
        // It fell from a height of 3 before, so zero velocity shows that the speed from its last
        // use is not carried over.
        Assert.Equal(Vector2.Zero, again.GetComponent<RigidBody>()!.Velocity);
    }

    [Fact]
    public void AnAvalancheReportsARockAsWellAsTheClimber()
    {
        using HeadlessHost host = Host();
        var touched = new List<string>();
        HazardEvents.Of(host.Engine).AvalancheHit += (c, _) => touched.Add(c.GameObject.Name);
        var rock = new GameObject(host.Engine, "Rock");
        rock.Transform.Position = new Vector3(0f, -3f, 0f);
        // The rock has no rigid body and its top is at -2.5. The snow's lower edge starts at -0.5,
        // so it must fall 2 units to reach it.
        rock.AddComponent(new BoxCollider { Size = new Vector2(2f, 1f) });
        var snow = new GameObject(host.Engine, "Avalanche");
        snow.Transform.Position = new Vector3(0f, 0f, 0f);
        snow.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
        snow.AddComponent(new CircleCollider { Radius = 0.5f, IsTrigger = true });
        snow.AddComponent<Avalanche>();
        var piece = new GameObject(host.Engine, "Piece");
        AvalancheTerrain release = piece.AddComponent(new AvalancheTerrain { avalanche = snow });
        // The snow starts inactive and kinematic, so both its activation and its fall have to come
        // from RunAvalanche.
        snow.SetActive(false);
        host.Step();

        release.RunAvalanche();
        host.Step();
        // The release component removes itself after use, which is checked once a frame has
        // passed.
        Assert.Null(piece.GetComponent<AvalancheTerrain>());
        host.StepSeconds(1.5);

        Assert.True(snow.ActiveSelf);
        Assert.Equal(BodyKind.Dynamic, snow.GetComponent<RigidBody>()!.Kind);
        Assert.Contains("Rock", touched);
    }

    [Fact]
    public void AVolcanoErruptsFromItsFirstSightingOnlyOnce()
    {
        using HeadlessHost host = Host();
        var go = new GameObject(host.Engine, "Volcano");
        // The volcano is 20 units in front of the camera, which has no rotation. It needs a mesh
        // and a renderer to be seen at all.
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        go.AddComponent(new MeshFilter { SharedMesh = PrimitiveMeshes.Cube() });
        go.AddComponent(new MeshRenderer());
        Volcano volcano = go.AddComponent(new Volcano { ejectionDelay = 2f });
        var camera = new GameObject(host.Engine, "Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        host.Step(3);
        Assert.True(volcano.activated);
        // Taken after the eruption has begun, so its routine is in the count and a second one
        // would raise it.
        int routines = host.Engine.Routines.Count;

        // off screen and back: still the one routine
        go.Transform.Position = new Vector3(500f, 0f, 10f);
        host.Step(3);
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step(3);

        Assert.Equal(routines, host.Engine.Routines.Count);
    }

    [Theory]
    [InlineData(false, 1, true)]    // endless: the camp stands
    [InlineData(true, 1, true)]
    [InlineData(true, 2, false)]
    public void TheCampStandsInEndlessRunsAndOnLevelOne(bool levelMode, int level, bool stands)
    {
        using HeadlessHost host = Host();
        // The mode and level are stored before the camp is added, so they are in place when it
        // decides whether to stay.
        host.Engine.Store.SetBool(PrefKeys.LevelMode, levelMode);
        host.Engine.Store.SetInt(PrefKeys.Level, level);
        GameObject camp = new GameObject(host.Engine, "Camp");
        camp.AddComponent<Camp>();
        host.Step(2);

        Assert.Equal(stands, camp.Exists);
    }

    [Fact]
    public void BrokenIceLetsItsBlocksFallAndIsGoneThreeSecondsLater()
    {
        using HeadlessHost host = Host();
        var ice = new GameObject(host.Engine, "Ice");
        BreakingIce breaking = ice.AddComponent<BreakingIce>();
        var blocks = new List<RigidBody>();
        for (int i = 0; i < 3; i++)
        {
            var block = new GameObject(host.Engine, "block" + i, ice.Transform);
            // Kinematic blocks hang still until the ice breaks, so a change to dynamic is proof
            // that they were let go.
            blocks.Add(block.AddComponent(new RigidBody { Kind = BodyKind.Kinematic }));
            block.AddComponent(new BoxCollider { Size = new Vector2(0.5f, 0.3f) });
        }

        host.Step();
        breaking.Shake();
        breaking.Destroy();
        Assert.True(breaking.broken);
        Assert.All(blocks, b => Assert.Equal(BodyKind.Dynamic, b.Kind));
        // The gravity scale is checked against a range and not a fixed value, so the blocks may
        // fall at different rates.
        Assert.All(blocks, b => Assert.InRange(b.GravityScale, 0.3f, 1.2f));
        // The two waits enclose the three seconds: the ice still exists at 2.8 and is gone by 3.2.
        host.StepSeconds(2.8);
        Assert.True(ice.Exists);
        host.StepSeconds(0.4);
        Assert.False(ice.Exists);
    }

    /// <summary>
    /// A dynamic body falls by itself, and the trigger collider lets it report a touch without
    /// being stopped by it. Fixed rotation keeps it upright.
    /// </summary>
    private static GameObject IcicleObject(Engine engine)
    {
        var icicle = new GameObject(engine, "Icicle");
        icicle.AddComponent(new RigidBody { Kind = BodyKind.Dynamic, FreezeRotation = true });
        icicle.AddComponent(new CircleCollider { Radius = 0.15f, IsTrigger = true });
        icicle.AddComponent<Icicle>();
        return icicle;
    }

    /// <summary>Counts the eagle's attacks as its animator enters them.</summary>
    private sealed class Probe : Component
    {
        private string? _last;

        public int Attacks { get; private set; }

        protected override void LateUpdate()
        {
            string? now = GetComponent<Animator>()?.CurrentState;
            // Counts changes into the attack state and not the frames spent in it: idle, attack,
            // attack, idle, attack gives 2. The last state starts as null, so an attack already
            // running on the first look counts as well.
            if (now == "attack" && _last != "attack")
            {
                Attacks++;
            }

            _last = now;
        }
    }
}
