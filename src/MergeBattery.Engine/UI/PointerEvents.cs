using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>
/// What the event system knows about the pointer during one press. One instance per event system,
/// reused for every event, so keep no reference to it past the call.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin top left, y down).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where the current press started.</summary>
    internal Vector2 PressPosition { get; set; }
    /// <summary>Movement since the previous event of this press.</summary>
    internal Vector2 Delta { get; set; }
    /// <summary>The topmost raycast target under the pointer when the event was made.</summary>
    internal GameObject? PointerCurrentRaycast { get; set; }
    /// <summary>The object that took the press (its pointer-down handler, or failing that its click handler).</summary>
    internal GameObject? PointerPress { get; set; }
    /// <summary>The object that receives drags of this press.</summary>
    internal GameObject? PointerDrag { get; set; }
    /// <summary>Real time of the press, seconds.</summary>
    internal float PressTime { get; set; }
}

/// <summary>Told when the pointer goes down on the object or one of its children (the first such object up the chain).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Told when a press that this object took ends, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Told when a press that this object took is released over it again.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Told every frame the pointer moves while a press that began over this object is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
