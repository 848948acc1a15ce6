using System.Numerics;
using MergeBattery.Engine;

/// <summary>
/// Shared behaviour of every player unit: binds it to a definition and level, builds the level's look,
/// keeps its stats after power-ups, and carries the marks the board and drag input use.
/// </summary>
public abstract class UnitBase : Behaviour
{
    public UnitSO? unitDataSO;
    public SequenceLevel currentLevel;
    public UnitData? currentStats;
    public Transform? visualParent;
    protected VisualReferenceUpdate? _currentVisual;

    // Attacking
    public GameObject? projectile;
    public int enemyLayer;
    public WorldText? levelText;
    public GameObject? spawnParticle;
    public GameObject? upgradeParticle;

    protected Collider?[] _results = Array.Empty<Collider?>();
    protected bool _canAttack = true;
    public bool isDragging;
    public float modifiedDamage;
    public float modifiedFireRate;
    public float modifiedRange;
    public float modifiedProjectileSpeed = 1f;
    public bool isAnimating;

    public UnitSO? UnitDataSO => unitDataSO;
    public UnitSequenceType SequenceType => unitDataSO?.unitType ?? UnitSequenceType.S1;
    public SequenceLevel CurrentLevel => currentLevel;
    public int CurrentStatsCount => unitDataSO?.currentStats.Count ?? 0;
    public VisualReferenceUpdate? CurrentVisual => _currentVisual;

    protected override void Awake()
    {
        _results = new Collider?[10];
        _canAttack = true;
    }

    public virtual void SetupUnit(UnitSO data, SequenceLevel level)
    {
        unitDataSO = data;
        currentLevel = level;
        currentStats = null;
        foreach (var record in data.currentStats)
        {
            if (record.level == level)
            {
                currentStats = record;
                break;
            }
        }
        _canAttack = true;
        CancelInvoke(nameof(ResetAttack));
        UpdateVisual();
        UpdateModifiedStats();
        if (UnitManager.Instance != null) UnitManager.Instance.RegisterUnit(this);
    }

    public void UpgradeLevel(int newLevel)
    {
        if (unitDataSO == null) return;
        SetupUnit(unitDataSO, (SequenceLevel)newLevel);
    }

    public virtual void UpdateModifiedStats()
    {
        var stats = currentStats;
        modifiedDamage = stats?.damage ?? 0;
        modifiedFireRate = stats?.fireRate ?? 0;
        modifiedRange = stats?.range ?? 0;
        modifiedProjectileSpeed = 1f;
    }

    protected virtual void UpdateVisual()
    {
        if (_currentVisual != null) Destroy(_currentVisual.gameObject);
        _currentVisual = null;
        var look = currentStats?.visualReference;
        if (look == null || visualParent == null) return;
        var copy = Instantiate(look, visualParent);
        _currentVisual = copy.GetComponent<VisualReferenceUpdate>();
        if (_currentVisual != null)
        {
            copy.transform.localScale = _currentVisual.visualScale;
            copy.transform.localPosition = _currentVisual.visualOffset;
        }
        if (levelText != null) levelText.text = LevelLabel(currentLevel);
    }

    /// <summary>"Max" at the third level, otherwise "Lv." and the level number.</summary>
    public static string LevelLabel(SequenceLevel level) => level == SequenceLevel.Level3 ? "Max" : "Lv." + ((int)level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected virtual void ResetAttack() => _canAttack = true;

    protected override void OnDestroy()
    {
        if (UnitManager.Instance != null) UnitManager.Instance.UnregisterUnit(this);
    }
}
