using MergeBattery.Engine.UI;

/// <summary>
/// The knob of an on/off switch: it slides to the right end while its toggle is on and to the left end
/// while off, on real time so it moves on a stopped clock too.
/// </summary>
public sealed class ToggleSwitch : Behaviour
{
    public Toggle? toggle;
    internal UIRect? knob;
    /// <summary>The knob's distance from the middle at either end.</summary>
    internal float travel = 55;
    /// <summary>Units per second.</summary>
    public float speed = 900;

    protected override void OnEnable() => Place(instant: true);

    protected override void Update() => Place(instant: false);

    void Place(bool instant)
    {
        if (toggle == null || knob == null) return;
        var want = toggle.IsOn ? travel : -travel;
        var p = knob.anchoredPosition;
        var step = speed * Game.Time.UnscaledDeltaTime;
        p.X = instant || MathF.Abs(want - p.X) <= step ? want : p.X + MathF.Sign(want - p.X) * step;
        knob.anchoredPosition = p;
    }
}
