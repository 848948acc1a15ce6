namespace MergeBattery.Engine.UI;

/// <summary>Tints of a control's target graphic per state, and how fast it moves between them.</summary>
public record struct ColorBlock(Color normalColor, Color pressedColor, Color disabledColor, float fadeDuration)
{
    public static readonly ColorBlock Default = new(
        Color.white,
        new Color(0.8f, 0.8f, 0.8f, 1f),
        new Color(0.6f, 0.6f, 0.6f, 0.85f),
        0.08f);
}

/// <summary>
/// Base of buttons, sliders and toggles. A control responds only when it is enabled,
/// <see cref="interactable"/>, and every enclosing canvas group is interactable; otherwise its
/// target graphic takes the disabled tint. While pressed with the pointer over it, the pressed tint.
/// Tints fade on real time, so they work while the game clock is stopped.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    /// <summary>The graphic that shows the control's state (the button face).</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;
    /// <summary>Takes the focus first when its screen comes up and keys or a pad are in use.</summary>
    public bool focusFirst;

    internal bool _pointerDown;

    /// <summary>Whether the control responds now: enabled, interactable, and so are its groups.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && GroupState.Of(gameObject).interactable;

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool isPressed => _pointerDown && IsPointerOver();

    /// <summary>This object's rectangle (made when missing).</summary>
    public UIRect rectTransform
    {
        get
        {
            var r = GetComponent<UIRect>();
            if (r == null) r = gameObject.AddComponent<UIRect>();
            return r;
        }
    }

    bool IsPointerOver() => rectTransform.ContainsScreenPoint(game.Pointer.position);

    protected override void Awake()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void Update() => UpdateTint(false);

    protected override void OnDisable()
    {
        _pointerDown = false;
        if (targetGraphic != null) targetGraphic._stateTint = colors.normalColor;
    }

    /// <summary>Moves the target's tint toward the state's colour (at once when <paramref name="instant"/>).</summary>
    protected void UpdateTint(bool instant)
    {
        var g = targetGraphic;
        if (g == null) return;
        var want = !IsInteractable() ? colors.disabledColor : isPressed ? colors.pressedColor : colors.normalColor;
        if (instant || colors.fadeDuration <= 0)
        {
            g._stateTint = want;
            return;
        }
        // Linear steps, so the tint arrives exactly within the fade time.
        var step = game.Time.unscaledDeltaTime / colors.fadeDuration;
        var c = g._stateTint;
        g._stateTint = new Color(Toward(c.r, want.r, step), Toward(c.g, want.g, step), Toward(c.b, want.b, step), Toward(c.a, want.a, step));
    }

    static float Toward(float from, float to, float step) => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pointerDown = false;

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _pointerDown = false;
    }
}

/// <summary>A control that runs <see cref="onClick"/> when a press on it is released over it, if it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners of the click. A copy made from a template starts with none.</summary>
    public UIEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        onClick = new UIEvent();
    }
}

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/>. <see cref="graphic"/> (the check mark, or the
/// "on" face of a switch) is shown only while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    /// <summary>Listeners of a change of state. A copy made from a template starts with none.</summary>
    public UIEvent<bool> onValueChanged = new();
    bool _isOn = true;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowGraphic();
            return;
        }
        _isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    protected override void OnEnable() => ShowGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        onValueChanged = new UIEvent<bool>();
    }
}
