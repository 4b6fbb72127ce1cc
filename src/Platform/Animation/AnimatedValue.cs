namespace Frostpeak.Platform.Animation;

/// <summary>
/// One number a clip can drive on an object of the animated tree. Positions are local (an interface
/// rectangle's x and y are its anchored position); rotations are local Euler angles in degrees;
/// colour channels go to every colour target on the object.
/// </summary>
public enum AnimatedValue
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalRotationX,
    LocalRotationY,
    LocalRotationZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
    ColorR,
    ColorG,
    ColorB,
    Alpha,
}
