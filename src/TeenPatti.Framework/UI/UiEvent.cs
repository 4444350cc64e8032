namespace TeenPatti.Framework.UI;

/// <summary>A list of listeners called in the order added, like a button's click.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>Listeners added and not removed; tests use it to check wiring, and that a clone starts with none.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener to run on every later <see cref="Invoke"/>; one added twice runs twice.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);
    /// <summary>Removes one registration of the listener; nothing happens when it is not there.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    /// <summary>Drops every listener.</summary>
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
