using System.Numerics;
using Frostpeak.Content.Characters;
using Frostpeak.Content.Scenes;
using Frostpeak.Content.Templates;
using Frostpeak.Game.Progression;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Store;

namespace Frostpeak.Content.Tests.Scenes;

/// <summary>The character scene loaded headless with the real models, a store preset by the test and the simulated ads.</summary>
internal sealed class PickerScene : IDisposable
{
    private PickerScene(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IPersistentStore Store => Engine.Store;

    public CharacterPicker Picker => Engine.FindFirst<CharacterPicker>()!;

    public static PickerScene Load(Action<IPersistentStore>? preset = null, int seed = 1, string ads = "fill")
    {
        HeadlessHost host = HeadlessHost.Start(seed: seed, store: new MemoryStore(), settings: new Dictionary<string, string> { [AdNetwork.ModeSetting] = ads });
        preset?.Invoke(host.Engine.Store);
        GlobalManagerTemplate.Register(host.Engine);
        CharacterModels.RegisterAll(host.Engine);
        CharSelectorScene.Register(host.Engine);
        host.Engine.Scenes.Register("GamePlayScene", _ => { });
        host.Engine.LoadSceneNow(CharSelectorScene.SceneName);
        host.Step();
        return new PickerScene(host);
    }

    public bool Shown(GameObject? button) => button != null && button.ActiveSelf;

    public string FirstText(GameObject? button) => button!.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    /// <summary>Global index of the character nearest the camera on the active wheel.</summary>
    public int FrontIndex()
    {
        CharacterPicker p = Picker;
        GameObject wheel = p.wheels[p.activeWheel]!;
        GameObject front = Enumerable.Range(0, wheel.Transform.ChildCount)
            .Select(i => wheel.Transform.GetChild(i)!.GameObject)
            .MinBy(c => c.Transform.Position.Z)!;
        return p.IndexOf(front);
    }

    /// <summary>The "_Color" of every coloured renderer of character <paramref name="index"/>, against the colour it was built with.</summary>
    public IEnumerable<(Color Shown, Color Own)> Colours(int index)
    {
        GameObject character = Picker.characters[index];
        foreach (MeshRenderer r in character.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            yield return (r.Material.Color, r.SharedMaterial!.Color);
        }
    }

    public void Click(GameObject? button) => button!.GetComponent<Button>()!.OnPointerClick(new PointerEventData(Vector2.Zero, Vector2.Zero, button, button));

    /// <summary>A drag by <paramref name="dxPerFrame"/> pixels on each of <paramref name="frames"/> frames, then a release.</summary>
    public void Drag(float dxPerFrame, int frames)
    {
        // across the middle of the view, clear of every button
        Screen screen = Screen.Of(Engine);
        var at = new Vector2(screen.Width * 0.3f, screen.Height * 0.62f);
        Host.Input.Press(at);
        Host.Step();
        for (int i = 0; i < frames; i++)
        {
            at.X += dxPerFrame;
            Host.Input.Press(at);
            Host.Step();
        }

        Host.Input.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
