using Frostpeak.Platform.Core;
using Frostpeak.Platform.Physics;

namespace Frostpeak.Game.Terrain.Hazards;

/// <summary>
/// The snow mass an avalanche piece releases. Every trigger contact is reported through the
/// class-wide avalanche event, rock and climber alike; the run controller filters. A body with several
/// colliders is reported once per entry.
/// </summary>
public sealed class Avalanche : Component
{
    public const string TemplateName = "Avalanche";

    private TriggerEntries _entries = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_entries.Enter(other))
        {
            HazardEvents.Of(Engine).RaiseAvalancheHit(other, GameObject);
        }
    }

    protected override void OnTriggerExit(Collider other) => _entries.Exit(other);

    protected override void OnCloned() => _entries = new TriggerEntries();
}
