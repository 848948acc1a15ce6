namespace MergeBattery.Engine.Haptics;

/// <summary>The feedback kinds a phone's haptics offer; how each feels is the backend's.</summary>
public enum HapticFeedback
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
