using System.Collections;
using System.Numerics;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Climber;

/// <summary>
/// The climber: a body and a hammer held at a variable distance by the body's distance joint. A charge
/// lifts the hammer and makes the joint grow and shrink; a strike sweeps the hammer clockwise round the
/// standing body until it touches the slope; ice holds it and the body vaults clockwise round the
/// planted hammer until it lands, one stroke higher. The run controller drives it (StartCharge, Charge,
/// Hit, BodyHitsGround, HandleDie); the idle and strike clocks read the injected wall clock.
/// </summary>
public sealed class Character : Component
{
    /// <summary>Offset of the raised hammer's angle, in radians (81.818°): the hammer starts just past straight up.</summary>
    public const float RaiseAngleOffset = 1.4279966f;

    /// <summary>Radians the raised hammer leans back per unit of joint length.</summary>
    public const float LeanPerLength = 0.125f;

    public const string CaveEntranceLayer = "caveEntrance";

    private const float IdleShakeSeconds = 8f;
    private const float ChargeDrag = 0.4f;
    private const float DeathTorque = 28f;
    private const float DeathMaxSpeed = 6f;
    private const float LengthSlack = 1e-4f;

    // a strike gets a little more than one turn: the hammer starts moving a frame late and the
    // physics steps fall unevenly on the frames
    private const float FullTurnMargin = 1.15f;

    private Action<TerrainType>? _castParticles;

    /// <summary>When the current strike began (wall clock).</summary>
    public DateTime hammerStartTime;

    public State state;
    public GameObject body = null!;
    public GameObject hammer = null!;

    /// <summary>The object of the collider the body last landed on; none while flying.</summary>
    public GameObject? currentSurface;

    public CharacterModel model = null!;
    public GameObject? armLeft;
    public GameObject? armRight;
    public GameObject? handle;
    public Trace? trace;

    /// <summary>The idle "shake" sound.</summary>
    public AudioSource? aShake;

    public DistanceJoint? joint;

    /// <summary>Body pose saved at the end of every landing settle, restored by a revive.</summary>
    public Vector3 lastPosition;

    public Quaternion lastRotation = Quaternion.Identity;

    /// <summary>Speed of the moving end in Hit and Fly, units per second.</summary>
    public float hammerSpeed = 15f;

    /// <summary>Joint length change per physics step while charging; its sign is the current direction and persists between charges.</summary>
    public float jointGrowSpeed = 0.04f;

    public float jointMinLength = 0.6f;
    public float jointMaxLength = 3.65f;

    /// <summary>Last contact of either end (or the first frame), wall clock.</summary>
    public DateTime lastActivityTime;

    /// <summary>Resting place of the hammer in the body's local frame.</summary>
    public Vector3 hammerLocalPos = new(-0.1f, 0.4f, 0f);

    private ClimberProbe? _probe;
    private ClimberParts _parts = new();
    private LandingSettle? _settle;
    private bool _subscribed;

    // game seconds the current strike has swept, and how long one full turn takes at its reach
    private float _strikeSeconds;
    private float _fullTurnSeconds = float.PositiveInfinity;

    // What the trail followed before a death cleared it; a revive gives it back.
    private GameObject? _traceCircle;

    /// <summary>Splash particles for a terrain type; the run controller listens. No step of the climber raises it.</summary>
    public event Action<TerrainType>? CastParticles
    {
        add => _castParticles += value;
        remove => _castParticles -= value;
    }

    /// <summary>The body's solid circle (the landing and contact point), or none before the parts are found.</summary>
    public CircleCollider? BodySolidCollider => ResolveParts() ? _parts.BodySolid : null;

    public CircleCollider? HammerSolidCollider => ResolveParts() ? _parts.HammerSolid : null;

    /// <summary>Signed difference r1 − r2 of two angles in degrees, wrapped into [−180, 180].</summary>
    public static float CountRotationDiff(float rotation1, float rotation2)
    {
        float d = rotation2 < 0f ? rotation1 + Math.Abs(rotation2) : rotation1 - Math.Abs(rotation2);
        if (d > 180f)
        {
            return d - 360f;
        }

        if (d < -180f)
        {
            return d + 360f;
        }

        return d;
    }

    /// <summary>A press while Idle: raise the hammer and start oscillating the reach.</summary>
    public void StartCharge()
    {
        if (!ResolveParts())
        {
            return;
        }

        _settle?.End();
        _parts.HammerRb!.Position = BodyLocalPoint(hammerLocalPos);
        if (aShake != null && aShake.IsPlaying)
        {
            aShake.Stop();
        }

        state = State.Charge;
        SetEnabled(_parts.HammerSolid, false);
        _parts.HammerRb.LinearDrag = ChargeDrag;
        SetTrigger("default");
        ClimberPose.SetShaftVisible(handle, true);
        ClimberPose.SetHeadEffectActive(hammer, true);
        ClimberPose.SetForearm(armRight, -20f);
        ClimberPose.SetForearm(armLeft, 20f);
        MeshRenderer? trail = trace?.GetComponent<MeshRenderer>();
        if (trail != null)
        {
            trail.Enabled = false;
        }

        float theta = _parts.BodyRb!.Rotation * MathUtil.Deg2Rad - RaiseAngleOffset;
        _parts.HammerRb.Position = _parts.BodyRb.Position - jointMinLength * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
    }

    /// <summary>One physics step of a held charge: the reach grows or shrinks and the hammer follows its raised place.</summary>
    public void Charge()
    {
        if (!ResolveParts() || joint == null)
        {
            return;
        }

        SetEnabled(_parts.HammerSolid, false);

        // The ends are compared with a hair of slack: after many float steps of 0.04 the length
        // drifts off the exact grid, and 0.6000001 must still count as the bottom.
        float length = joint.Distance;
        if (jointGrowSpeed > 0f)
        {
            if (length < jointMaxLength - LengthSlack)
            {
                length += jointGrowSpeed;
            }
            else
            {
                jointGrowSpeed = -jointGrowSpeed;
            }
        }

        // re-read: a reversal at the top shrinks in the same step
        if (jointGrowSpeed < 0f)
        {
            if (length > jointMinLength + LengthSlack)
            {
                length += jointGrowSpeed;
            }
            else
            {
                jointGrowSpeed = -jointGrowSpeed;
            }
        }

        joint.Distance = length;

        float d = joint.Distance;
        float theta = d * LeanPerLength - RaiseAngleOffset + _parts.BodyRb!.Rotation * MathUtil.Deg2Rad;
        Vector2 target = _parts.BodyRb.Position - d * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        Vector2 position = _parts.HammerRb!.Position;
        _parts.HammerRb.Position = position + (target - position) / 5f;
    }

    /// <summary>
    /// Puts the climber's own hammer reaction behind the handlers subscribed so far. A run controller
    /// that starts after the climber calls it, so that its reaction still sees the climber in Hit.
    /// </summary>
    internal void HearHammerLast()
    {
        if (_subscribed && _parts.HammerEnd != null)
        {
            _parts.HammerEnd.HitGround -= HammerHitsGround;
            _parts.HammerEnd.HitGround += HammerHitsGround;
        }
    }

    /// <summary>The release: the strike begins and the trail starts.</summary>
    public void Hit()
    {
        state = State.Hit;
        hammerStartTime = Engine.WallClock.Now;
        _strikeSeconds = 0f;
        float reach = joint?.Distance ?? jointMinLength;
        _fullTurnSeconds = hammerSpeed > 0f ? FullTurnMargin * 2f * MathF.PI * MathF.Max(reach, jointMinLength) / hammerSpeed : 0f;
        Engine.Log.Info("HIT " + hammerStartTime.Millisecond);
        if (trace != null)
        {
            trace.Enabled = true;
        }
    }

    /// <summary>The standing pose: body kinematic at the joint's shortest length, hammer resting beside it.</summary>
    public void ToDefState()
    {
        if (!ResolveParts())
        {
            return;
        }

        ClimberPose.SetForearm(armRight, 0f);
        ClimberPose.SetForearm(armLeft, 0f);

        hammer.SetActive(true);
        _parts.HammerRb!.Kind = BodyKind.Dynamic;

        _parts.BodyRb!.Kind = BodyKind.Kinematic;
        _parts.BodyRb.FreezeRotation = true;
        if (joint != null)
        {
            joint.Enabled = true;
        }

        _parts.BodyRb.Velocity = Vector2.Zero;

        state = State.Idle;
        if (joint != null)
        {
            joint.Distance = jointMinLength;
        }

        ClimberPose.SetShaftVisible(handle, false);
        ClimberPose.SetHeadEffectActive(hammer, false);

        _parts.HammerRb.Velocity = Vector2.Zero;
        _parts.HammerRb.Position = BodyLocalPoint(hammerLocalPos);

        handle?.SetActive(true);
        if (trace != null)
        {
            trace.draw = false;
        }
    }

    /// <summary>The hammer's solid circle touched something. The run controller's own reaction has run first.</summary>
    public void HammerHitsGround(Collision collision)
    {
        lastActivityTime = Engine.WallClock.Now;
        if (state == State.Dead || !ResolveParts())
        {
            return;
        }

        TerrainPiece? piece = TerrainPiece.Of(collision.Collider);
        if (piece == null || state != State.Hit)
        {
            return;
        }

        if (piece.type is TerrainType.Stone or TerrainType.Volcano)
        {
            // the hammer bounces off: the climber stands again, the stroke lost
            ToDefState();
        }
        else
        {
            SetTrigger("fly");
            currentSurface = null;
            _parts.HammerRb!.Kind = BodyKind.Kinematic;
            _parts.HammerRb.Velocity = Vector2.Zero;
            _parts.BodyRb!.Kind = BodyKind.Dynamic;
            SetEnabled(_parts.BodySolid, false);
            state = State.Fly;
            StartSomersault();
        }

        if (trace != null)
        {
            trace.draw = false;
        }
    }

    /// <summary>The landing, handed over by the run controller at the end of its own body-contact reaction.</summary>
    public void BodyHitsGround(Collision collision)
    {
        Engine.Log.Info("Character.BodyHitsGround " + collision.GameObject.Name);
        lastActivityTime = Engine.WallClock.Now;
        if (state == State.Dead || !ResolveParts())
        {
            return;
        }

        if (collision.GameObject.Layer == Engine.Layers.NameToLayer(CaveEntranceLayer))
        {
            Engine.Log.Info("CharacterCAVE");
            return;
        }

        if (state is not (State.Fly or State.CaveTransition))
        {
            return;
        }

        SetTrigger("default");
        if (trace != null)
        {
            trace.Enabled = false;
        }

        StopSomersault();

        Engine.Log.Info("BodyHitsGround After the fly" + collision.ContactCount);
        currentSurface = collision.GameObject;
        ToDefState();

        if (collision.ContactCount == 0)
        {
            Engine.Log.Info(new string('A', 75) + "a No collision points??!! " + collision.GameObject + " == " + collision.OwnCollider.GameObject);
            return;
        }

        (_settle ??= new LandingSettle(this, _parts)).Start(collision.Contacts[0].Normal);
        ClimberPose.SetArmsLocal(armLeft, armRight, Quaternion.Normalize(MathUtil.Euler(90f, 0f, 0f)));
    }

    /// <summary>Death: the body tumbles freely, the hammer and handle are hidden.</summary>
    public void HandleDie()
    {
        if (!ResolveParts())
        {
            return;
        }

        _settle?.End();
        SetTrigger("fall");
        BoxCollider? box = GameObject.GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (box != null)
        {
            box.Enabled = true;
            box.IsTrigger = false;
        }

        if (trace != null)
        {
            _traceCircle = trace.circle ?? _traceCircle;
            trace.circle = null;
        }

        _parts.HammerRb!.Kind = BodyKind.Dynamic;
        _parts.BodyRb!.Kind = BodyKind.Dynamic;
        _parts.BodyRb.GravityScale = 1f;

        state = State.Dead;
        if (joint != null)
        {
            joint.Enabled = false;
        }

        handle?.SetActive(false);
        hammer.SetActive(false);
        _parts.BodyRb.FreezeRotation = false;

        _parts.BodyRb.AddTorque(Engine.Random.Range(-DeathTorque, DeathTorque));
        Vector2 v = _parts.BodyRb.Velocity;
        if (v.Length() > DeathMaxSpeed)
        {
            _parts.BodyRb.Velocity = Vector2.Normalize(v) * DeathMaxSpeed;
        }
    }

    /// <summary>A paid second chance: stand again at the last settled pose, followed by the camera.</summary>
    public void Revive()
    {
        if (!ResolveParts())
        {
            return;
        }

        BoxCollider? box = GameObject.GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (box != null)
        {
            box.IsTrigger = true;
        }

        ToDefState();
        if (trace != null && trace.circle == null)
        {
            trace.circle = _traceCircle ?? hammer;
        }

        _parts.BodyRb!.Position = new Vector2(lastPosition.X, lastPosition.Y);

        // signed, as the settle left it: read back as 0..360 a slight backward lean would make the
        // next flight's steering turn the long way round
        _parts.BodyRb.Rotation = MathUtil.DeltaAngle(0f, ZDegrees(lastRotation));

        // the standing pose was taken where the body died; the hammer rests by the restored body,
        // not dragged across the slope by the joint
        _parts.HammerRb!.Position = BodyLocalPoint(hammerLocalPos);
        SetTrigger("default");

        // A death in the air leaves the vault's somersault running on the model: its length follows the
        // strike's wall-clock time, so after a stalled frame it outlasts the offer and the video, and
        // the revived climber would stand on its last pose drawn on its back. Stand it up as a
        // landing does, arms down.
        StopSomersault();
        ClimberPose.SetArmsLocal(armLeft, armRight, Quaternion.Normalize(MathUtil.Euler(90f, 0f, 0f)));

        CameraManager? follower = Camera.Main(Engine)?.GetComponent<CameraManager>() ?? Engine.FindFirst<CameraManager>();
        if (follower != null)
        {
            follower.mainCharacter = body;
        }
    }

    protected override void Start()
    {
        if (!ResolveParts())
        {
            Engine.Log.Error($"{this}: body or hammer is missing its rigid body, Hammer component or circle colliders; the climber does nothing");
            return;
        }

        if (model == null)
        {
            Engine.Log.Error($"{this}: no character model; the climber has no arms, handle or axe");
        }
        else
        {
            armLeft = model.armLeft;
            armRight = model.armRight;
            handle = model.handle;
            if (model.axe != null)
            {
                model.axe.Transform.SetParent(hammer.Transform, keepWorld: false);
                model.axe.Transform.LocalPosition = Vector3.Zero;
                model.axe.Transform.Rotation = Quaternion.Identity;
            }
        }

        lastActivityTime = Engine.WallClock.Now;
        if (!_subscribed)
        {
            _parts.HammerEnd!.HitGround += HammerHitsGround;
            _subscribed = true;
        }

        joint = body.GetComponent<DistanceJoint>();

        // a revive before the first landing goes back to where the climber started
        lastPosition = body.Transform.Position;
        lastRotation = body.Transform.Rotation;

        ToDefState();
        StartRoutine(OneSecondRoutine());
    }

    protected override void Update()
    {
        if (state == State.Dead || !ResolveParts())
        {
            return;
        }

        if (state == State.Hit && StrikeMissed())
        {
            return;
        }

        if (state is State.Hit or State.Fly)
        {
            bool striking = state == State.Hit;
            RigidBody moving = striking ? _parts.HammerRb! : _parts.BodyRb!;
            RigidBody pivot = striking ? _parts.BodyRb! : _parts.HammerRb!;
            Hammer movingEnd = striking ? _parts.HammerEnd! : _parts.BodyEnd!;
            CircleCollider? movingSolid = striking ? _parts.HammerSolid : _parts.BodySolid;
            Vector2 delta = pivot.Position - moving.Position;
            if (delta.LengthSquared() > 1e-12f)
            {
                moving.Velocity = Vector2.Normalize(new Vector2(-delta.Y, delta.X)) * hammerSpeed;
            }

            // the solid circle stays off until the end has left whatever it started inside
            if (!TouchesOthers(movingEnd.trigger) && state != State.CaveTransition)
            {
                SetEnabled(movingSolid, true);
            }
        }
        else
        {
            if (trace != null)
            {
                trace.draw = false;
            }

            if (state is State.Idle or State.Won)
            {
                return;
            }
        }

        if (armLeft != null && armRight != null)
        {
            Vector3 m = (armLeft.Transform.Position + armRight.Transform.Position) / 2f;
            Vector3 h = hammer.Transform.Position;
            float armAngle = MathF.Atan2(h.Y - m.Y, h.X - m.X) * MathUtil.Rad2Deg + 90f;
            Quaternion armRotation = MathUtil.Euler(0f, 0f, armAngle);
            armLeft.Transform.Rotation = armRotation;
            armRight.Transform.Rotation = armRotation;
        }

        if (state is State.Charge or State.Hit)
        {
            Vector2 toHammer = _parts.HammerRb!.Position - _parts.BodyRb!.Position;
            _parts.HammerRb.Rotation = MathF.Atan2(toHammer.Y, toHammer.X) * MathUtil.Rad2Deg;
        }
        else if (state == State.Fly)
        {
            // Steer from the equivalent of the current angle nearest the heading: the settle may leave
            // the body at any multiple of a turn (−216.67° after an overhang), and steering from that
            // raw value would spin the body most of a turn in one flight.
            Vector2 v = _parts.BodyRb!.Velocity;
            float a = MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg + 90f;
            float c = _parts.BodyRb.Rotation;
            _parts.BodyRb.Rotation = c + MathUtil.DeltaAngle(c, a) / 20f;
        }
    }

    protected override void LateUpdate()
    {
        if (state is not (State.Charge or State.Hit or State.Fly) || handle == null || !ResolveParts())
        {
            return;
        }

        Vector3 h = hammer.Transform.Position;
        Vector3 hp = handle.Transform.Position;
        float d = Vector2.Distance(new Vector2(h.X, h.Y), new Vector2(hp.X, hp.Y));

        Transform? head = hammer.Transform.GetChild(0);
        if (head != null)
        {
            head.LocalScale = new Vector3(d, d, d) * 0.5f;
        }

        Transform? shaft = handle.Transform.GetChild(0);
        if (shaft != null)
        {
            Vector3 s = shaft.LocalScale;
            shaft.LocalScale = new Vector3(s.X, d * 10.2f - 4.4f, s.Z);
        }

        handle.Transform.LookAt(h);
        handle.GetComponent<Handle>()?.Expand(d * 0.7f);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _parts.HammerEnd != null)
        {
            _parts.HammerEnd.HitGround -= HammerHitsGround;
            _subscribed = false;
        }
    }

    protected override void OnCloned()
    {
        _parts = new ClimberParts();
        _settle = null;
        _subscribed = false;
        _probe = null;
    }

    private IEnumerator OneSecondRoutine()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            bool idleLongEnough = (Engine.WallClock.Now - lastActivityTime).TotalSeconds > IdleShakeSeconds;
            if (idleLongEnough && state == State.Idle && aShake != null && !aShake.IsPlaying)
            {
                aShake.Play();
                SetTrigger("shake");
            }
        }
    }

    /// <summary>
    /// A strike that has swept a whole turn without biting has met nothing it can hold (the climber
    /// stands over a gap, or the hammer is held off by something that is not slope): it ends as a
    /// bounce does, the stroke lost, so the next press charges again instead of the hammer circling
    /// for ever.
    /// </summary>
    private bool StrikeMissed()
    {
        _strikeSeconds += Engine.Time.DeltaTime;
        if (_strikeSeconds < _fullTurnSeconds)
        {
            return false;
        }

        Engine.Log.Info($"Character: the strike swept a full turn ({_strikeSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s) without biting; the climber stands again");
        if (trace != null)
        {
            trace.draw = false;
        }

        ToDefState();
        return true;
    }

    /// <summary>Ends the vault's somersault: the model and the body's first child carry no turn of their own.</summary>
    private void StopSomersault()
    {
        if (model != null)
        {
            Tween.Cancel(model.GameObject);
            model.Transform.LocalRotation = Quaternion.Identity;
        }

        Transform? bodyChild = body.Transform.GetChild(0);
        if (bodyChild != null)
        {
            bodyChild.LocalRotation = Quaternion.Identity;
        }
    }

    private void StartSomersault()
    {
        if (model == null)
        {
            return;
        }

        float t = (float)(Engine.WallClock.Now - hammerStartTime).TotalMilliseconds / 1000f * 1.2f;
        if (t <= 0.3f)
        {
            return;
        }

        GameObject modelObject = model.GameObject;
        float half = t * 0.35f;
        float z = modelObject.Transform.LocalEulerAngles.Z;
        Tween.LocalRotate(modelObject, new Vector3(0f, 0f, z + 180f), half)
            .SetOnComplete(() =>
            {
                float then = modelObject.Transform.LocalEulerAngles.Z;
                Tween.LocalRotate(modelObject, new Vector3(0f, 0f, then + 180f), half);
            });
    }

    /// <summary>True when the trigger overlaps (or sits inside) anything, not part of this climber, that its end collides with.</summary>
    private bool TouchesOthers(CircleCollider? trigger)
    {
        if (trigger == null)
        {
            return false;
        }

        _probe ??= new ClimberProbe(Engine, Transform);
        return _probe.Touches(trigger.WorldCenter, ClimberProbe.WorldRadius(trigger), trigger.GameObject.Layer);
    }

    internal Vector2 BodyLocalPoint(Vector3 local)
    {
        Vector3 p = body.Transform.TransformPoint(local);
        return new Vector2(p.X, p.Y);
    }

    private static float ZDegrees(Quaternion q) => MathUtil.ToEuler(q).Z;

    private static void SetEnabled(Collider? collider, bool enabled)
    {
        if (collider != null)
        {
            collider.Enabled = enabled;
        }
    }

    private void SetTrigger(string trigger)
    {
        Animator? animator = body.GetComponentInChildren<Animator>(includeInactive: true);
        animator?.SetTrigger(trigger);
    }

    /// <summary>Finds the rigid bodies, ends and solid circles of body and hammer; false while any is missing.</summary>
    private bool ResolveParts()
    {
        if (_parts.Complete)
        {
            return true;
        }

        if (body == null || hammer == null || !_parts.Resolve(body, hammer))
        {
            return false;
        }

        joint ??= body.GetComponent<DistanceJoint>();
        return true;
    }
}
