using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Menus;

/// <summary>Layout fixer: on the first frame its object's local y becomes 0 (x and z kept).</summary>
public sealed class AndroidButtonPosModifierRestart : Component
{
    protected override void Start()
    {
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, 0f, local.Z);
    }
}
