/// <summary>Sits on the melee enemy's animated model and forwards the clips' key-frame calls to it.</summary>
public class E1AnimationEvents : Behaviour
{
    internal E1? e1;

    /// <summary>Strike moment of the attack clip.</summary>
    public void OnAttack()
    {
        if (e1 != null) e1.OnAttackAnimationHit();
    }

    /// <summary>Last frame of a death clip.</summary>
    public void OnDeath()
    {
        if (e1 != null) e1.OnDeathAnimationFinished();
    }
}
