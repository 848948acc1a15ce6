using System.Numerics;

/// <summary>
/// The enemy shot: once launched it flies a fixed curve from the thrower's hand to a landing point at
/// the base's height and depth, spinning, with its trailing effect following it. Touching the base deals
/// its damage and sends both back to their pools; anything else it passes through.
/// </summary>
public class Projectile : Behaviour
{
    /// <summary>Flight progress per second of game time: a flight lasts two thirds of a second.</summary>
    internal const float FlightRate = 1.5f;

    float _damage;
    internal Transform? cachedTransform;
    internal Vector3 controlPoint;
    internal Vector3 startPos;
    public Vector3 targetPos;
    internal float elapsedTime;
    internal float journeyDuration;
    internal bool isMoving;
    internal Rigidbody? rb;
    public float torqueMultiplier = 10f;
    public GameObject? partical;

    public float Damage => _damage;

    protected override void Awake() => cachedTransform = Transform;

    internal void SetDamage(float damage) => _damage = damage;

    /// <summary>Launches from where the shot stands toward <paramref name="target"/>, with <paramref name="partical"/> following.</summary>
    internal void StartShooting(Vector3 target, GameObject? partical)
    {
        if (rb != null)
        {
            var rnd = Game.Random;
            var spin = new Vector3(rnd.Range(-1, 1), rnd.Range(-1, 1), rnd.Range(-1, 1));
            rb.AddRelativeTorque(torqueMultiplier * spin);
        }
        startPos = cachedTransform!.Position;
        this.partical = partical;
        // Sideways the shot keeps the thrower's own offset: it lands at the target's height and depth.
        targetPos = new Vector3(target.X + startPos.X, target.Y, target.Z);
        // The middle point is the launch-to-landing vector turned 10 degrees about x: a throw toward -z arcs up.
        var d = targetPos - startPos;
        var (sin, cos) = MathF.SinCos(10f * MathEx.Deg2Rad);
        controlPoint = startPos + new Vector3(d.X, d.Y * cos - d.Z * sin, d.Y * sin + d.Z * cos);
        elapsedTime = 0;
        journeyDuration = FlightRate;
        isMoving = true;
    }

    protected override void Update()
    {
        if (!isMoving) return;
        elapsedTime += Game.Time.DeltaTime * journeyDuration;
        var t = cachedTransform!;
        if (elapsedTime >= 1f)
        {
            t.Position = targetPos;
            isMoving = false;
            return;
        }
        var k = MathEx.Clamp01(elapsedTime);
        var a = Vector3.Lerp(startPos, controlPoint, k);
        var b = Vector3.Lerp(controlPoint, targetPos, k);
        t.Position = Vector3.Lerp(a, b, k);
        if (partical != null) partical.transform.Position = t.Position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.GameObject.GetComponent<TestPlayer>();
        if (player == null) return;
        player.TakeDamage(_damage);
        var pool = EnemyPoolManager.Instance;
        if (pool == null) return;
        pool.ReturnProjectile(this);
        if (partical != null) pool.ReturnProjectilePartical(partical);
    }

    protected override void OnDisable()
    {
        isMoving = false;
        elapsedTime = 0;
        // The next throw starts its own spin.
        if (rb != null) rb.angularVelocity = Vector3.Zero;
    }
}
