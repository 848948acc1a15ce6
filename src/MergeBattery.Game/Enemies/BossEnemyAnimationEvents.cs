/// <summary>Sits on the boss's animated model and forwards the clips' key-frame calls to it.</summary>
public class BossEnemyAnimationEvents : Behaviour
{
    internal BossEnemy? bossEnemy;

    /// <summary>The moment a strike lands.</summary>
    public void OnAttackAnimationHit()
    {
        if (bossEnemy != null) bossEnemy.OnAttackAnimationHit();
    }

    /// <summary>Last frame of the chest display.</summary>
    public void OnChestAnimationComplete()
    {
        if (bossEnemy != null) bossEnemy.OnChestAnimationComplete();
    }

    /// <summary>Last frame of the death clip.</summary>
    public void OnDeath()
    {
        if (bossEnemy != null) bossEnemy.OnDeathAnimationFinished();
    }
}
