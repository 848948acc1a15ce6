using PowerUpSystem;

/// <summary>The developer's power-up tester: applies the one power-up it holds, or clears them all.</summary>
public class PowerUpExample : Behaviour
{
    // PowerUp References
    internal PowerUpSO? powerUpSO;

    /// <summary>"Apply PowerUp": applies the held power-up, when one is set.</summary>
    internal void ApplyPowerUp()
    {
        if (powerUpSO != null) PowerUpManager.Instance.ApplyPowerUp(powerUpSO);
    }

    /// <summary>"Remove All PowerUps".</summary>
    internal void RemoveAllPowerUps() => PowerUpManager.Instance.ClearAllPowerUps();
}
