using Frostpeak.Game.Audio;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Shell;

/// <summary>
/// The global manager's class-wide values, one set per engine (a process runs one engine; tests run
/// several side by side, and none may see another's values): the single manager, the last level,
/// the rewarded-video gem payout and the character picker while its scene is loaded.
/// </summary>
public sealed class GlobalValues : EngineSystem
{
    public const int InitialMaxLevel = 81;

    public const int InitialGemsReward = 75;

    /// <summary>The last level of level mode; the run controller sets it at every level-mode run.</summary>
    public int maxLevel = InitialMaxLevel;

    /// <summary>Gems paid by a "gems" rewarded video; the remote configuration sets 75 or 25.</summary>
    public int gemsReward = InitialGemsReward;

    /// <summary>The character picker while the character scene is loaded (check that it still exists).</summary>
    public Component? characterPicker;

    /// <summary>
    /// Keys preset before the launch (the command line's presets): the shell's launch-time defaults
    /// (the first-run configuration, vibration off, tracking off) leave them as they were set.
    /// </summary>
    public readonly HashSet<string> presetKeys = new(StringComparer.Ordinal);

    private GlobalManager? _instance;
    private bool _warnedNoSfx;

    /// <summary>The manager, or none before the first <see cref="GetInstance"/> (or after it was destroyed).</summary>
    public GlobalManager? instance => _instance != null && _instance.Exists ? _instance : null;

    /// <summary>The sound table on the manager's object; makes the manager first when needed.</summary>
    public SfxModule sfx
    {
        get
        {
            GlobalManager manager = GetInstance();
            SfxModule? module = manager.GetComponent<SfxModule>();
            if (module != null)
            {
                return module;
            }

            if (!_warnedNoSfx)
            {
                _warnedNoSfx = true;
                Engine.Log.Error($"{manager.GameObject} has no {nameof(SfxModule)}; adding one");
            }

            return manager.GameObject.AddComponent<SfxModule>();
        }
    }

    /// <summary>True once the manager's first-frame steps have run: they run once per process.</summary>
    internal bool FirstFrameDone { get; set; }

    public static GlobalValues Of(Engine engine) => engine.GetOrAddSystem(() => new GlobalValues());

    /// <summary>
    /// The manager; when there is none, a new one from the "GlobalManager" template, kept across
    /// scene loads. A missing or broken template is logged and a bare manager with its sound table
    /// is made instead, so callers always get one.
    /// </summary>
    public GlobalManager GetInstance()
    {
        GlobalManager? live = instance;
        if (live != null)
        {
            return live;
        }

        _instance = null;
        GameObject? root = Engine.Templates.Instantiate(GlobalManager.TemplateName);
        GlobalManager? manager = root?.GetComponent<GlobalManager>();
        if (root == null || manager == null)
        {
            Engine.Log.Error(root == null
                ? $"template {GlobalManager.TemplateName} is not registered or failed to build; making a bare manager"
                : $"template {GlobalManager.TemplateName} has no {nameof(GlobalManager)} at its root; making a bare manager");
            Engine.Destroy(root);
            _instance = null;
            manager = BuildBare();
            root = manager.GameObject;
        }

        Engine.DontDestroyOnLoad(root);
        _instance = manager;
        return manager;
    }

    /// <summary>Called by a manager as it wakes, so a look-up during its own creation finds it.</summary>
    internal void Claim(GlobalManager manager)
    {
        if (instance == null)
        {
            _instance = manager;
        }
    }

    private GlobalManager BuildBare()
    {
        GlobalManager manager;
        using (Engine.BeginConstruction())
        {
            var root = new GameObject(Engine, GlobalManager.TemplateName);
            manager = root.AddComponent<GlobalManager>();
            root.AddComponent<SfxModule>();
        }

        return manager;
    }
}
