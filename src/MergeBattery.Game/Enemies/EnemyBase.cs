using System.Numerics;
using MergeBattery.Engine;

/// <summary>
/// Shared behaviour of every enemy: walks toward the base along the depth axis on the fixed step,
/// stops in reach and attacks, takes damage, and on death pays its rewards and returns to its pool.
/// </summary>
public abstract class EnemyBase : Behaviour
{
    public EnemyType enemyType = EnemyType.E1;
    public int MaxHealth = 100;
    public float CurrentHealth = 100;
    public int playerMask;
    public bool isDead;
    public Transform? currentTarget;
    public float movespeed = 1f;
    public float attackCooldown = 2f;
    public float attackRange = 8f;
    public float damage;
    public bool isMoving;
    public float XPValue = 10f;
    public int energyValue = 1;
    public Transform? cachedTransform;
    public Vector3 moveDirection;
    public float distanceToTarget;
    public Vector3 targetPosition;
    public float moveSpeed;
    public float nextAttackTime;
    public float currentSpeed;
    public Vector3 lastPosition;
    public float speedSmoothing = 0.1f;
    public float averageSpeed;

    public float AttackRange => attackRange;

    public float GetMoveSpeed() => averageSpeed;

    public Vector3 GetMoveDirection() => moveDirection;

    /// <summary>Subtracts the damage unchanged; calls after death are ignored.</summary>
    public virtual void TakeDamage(float amount)
    {
        if (isDead) return;
        CurrentHealth -= amount;
        if (CurrentHealth <= 0)
        {
            isDead = true;
            Die();
        }
    }

    protected virtual void Die()
    {
        isMoving = false;
    }

    public abstract void Attack();
}
