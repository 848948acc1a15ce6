/*
 * Names layer numbers and object tags once, so scene code shares one spelling.
 */
namespace MergeBattery.Art;

/// <summary>The physics layers of the game's scenes.</summary>
public static class GameLayers
{
    /// <summary>
    /// Layer indices, not bit masks: Enemies as a mask is 1 &lt;&lt; 8, or 256.
    /// </summary>
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Units = 6;
    public const int Cells = 7;
    public const int Enemies = 8;
    public const int Projectiles = 9;
    public const int Ground = 10;

    internal const string EnemyTag = "Enemy";
    internal const string GroundTag = "Ground";
    internal const string MainCameraTag = "MainCamera";
}
