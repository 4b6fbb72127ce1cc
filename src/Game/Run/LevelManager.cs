using Frostpeak.Game.Climber;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Input;
using Frostpeak.Platform.Physics;
using Frostpeak.Platform.Interface;

namespace Frostpeak.Game.Run;

/// <summary>
/// The run controller, on the main camera's object. It turns the one control into climber calls:
/// a press in the lower part of the screen (or the space key) charges, holding keeps charging in the
/// physics step, a release strikes; escape quits while a run is in progress. It hears both ends'
/// contacts before the climber does, plays the strike and landing sounds of the piece's kind and
/// hands the landing over to the climber. The rest of a run (start screen, score, hazards, death
/// and second chance) joins this class with the run lifecycle.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Presses above this share of the screen height start no charge (the top 13 % holds the interface).</summary>
    public const float PressAreaShare = 0.87f;

    public Character character = null!;

    /// <summary>Input is taken only while a run is in progress; a run counts as started until the start screen exists.</summary>
    public bool gameStarted = true;

    /// <summary>Index of the selected character: the prefix of the per-character sound keys.</summary>
    public int currentChar;

    private Hammer? _bodyEnd;
    private Hammer? _hammerEnd;

    protected override void Awake()
    {
        GlobalManager.GetInstance(Engine);
        currentChar = Engine.Store.GetInt(PrefKeys.CurrentCharacter);
    }

    protected override void Start()
    {
        if (character == null)
        {
            Engine.Log.Error($"{this}: no climber; the run takes no input");
            return;
        }

        // subscribed before the climber subscribes its own hammer reaction, so this one runs first
        _bodyEnd = character.body?.GetComponent<Hammer>();
        _hammerEnd = character.hammer?.GetComponent<Hammer>();
        if (_bodyEnd != null)
        {
            _bodyEnd.HitGround += BodyHitsGround;
        }

        if (_hammerEnd != null)
        {
            _hammerEnd.HitGround += HammerHitsGround;
        }

        // a climber that started first has subscribed already: its reaction must still come second
        character.HearHammerLast();
    }

    protected override void Update()
    {
        if (!gameStarted || character == null)
        {
            return;
        }

        InputState input = Engine.Input;
        bool pressed = input.PointerDown || input.GetKeyDown(Key.Space);
        float screenHeight = Screen.Of(Engine).Height;
        if (input.PointerPosition.Y < PressAreaShare * screenHeight && pressed && character.state == State.Idle)
        {
            character.StartCharge();
        }

        bool released = input.PointerUp || input.GetKeyUp(Key.Space);
        if (released && character.state == State.Charge)
        {
            PlaySound(currentChar + "hammerHit");
            character.Hit();
            Engine.Store.SetInt(PrefKeys.Hits, Engine.Store.GetInt(PrefKeys.Hits) + 1);
            GameObject.SendMessage("ReportHits");
        }

        if (input.GetKeyDown(Key.Escape))
        {
            Engine.Quit();
        }
    }

    protected override void FixedUpdate()
    {
        if (!gameStarted || character == null)
        {
            return;
        }

        InputState input = Engine.Input;
        if ((input.PointerHeld || input.GetKey(Key.Space)) && character.state == State.Charge)
        {
            character.Charge();
        }
    }

    protected override void OnDestroy()
    {
        if (_bodyEnd != null)
        {
            _bodyEnd.HitGround -= BodyHitsGround;
        }

        if (_hammerEnd != null)
        {
            _hammerEnd.HitGround -= HammerHitsGround;
        }
    }

    /// <summary>The hammer's solid contact, while the climber is still in the state it struck in.</summary>
    private void HammerHitsGround(Collision collision)
    {
        TerrainPiece? piece = TerrainPiece.Of(collision.Collider);
        if (piece == null || character.state != State.Hit)
        {
            return;
        }

        if (piece.type is TerrainType.Stone or TerrainType.Volcano)
        {
            PlaySound(currentChar + "hitStone");
        }
        else if (piece.type is TerrainType.Ice or TerrainType.Spikes or TerrainType.Danger)
        {
            PlaySound(currentChar + "hitIce");
        }
    }

    /// <summary>Plays a sound key through the global manager's sound table.</summary>
    private void PlaySound(string key) => GlobalValues.Of(Engine).sfx.PlaySound(key);

    /// <summary>The body's solid contact: the landing sound by the piece's kind, then the climber's own landing.</summary>
    private void BodyHitsGround(Collision collision)
    {
        CircleCollider? solid = character.BodySolidCollider;
        if (solid == null || !solid.Enabled)
        {
            return;
        }

        TerrainPiece? piece = TerrainPiece.Of(collision.Collider);
        if (piece != null && character.state is State.Fly or State.CaveTransition)
        {
            if (piece.type is TerrainType.Ice or TerrainType.Danger or TerrainType.Avalanche)
            {
                PlaySound(currentChar + "bodyHitIce");
            }
            else if (piece.type is TerrainType.Stone or TerrainType.Volcano)
            {
                PlaySound(currentChar + "bodyHitStone");
            }
        }

        character.BodyHitsGround(collision);
    }
}
