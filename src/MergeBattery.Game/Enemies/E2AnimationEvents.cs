using System.Numerics;

/// <summary>
/// Sits on the ranged enemy's animated model and forwards the clips' key-frame calls to it; it also
/// hides the ball held in the hand when it leaves and shows it again when a new one is picked up.
/// </summary>
public class E2AnimationEvents : Behaviour
{
    internal E2? e2;
    internal GameObject? spikeBall;

    /// <summary>Release moment of the throw clip.</summary>
    public void OnAttack()
    {
        if (e2 != null) e2.OnAttackAnimationHit();
    }

    /// <summary>The ball leaves the hand.</summary>
    public void OnSpikeBall()
    {
        if (spikeBall != null) spikeBall.SetActive(false);
    }

    /// <summary>A new ball is in the hand.</summary>
    public void OnSpikeBallEnd()
    {
        if (spikeBall != null) spikeBall.SetActive(true);
    }

    /// <summary>Last frame of a death clip; the model stands straight again for its next life.</summary>
    public void OnDeath()
    {
        if (e2 == null) return;
        e2.OnDeathAnimationFinished();
        Transform.LocalRotation = Quaternion.Identity;
    }
}
