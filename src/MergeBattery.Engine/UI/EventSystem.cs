using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>
/// Routes the pointer to the UI. Runs in its own <see cref="Update"/>, so in the frame's update
/// phase: create it before the other scene objects (or with the persistent objects) and it runs
/// before every other update, which then already sees <see cref="LastPressTakenByUI"/>.
/// <para>
/// On a press it lays the UI out, finds the topmost active raycast target under the pointer (highest
/// canvas sorting order first, then the last drawn; groups that block no raycasts are skipped) and
/// tells the first object from that target up its parents that has a pointer-down handler (failing
/// that, the first with a click handler takes the press). Every enabled handler component on that
/// object is told. While the press is held, the first object up the chain with a drag handler gets
/// drags. On release the pressing object gets pointer-up and, when the release is over the same
/// object (its click handler is the first up the chain from what lies under the pointer), a click.
/// Nothing here allocates per frame.
/// </para>
/// Taps on UI do not stop game code from picking the world: it can ask <see cref="LastPressTakenByUI"/>
/// or <see cref="IsPointerOverUI"/> when it wants to.
/// </summary>
public sealed class EventSystem : Behaviour
{
    readonly PointerEventData _data = new();
    bool _pressActive;
    Vector2 _lastPosition;

    /// <summary>The event system of the running game, if one is enabled.</summary>
    internal static EventSystem? Current => Game.HasCurrent ? UIWorld.Of(Game.Current).EventSystem : null;

    /// <summary>True when the last press landed on a UI raycast target.</summary>
    public bool LastPressTakenByUI { get; private set; }

    /// <summary>The object holding the current press, or null.</summary>
    internal GameObject? PressedObject => _pressActive ? _data.PointerPress : null;

    /// <summary>Whether the pointer is over a UI raycast target now (lays the UI out to find out).</summary>
    public bool IsPointerOverUI() => UIWorld.Of(Game).IsOverUI(Game.Pointer.Position);

    protected override void OnEnable()
    {
        var w = UIWorld.Of(Game);
        if (w.EventSystem == null) w.EventSystem = this;
    }

    protected override void OnDisable()
    {
        var w = UIWorld.Of(Game);
        if (w.EventSystem == this) w.EventSystem = null;
        _pressActive = false;
    }

    protected override void Update()
    {
        if (UIWorld.Of(Game).EventSystem != this) return;
        Process(Game.Pointer);
    }

    internal void Process(Pointer p)
    {
        if (p.PressedThisFrame)
        {
            if (_pressActive) Release(p.Position, click: false);
            Press(p.Position);
        }
        else if (_pressActive && p.IsDown && p.Position != _lastPosition)
        {
            Drag(p.Position);
        }
        if (p.ReleasedThisFrame && _pressActive) Release(p.Position, click: true);
    }

    void Press(Vector2 position)
    {
        var world = UIWorld.Of(Game);
        world.Build();
        var hit = world.Raycast(position);
        var hitObject = hit == null ? null : hit.GameObject;
        LastPressTakenByUI = hitObject != null;
        _data.Position = position;
        _data.PressPosition = position;
        _data.Delta = Vector2.Zero;
        _data.PressTime = Game.Time.UnscaledTime;
        _data.PointerCurrentRaycast = hitObject;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _lastPosition = position;
        _pressActive = hitObject != null;
        if (hitObject == null) return;

        var pressed = FindHandler<IPointerDownHandler>(hitObject);
        if (pressed != null)
        {
            _data.PointerPress = pressed;
            Execute<IPointerDownHandler>(pressed);
        }
        else
        {
            _data.PointerPress = FindHandler<IPointerClickHandler>(hitObject);
        }
        _data.PointerDrag = FindHandler<IDragHandler>(hitObject);
    }

    void Drag(Vector2 position)
    {
        _data.Delta = position - _lastPosition;
        _data.Position = position;
        _lastPosition = position;
        var target = _data.PointerDrag;
        if (target != null && target.ActiveInHierarchy) Execute<IDragHandler>(target);
    }

    void Release(Vector2 position, bool click)
    {
        _data.Delta = position - _lastPosition;
        _data.Position = position;
        _lastPosition = position;
        _pressActive = false;
        var pressed = _data.PointerPress;
        if (pressed == null) return;
        Execute<IPointerUpHandler>(pressed);
        if (!click) return;

        var world = UIWorld.Of(Game);
        world.Build();
        var hit = world.Raycast(position);
        var hitObject = hit == null ? null : hit.GameObject;
        _data.PointerCurrentRaycast = hitObject;
        if (hitObject == null) return;
        var clickTarget = FindHandler<IPointerClickHandler>(hitObject);
        if (clickTarget != null && clickTarget == pressed) Execute<IPointerClickHandler>(pressed);
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with an enabled handler of the kind.</summary>
    static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && Receives(comps[i])) return true;
        }
        return false;
    }

    static bool Receives(Component c) => !c._destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    void Execute<T>(GameObject go) where T : class
    {
        var comps = go._components;
        // Index loop: a handler may add or remove components.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Receives(c)) continue;
            switch (c)
            {
                case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler): h.OnPointerDown(_data); break;
                case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler): h.OnPointerUp(_data); break;
                case IPointerClickHandler h when typeof(T) == typeof(IPointerClickHandler): h.OnPointerClick(_data); break;
                case IDragHandler h when typeof(T) == typeof(IDragHandler): h.OnDrag(_data); break;
            }
        }
    }
}
