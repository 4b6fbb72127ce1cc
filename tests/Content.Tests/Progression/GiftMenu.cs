/*
 * Sets up the gameplay menu with its gift for the gift tests and gives them short ways to reach
 * its parts. Load prepares the store, starts a headless host on a fixed clock, loads the menu lab
 * scene and takes one step. The properties then look the objects up in the engine on each read, so
 * they follow the current scene. The instance owns the host, and disposing it disposes the host.
 */
using Frostpeak.Content.Interface;
using Frostpeak.Content.Templates;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Progression;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Store;
using Frostpeak.Platform.Time;

namespace Frostpeak.Content.Tests.Progression;

/// <summary>The gameplay menu with its gift overlay over the menu lab's stand-in run, headless, on a hand-moved wall clock.</summary>
internal sealed class GiftMenu : IDisposable
{
    /// <summary>
    /// A fixed local time, so that tests can store gift times relative to it and know the exact
    /// wait that remains.
    /// </summary>
    public static readonly DateTime Start = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    private GiftMenu(HeadlessHost host, ManualWallClock clock)
    {
        Host = host;
        Clock = clock;
    }

    public HeadlessHost Host { get; }

    public ManualWallClock Clock { get; }

    public Engine Engine => Host.Engine;

    public IPersistentStore Store => Engine.Store;

    public GiftOverlay Overlay => Engine.FindFirst<GiftOverlay>()!;

    public GiftManager Manager => Engine.FindFirst<GiftManager>()!;

    public UIManager Ui => Engine.FindFirst<UIManager>()!;

    public GameObject GiftButton => Manager.buttonGift!;

    /// <summary>
    /// Inactive children are included, so the text can be read while the countdown is hidden.
    /// </summary>
    public string Countdown => GiftButton.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    /// <summary>
    /// The ads value is passed on as the ad network's mode: "fill" is the default, and "nofill" is
    /// used where no video should load.
    /// </summary>
    public static GiftMenu Load(Action<IPersistentStore>? preset = null, string ads = "fill")
    {
        var clock = new ManualWallClock(Start);
        HeadlessHost host = HeadlessHost.Start(store: new MemoryStore(), clock: clock, settings: new Dictionary<string, string> { [AdNetwork.ModeSetting] = ads });
        host.Engine.Store.SetInt(PrefKeys.AgreedGdpr, 1);
        host.Engine.Store.SetBool(PrefKeys.TutorialFinished, true);
        // The preset comes after the two defaults and can override them, but before the scene
        // loads, so the menu starts from the test's values.
        preset?.Invoke(host.Engine.Store);
        GlobalManagerTemplate.Register(host.Engine);
        MenuLab.Register(host.Engine);
        host.Engine.LoadSceneNow(MenuLab.SceneName);
        host.Step();
        return new GiftMenu(host, clock);
    }

    /// <summary>
    /// The click goes straight to the button's handler and involves no screen position, so it does
    /// not show whether something covers the button. A null button throws.
    /// </summary>
    public void Click(GameObject? button) => button!.GetComponent<Button>()!.OnPointerClick(new PointerEventData(default, default, button, button));

    /// <summary>
    /// Looks only among the gift panel's buttons, inactive ones included, and throws if none has
    /// the name.
    /// </summary>
    public GameObject Find(string name) => Ui.panelGift!.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == name).GameObject;

    public void Dispose() => Host.Dispose();
}
