namespace Frostpeak.Platform.Interface;

/// <summary>A list of handlers a scene binds to a button; invoking calls each in the order added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public UiEvent()
    {
    }

    private UiEvent(List<Action> listeners)
    {
        _listeners.AddRange(listeners);
    }

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every handler; handlers added or removed meanwhile take effect next time.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0)
        {
            return;
        }

        foreach (Action listener in _listeners.ToArray())
        {
            listener();
        }
    }

    internal UiEvent Copy() => new(_listeners);
}
