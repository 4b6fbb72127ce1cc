/*
 * Sets visibility and local rotations directly on the model parts passed in, keeping no state;
 * inner pieces are found by child index, so reordering a model's children would pose the wrong
 * piece.
 */
using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Rendering;

namespace Frostpeak.Game.Climber;

/// <summary>The poses the climber's model takes: shaft and axe head shown or hidden, forearms and arms turned.</summary>
internal static class ClimberPose
{
    public static void SetShaftVisible(GameObject? handle, bool visible)
    {
        // The renderer sits on the first child's first child; a missing link leaves null and the
        // call changes nothing.
        MeshRenderer? renderer = handle?.Transform.GetChild(0)?.GetChild(0)?.GameObject.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.Enabled = visible;
        }
    }

    public static void SetHeadEffectActive(GameObject hammer, bool active)
    {
        // Only the child is switched, so the hammer object itself stays active.
        hammer.Transform.GetChild(0)?.GameObject.SetActive(active);
    }

    public static void SetForearm(GameObject? arm, float xDegrees)
    {
        Transform? forearm = arm?.Transform.GetChild(0);
        if (forearm != null)
        {
            // Replaces the rotation instead of adding to it, so repeated calls don't accumulate.
            forearm.LocalRotation = MathUtil.Euler(xDegrees, 0f, 0f);
        }
    }

    public static void SetArmsLocal(GameObject? armLeft, GameObject? armRight, Quaternion rotation)
    {
        if (armLeft != null)
        {
            armLeft.Transform.LocalRotation = rotation;
        }

        if (armRight != null)
        {
            armRight.Transform.LocalRotation = rotation;
        }
    }
}
