/// <summary>
/// The HUD's "RELAXED" tag: shown while relaxed mode is on, so whoever sees the match knows the base takes
/// half of each hit. Follows the setting at once, also when it changes on the pause panel.
/// </summary>
public sealed class RelaxedModeTag : Behaviour
{
    internal const string Caption = "RELAXED";

    public GameObject? pill;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (pill == null) return;
        var on = AccessSettings.Relaxed(Game);
        if (pill.ActiveSelf != on) pill.SetActive(on);
    }
}
