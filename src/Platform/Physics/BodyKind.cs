namespace Frostpeak.Platform.Physics;

/// <summary>How a rigid body moves: by forces and contacts, by its velocity only, or not at all.</summary>
public enum BodyKind
{
    Dynamic,
    Kinematic,
    Static,
}
