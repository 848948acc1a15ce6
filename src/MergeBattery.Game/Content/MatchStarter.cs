using MergeBattery.Engine;

namespace MergeBattery.Content;

/// <summary>Starts the match as soon as the game scene is up (there is no home screen to press play on yet).</summary>
public sealed class MatchStarter : Behaviour
{
    protected override void Start()
    {
        if (GameManager.Instance != null) GameManager.Instance.StartGame();
    }
}
