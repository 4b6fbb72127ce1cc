/*
 * Tags a VideoPacket so the player's Present loop can tell pictures, the end of a pass and
 * failures apart.
 */
namespace Frostpeak.Platform.Video;

public enum VideoPacketKind
{
    Frame,
    EndOfPass,
    /// <summary>
    /// Present handles this in its default branch: the clip is released and the player fails.
    /// </summary>
    Failed,
}
