namespace Baralla.Engine;

/// <summary>A list of listeners for a widget's action. A copy of the widget gets its own copy of the list.</summary>
public sealed class UiEvent : ICopiedWithComponent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
            listener();
    }

    object ICopiedWithComponent.CopyForClone()
    {
        var copy = new UiEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}

/// <summary>A list of listeners that receive a value (a toggle's state, a field's text).</summary>
public sealed class UiEvent<T> : ICopiedWithComponent
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
            listener(value);
    }

    object ICopiedWithComponent.CopyForClone()
    {
        var copy = new UiEvent<T>();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}
