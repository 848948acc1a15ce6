using MergeBattery.Engine;

/// <summary>
/// The haptics switch and one trigger per feedback kind. Everything is class-wide and works with no
/// controller alive: the switch is read from the saved values on every trigger, so a change counts at once.
/// </summary>
public class ZumviController : Behaviour
{
    internal const string VibrationPrefs = "vibrationprefs";
    internal const int VibrationPrefsDefaultVal = 1;

    sealed class Statics
    {
        public readonly InstanceSlot<ZumviController> instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static ZumviController? instance => S.instance.Value;

    protected override void Awake()
    {
        var haptics = Game.Haptics;
        S.instance.Claim(this);
        // A duplicate is gone by now, but it still readies the generators, as the first one did.
        haptics.Prepare();
    }

    protected override void OnDisable() => Game.Haptics.Release();

    /// <summary>On only for a stored 1: anything else written there reads as off.</summary>
    internal static bool CanVibrate() => GetVibrationVal() == 1;

    internal static int GetVibrationVal() => Game.Current.Prefs.GetInt(VibrationPrefs, VibrationPrefsDefaultVal);

    /// <summary>Stores the switch and flushes it, so a restart keeps the choice.</summary>
    internal static void SetVibrationVal(bool isOn)
    {
        var prefs = Game.Current.Prefs;
        prefs.SetInt(VibrationPrefs, isOn ? 1 : 0);
        prefs.Save();
    }

    /// <summary>A stored 0 becomes 1; any other value becomes 0.</summary>
    internal static void InvertHapticVal() => SetVibrationVal(GetVibrationVal() == 0);

    internal static void TriggerSelection() => Trigger(HapticFeedback.Selection);

    internal static void TriggerSuccess() => Trigger(HapticFeedback.Success);

    internal static void TriggerWarning() => Trigger(HapticFeedback.Warning);

    internal static void TriggerFailure() => Trigger(HapticFeedback.Failure);

    internal static void TriggerLightImpact() => Trigger(HapticFeedback.LightImpact);

    internal static void TriggerMediumImpact() => Trigger(HapticFeedback.MediumImpact);

    internal static void TriggerHeavyImpact() => Trigger(HapticFeedback.HeavyImpact);

    static void Trigger(HapticFeedback kind)
    {
        if (CanVibrate()) Game.Current.Haptics.Trigger(kind);
    }
}
