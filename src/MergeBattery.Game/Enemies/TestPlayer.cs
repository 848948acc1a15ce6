using MergeBattery.Engine;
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
    public Image? healthBar;
    public Image? healthBarWhite;
    public Transform? healthBarParent;
    public float attackRange = 2f;
    public float attackDamage = 25f;
    public float attackCooldown = 1f;
    public int enemyLayer;
    public bool isDead;
    public Routine? updateHealthBarCoroutine;
    public float tempHealth;

    /// <summary>The object that is shown during a match: the one holding the bar group.</summary>
    GameObject? BarContainer => healthBarParent != null && healthBarParent.parent != null ? healthBarParent.parent.gameObject : null;

    protected override void OnEnable()
    {
        GameManager.OnGameStart += ShowBar;
        GameManager.OnGameEnd += HideBar;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= ShowBar;
        GameManager.OnGameEnd -= HideBar;
    }

    protected override void Start()
    {
        // Hidden until the match starts; a match already under way keeps it shown.
        var container = BarContainer;
        var level = LevelManager.Instance;
        if (container != null && (level == null || !level.isPlaying)) container.SetActive(false);
        currentHealth = maxHealth;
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

    /// <summary>Subtracts the amount unchanged; ignored once dead. Health 0 or less loses the match.</summary>
    public void TakeDamage(float amount)
    {
        if (isDead) return;
        currentHealth -= amount;
        UpdateHealthBar();
        if (currentHealth <= 0) Die();
    }

    public void UpdateHealthBar()
    {
        if (gameObject.activeInHierarchy) updateHealthBarCoroutine = StartRoutine(UpdateHealthBarRoutine());
    }

    public void Attack() { }

    void Die()
    {
        if (isDead) return;
        isDead = true;
        // Hiding the base also drops its match handlers, so its own end handler does not run for this end.
        gameObject.SetActive(false);
        if (GameManager.Instance != null) GameManager.Instance.EndGame(false);
    }

    IEnumerator<Wait> UpdateHealthBarRoutine()
    {
        if (maxHealth == 0) yield break;
        tempHealth = currentHealth / maxHealth;
        // The bar's tweens run on real time; only the pause before the white bar follows the game clock.
        var group = healthBarParent;
        if (group != null)
        {
            group.KillTweens();
            group.TweenScaleX(0.9f, 0.1f).SetRealTime().OnComplete(() => group.TweenScaleX(1f, 0.1f).SetRealTime());
        }
        if (healthBar != null) healthBar.TweenFillAmount(tempHealth, 0.2f).SetRealTime();
        yield return Wait.Seconds(0.5f);
        if (healthBarWhite != null) healthBarWhite.TweenFillAmount(tempHealth, 0.6f).SetRealTime();
    }
}
