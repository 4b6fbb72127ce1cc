using Frostpeak.Platform.Core;
using Frostpeak.Platform.Services;
using InterfaceText = Frostpeak.Platform.Interface.Text;

namespace Frostpeak.Game.Shell;

/// <summary>
/// A label showing the remote-settings "version" value (empty when there is none) in the text of
/// its own object, refreshed on its first frame and every frame after, so a value that arrives later
/// shows up.
/// </summary>
public sealed class RemoteVersionLabel : Component
{
    public const string VersionKey = "version";

    private bool _warnedNoText;

    /// <summary>What the label shows.</summary>
    public string Text { get; private set; } = string.Empty;

    public void UpdateText()
    {
        Text = PlatformServices.Of(Engine).RemoteSettings.GetString(VersionKey, string.Empty);
        InterfaceText? label = GetComponent<InterfaceText>();
        if (label != null)
        {
            label.Value = Text;
        }
        else if (!_warnedNoText)
        {
            _warnedNoText = true;
            Engine.Log.Warning($"{this}: no text on its object to show the version in");
        }
    }

    protected override void Start() => UpdateText();

    protected override void Update() => UpdateText();
}
