namespace TeenPatti.Framework.UI;

/// <summary>A list of listeners taking one argument, like a text input's end of editing.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; a listener may add or remove listeners, which takes effect next time.</summary>
    public void Invoke(T value)
    {
        if (_listeners.Count == 0)
            return;
        foreach (var l in _listeners.ToArray())
            l(value);
    }
}
