using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Tests.Animation;

/// <summary>Receives animation events and records them with the frame they came in.</summary>
public sealed class EventProbe : Component
{
    public List<(string Name, object? Argument, long Frame)> Calls { get; } = new();

    public Action? OnAttack { get; set; }

    public void Attack()
    {
        Calls.Add((nameof(Attack), null, Engine.Time.FrameCount));
        OnAttack?.Invoke();
    }

    public void Land() => Calls.Add((nameof(Land), null, Engine.Time.FrameCount));

    public void SwitchEnvironment(bool inside) => Calls.Add((nameof(SwitchEnvironment), inside, Engine.Time.FrameCount));

    public int Count(string name) => Calls.Count(c => c.Name == name);
}

/// <summary>Sets x and y in Update; a clip on the same object should win over it.</summary>
public sealed class UpdateWriter : Component
{
    public float Value { get; set; } = 100f;

    protected internal override void Update()
    {
        Transform.LocalPosition = new System.Numerics.Vector3(Value, Value, 0f);
    }
}

/// <summary>Records x as LateUpdate sees it, then sets y: LateUpdate should win over a clip.</summary>
public sealed class LateUpdateProbe : Component
{
    public float SeenX { get; private set; } = float.NaN;

    protected internal override void LateUpdate()
    {
        SeenX = Transform.LocalPosition.X;
        Transform.LocalPosition = Transform.LocalPosition with { Y = -1f };
    }
}
