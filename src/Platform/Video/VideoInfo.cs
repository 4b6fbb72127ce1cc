namespace Frostpeak.Platform.Video;

/// <summary>
/// What a probe learned of a video file: the picture's size as shown (rotation applied), the frame
/// rate, the frame count (0 when the file does not say and its length is unknown), the length in
/// seconds and whether it has a sound track.
/// </summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, long FrameCount, double DurationSeconds, bool HasAudio);
