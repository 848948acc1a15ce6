using MergeBattery.Content;

using MergeBattery.Engine;
using MergeBattery.Scenes;
using PowerUpSystem;

namespace MergeBattery.PowerUps;

/// <summary>
/// The power-ups' part of the game scene: the manager with a fresh copy of the authored pool (the dealt deck is
/// match state), and the developer's power-up tester.
/// </summary>
public static class PowerUpsSetup
{
    public static PowerUpManager Build(ContentLibrary? content)
    {
        var manager = new GameObject("PowerUpManager").AddComponent<PowerUpManager>();
        if (content is not null) manager.powerUps.AddRange(GameAssets.Of(Game.Current).PowerUps(content));
        new GameObject("PowerUpExample").AddComponent<PowerUpExample>();
        return manager;
    }
}
