using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Climber;

/// <summary>The place an object takes on phones with a screen notch; the desktop has none, so it does nothing here.</summary>
public sealed class iphoneXfitter : Component
{
    public Vector3 iphoneXPos;
}
