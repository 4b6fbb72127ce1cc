using Frostpeak.Platform.Core;
using Frostpeak.Platform.Services;

namespace Frostpeak.Game.Shell;

/// <summary>
/// A label showing the remote-settings "version" value (empty when there is none), refreshed on its
/// first frame and every frame after, so a value that arrives later shows up.
/// </summary>
public sealed class RemoteVersionLabel : Component
{
    public const string VersionKey = "version";

    /// <summary>What the label shows.</summary>
    public string Text { get; private set; } = string.Empty;

    public void UpdateText()
    {
        Text = PlatformServices.Of(Engine).RemoteSettings.GetString(VersionKey, string.Empty);
    }

    protected override void Start() => UpdateText();

    protected override void Update() => UpdateText();
}
