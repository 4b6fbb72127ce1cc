using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

/// <summary>
/// Lines drawn over the world for one frame (collider outlines, contact normals). Anything may add
/// lines during the frame; the backend draws them after the scene and they are cleared at its end.
/// </summary>
public sealed class DebugDraw : EngineSystem
{
    public override int Order => SystemOrder.Debug;

    private readonly List<DebugLine> _lines = new();

    public IReadOnlyList<DebugLine> Lines => _lines;

    public static DebugDraw Of(Engine engine) => engine.GetOrAddSystem(() => new DebugDraw());

    public void Line(Vector3 from, Vector3 to, Color color) => _lines.Add(new DebugLine(from, to, color));

    public void Line(Vector2 from, Vector2 to, Color color) => _lines.Add(new DebugLine(new Vector3(from, 0f), new Vector3(to, 0f), color));

    public void Circle(Vector2 center, float radius, Color color, int segments = 24)
    {
        Vector2 previous = center + new Vector2(radius, 0f);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            Vector2 next = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Line(previous, next, color);
            previous = next;
        }
    }

    protected internal override void OnEndOfFrame() => _lines.Clear();
}
