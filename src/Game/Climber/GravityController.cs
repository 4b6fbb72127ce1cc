using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Climber;

/// <summary>Tilted gravity with the device on phones; the desktop has no tilt, so it does nothing here.</summary>
public sealed class GravityController : Component
{
}
