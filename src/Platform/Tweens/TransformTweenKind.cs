namespace Frostpeak.Platform.Tweens;

/// <summary>Which transform property a <see cref="TransformTween"/> drives.</summary>
internal enum TransformTweenKind
{
    /// <summary>World position (an interface rectangle's anchored position).</summary>
    Position,

    /// <summary>Local position (an interface rectangle's anchored position).</summary>
    LocalPosition,

    /// <summary>World rotation, towards Euler angles in degrees.</summary>
    Rotation,

    /// <summary>Local rotation, towards Euler angles in degrees.</summary>
    LocalRotation,

    LocalScale,

    /// <summary>Turns by an angle about a world axis, on top of the start rotation.</summary>
    RotateAbout,

    /// <summary>Turns by an angle about an axis of the parent's space, on top of the start local rotation.</summary>
    LocalRotateAbout,
}
