using PowerUpSystem;

/// <summary>The developer's power-up tester: applies the one power-up it holds, or clears them all.</summary>
public class PowerUpExample : Behaviour
{
    // PowerUp References
    public PowerUpSO? powerUpSO;

    /// <summary>"Apply PowerUp": applies the held power-up, when one is set.</summary>
    public void ApplyPowerUp()
    {
        if (powerUpSO != null) PowerUpManager.Instance.ApplyPowerUp(powerUpSO);
    }

    /// <summary>"Remove All PowerUps".</summary>
    public void RemoveAllPowerUps() => PowerUpManager.Instance.ClearAllPowerUps();
}
