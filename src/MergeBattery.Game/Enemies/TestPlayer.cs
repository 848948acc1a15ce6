using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>
/// The player's base: the enemies' target. It takes melee hits and enemy shots, shows its health on a
/// two-layer bar (the coloured bar drops at once, the white one follows after a pause, the bar squashes
/// on every hit) and loses the match when its health runs out.
/// </summary>
public class TestPlayer : Behaviour
{
    public float maxHealth = 100f;
    public float currentHealth;
    internal Image? healthBar;
    internal Image? healthBarWhite;
    internal Transform? healthBarParent;
    public float attackRange = 2f;
    internal float attackDamage = 25f;
    public float attackCooldown = 1f;
    internal int enemyLayer;
    internal bool isDead;
    /// <summary>The pause of the last bar update started: its end starts the white bar's follow.</summary>
    internal Tween? updateHealthBarCoroutine;
    internal float tempHealth;

    // The bar's tweens are made once and replayed: the base is hit many times a second in a busy fight. Every hit's
    // fills and pause are tweens of their own (pools), so earlier hits' run on beside the later ones, as they would
    // if each hit made new ones.
    Tweener<float>? _squash;
    Tweener<float>? _unsquash;
    TweenPool<Tweener<float>>? _fronts;
    TweenPool<Tweener<float>>? _whites;
    TweenPool<Tween>? _pauses;

    /// <summary>The object that is shown during a match: the one holding the bar group.</summary>
    GameObject? BarContainer => healthBarParent != null && healthBarParent.Parent != null ? healthBarParent.Parent.GameObject : null;

    protected override void OnEnable()
    {
        GameManager.OnGameStart += ShowBar;
        GameManager.OnGameEnd += HideBar;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= ShowBar;
        GameManager.OnGameEnd -= HideBar;
        // The pauses belong to the base, as a routine would: a base switched off never starts their white bars.
        _pauses?.Stop();
    }

    protected override void Start()
    {
        // Hidden until the match starts; a match already under way keeps it shown.
        var container = BarContainer;
        var level = LevelManager.Instance;
        if (container != null && (level == null || !level.isPlaying)) container.SetActive(false);
        currentHealth = maxHealth;
        WarmBar();
    }

    /// <summary>
    /// Readies the bar's tweens for a crowd at the wall: a hit every frame or two keeps a dozen pauses and fills
    /// running at once. More are made when a fight needs them.
    /// </summary>
    void WarmBar()
    {
        if (maxHealth == 0) return;
        if (healthBar != null) (_fronts ??= Fills(healthBar, 0.2f)).Warm(16);
        if (healthBarWhite != null) (_whites ??= Fills(healthBarWhite, 0.6f)).Warm(24);
        (_pauses ??= NewPauses()).Warm(24);
    }

    void ShowBar()
    {
        var container = BarContainer;
        if (container != null) container.SetActive(true);
    }

    void HideBar(bool isWin)
    {
        _ = isWin;
        var container = BarContainer;
        if (container != null) container.SetActive(false);
    }

    /// <summary>Subtracts the amount (halved in relaxed mode); ignored once dead. Health 0 or less loses the match.</summary>
    public void TakeDamage(float amount)
    {
        if (isDead) return;
        // Times exactly 1 unless relaxed, so the default game loses to the bit what it always lost.
        currentHealth -= amount * AccessSettings.BaseDamageFactor(Game);
        UpdateHealthBar();
        if (currentHealth <= 0) Die();
    }

    internal void UpdateHealthBar()
    {
        if (GameObject.ActiveInHierarchy) UpdateHealthBarSteps();
    }

    public void Attack() { }

    void Die()
    {
        if (isDead) return;
        isDead = true;
        // Hiding the base also drops its match handlers, so its own end handler does not run for this end.
        GameObject.SetActive(false);
        if (GameManager.Instance != null) GameManager.Instance.EndGame(false);
    }

    /// <summary>
    /// The bar's steps on a hit: squash the group, drop the front bar, and after a pause on the game clock let the
    /// white bar follow to the health of that moment. The bar's tweens run on real time.
    /// </summary>
    void UpdateHealthBarSteps()
    {
        if (maxHealth == 0) return;
        tempHealth = currentHealth / maxHealth;
        var group = healthBarParent;
        if (group != null)
        {
            // Every other tween on the group stops; the squash is this base's own and starts over.
            group.KillTweens();
            Squash(group);
        }
        if (healthBar != null) (_fronts ??= Fills(healthBar, 0.2f)).Play().ChangeEndValue(tempHealth);
        updateHealthBarCoroutine = (_pauses ??= NewPauses()).Play();
    }

    TweenPool<Tween> NewPauses() => new(() => Game.Tweens.DelayedCall(0.5f, FollowWithWhiteBar).SetTarget(this));

    // Apart, so that the closure is made only with the pool, not on every call of the caller.
    static TweenPool<Tweener<float>> Fills(Image bar, float duration) => new(() => bar.TweenFillAmount(0f, duration).SetRealTime());

    void Squash(Transform group)
    {
        if (_squash == null || _squash.IsDead || _unsquash == null || _unsquash.IsDead)
        {
            // Owned by the base, not targeted at the group, so the kill above leaves them be.
            _unsquash = group.TweenScaleX(1f, 0.1f).SetRealTime().SetTarget(this).SetLink(group.GameObject).SetAutoKill(false);
            _unsquash.Stop();
            _squash = group.TweenScaleX(0.9f, 0.1f).SetRealTime().SetTarget(this).SetLink(group.GameObject).SetAutoKill(false)
                .OnComplete(_unsquash.Restart);
            return;
        }
        _unsquash.Stop();
        _squash.Restart();
    }

    void FollowWithWhiteBar()
    {
        if (healthBarWhite == null) return;
        (_whites ??= Fills(healthBarWhite, 0.6f)).Play().ChangeEndValue(tempHealth);
    }
}
