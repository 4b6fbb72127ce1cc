using System.Globalization;
using System.Numerics;
using Frostpeak.Game.Shell;
using Frostpeak.Game.Terrain.Hazards;
using Frostpeak.Platform.Animation;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Tweens;

namespace Frostpeak.Game.Progression;

/// <summary>
/// The gift's little scene, drawn by its own camera on the layer "gift": the gift box that appears,
/// jumps at every hit and vanishes, and the gems it throws, each spinning out along a curve towards
/// the viewer and then flying into the counter in the top-right corner.
/// </summary>
public sealed class GiftScene : Component
{
    public const string GiftLayer = "gift";
    public const string GemTemplate = "Gem";
    public const int GemValue = 5;
    public const float ThrowSeconds = 0.5f;
    public const float FlySeconds = 1f;

    /// <summary>The camera that renders the gift scene.</summary>
    public Camera? cam;

    /// <summary>The scene's gem counter: a text and an animator with "shake".</summary>
    public GameObject? gemsText;

    /// <summary>The gift; its animator has "appear", "hit", "disappear" and "default".</summary>
    public GameObject? gift;

    /// <summary>The interface holding the counter, shown exactly while the gift scene is.</summary>
    public GameObject? counterRoot;

    /// <summary>Builds the picture of a gem when the "Gem" template is missing.</summary>
    public Func<Engine, GameObject>? fallbackGem;

    private bool _heardOnce;
    private bool _warnedNoGem;
    private int _shownGems;

    /// <summary>Gems in the air.</summary>
    public int GemsInFlight { get; private set; }

    /// <summary>The number the counter shows: it climbs by 5 as each gem lands.</summary>
    public int ShownGems => _shownGems;

    /// <summary>Starts the counter at <paramref name="gems"/>, the balance before the gift.</summary>
    public void BeginCount(int gems)
    {
        _shownGems = gems;
        WriteCounter();
    }

    public void HitGift()
    {
        gift?.GetComponent<Animator>()?.SetTrigger("hit");
        GameObject gem = MakeGem();
        // the whole picture goes to the gift's layer, however deep the gem keeps its meshes
        int layer = Engine.Layers.Define(GiftLayer);
        SetLayer(gem.Transform, layer);

        if (gem.GetComponent<Gem>() is Gem marker)
        {
            Engine.Destroy(marker);
        }

        gem.Transform.SetParent(Transform, keepWorld: false);
        gem.Transform.Position = gift?.Transform.Position ?? Transform.Position;

        var spin = new Vector3(Engine.Random.Range(-180, 180), Engine.Random.Range(-180, 180), Engine.Random.Range(-180, 180));
        Tween.Rotate(gem, spin, ThrowSeconds);
        Vector3 from = gem.Transform.LocalPosition;
        var landing = new Vector3(Engine.Random.Range(-1f, 1f), -1.5f, Engine.Random.Range(-5f, -3.4f));
        Vector3[] path = { new(0f, -25f, 0f), from, landing, new(0f, -25f, -4f) };
        GemsInFlight++;
        Tween.Path(gem, path, ThrowSeconds, local: true).SetOnComplete(() => FlyToCounter(gem));
    }

    protected override void OnDisable() => counterRoot?.SetActive(false);

    protected override void OnEnable()
    {
        counterRoot?.SetActive(true);
        gift?.GetComponent<Animator>()?.SetTrigger("appear");
        if (!_heardOnce)
        {
            _heardOnce = true;
            GlobalValues.Of(Engine).sfx.PlaySound("0hammerHit");
        }
    }

    private void FlyToCounter(GameObject gem)
    {
        GlobalValues.Of(Engine).sfx.PlaySound("gemCollected");
        Vector3 corner = cam != null ? cam.ViewportToWorldPoint(new Vector3(0.95f, 0.97f, 10f)) : gem.Transform.Position;
        Tween.Move(gem, corner, FlySeconds).SetEase(Ease.InQuad).SetOnComplete(() => Arrive(gem));
        Tween.Scale(gem, 0.2f, FlySeconds);
    }

    private void Arrive(GameObject gem)
    {
        Engine.Destroy(gem);
        GemsInFlight--;
        _shownGems += GemValue;
        WriteCounter();
        gemsText?.GetComponent<Animator>()?.SetTrigger("shake");
        GlobalValues.Of(Engine).sfx.PlaySound("gemDisappear");
    }

    private void WriteCounter()
    {
        if (gemsText?.GetComponentInChildren<Text>(includeInactive: true) is Text text)
        {
            text.Value = _shownGems.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i)!, layer);
        }
    }

    private GameObject MakeGem()
    {
        GameObject? gem = Engine.Templates.Instantiate(GemTemplate);
        if (gem != null)
        {
            return gem;
        }

        if (!_warnedNoGem)
        {
            _warnedNoGem = true;
            Engine.Log.Warning($"template {GemTemplate} is missing; the gift throws plain gems");
        }

        return fallbackGem?.Invoke(Engine) ?? new GameObject(Engine, GemTemplate);
    }
}
