/*
 * Compares the platform's 2D physics with the library used directly, on one generated world.
 * Scene.Build produces plain data once, and MeasureOurs and MeasureBare each build a fresh world
 * from it for every run, warm it up, then time single steps. Run does this three times for each of
 * three variants, with Best keeping the run of lowest median, and prints the ratios. Both
 * measuring methods must create the same shapes, bodies, joints and sensors from the Scene, or the
 * ratio loses its meaning.
 */
using System.Diagnostics;
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Physics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Frostpeak.Bench;

/// <summary>
/// A run-like world: 60 static concave outlines of 20 points climbing in a zigzag, 30 small dynamic
/// bodies resting and rolling on them (never sleeping, so every step does the full work), 3 of them
/// pendulums on distance joints swinging through triggers, 20 static triggers. Times our physics
/// step (pose sync, library step, write-back, trigger pass, callbacks) and the bare library on the
/// same world, after a warm-up, and counts the bytes allocated per step in steady state.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int OutlineCount = 60;
    private const int OutlinePoints = 20;
    private const int BodyCount = 30;
    private const int JointCount = 3;
    private const int TriggerCount = 20;
    /// <summary>
    /// Simulated seconds per step, so the default warm-up of 2000 steps covers 40 seconds and the
    /// 5000 measured steps 100.
    /// </summary>
    private const float Step = 0.02f;
    private const int Runs = 3;

    public string Name => "physics";

    public string Description => "run-like 2D world (60 outlines, 30 bodies, 3 joints, 20 triggers): ms per step, bytes per step, ratio to the bare library";

    public void Run(IReadOnlyList<string> args)
    {
        int warmup = Option(args, "--warmup", 2000);
        int steps = Option(args, "--steps", 5000);
        Scene scene = Scene.Build();
        Console.WriteLine($"bench physics  outlines={OutlineCount}x{OutlinePoints} bodies={BodyCount} joints={JointCount} triggers={TriggerCount} step={Step}s warm-up={warmup} measured={steps}");

        // runs interleaved, best median of each kept: other work on the machine only ever slows a run down
        Result ours = default;
        Result bare = default;
        Result bareDiscrete = default;
        for (int run = 1; run <= Runs; run++)
        {
            ours = Best(ours, MeasureOurs(scene, warmup, steps), $"run {run} frostpeak");
            bare = Best(bare, MeasureBare(scene, warmup, steps, continuous: true), $"run {run} bare CCD on");
            bareDiscrete = Best(bareDiscrete, MeasureBare(scene, warmup, steps, continuous: false), $"run {run} bare CCD off");
        }

        Console.WriteLine($"best of {Runs}:");
        Print("frostpeak", ours);
        Print("bare, CCD on", bare);
        Print("bare, CCD off", bareDiscrete);
        Console.WriteLine($"ratio        {ours.Median / bare.Median:0.00}x bare (CCD on), {ours.Median / bareDiscrete.Median:0.00}x bare (CCD off); target <= 1.5x");
        Console.WriteLine($"targets      median < 0.5 ms, no bytes per step in steady state");
    }

    /// <summary>
    /// Prints the new run and returns the better of the two. A median of 0 marks the default
    /// Result, meaning nothing has been kept yet. The whole Result is taken over, so p99, max and
    /// bytes come from the run with the best median and are not the best of each.
    /// </summary>
    private static Result Best(Result best, Result next, string label)
    {
        // Samples are in milliseconds; a median of 0.12 prints as 120.0 us.
        Console.WriteLine($"  {label,-20} median {next.Median * 1000:0.0} us  p99 {next.P99 * 1000:0.0} us  alloc/step {next.BytesPerStep:0.0} B");
        return best.Median == 0 || next.Median < best.Median ? next : best;
    }

    private static void Print(string label, Result r)
    {
        Console.WriteLine($"{label,-14} median {r.Median * 1000:0.0} us  p99 {r.P99 * 1000:0.0} us  max {r.Max * 1000:0.0} us  alloc/step {r.BytesPerStep:0.0} B ({r.Bytes} B in all)  contacts {r.Contacts}  {r.Note}");
    }

    /// <summary>
    /// Reads "name=value" and returns the first value that parses as a positive integer.
    /// "--steps=0" or "--steps=abc" is passed over and the fallback used, so there is at least one
    /// sample to take a maximum of and divide by.
    /// </summary>
    private static int Option(IReadOnlyList<string> args, string name, int fallback)
    {
        foreach (string a in args)
        {
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(name.Length + 1), out int v) && v > 0)
            {
                return v;
            }
        }

        return fallback;
    }

    /// <summary>
    /// Builds the scene from game objects and calls Simulate directly instead of stepping the
    /// engine, so the rest of an engine frame is not timed.
    /// </summary>
    private static Result MeasureOurs(Scene scene, int warmup, int steps)
    {
        using var host = HeadlessHost.Start(seed: 1);
        Engine engine = host.Engine;
        PhysicsWorld world = PhysicsWorld.Of(engine);
        // Belongs to no game object; it is the tally that the counters on the bodies add to.
        var counter = new CallbackCounter();
        foreach (Vector2[] outline in scene.Outlines)
        {
            var go = new GameObject(engine, "Outline");
            // The outline's points are already world coordinates, so no position is set here.
            go.AddComponent(new PolygonCollider { Points = outline });
        }

        var bodies = new List<RigidBody>();
        for (int i = 0; i < scene.Bodies.Count; i++)
        {
            (Vector2 position, float radius) = scene.Bodies[i];
            var go = new GameObject(engine, "Body");
            go.Transform.Position = new Vector3(position, 0f);
            RigidBody body = go.AddComponent(new RigidBody { CanSleep = false });
            go.AddComponent(new CircleCollider { Radius = radius });
            go.AddComponent(new CallbackCounter { Shared = counter });
            bodies.Add(body);
        }

        foreach ((int bob, Vector2 anchor) in scene.Joints)
        {
            // Bob indexes this list, which therefore has to keep the order of scene.Bodies.
            bodies[bob].GameObject.AddComponent(new DistanceJoint { ConnectedAnchor = anchor });
        }

        foreach ((Vector2 center, Vector2 size) in scene.Triggers)
        {
            var go = new GameObject(engine, "Trigger");
            go.Transform.Position = new Vector3(center, 0f);
            go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        }

        for (int i = 0; i < warmup; i++)
        {
            world.Simulate(Step);
        }

        // Allocated before the byte count starts, as its size would otherwise be charged to the
        // steps.
        var samples = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Subtracted afterwards so that callbacks from the warm-up are not reported.
        int eventsBefore = counter.Count;
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Simulate(Step);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int events = counter.Count - eventsBefore;
        return Result.Of(samples, bytes, world.ContactCount, $"(collider pairs touching {world.ContactCount}, trigger overlaps {world.TriggerOverlapCount}, callbacks in measured steps {events})");
    }

    /// <summary>
    /// Builds the same world with library calls only. ContinuousPhysics is a static setting shared
    /// by the process, so the old value is put back in the finally block; otherwise the next
    /// MeasureOurs run would inherit the choice made here.
    /// </summary>
    private static Result MeasureBare(Scene scene, int warmup, int steps, bool continuous)
    {
        bool saved = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
        try
        {
            var world = new AWorld(new AVector2(0f, -9.81f));
            foreach (Vector2[] outline in scene.Outlines)
            {
                var vertices = new Vertices(outline.Length);
                foreach (Vector2 p in outline)
                {
                    vertices.Add(new AVector2(p.X, p.Y));
                }

                // Scene.Build already lists the points counter-clockwise (bottom left, bottom
                // right, then back along the top), so the order stays as it is.
                vertices.ForceCounterClockWise();
                world.CreateLoopShape(vertices, AVector2.Zero);
            }

            var bodies = new List<Body>();
            foreach ((Vector2 position, float radius) in scene.Bodies)
            {
                Body body = world.CreateCircle(radius, 1f, new AVector2(position.X, position.Y), BodyType.Dynamic);
                // Matches CanSleep = false in MeasureOurs; a sleeping body would make the bare
                // step cheaper.
                body.SleepingAllowed = false;
                bodies.Add(body);
            }

            // Fixed end for the joints. It sits at the origin unrotated, so an anchor in its local
            // coordinates equals the world position.
            Body ground = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
            foreach ((int bob, Vector2 anchor) in scene.Joints)
            {
                // Passing false makes both anchors local to their bodies. Frequency 0 gives a
                // rigid rod instead of a spring.
                var joint = new AJoint(bodies[bob], ground, AVector2.Zero, new AVector2(anchor.X, anchor.Y), false) { Frequency = 0f };
                world.Add(joint);
            }

            foreach ((Vector2 center, Vector2 size) in scene.Triggers)
            {
                Body sensor = world.CreateRectangle(size.X, size.Y, 0f, new AVector2(center.X, center.Y), 0f, BodyType.Static);
                // The rectangle is a single fixture, so index 0 covers the whole sensor.
                sensor.FixtureList[0].IsSensor = true;
            }

            for (int i = 0; i < warmup; i++)
            {
                world.Step(Step);
            }

            var samples = new double[steps];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steps; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(Step);
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return Result.Of(samples, bytes, world.ContactCount, "(library contacts, touching or near)");
        }
        finally
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = saved;
        }
    }

    private readonly record struct Result(double Median, double P99, double Max, long Bytes, double BytesPerStep, int Contacts, string Note)
    {
        /// <summary>
        /// Called once the byte count has been read, so what the statistics allocate is not
        /// included.
        /// </summary>
        public static Result Of(double[] samples, long bytes, int contacts, string note)
        {
            return new Result(Stats.Median(samples), Stats.Percentile(samples, 0.99), samples.Max(), bytes, bytes / (double)samples.Length, contacts, note);
        }
    }

    /// <summary>The world as plain data, so ours and the bare library build the same thing.</summary>
    private sealed class Scene
    {
        public List<Vector2[]> Outlines { get; } = new();

        public List<(Vector2 Position, float Radius)> Bodies { get; } = new();

        /// <summary>
        /// Bob is an index into Bodies.
        /// </summary>
        public List<(int Bob, Vector2 Anchor)> Joints { get; } = new();

        public List<(Vector2 Center, Vector2 Size)> Triggers { get; } = new();

        /// <summary>
        /// Outlines come first because bodies and ledge triggers are placed from them, and joints
        /// come before the triggers under them. The fixed seed repeats the layout on every start;
        /// an added or moved random call shifts all values drawn after it.
        /// </summary>
        public static Scene Build()
        {
            var scene = new Scene();
            var random = new System.Random(7);

            // ledges climbing in a zigzag: a slab 5 wide with a bumpy top of 16 points and a lip at each end
            for (int i = 0; i < OutlineCount; i++)
            {
                // Even ledges start between -6 and -5, odd ones between 1 and 2, which leaves a
                // gap between the two columns.
                float x0 = (i % 2 == 0 ? -6f : 1f) + (float)random.NextDouble();
                float y0 = i * 2.2f;
                // Point 0, the bottom left corner, is the reference for later placement: its Y is
                // y0 - 1, so adding 1.6 gives y0 + 0.6.
                var points = new List<Vector2> { new(x0, y0 - 1f), new(x0 + 5f, y0 - 1f), new(x0 + 5f, y0 + 0.6f) };
                for (int k = 0; k < OutlinePoints - 4; k++)
                {
                    // Sixteen points split the width into 17 equal gaps, from x0 + 4.71 down to x0
                    // + 0.29, so none falls on a lip.
                    float x = x0 + 5f - (k + 1) * 5f / (OutlinePoints - 3);
                    float bump = k % 2 == 0 ? 0.15f : 0f;
                    points.Add(new Vector2(x, y0 + bump + (float)random.NextDouble() * 0.1f));
                }

                points.Add(new Vector2(x0, y0 + 0.6f));
                scene.Outlines.Add(points.ToArray());
            }

            // bodies dropped just above the first 27 ledges; the last 3 hang as pendulums between ledges
            for (int i = 0; i < BodyCount - JointCount; i++)
            {
                // Takes the even ledges 0, 2, up to 52, all in the left column.
                Vector2[] ledge = scene.Outlines[i * 2];
                float x = ledge[0].X + 1f + (float)random.NextDouble() * 3f;
                // The top reaches at most y0 + 0.25 and the radius stays below 0.22, so a body
                // centred at y0 + 0.6 starts clear of it.
                scene.Bodies.Add((new Vector2(x, ledge[0].Y + 1.6f), 0.12f + (float)random.NextDouble() * 0.1f));
            }

            for (int j = 0; j < JointCount; j++)
            {
                var anchor = new Vector2(0f, 20f + j * 30f);
                // Bodies.Count is the index the bob gets on the next line, 27 for the first, so
                // the joint must be added before its body.
                scene.Joints.Add((scene.Bodies.Count, anchor));
                scene.Bodies.Add((anchor + new Vector2(1.8f, -0.6f), 0.15f));
            }

            // triggers: under each pendulum's swing, and along the ledges where bodies rest
            for (int j = 0; j < JointCount; j++)
            {
                Vector2 anchor = scene.Joints[j].Anchor;
                // The bob starts 1.8 across and 0.6 down, about 1.9 from its anchor, so the lowest
                // point of its swing lies at this trigger's centre.
                scene.Triggers.Add((anchor + new Vector2(0f, -1.9f), new Vector2(0.6f, 0.6f)));
            }

            for (int t = JointCount; t < TriggerCount; t++)
            {
                // For t from 3 to 19 this gives every third ledge from 9 to 57. Seven of them, 12
                // to 48 in steps of 6, also carry a body.
                Vector2[] ledge = scene.Outlines[(t * 3) % OutlineCount];
                scene.Triggers.Add((new Vector2(ledge[0].X + 2.5f, ledge[0].Y + 1.6f), new Vector2(4f, 0.8f)));
            }

            return scene;
        }
    }

    /// <summary>
    /// Sits on each body and passes its collision and trigger callbacks to the Shared counter; with
    /// Shared null it counts nothing.
    /// </summary>
    private sealed class CallbackCounter : Component
    {
        public CallbackCounter? Shared { get; set; }

        public int Count { get; private set; }

        protected override void OnCollisionEnter(Collision collision) => Bump();

        protected override void OnCollisionExit(Collision collision) => Bump();

        protected override void OnTriggerEnter(Collider other) => Bump();

        protected override void OnTriggerExit(Collider other) => Bump();

        private void Bump()
        {
            if (Shared != null)
            {
                Shared.Count++;
            }
        }
    }
}
