namespace TeenPatti.Framework.UI;

/// <summary>A list of listeners called in the order added, like a button's click.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; a listener may add or remove listeners, which takes effect next time.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0)
            return;
        foreach (var l in _listeners.ToArray())
            l();
    }
}
