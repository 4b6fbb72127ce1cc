namespace Frostpeak.Platform.Animation;

/// <summary>The vector property a group of a clip's tracks writes on one object.</summary>
internal enum TrackProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    Color,
}
