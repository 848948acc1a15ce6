
namespace MergeBattery.Input;

/// <summary>
/// The keys of the developer commands (with --dev): function keys, which none of the player's default keys
/// are, so a developer plays with the same keys as everyone. F3 shows or hides the overlay.
/// </summary>
internal static class DevKeys
{
    public const Key Overlay = Key.F3;
    public const Key Spawn = Key.F5;
    public const Key Load = Key.F6;
    public const Key FillBoard = Key.F7;
    public const Key ApplyPowerUp = Key.F8;
    public const Key RemovePowerUps = Key.F9;

    public static readonly IReadOnlyList<Key> All = [Overlay, Spawn, Load, FillBoard, ApplyPowerUp, RemovePowerUps];
}
