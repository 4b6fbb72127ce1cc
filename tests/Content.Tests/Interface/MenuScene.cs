using Frostpeak.Content.Interface;
using Frostpeak.Content.Templates;
using Frostpeak.Game.Menus;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Rendering;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;

namespace Frostpeak.Content.Tests.Interface;

/// <summary>
/// The gameplay interface on a headless engine: "GamePlayScene" is the camera with a scripted run and
/// the menu, so restarts reload it as the game does. Links open through a recorder.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    private MenuScene(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IPersistentStore Store => Engine.Store;

    public RecordingLauncher Opened { get; } = new();

    public int Loads { get; private set; }

    public UIManager Ui => Engine.FindFirst<UIManager>(includeInactive: true)!;

    public ScriptedRun Run => Engine.FindFirst<ScriptedRun>(includeInactive: true)!;

    public static MenuScene Start(Action<IPersistentStore>? preset = null, string? dataDirectory = null, IReadOnlyDictionary<string, string>? links = null)
    {
        HeadlessHost host = HeadlessHost.Start(dataDirectory: dataDirectory);
        var scene = new MenuScene(host);
        Engine engine = host.Engine;
        preset?.Invoke(engine.Store);
        engine.AddSystem(new PlatformServices
        {
            RemoteSettings = new RemoteSettings(links ?? new Dictionary<string, string>()),
            Opener = new UrlOpener(scene.Opened, engine.Log, opener: "opener"),
        });
        GlobalManagerTemplate.Register(engine);
        LetterTemplate.Register(engine);
        engine.Scenes.Register(UIManager.GameplayScene, e =>
        {
            var camera = new GameObject(e, "Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent(new Camera());
            ScriptedRun run = camera.AddComponent<ScriptedRun>();
            run.ui = GameplayMenu.Build(e, camera, run);
        });
        engine.SceneLoaded += _ => scene.Loads++;
        GlobalManager.GetInstance(engine);
        engine.LoadSceneNow(UIManager.GameplayScene);
        host.Step();
        return scene;
    }

    /// <summary>Steps until the next scene load has happened (fails after the frame budget).</summary>
    public void StepUntilReloaded(int maxFrames = 240)
    {
        int before = Loads;
        Host.StepUntil(() => Loads > before, maxFrames);
        Assert.True(Loads > before, "the scene was not reloaded");
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    internal sealed class RecordingLauncher : IProcessLauncher
    {
        public List<string> Urls { get; } = new();

        public bool Launch(string program, string argument)
        {
            Urls.Add(argument);
            return true;
        }
    }
}

/// <summary>A run the test drives by hand: started by the menu, ended with the messages the real run sends.</summary>
internal sealed class ScriptedRun : Component, IRunControl
{
    public UIManager? ui;

    public bool GameStarted { get; set; }

    public bool InputEnabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    public Texture2D? ScreenShot { get; set; }

    public int GemRefreshes { get; private set; }

    public void StartGame()
    {
        GameStarted = true;
        GameObject.SendMessage("GameplayStart");
    }

    public void RefreshGems() => GemRefreshes++;

    /// <summary>The run ends in a death with this score.</summary>
    public void Die(int score)
    {
        Engine.Store.SetInt(PrefKeys.Score, score);
        ScreenShot = new Texture2D(8, 6, TextureFormat.Rgb24);
        GameObject.SendMessage("GameOver");
    }
}
