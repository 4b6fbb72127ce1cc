using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Game.Menus;

/// <summary>Layout fixer: on the first frame its object's local x becomes 0 (y and z kept).</summary>
public sealed class AndroidButtonPosModifier : Component
{
    protected override void Start()
    {
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(0f, local.Y, local.Z);
    }
}
