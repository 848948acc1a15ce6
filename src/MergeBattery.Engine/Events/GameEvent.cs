namespace MergeBattery.Engine.Events;

/// <summary>
/// A class-wide event. Handlers run in the order they were added; adding or removing during a
/// raise does not affect the raise under way (the list is replaced, never changed in place);
/// raising with no handlers does nothing.
/// </summary>
public sealed class GameEvent
{
    Action[] _handlers = Array.Empty<Action>();

    public int HandlerCount => _handlers.Length;

    public void Add(Action? handler)
    {
        if (handler is null) return;
        var next = new Action[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes the last-added occurrence of the handler, if any.</summary>
    public void Remove(Action? handler)
    {
        if (handler is null) return;
        _handlers = Without(_handlers, handler);
    }

    public void Raise()
    {
        var snapshot = _handlers;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i]();
    }

    internal static T[] Without<T>(T[] list, T handler) where T : Delegate
    {
        for (var i = list.Length - 1; i >= 0; i--)
        {
            if (!list[i].Equals(handler)) continue;
            var next = new T[list.Length - 1];
            Array.Copy(list, 0, next, 0, i);
            Array.Copy(list, i + 1, next, i, list.Length - i - 1);
            return next;
        }
        return list;
    }
}

/// <summary>A class-wide event with one argument; same rules as <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T>
{
    Action<T>[] _handlers = Array.Empty<Action<T>>();

    public int HandlerCount => _handlers.Length;

    public void Add(Action<T>? handler)
    {
        if (handler is null) return;
        var next = new Action<T>[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is null) return;
        _handlers = GameEvent.Without(_handlers, handler);
    }

    public void Raise(T arg)
    {
        var snapshot = _handlers;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i](arg);
    }
}
