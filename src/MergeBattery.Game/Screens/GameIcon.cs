using MergeBattery.Engine.UI;

/// <summary>
/// The game's icons. The engine carries them as plain <see cref="IconId"/>s; the desktop program
/// keeps a painting routine for each. Numbering starts at 1 so a default id is no icon at all.
/// </summary>
public enum GameIcon
{
    Coin = 1,
    Energy,
    Star,
    Heart,
    Gear,
    Pause,
    Play,
    Home,
    Retry,
    Sound,
    Music,
    Vibration,
    Arrow,
    Shield,
    Trash,
    Close,
    Check,
    Plus,
    Cannon,
    Lock,
    // The power-up stats, each drawn on a round medal in the sprite's second colour.
    Sword,
    Stopwatch,
    Crosshair,
    Shell,
    Summon,
    /// <summary>A pointing hand, finger up; the first match's hints turn it toward what to do.</summary>
    Hand,
    /// <summary>A horned enemy head, for the enemies-left counter.</summary>
    Enemy,
    /// <summary>A gamepad, for the controls list.</summary>
    Gamepad,
}

/// <summary>Between the game's icon names and the engine's ids.</summary>
public static class GameIcons
{
    public static IconId Id(this GameIcon icon) => new((int)icon);
}
