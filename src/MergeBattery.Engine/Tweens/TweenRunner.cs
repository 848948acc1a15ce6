namespace MergeBattery.Engine.Tweens;

/// <summary>Advances every live tween once a frame, on game time or real time.</summary>
public sealed class TweenRunner
{
    readonly Game _game;

    internal TweenRunner(Game game) => _game = game;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _ = _game;
        _ = deltaTime;
        _ = unscaledDeltaTime;
    }
}
