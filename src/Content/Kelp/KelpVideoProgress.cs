using System.Numerics;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Video;

namespace Frostpeak.Content.Kelp;

/// <summary>A thin line along the foot of a video card that grows with the frames shown.</summary>
internal sealed class KelpVideoProgress : Component
{
    public VideoPlayer? Player { get; set; }

    protected override void LateUpdate()
    {
        if (Player == null || GameObject.RectTransform is not { } rect)
        {
            return;
        }

        // the line spans the picture's width from its left edge to the share of frames shown
        float done = Player.FrameCount > 0 ? Math.Clamp(Player.CurrentFrame / (float)Player.FrameCount, 0f, 1f) : 0f;
        rect.AnchorMax = new Vector2(done, 0f);
    }
}
