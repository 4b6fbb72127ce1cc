/*
 * Keeps one turn angle and one selected object per wheel, and a flat characters list whose
 * positions are the global indices. Awake sizes the per-wheel arrays, and Start builds the rings
 * and turns the stored character to the front. Update then turns the active wheel by its speed,
 * lets DetectFront pick the nearest character and Snap steer the speed towards a slot.
 * SelectCharacter hands a new selection to EvaluateButtons, which decides the offers from
 * availability, wheel and isRoulette. Gems, unlocks and video counts live in the persistent store,
 * which the purchase, roulette and video paths update before they refresh the buttons.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Ads;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Routines;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Progression;

/// <summary>
/// The controller of the character scene. The characters stand in rings on two turning wheels; a
/// drag spins the active wheel with inertia and it settles on a slot, the character in front is the
/// selected one, and the buttons offer what fits it: choose, unlock for gems, unlock by videos, or a
/// random unlock (the roulette). Locked characters are darkened and revealed when unlocked.
/// Choosing stores "currentCharacter"; the next run climbs with that model.
/// </summary>
public sealed class CharacterPicker : Component
{
    /// <summary>Characters per wheel; global indices run through the wheels in order.</summary>
    public static readonly int[] totalChars = { 12, 7 };

    public const string ModelPrefix = "CharModel";
    /// <summary>
    /// Multiplier for a locked character's colour: a channel of 0.5 shows as 0.1.
    /// </summary>
    public const float DarkenFactor = 0.2f;
    public const float RevealSeconds = 1.2f;
    /// <summary>
    /// RVCharVideoWatched and EvaluateButtons write "/3" out as text, so a change here has to be
    /// made there too.
    /// </summary>
    public const int VideosToUnlock = 3;

    // the ring is walked from −π/2 while below this angle, which gives exactly N characters
    private const float RingEndRadians = 4.692389f;

    public AdsManagerSimple? adsManager;
    public GameObject? buttonChoose;
    public GameObject? buttonBack;
    public GameObject? buttonUnlockChar;
    public GameObject? buttonRVChar;
    public GameObject? buttonRoulette;
    public GameObject? buttonRewardedAd;
    public Button? buttonNext;
    public Button? buttonPrev;
    public GameObject? progressBar;
    public Text? wheelTitle;
    public Text? coinText;
    public string[] wheelsTitles = { "Wheel 1", "Wheel 2" };
    /// <summary>
    /// True while the Roulette routine runs. It blocks dragging, wheel changes, gem purchases and a
    /// second spin, and makes EvaluateButtons hide the choose and unlock offers.
    /// </summary>
    public bool isRoulette;
    /// <summary>
    /// Share of wheelSpeed kept each frame. Start sets it to 0.9, so a speed of 2 becomes 1.8, then
    /// 1.62.
    /// </summary>
    public float dragCoef;
    public int activeWheel;
    public GameObject?[] wheels = Array.Empty<GameObject?>();
    /// <summary>
    /// One entry per wheel, so a wheel keeps its selection while the other is active. BuildWheels
    /// puts the first child in as a starting value.
    /// </summary>
    public GameObject?[] selectedCharacter = Array.Empty<GameObject?>();
    public Vector2 prevMousePos;
    /// <summary>
    /// Degrees taken off the active wheel's angle each frame, so a positive speed lowers the angle.
    /// </summary>
    public float wheelSpeed;
    public float scaleUnselected = 1f;
    public float scaleSelected = 1.3f;
    public float distBetweenWheels = 4.1f;
    /// <summary>
    /// Global indices left out of the roulette whatever the settings; with ConfigRVUsers on they
    /// are offered for videos instead of gems.
    /// </summary>
    public int[] RVChars = { 4, 6, 8 };
    /// <summary>
    /// Filled in global order, so position i is character i. Reordering or removing an entry would
    /// shift the meaning of stored choices and unlocks.
    /// </summary>
    public List<GameObject> characters = new();

    /// <summary>
    /// Colours as they were before Darken, keyed by renderer; Reveal fades back to them.
    /// </summary>
    private readonly Dictionary<MeshRenderer, Color> _ownColors = new();
    /// <summary>
    /// Degrees per wheel, not wrapped to one turn, so they may pass 360 or fall below 0. Changes go
    /// through SetAngle so that the wheel object follows.
    /// </summary>
    private float[] _angles = Array.Empty<float>();
    private readonly ShowOptions _showOptions = new() { ResultCallback = _ => { } };
    private int _videoCharacter = -1;
    private bool _videoAvailable;

    /// <summary>The index of the character the last unlock video was asked for, or −1.</summary>
    public int VideoCharacter => _videoCharacter;

    /// <summary>The active wheel's turn about its up axis, in degrees.</summary>
    public float WheelAngle => activeWheel < _angles.Length ? _angles[activeWheel] : 0f;

    /// <summary>Global index of the active wheel's selected character, or −1 before the first frame.</summary>
    public int SelectedIndex => IndexOf(activeWheel < selectedCharacter.Length ? selectedCharacter[activeWheel] : null);

    public static bool IsCharacterAvailable(IPersistentStore store, int index) => CharacterAvailability.IsAvailable(store, index);

    public static int AvailableCharsNumber(IPersistentStore store, bool all) => CharacterAvailability.Count(store, all);

    public static int TotalCharsAmount() => totalChars.Sum();

    /// <summary>The first global index of wheel <paramref name="wheel"/>.</summary>
    public static int FirstIndexOf(int wheel) => totalChars.Take(wheel).Sum();

    /// <summary>
    /// Stores the character the player climbs with next, clamped to 0–18: a value outside that is
    /// logged and read as the nearest character.
    /// </summary>
    public static int StoredCharacter(Engine engine)
    {
        int stored = engine.Store.GetInt(PrefKeys.CurrentCharacter);
        // 25 gives 18 and −3 gives 0. The store is only read here, so a value out of range stays
        // in it and is logged again on the next call.
        int clamped = Math.Clamp(stored, 0, TotalCharsAmount() - 1);
        if (clamped != stored)
        {
            engine.Log.Warning($"stored {PrefKeys.CurrentCharacter} {stored} is outside 0–{TotalCharsAmount() - 1}; using {clamped}");
        }

        return clamped;
    }

    /// <summary>
    /// Shrinks and halts the previous selection, enlarges and animates the new one, then evaluates
    /// the buttons again. Passing the current selection is allowed and makes no click;
    /// MoveToActiveWheel relies on that to refresh the buttons.
    /// </summary>
    public void SelectCharacter(GameObject go)
    {
        GameObject? previous = selectedCharacter[activeWheel];
        if (previous != null && previous != go)
        {
            // Ends a growth still under way, which would otherwise compete with the shrink for the
            // same scale.
            Tween.Cancel(previous);
            Tween.Scale(previous, scaleUnselected, 0.3f).SetEase(Ease.InOutCubic);
            GlobalValues.Of(Engine).sfx.PlaySound("click");
            if (previous.GetComponent<Animator>() is Animator before)
            {
                before.Speed = 0f;
            }
        }

        selectedCharacter[activeWheel] = go;
        if (go.GetComponent<Animator>() is Animator animator)
        {
            // BuildWheels leaves the animators disabled and at speed 0, so both have to be set
            // before the model moves.
            animator.Enabled = true;
            animator.Speed = 1f;
        }

        Tween.Cancel(go);
        Tween.Scale(go, scaleSelected, 0.4f).SetEase(Ease.InOutCubic);
        EvaluateButtons(IndexOf(go));
    }

    public void OnNext()
    {
        // There is no wheel beyond the last, and a roulette must finish on the wheel it started
        // with.
        if (activeWheel + 1 >= wheels.Length || isRoulette)
        {
            return;
        }

        SetInteractable(buttonPrev, true);
        // This fits two wheels, where one step forward reaches the end. With a third wheel, both
        // this method and OnPrev would have to look at activeWheel.
        SetInteractable(buttonNext, false);
        // Changed before the call below, which reads it for the camera, the selection and the
        // title.
        activeWheel++;
        MoveToActiveWheel();
    }

    public void OnPrev()
    {
        if (activeWheel == 0 || isRoulette)
        {
            return;
        }

        activeWheel--;
        SetInteractable(buttonPrev, false);
        SetInteractable(buttonNext, true);
        MoveToActiveWheel();
    }

    /// <summary>
    /// Unlocks the selected character for gems and makes it the current one as well. Too few gems,
    /// no selection or a running roulette leave everything as it is. At a cost of 400, 450 gems
    /// leave 50.
    /// </summary>
    public void BuyForGems()
    {
        IPersistentStore store = Engine.Store;
        int index = SelectedIndex;
        int gems = store.GetInt(PrefKeys.Gems);
        if (gems < GlobalManager.characterCost || index < 0 || isRoulette)
        {
            return;
        }

        store.SetInt(PrefKeys.Gems, gems - GlobalManager.characterCost);
        CharacterAvailability.MakeAvailable(store, index);
        Reveal(selectedCharacter[activeWheel]!);
        SetVisible(buttonChoose, true);
        SetVisible(buttonUnlockChar, false);
        // Reads the gems back from the store, so it has to follow the payment.
        RefreshGems();
        store.SetInt(PrefKeys.CurrentCharacter, index);
        Engine.Log.Info($"character {index} unlocked for {GlobalManager.characterCost} gems");
    }

    /// <summary>
    /// Checks that a spin can succeed and hands the candidates to Roulette, which takes the gems
    /// itself. When both conditions fail, the log gives the empty list as the reason.
    /// </summary>
    public void UnlockRandomChar()
    {
        if (isRoulette)
        {
            return;
        }

        // both checked before anything is taken: a spin that cannot unlock costs nothing
        List<int> candidates = RouletteCandidates();
        int gems = Engine.Store.GetInt(PrefKeys.Gems);
        if (gems < GlobalManager.randomCharacterCost || candidates.Count == 0)
        {
            Engine.Log.Info(candidates.Count == 0
                ? "roulette refused: every character it can give is unlocked"
                : $"roulette refused: {gems} gems, {GlobalManager.randomCharacterCost} needed");
            return;
        }

        StartRoutine(Roulette(candidates));
    }

    public void OnChooseChar()
    {
        int index = SelectedIndex;
        if (index < 0 || !IsCharacterAvailable(Engine.Store, index))
        {
            return;
        }

        Engine.Store.SetInt(PrefKeys.CurrentCharacter, index);
        Engine.Log.Info($"character {index} chosen");
        Engine.Messages.Send(GameObject, "OnBack");
    }

    public void OnRewardedAd()
    {
        SetVisible(buttonRewardedAd, false);
        // The kind has to be in the store before the video starts, because the payment goes by it.
        Engine.Store.SetString(PrefKeys.AdReward, "gems");
        ShowSecondNetworkVideo();
    }

    public void OnRewardedToUnlockChar()
    {
        // RVCharVideoWatched shows the button again if more videos are needed and the same
        // character is still selected.
        SetVisible(buttonRVChar, false);
        Engine.Store.SetString(PrefKeys.AdReward, "RVChars");

        // the reward arrives after the video; it counts for the character asked for, not whatever is in front by then
        _videoCharacter = SelectedIndex;
        ShowSecondNetworkVideo();
    }

    /// <summary>
    /// Counts one paid video for the character it was asked for, or for the selected one when none
    /// is remembered. The count is stored under a key per character, so progress on one does not
    /// help another.
    /// </summary>
    public void RVCharVideoWatched()
    {
        int index = _videoCharacter >= 0 ? _videoCharacter : SelectedIndex;
        if (index < 0 || index >= characters.Count)
        {
            Engine.Log.Warning("an unlock video was paid with no character to count it for");
            return;
        }

        IPersistentStore store = Engine.Store;
        string key = PrefKeys.RVCharVideosWatchedFor(index);
        int watched = store.GetInt(key) + 1;
        store.SetInt(key, watched);
        Engine.Log.Info($"unlock video {watched}/{VideosToUnlock} for character {index}");
        // Stored counts of 0, 1 and 2 become 1, 2 and 3. At 3 the character unlocks and the
        // remembered index is cleared, so a later video is not credited to it by default.
        if (watched >= VideosToUnlock)
        {
            _videoCharacter = -1;
            CharacterAvailability.MakeAvailable(store, index);
            Reveal(characters[index]);
            return;
        }

        // Another character may be in front by now, and the button's text belongs to the selected
        // one.
        if (SelectedIndex == index)
        {
            SetVisible(buttonRVChar, true);
            SetFirstText(buttonRVChar, watched.ToString(CultureInfo.InvariantCulture) + "/3");
        }

        // Readiness is asked anew after a video; false dims both video buttons and makes Update
        // look again each frame.
        OnRVAvailable(SecondNetwork.IsReady(PlacementNetwork.RewardedPlacement));
    }

    /// <summary>
    /// Brings the gem label and the two gem buttons in line with the store. It sets their
    /// brightness and whether they respond, and leaves their visibility as it is.
    /// </summary>
    public void RefreshGems()
    {
        int gems = Engine.Store.GetInt(PrefKeys.Gems);
        // With a CountingText beside the label the number counts to the new value; otherwise it is
        // written at once.
        if (coinText?.GetComponent<CountingText>() is { } counter)
        {
            counter.CountTo(gems);
        }
        else if (coinText != null)
        {
            coinText.Value = gems.ToString(CultureInfo.InvariantCulture);
        }

        bool roulette = gems >= GlobalManager.randomCharacterCost;
        SetAlpha(buttonRoulette, roulette ? 1f : 0.5f);
        SetInteractable(buttonRoulette?.GetComponent<Button>(), roulette);
        bool unlock = gems >= GlobalManager.characterCost;
        SetAlpha(buttonUnlockChar, unlock ? 1f : 0.5f);
        SetInteractable(buttonUnlockChar?.GetComponent<Button>(), unlock);
    }

    /// <summary>
    /// Both video buttons share one readiness, remembered in _videoAvailable so that Update polls
    /// the network only while it is false.
    /// </summary>
    public void OnRVAvailable(bool avail)
    {
        _videoAvailable = avail;
        foreach (GameObject? button in new[] { buttonRVChar, buttonRewardedAd })
        {
            SetInteractable(button?.GetComponent<Button>(), avail);
            SetAlpha(button, avail ? 1f : 0.5f);
        }
    }

    /// <summary>
    /// Plays the first AudioSource on this object and ButtonReleased the second, so the order of
    /// the sources matters.
    /// </summary>
    public void ButtonPressed(PointerEventData? data = null) => PlaySource(0);

    public void ButtonReleased(PointerEventData? data = null) => PlaySource(1);

    /// <summary>The roulette's picture dims and stops below 10 gems.</summary>
    public void SetRouletteAvailable()
    {
        Transform? first = buttonRoulette?.Transform.GetChild(0);
        if (first == null)
        {
            return;
        }

        // This 10 is a literal of its own, while RefreshGems compares with
        // GlobalManager.randomCharacterCost; changing one leaves the other as it is.
        bool rich = Engine.Store.GetInt(PrefKeys.Gems) >= 10;
        if (first.GameObject.GetComponent<Image>() is Image image)
        {
            image.Color = rich ? Color.White : Color.White.WithAlpha(0.4f);
        }

        if (first.GameObject.GetComponent<Animator>() is Animator animator)
        {
            animator.Speed = rich ? 1f : 0f;
        }
    }

    private PlacementNetwork SecondNetwork => AdNetwork.Of(Engine).SecondNetwork;

    // the picker's videos come from the second network; the dispatcher pays them by the stored kind
    private void ShowSecondNetworkVideo()
    {
        if (SecondNetwork.IsReady(PlacementNetwork.RewardedPlacement))
        {
            SecondNetwork.Show(PlacementNetwork.RewardedPlacement, _showOptions);
        }
        else
        {
            Engine.Log.Info("character scene: no video ready on the second network; nothing shown");
        }
    }

    /// <summary>Global index of a character object of this picker, or −1.</summary>
    public int IndexOf(GameObject? character) => character == null ? -1 : characters.IndexOf(character);

    protected override void Awake()
    {
        GlobalManager.GetInstance(Engine);
        wheels = new GameObject?[totalChars.Length];
        selectedCharacter = new GameObject?[totalChars.Length];
        _angles = new float[totalChars.Length];
        if (coinText != null)
        {
            coinText.Value = Engine.Store.GetInt(PrefKeys.Gems).ToString(CultureInfo.InvariantCulture);
        }

        // CharacterButton lights up while this flag is set; opening the character scene answers
        // that call.
        Engine.Store.SetBool(PrefKeys.AnimateCharButton, false);
    }

    protected override void OnEnable()
    {
        // Once the characters are built, switching the object off and on keeps the wheel's speed
        // and the buttons as they were.
        if (characters.Count > 0)
        {
            return;
        }

        isRoulette = false;
        wheelSpeed = 0f;
        SetVisible(buttonBack, true);
        SetVisible(buttonRoulette, RouletteShown());
        RefreshGems();
    }

    protected override void Start()
    {
        GlobalValues.Of(Engine).characterPicker = this;
        if (adsManager?.IsRewardedLoaded == true)
        {
            OnRVAvailable(true);
        }

        BuildWheels();

        // Needs the wheels built first, as the index is looked up in characters. Index 14 belongs
        // to wheel 1, which starts at 12.
        int c = StoredCharacter(Engine);
        activeWheel = c >= FirstIndexOf(1) ? 1 : 0;
        if (activeWheel == 0)
        {
            SetInteractable(buttonPrev, false);
        }

        if (activeWheel == wheels.Length - 1)
        {
            SetInteractable(buttonNext, false);
        }

        if (c < characters.Count)
        {
            SelectCharacter(characters[c]);
        }

        PlaceCamera(activeWheel, animate: false);
        ShowTitle();
        // Turns one slot per character: index 3 needs 3 × 360 / 12 = 90 degrees, index 14 on the
        // second wheel 2 × 360 / 7 ≈ 102.9. Without it DetectFront would replace the selection
        // with whichever character stands in front.
        SetAngle(activeWheel, (c - FirstIndexOf(activeWheel)) * 360f / totalChars[activeWheel]);
        dragCoef = 0.9f;
        SetFirstText(buttonRewardedAd, "+" + GlobalValues.Of(Engine).gemsReward.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Each frame takes the drag, turns the wheel, slows it, selects the front character and then
    /// adjusts the speed for the next frame. Snap comes last because it works from the new angle
    /// and the slowed speed.
    /// </summary>
    protected override void Update()
    {
        if (characters.Count == 0 || wheels[activeWheel] == null)
        {
            return;
        }

        Platform.Input.InputState input = Engine.Input;
        int n = totalChars[activeWheel];
        if (!isRoulette)
        {
            // The press only records the position, so the first held frame measures from there and
            // the wheel does not jump.
            if (input.PointerDown)
            {
                prevMousePos = input.PointerPosition;
            }
            else if (input.PointerHeld)
            {
                // Ten units of drag give 1 degree per frame on the wheel of 12 and about 1.71 on
                // the wheel of 7, in proportion to its wider slots. Holding still gives 0 and
                // stops the wheel; after release the last speed runs on.
                wheelSpeed = (input.PointerPosition.X - prevMousePos.X) * 0.1f * 12f / n;
                prevMousePos = input.PointerPosition;
            }
        }

        // a video that loads after the first frame brightens the video buttons as soon as it is in
        if (!_videoAvailable && SecondNetwork.IsReady(PlacementNetwork.RewardedPlacement))
        {
            OnRVAvailable(true);
        }

        SetAngle(activeWheel, _angles[activeWheel] - wheelSpeed);
        wheelSpeed *= dragCoef;
        DetectFront();
        Snap(input.PointerHeld, n);
    }

    protected override void OnDestroy()
    {
        GlobalValues values = GlobalValues.Of(Engine);
        // Another picker may have registered itself since, and its entry must stay.
        if (values.characterPicker == this)
        {
            values.characterPicker = null;
        }
    }

    /// <summary>
    /// Creates the wheels and, in global order, their characters. Each ring starts at −π/2, its
    /// point of lowest Z, so a wheel's first character is in front at angle 0 and the others follow
    /// 360 / N degrees apart.
    /// </summary>
    private void BuildWheels()
    {
        for (int j = 0; j < totalChars.Length; j++)
        {
            var wheel = new GameObject(Engine, "Wheel" + j.ToString(CultureInfo.InvariantCulture));
            int first = FirstIndexOf(j);
            float radius = j == 0 ? 2f : 1f;
            int k = 0;
            for (float theta = -MathF.PI / 2f; theta < RingEndRadians && k < totalChars[j]; theta += MathF.Tau / totalChars[j], k++)
            {
                int index = first + k;
                GameObject character = Engine.Templates.Instantiate(ModelPrefix + index.ToString(CultureInfo.InvariantCulture))
                    ?? MissingModel(index);
                foreach (AudioSource source in character.GetComponentsInChildren<AudioSource>(includeInactive: true))
                {
                    Engine.Destroy(source);
                }

                if (character.GetComponent<Animator>() is Animator animator)
                {
                    animator.Enabled = false;
                    animator.Speed = 0f;
                }

                characters.Add(character);
                character.Transform.Position = new Vector3(radius * MathF.Cos(theta), 0f, radius * MathF.Sin(theta));
                character.Transform.SetParent(wheel.Transform, keepWorld: true);
                character.Transform.LocalScale = new Vector3(scaleUnselected);
                character.Transform.LocalRotation = MathUtil.Euler(0f, -theta * MathUtil.Rad2Deg, 0f);
                if (!IsCharacterAvailable(Engine.Store, index))
                {
                    Darken(character);
                }

                if (character.GetComponent<Climber.CharacterModel>() is Climber.CharacterModel model)
                {
                    model.axe?.SetActive(false);
                    model.handle?.SetActive(false);
                }
            }

            wheel.Transform.SetParent(Transform, keepWorld: true);
            // Moved only now, with the finished ring attached, because the characters were placed
            // in world coordinates around the origin. With the default distance wheel 0 sits at
            // the picker and wheel 1 stands 4.1 to its right.
            wheel.Transform.Position = Transform.Position + Transform.Right * distBetweenWheels * j;
            wheels[j] = wheel;
            selectedCharacter[j] = wheel.Transform.ChildCount > 0 ? wheel.Transform.GetChild(0)!.GameObject : null;
        }
    }

    private GameObject MissingModel(int index)
    {
        Engine.Log.Error($"character model {ModelPrefix}{index} is missing; its slot stays empty");
        return new GameObject(Engine, ModelPrefix + index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Takes the gems, turns to a random candidate, unlocks and selects it, then gives the controls
    /// back. Expects a list that is not empty, with indices of the active wheel, and enough gems;
    /// UnlockRandomChar checks this.
    /// </summary>
    private IEnumerator Roulette(List<int> candidates)
    {
        isRoulette = true;
        // With the speed at 0 and input ignored, Snap leaves the wheel alone and only the tween
        // turns it.
        wheelSpeed = 0f;
        // Remembered because one of the two is off at either end of the row and must be off again
        // afterwards.
        bool nextWas = buttonNext?.Interactable ?? false;
        bool prevWas = buttonPrev?.Interactable ?? false;
        SetInteractable(buttonNext, false);
        SetInteractable(buttonPrev, false);

        IPersistentStore store = Engine.Store;
        store.SetInt(PrefKeys.Gems, store.GetInt(PrefKeys.Gems) - GlobalManager.randomCharacterCost);
        RefreshGems();
        SetVisible(buttonUnlockChar, false);
        SetVisible(buttonChoose, false);
        // Comes after RefreshGems, which would brighten the button and switch it on if the
        // remaining gems pay for another spin.
        SetAlpha(buttonRoulette, 0.4f);
        SetInteractable(buttonRoulette?.GetComponent<Button>(), false);

        int pick = candidates[Engine.Random.Range(0, candidates.Count)];
        int wheel = activeWheel;
        float step = 360f / totalChars[wheel];
        float target = Nearest(_angles[wheel], (pick - FirstIndexOf(wheel)) * step);
        Tween.Value(wheels[wheel]!, () => _angles[wheel], a => SetAngle(wheel, a), target, 0.3f).SetEase(Ease.InOutQuad);
        Engine.Log.Info($"roulette spins to character {pick}");
        // The turn takes 0.3 s; the rest of the second is a pause before the unlock.
        yield return new WaitForSeconds(1f);

        // the pick, not whatever the wheel happens to hold: it is what the gems paid for
        CharacterAvailability.MakeAvailable(store, pick);
        Reveal(characters[pick]);
        store.SetInt(PrefKeys.CurrentCharacter, pick);
        // DetectFront may already have selected the pick during the turn, and then nothing is left
        // to do here.
        if (selectedCharacter[wheel] != characters[pick])
        {
            SelectCharacter(characters[pick]);
        }

        // Has to follow SelectCharacter, whose call to EvaluateButtons hides this button while
        // isRoulette is true.
        SetVisible(buttonChoose, true);
        // Longer than the 1.2 s reveal, so the colours are back before the controls are.
        yield return new WaitForSeconds(2f);

        // Cleared before EvaluateButtons runs, which would otherwise hide the choose button again.
        isRoulette = false;
        SetInteractable(buttonNext, nextWas);
        SetInteractable(buttonPrev, prevWas);
        RefreshGems();
        EvaluateButtons(SelectedIndex);
    }

    /// <summary>The target angle written the way nearest to <paramref name="from"/>, so the spin takes the short way round.</summary>
    private static float Nearest(float from, float target)
    {
        // Brings the difference into −180 up to, but not including, 180. From 350 to 0 it is −350,
        // then 190, then 10, so the wheel goes on to 360 instead of turning back 350 degrees.
        float delta = ((target - from) % 360f + 540f) % 360f - 180f;
        return from + delta;
    }

    /// <summary>
    /// Locked characters of the first wheel without RVChars; the second wheel gives an empty list.
    /// A fresh install leaves 1, 2, 3, 5, 7, 9, 10 and 11.
    /// </summary>
    private List<int> RouletteCandidates()
    {
        var candidates = new List<int>();
        if (activeWheel != 0)
        {
            return candidates;
        }

        int first = FirstIndexOf(activeWheel);
        for (int i = first; i < first + totalChars[activeWheel]; i++)
        {
            if (!IsCharacterAvailable(Engine.Store, i) && !RVChars.Contains(i))
            {
                candidates.Add(i);
            }
        }

        return candidates;
    }

    private bool RouletteShown()
    {
        if (activeWheel != 0)
        {
            return false;
        }

        // With ConfigRVUsers on the limit is 12 − 3 = 9, otherwise 12. In the second case nine
        // unlocked characters still pass the count, and the candidate test hides the button if
        // only RVChars are left.
        int limit = totalChars[0] - (Engine.Store.GetBool(PrefKeys.ConfigRVUsers) ? RVChars.Length : 0);

        // a wheel with nothing left to win shows no roulette rather than one that does nothing
        return AvailableCharsNumber(Engine.Store, all: false) < limit && RouletteCandidates().Count > 0;
    }

    /// <summary>
    /// Shows the offer that fits: choose for an available character, videos for a locked one in
    /// RVChars with ConfigRVUsers on, gems for other locked ones. The two unlock offers need the
    /// first wheel, and a roulette hides all three.
    /// </summary>
    private void EvaluateButtons(int index)
    {
        bool available = IsCharacterAvailable(Engine.Store, index);
        bool rv = Engine.Store.GetBool(PrefKeys.ConfigRVUsers) && RVChars.Contains(index);
        bool firstWheel = activeWheel == 0;
        SetVisible(buttonUnlockChar, !available && !isRoulette && firstWheel && !rv);
        bool video = !available && !isRoulette && firstWheel && rv;
        SetVisible(buttonRVChar, video);
        if (video)
        {
            SetFirstText(buttonRVChar, Engine.Store.GetInt(PrefKeys.RVCharVideosWatchedFor(index)).ToString(CultureInfo.InvariantCulture) + "/3");
        }

        SetVisible(buttonChoose, available && !isRoulette);
        // During a spin the button stays up on the first wheel, dimmed by Roulette.
        SetVisible(buttonRoulette, !isRoulette ? RouletteShown() : firstWheel);
        SetVisible(progressBar, false);
    }

    /// <summary>
    /// Takes the child with the lowest world Z as the front and selects it if it has passed the
    /// current selection.
    /// </summary>
    private void DetectFront()
    {
        GameObject? wheel = wheels[activeWheel];
        if (wheel == null)
        {
            return;
        }

        GameObject? front = null;
        float frontZ = float.PositiveInfinity;
        for (int i = 0; i < wheel.Transform.ChildCount; i++)
        {
            Transform child = wheel.Transform.GetChild(i)!;
            Vector3 p = child.Position;
            child.Position = new Vector3(p.X, 0f, p.Z);
            if (p.Z < frontZ)
            {
                frontZ = p.Z;
                front = child.GameObject;
            }
        }

        if (front == null)
        {
            return;
        }

        GameObject? selected = selectedCharacter[activeWheel];
        if (selected == null)
        {
            selectedCharacter[activeWheel] = front;
            return;
        }

        // Strictly lower, because a selected character that is itself in front compares equal;
        // otherwise its selection would restart each frame.
        if (frontZ < selected.Transform.Position.Z)
        {
            SelectCharacter(front);
        }
    }

    /// <summary>
    /// Steers the wheel to rest on a multiple of the slot width l. Only wheelSpeed changes here;
    /// Update turns the wheel by it in the next frame.
    /// </summary>
    private void Snap(bool held, int n)
    {
        float l = 360f / n;
        float angle = _angles[activeWheel];
        // Distance past the slot below, from 0 up to l, for negative angles too: with l = 30, −10
        // becomes −10, then 20, then 20.
        float m = ((angle % l) + l) % l;
        if (wheelSpeed != 0f && MathF.Abs(wheelSpeed) < 0.5f && !held)
        {
            float d = isRoulette ? 70f : 15f;
            // Keeps the direction of travel: a positive speed heads for the slot below, a negative
            // one for the slot above. With l = 30 and m = 6, a speed of 0.3 becomes 6 / 15 = 0.4,
            // and −0.3 becomes −24 / 15 = −1.6.
            wheelSpeed = wheelSpeed > 0f ? m / d : (m - l) / d;
        }
        else if (!isRoulette && wheelSpeed == 0f && !held && m > 0.5f && l - m > 0.5f)
        {
            // A wheel standing between slots goes to the nearer one: with l = 30, m = 20 gives −10
            // / 15 ≈ −0.67, which raises the angle towards 30. Within half a degree of a slot it
            // counts as settled.
            wheelSpeed = m >= l - m ? (m - l) / 15f : m / 15f;
        }

        if (isRoulette && MathF.Abs(wheelSpeed) < 0.02f)
        {
            wheelSpeed = 0f;
        }
    }

    /// <summary>
    /// Records the angle and turns the object together, since Snap works from the number and
    /// DetectFront from the positions.
    /// </summary>
    private void SetAngle(int wheel, float degrees)
    {
        _angles[wheel] = degrees;
        if (wheels[wheel] is GameObject w)
        {
            w.Transform.LocalRotation = MathUtil.Euler(0f, degrees, 0f);
        }
    }

    private void MoveToActiveWheel()
    {
        PlaceCamera(activeWheel, animate: true);
        if (selectedCharacter[activeWheel] is GameObject selected)
        {
            SelectCharacter(selected);
        }

        ShowTitle();
    }

    /// <summary>
    /// Lines the camera up with a wheel by X alone, so height and depth stay. Without a main camera
    /// or a built wheel nothing moves.
    /// </summary>
    private void PlaceCamera(int wheel, bool animate)
    {
        Camera? camera = Camera.Main(Engine);
        if (camera == null || wheels[wheel] == null)
        {
            return;
        }

        float x = wheels[wheel]!.Transform.Position.X;
        if (animate)
        {
            Tween.MoveX(camera.GameObject, x, 0.5f).SetEase(Ease.InOutQuad);
        }
        else
        {
            Vector3 p = camera.Transform.Position;
            camera.Transform.Position = new Vector3(x, p.Y, p.Z);
        }
    }

    private void ShowTitle()
    {
        if (wheelTitle != null && activeWheel < wheelsTitles.Length)
        {
            wheelTitle.Value = wheelsTitles[activeWheel];
        }
    }

    /// <summary>Every coloured renderer of a locked character at a fifth of its own colour; the colour is remembered for the reveal.</summary>
    private void Darken(GameObject character)
    {
        foreach (MeshRenderer renderer in character.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.SharedMaterial?.HasColor(Material.ColorProperty) != true)
            {
                continue;
            }

            Material material = renderer.Material;
            // TryAdd keeps the first colour, so darkening a renderer twice would not record the
            // dark colour as its own.
            _ownColors.TryAdd(renderer, material.Color);
            material.Color = material.Color * DarkenFactor;
        }
    }

    /// <summary>
    /// Brings a character back to its own colours over 1.2 s. The colour is the one it was built with,
    /// not five times what it shows now, so a reveal of a character that is not dark changes nothing.
    /// </summary>
    private void Reveal(GameObject character)
    {
        foreach (MeshRenderer renderer in character.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.SharedMaterial?.HasColor(Material.ColorProperty) != true)
            {
                continue;
            }

            Material material = renderer.Material;
            Color own = _ownColors.TryGetValue(renderer, out Color remembered) ? remembered : material.Color;
            Tween.Value(renderer.GameObject, () => material.Color, c => material.Color = c, own, RevealSeconds);
        }

        GlobalValues.Of(Engine).sfx.PlaySound("revealCharacter");
    }

    /// <summary>
    /// Counts through this object's own AudioSources; a position past the last one plays nothing.
    /// </summary>
    private void PlaySource(int which)
    {
        List<AudioSource> sources = GameObject.GetComponents<AudioSource>().ToList();
        if (which < sources.Count)
        {
            sources[which].Play();
        }
    }

    /// <summary>
    /// Null is accepted here and in the helpers below, so a scene may leave buttons unassigned.
    /// </summary>
    private static void SetVisible(GameObject? go, bool visible) => go?.SetActive(visible);

    private static void SetInteractable(Selectable? selectable, bool interactable)
    {
        if (selectable != null)
        {
            selectable.Interactable = interactable;
        }
    }

    /// <summary>Every image and text under the object takes the alpha, keeping its colour.</summary>
    private static void SetAlpha(GameObject? go, float alpha)
    {
        if (go == null)
        {
            return;
        }

        foreach (Graphic graphic in go.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
    }

    /// <summary>
    /// Writes to the first Text found under the object, hidden ones included, so a label can be set
    /// before its button is shown.
    /// </summary>
    private static void SetFirstText(GameObject? go, string value)
    {
        if (go?.GetComponentInChildren<Text>(includeInactive: true) is Text text)
        {
            text.Value = value;
        }
    }
}
