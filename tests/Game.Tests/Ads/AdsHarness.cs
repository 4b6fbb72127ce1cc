using Frostpeak.Game.Ads;
using Frostpeak.Game.Audio;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Ads;
using Frostpeak.Platform.Audio;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Hosting;
using Frostpeak.Platform.Services;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Tests.Ads;

/// <summary>
/// A headless engine with the manager made from a template shaped like the game's (manager, sound
/// table, and the "Ads" object with the wrapper below it), the simulated network in a chosen mode,
/// and a long "gemCollected" clip so its playing can be seen.
/// </summary>
internal sealed class AdsHarness : IDisposable
{
    public const string EmptyScene = "Empty";

    private AdsHarness(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IPersistentStore Store => Engine.Store;

    public AdNetwork Network => AdNetwork.Of(Engine);

    public GlobalManager Manager => GlobalManager.GetInstance(Engine);

    public AdsManager Ads => (AdsManager)Manager.adsManager!;

    /// <summary>Sources of the manager's object playing the rewarded gem sound.</summary>
    public int GemSoundsPlaying => Manager.GameObject.GetComponents<AudioSource>().Count(s => s.IsPlaying && s.Clip?.Name == "gemCollected2");

    public static AdsHarness Start(AdMode mode = AdMode.Fill, RemoteSettings? remoteSettings = null, Action<Engine>? prepare = null)
    {
        HeadlessHost host = HeadlessHost.Start(store: new MemoryStore(), settings: new Dictionary<string, string> { [AdNetwork.ModeSetting] = mode.ToString().ToLowerInvariant() });
        Engine engine = host.Engine;
        if (remoteSettings != null)
        {
            engine.AddSystem(new PlatformServices { RemoteSettings = remoteSettings });
        }

        engine.Clips.Register(new AudioClip("gemCollected2", new float[AudioMixer.SampleRate * 20]));
        engine.Scenes.Register(EmptyScene, _ => { });
        engine.Templates.Register(GlobalManager.TemplateName, e =>
        {
            var root = new GameObject(e, GlobalManager.TemplateName);
            root.AddComponent<GlobalManager>();
            root.AddComponent<SfxModule>();
            new GameObject(e, GlobalManager.AdsObjectName, root.Transform).AddComponent<AdsManager>();
            return root;
        });
        prepare?.Invoke(engine);
        GlobalManager.GetInstance(engine);
        return new AdsHarness(host);
    }

    /// <summary>Runs frames until the rewarded video (and the interstitial) have answered their first load.</summary>
    public void StepPastLoads() => Host.StepSeconds(Network.LoadDelaySeconds + 0.1);

    /// <summary>Shows the rewarded video and runs until its reward event has been raised; returns that reward.</summary>
    public Reward WatchUntilRewarded(Action<ShowResult>? ended = null)
    {
        Reward? reward = null;
        void Heard(object? sender, Reward r) => reward = r;
        Network.RewardedVideo.OnAdRewarded += Heard;
        try
        {
            Assert.True(Ads.ShowRewardedAd(ended), "a rewarded video should have been loaded");
            Host.StepUntil(() => reward != null, 60 * 10);
        }
        finally
        {
            Network.RewardedVideo.OnAdRewarded -= Heard;
        }

        return reward ?? throw new InvalidOperationException("the video never paid");
    }

    public void Dispose() => Host.Dispose();
}
