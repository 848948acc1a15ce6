using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>
/// What the event system knows about the pointer during one press. One instance per event system,
/// reused for every event, so keep no reference to it past the call.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin top left, y down).</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Where the current press started.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>The topmost raycast target under the pointer when the event was made.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press (its pointer-down handler, or failing that its click handler).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object that receives drags of this press.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>Real time of the press, seconds.</summary>
    public float pressTime { get; internal set; }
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
