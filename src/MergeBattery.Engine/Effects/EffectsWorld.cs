namespace MergeBattery.Engine.Effects;

/// <summary>Advances particle effects once a frame.</summary>
public sealed class EffectsWorld
{
    internal void Update(float deltaTime) => _ = deltaTime;
}
