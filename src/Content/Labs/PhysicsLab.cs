using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Content.Labs;

/// <summary>
/// The 2D physics at work: three concave outlines (an L, a saw tooth, a bowl) catch a rain of
/// circles, boxes and polygons, a jointed pair tumbles on the bowl, a pendulum swings from a fixed
/// point, and a kinematic bar sweeps back and forth through three static triggers. The debug view
/// draws every outline, contact point and normal. Bodies that fall off are dropped in again. Every
/// two seconds the lab logs what the world holds and how many callbacks arrived, so it says
/// something headless too.
/// </summary>
public static class PhysicsLab
{
    public const string SceneName = "PhysicsLab";

    private const float ReportSeconds = 2f;
    private const float DropHeight = 9f;
    private const float FloorOfTheWorld = -12f;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    private static void Build(Engine engine)
    {
        PhysicsWorld world = PhysicsWorld.Of(engine);
        world.Gravity = new Vector2(0f, -9.81f);
        PhysicsDebugView.Of(engine).Enabled = true;

        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        // far enough back that the whole 32-unit-wide lab fits a portrait window
        cameraObject.Transform.Position = new Vector3(0f, 5f, -62f);
        cameraObject.Transform.LookAt(new Vector3(0f, 5f, 0f));
        cameraObject.AddComponent(new Camera { FieldOfView = 50f, Clear = CameraClear.SolidColor, BackgroundColor = Color.FromHex("#101820") });

        var monitor = new GameObject(engine, "Lab Monitor").AddComponent(new LabMonitor());

        Outline(engine, "L", new Vector2(-13f, 0f), new[]
        {
            new Vector2(-5f, -1f), new Vector2(4f, -1f), new Vector2(4f, 4f), new Vector2(3f, 4f), new Vector2(3f, 0f), new Vector2(-5f, 0f), new Vector2(-5f, 1.5f), new Vector2(-5.5f, 1.5f), new Vector2(-5.5f, -1f),
        });
        Outline(engine, "Saw", Vector2.Zero, SawTooth());
        Outline(engine, "Bowl", new Vector2(13f, 0f), Bowl());

        // a rain of every shape over every outline
        var shapes = new Collider[]
        {
            new CircleCollider { Radius = 0.3f },
            new BoxCollider { Size = new Vector2(0.6f, 0.4f) },
            new PolygonCollider { Points = new[] { new Vector2(-0.35f, -0.3f), new Vector2(0.35f, -0.3f), new Vector2(0f, 0.4f) } },
            new CircleCollider { Radius = 0.15f },
            new PolygonCollider { Points = Arrow() },
            new BoxCollider { Size = new Vector2(0.3f, 0.8f) },
        };
        int index = 0;
        for (float x = -16f; x <= 16f; x += 2f)
        {
            Collider shape = shapes[index % shapes.Length];
            Drop(engine, monitor, $"Drop {index}", new Vector2(x, DropHeight + (index % 3)), Copy(shape));
            index++;
        }

        // a jointed pair: two boxes held 1.2 apart, tumbling into the bowl
        RigidBody left = Drop(engine, monitor, "Pair A", new Vector2(12f, DropHeight + 3f), new BoxCollider { Size = new Vector2(0.5f, 0.5f) });
        RigidBody right = Drop(engine, monitor, "Pair B", new Vector2(13.2f, DropHeight + 3f), new CircleCollider { Radius = 0.3f });
        left.GameObject.AddComponent(new DistanceJoint { ConnectedBody = right, Distance = 1.2f });

        // a pendulum swinging from a fixed point above the saw
        RigidBody bob = Drop(engine, monitor, "Pendulum", new Vector2(3f, 7f), new CircleCollider { Radius = 0.35f });
        bob.GameObject.AddComponent(new DistanceJoint { ConnectedAnchor = new Vector2(0f, 7f) });
        bob.GetComponent<Respawner>()!.Enabled = false;

        // a kinematic bar sweeping through three static triggers
        var sweeper = new GameObject(engine, "Sweeper");
        sweeper.Transform.Position = new Vector3(-15f, 11.5f, 0f);
        sweeper.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
        sweeper.AddComponent(new BoxCollider { Size = new Vector2(1.5f, 0.3f) });
        sweeper.AddComponent(new Sweeper { From = -15f, To = 15f, Speed = 6f });
        sweeper.AddComponent(new CallbackCounter { Monitor = monitor });
        foreach (float x in new[] { -9f, 0f, 9f })
        {
            var zone = new GameObject(engine, $"Zone {x:0}");
            zone.Transform.Position = new Vector3(x, 11.5f, 0f);
            zone.AddComponent(new BoxCollider { Size = new Vector2(1f, 1.5f), IsTrigger = true });
        }
    }

    private static void Outline(Engine engine, string name, Vector2 position, Vector2[] points)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent(new PolygonCollider { Points = points, Friction = 0.5f });
    }

    private static RigidBody Drop(Engine engine, LabMonitor monitor, string name, Vector2 position, Collider collider)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = new Vector3(position, 0f);
        RigidBody body = go.AddComponent(new RigidBody());
        go.AddComponent(collider);
        go.AddComponent(new CallbackCounter { Monitor = monitor });
        go.AddComponent(new Respawner { Spawn = position, Monitor = monitor });
        return body;
    }

    private static Collider Copy(Collider shape) => shape switch
    {
        CircleCollider c => new CircleCollider { Radius = c.Radius, Bounciness = 0.3f },
        BoxCollider b => new BoxCollider { Size = b.Size },
        PolygonCollider p => new PolygonCollider { Points = p.Points },
        _ => new CircleCollider(),
    };

    private static Vector2[] SawTooth()
    {
        var points = new List<Vector2> { new(-6.5f, -1f), new(6f, -1f) };
        for (float x = 5f; x >= -6f; x -= 1.5f)
        {
            points.Add(new Vector2(x + 1f, 0.8f));
            points.Add(new Vector2(x, 0f));
        }

        points.Add(new Vector2(-6f, 2f));
        points.Add(new Vector2(-6.5f, 2f));
        return points.ToArray();
    }

    private static Vector2[] Bowl()
    {
        var points = new List<Vector2> { new(-4f, 4f), new(-5f, 4f), new(-5f, -1f), new(5f, -1f), new(5f, 4f), new(4f, 4f) };
        for (int i = 1; i < 20; i++)
        {
            float a = i * MathF.PI / 20f;
            points.Add(new Vector2(4f * MathF.Cos(a), 4f - 4f * MathF.Sin(a)));
        }

        return points.ToArray();
    }

    private static Vector2[] Arrow()
    {
        // concave: split into convex pieces on a moving body
        return new[]
        {
            new Vector2(-0.4f, -0.15f), new Vector2(0.1f, -0.15f), new Vector2(0.1f, -0.35f), new Vector2(0.45f, 0f),
            new Vector2(0.1f, 0.35f), new Vector2(0.1f, 0.15f), new Vector2(-0.4f, 0.15f),
        };
    }

    /// <summary>Totals the callbacks of the lab's bodies and logs the world's state every couple of seconds.</summary>
    private sealed class LabMonitor : Component
    {
        private double _nextReport = ReportSeconds;

        public int Enters { get; set; }

        public int Exits { get; set; }

        public int TriggerEnters { get; set; }

        public int TriggerExits { get; set; }

        public int Respawns { get; set; }

        protected override void Update()
        {
            if (Engine.Time.Time < _nextReport)
            {
                return;
            }

            _nextReport += ReportSeconds;
            PhysicsWorld world = PhysicsWorld.Of(Engine);
            Engine.Log.Info(
                $"physics lab t={Engine.Time.Time:0.0}s steps={world.StepCount} bodies={world.BodyCount} colliders={world.ColliderCount} " +
                $"touching={world.ContactCount} trigger-overlaps={world.TriggerOverlapCount} enters={Enters} exits={Exits} " +
                $"trigger-enters={TriggerEnters} trigger-exits={TriggerExits} respawns={Respawns}");
        }
    }

    private sealed class CallbackCounter : Component
    {
        public LabMonitor? Monitor { get; set; }

        protected override void OnCollisionEnter(Collision collision) => Count(m => m.Enters++);

        protected override void OnCollisionExit(Collision collision) => Count(m => m.Exits++);

        protected override void OnTriggerEnter(Collider other) => Count(m => m.TriggerEnters++);

        protected override void OnTriggerExit(Collider other) => Count(m => m.TriggerExits++);

        private void Count(Action<LabMonitor> bump)
        {
            if (Monitor != null)
            {
                bump(Monitor);
            }
        }
    }

    /// <summary>Drops the body in again from where it started when it falls off the outlines.</summary>
    private sealed class Respawner : Component
    {
        public Vector2 Spawn { get; set; }

        public LabMonitor? Monitor { get; set; }

        protected override void FixedUpdate()
        {
            if (Transform.Position.Y > FloorOfTheWorld)
            {
                return;
            }

            RigidBody? body = GetComponent<RigidBody>();
            if (body == null)
            {
                return;
            }

            body.Position = Spawn;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            if (Monitor != null)
            {
                Monitor.Respawns++;
            }
        }
    }

    /// <summary>Moves a kinematic body back and forth along x by its velocity.</summary>
    private sealed class Sweeper : Component
    {
        private float _direction = 1f;

        public float From { get; set; }

        public float To { get; set; }

        public float Speed { get; set; }

        protected override void FixedUpdate()
        {
            RigidBody? body = GetComponent<RigidBody>();
            if (body == null)
            {
                return;
            }

            float x = body.Position.X;
            if ((x >= To && _direction > 0f) || (x <= From && _direction < 0f))
            {
                _direction = -_direction;
            }

            body.Velocity = new Vector2(Speed * _direction, 0f);
        }
    }
}
