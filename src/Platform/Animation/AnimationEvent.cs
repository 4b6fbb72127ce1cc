namespace Frostpeak.Platform.Animation;

/// <summary>
/// A moment of a clip that sends a message (a method name and an optional argument) to the
/// animator's object: once each time playback crosses it, once per loop of a looping clip.
/// </summary>
public readonly record struct AnimationEvent(float TimeSeconds, string MethodName, object? Argument = null);
