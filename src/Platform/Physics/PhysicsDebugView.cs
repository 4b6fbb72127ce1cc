using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Physics;

/// <summary>While enabled, adds every collider outline, contact point and normal to the frame's debug lines.</summary>
public sealed class PhysicsDebugView : EngineSystem
{
    public bool Enabled { get; set; }

    public static PhysicsDebugView Of(Engine engine) => engine.GetOrAddSystem(() => new PhysicsDebugView());
}
