namespace MergeBattery.Engine.UI;

/// <summary>Tints of a control's target graphic per state, and how fast it moves between them.</summary>
public record struct ColorBlock(Color NormalColor, Color PressedColor, Color DisabledColor, float FadeDuration)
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
    internal ColorBlock colors = ColorBlock.Default;
    /// <summary>Takes the focus first when its screen comes up and keys or a pad are in use.</summary>
    public bool focusFirst;

    internal bool _pointerDown;

    /// <summary>Whether the control responds now: enabled, interactable, and so are its groups.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && GroupState.Of(GameObject).Interactable;

    /// <summary>Held down by the pointer, which is still over it.</summary>
    internal bool IsPressed => _pointerDown && IsPointerOver();

    /// <summary>This object's rectangle (made when missing).</summary>
    public UIRect RectTransform
    {
        get
        {
            var r = GetComponent<UIRect>();
            if (r == null) r = GameObject.AddComponent<UIRect>();
            return r;
        }
    }

    bool IsPointerOver() => RectTransform.ContainsScreenPoint(Game.Pointer.Position);

    protected override void Awake()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void Update() => UpdateTint(false);

    protected override void OnDisable()
    {
        _pointerDown = false;
        if (targetGraphic != null) targetGraphic._stateTint = colors.NormalColor;
    }

    /// <summary>Moves the target's tint toward the state's colour (at once when <paramref name="instant"/>).</summary>
    protected void UpdateTint(bool instant)
    {
        var g = targetGraphic;
        if (g == null) return;
        var want = !IsInteractable() ? colors.DisabledColor : IsPressed ? colors.PressedColor : colors.NormalColor;
        if (instant || colors.FadeDuration <= 0)
        {
            g._stateTint = want;
            return;
        }
        // Linear steps, so the tint arrives exactly within the fade time.
        var step = Game.Time.UnscaledDeltaTime / colors.FadeDuration;
        var c = g._stateTint;
        g._stateTint = new Color(Toward(c.R, want.R, step), Toward(c.G, want.G, step), Toward(c.B, want.B, step), Toward(c.A, want.A, step));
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
/// An on/off switch: a click flips <see cref="IsOn"/>. <see cref="graphic"/> (the check mark, or the
/// "on" face of a switch) is shown only while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    /// <summary>Listeners of a change of state. A copy made from a template starts with none.</summary>
    public UIEvent<bool> onValueChanged = new();
    bool _isOn = true;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    internal void SetIsOnWithoutNotify(bool value) => Set(value, false);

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
        if (graphic != null) graphic.Enabled = _isOn;
    }

    protected override void OnEnable() => ShowGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsOn = !IsOn;
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        onValueChanged = new UIEvent<bool>();
    }
}
