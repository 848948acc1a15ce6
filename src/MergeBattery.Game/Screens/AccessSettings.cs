using MergeBattery.Engine;

/// <summary>
/// Two choices for players who need them, kept with the other settings and both off unless chosen:
/// reduced motion (no camera shake, no white hit flashes, quicker screen-wide animations) and relaxed
/// mode (enemies hurt the base half as much). Read from the saved values on every use, so a change
/// counts at once; only a stored 1 is on.
/// </summary>
public static class AccessSettings
{
    internal const string ReducedMotionKey = "reducedmotion";
    public const string RelaxedModeKey = "relaxedmode";

    /// <summary>What relaxed mode multiplies a hit on the base by.</summary>
    public const float RelaxedBaseDamage = 0.5f;

    /// <summary>The share of its time a screen-wide animation takes with reduced motion.</summary>
    internal const float ReducedAnimationTime = 0.3f;

    public static bool ReducedMotion(Game game) => game.Prefs.GetInt(ReducedMotionKey, 0) == 1;

    public static bool Relaxed(Game game) => game.Prefs.GetInt(RelaxedModeKey, 0) == 1;

    /// <summary>Stores the switch and flushes it, so a restart keeps the choice.</summary>
    internal static void SetReducedMotion(Game game, bool on) => Set(game, ReducedMotionKey, on);

    internal static void SetRelaxed(Game game, bool on) => Set(game, RelaxedModeKey, on);

    /// <summary>What a hit of an enemy on the base is multiplied by: 1 unless relaxed.</summary>
    internal static float BaseDamageFactor(Game game) => Relaxed(game) ? RelaxedBaseDamage : 1f;

    /// <summary>How long a screen-wide animation of <paramref name="seconds"/> runs for this player.</summary>
    internal static float AnimationTime(Game game, float seconds) => ReducedMotion(game) ? seconds * ReducedAnimationTime : seconds;

    static void Set(Game game, string key, bool on)
    {
        game.Prefs.SetInt(key, on ? 1 : 0);
        game.Prefs.Save();
    }
}
