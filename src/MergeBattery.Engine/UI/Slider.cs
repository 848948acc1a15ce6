using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="minValue"/> (left) to <see cref="maxValue"/> (right). Pressing
/// jumps the value to the pointer and dragging follows it. <see cref="fillRect"/> is stretched from the
/// left to the value and <see cref="handleRect"/> is anchored at the value; both inside the fill or
/// handle's parent, whose width is the track the pointer maps onto.
/// Setting <see cref="Value"/> to something new notifies <see cref="onValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    internal bool wholeNumbers;
    public UIRect? fillRect;
    public UIRect? handleRect;
    /// <summary>Listeners of a change of value. A copy made from a template starts with none.</summary>
    public UIEvent<float> onValueChanged = new();
    float _value;

    public float Value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    internal float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0 : MathEx.Clamp01((Value - minValue) / (maxValue - minValue));
        set => this.Value = minValue + (maxValue - minValue) * MathEx.Clamp01(value);
    }

    internal void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        var changed = _value != v;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    internal void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    protected override void Update()
    {
        base.Update();
        UpdateVisuals();
    }

    /// <summary>The rectangle whose width the pointer maps onto.</summary>
    UIRect Track
    {
        get
        {
            if (handleRect != null)
            {
                var p = handleRect.ParentRect;
                if (p != null) return p;
            }
            if (fillRect != null)
            {
                var p = fillRect.ParentRect;
                if (p != null) return p;
            }
            return RectTransform;
        }
    }

    void FollowPointer(PointerEventData e)
    {
        var track = Track;
        if (!track.ScreenToLocal(e.Position, out var local)) return;
        var r = track.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.XMin) / r.Width;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (_pointerDown) FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_pointerDown && IsInteractable()) FollowPointer(eventData);
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        onValueChanged = new UIEvent<float>();
    }
}
