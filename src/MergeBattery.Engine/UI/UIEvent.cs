namespace MergeBattery.Engine.UI;

/// <summary>
/// Listeners of a control (a button's click). Invoking walks a snapshot, so listeners added or
/// removed during the call take effect from the next one; invoking allocates nothing.
/// </summary>
public sealed class UIEvent
{
    Action[] _listeners = Array.Empty<Action>();

    internal int ListenerCount => _listeners.Length;

    public void AddListener(Action? listener)
    {
        if (listener is null) return;
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    internal void RemoveListener(Action? listener)
    {
        if (listener is null) return;
        _listeners = GameEvent.Without(_listeners, listener);
    }

    internal void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}

/// <summary>Listeners that take the control's new value (a slider's value, a toggle's state).</summary>
public sealed class UIEvent<T>
{
    Action<T>[] _listeners = Array.Empty<Action<T>>();

    internal int ListenerCount => _listeners.Length;

    public void AddListener(Action<T>? listener)
    {
        if (listener is null) return;
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    internal void RemoveListener(Action<T>? listener)
    {
        if (listener is null) return;
        _listeners = GameEvent.Without(_listeners, listener);
    }

    internal void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    internal void Invoke(T value)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }
}
