using MergeBattery.Content;
using MergeBattery.Engine;
using MergeBattery.Engine.UI;

namespace MergeBattery.Scenes;

/// <summary>
/// The game scene: board, managers, enemies, HUD and screens, built afresh for every match. A scene
/// is its set-ups in order; a background load builds one per frame.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>
    /// Registers the scene; without content (small test scenes) there are no units, enemies or levels.
    /// Tests pass <paramref name="parts"/> to look at what the set-ups made.
    /// </summary>
    internal static void Register(Game game, ContentLibrary? content, GameSceneParts? parts = null) =>
        game.Scenes.Register(Name, scene => Build(scene, content, parts ?? new GameSceneParts()));

    public static void Build(SceneBuilder scene, ContentLibrary? content, GameSceneParts parts)
    {
        scene.Add("Match", () => MatchSetup.Build(parts, content?.Match));
        scene.Add("PowerUps", () => parts.PowerUps = PowerUpsSetup.Build(content));
        if (content is not null)
        {
            scene.Add("Units", () => UnitsSetup.Build(parts, content));
            // The fight's feedback comes in the same step: a step more would start every match a frame later.
            scene.Add("Enemies", () =>
            {
                EnemiesSetup.Build(parts, content);
                HitFeedbackSetup.Build(parts);
            });
        }
        UIRect? hud = null;
        scene.Add("Hud", () => hud = HudSetup.Build(parts, content?.Match).gamePlayScreenMainObj!.GetComponent<UIRect>());
        scene.Add("Cards", () => CardSetup.Build(parts));
        // The home screen and the coin overlay over the HUD, on the same canvas.
        scene.Add("Home", () => parts.Home = HomeSetup.Build(parts.MainCanvas!));
        scene.Add("EndScreens", () =>
        {
            var overlay = parts.Home!.Overlay.Screen.GetComponent<UIRect>()!;
            (parts.WinScreen, parts.LoseScreen) = EndScreensSetup.Build(parts.MainCanvas!, overlay);
        });
        // Over the overlay: the backdrop dims everything but the flying coins.
        scene.Add("Settings", () => SettingsSetup.Build(parts, content?.Config));
        // The coins' flight to the overlay's counter, and the popup texts.
        scene.Add("Rewards", () => RewardsSetup.Build(parts.MainCanvas!, parts.UICamera, parts.Home!.Overlay, hud));
    }
}
