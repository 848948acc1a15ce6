using System.Numerics;
using MergeBattery.Engine.Effects;

/// <summary>The bin beside the board: a unit released inside its radius is thrown away.</summary>
public class Trash : Behaviour, IDrawsGizmos
{
    sealed class Statics
    {
        public readonly GameEvent OnUnitThrownAway = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    /// <summary>Raised once a unit has been thrown away (its cell freed, its object on the way out).</summary>
    public static event Action OnUnitThrownAway
    {
        add => S.OnUnitThrownAway.Add(value);
        remove => S.OnUnitThrownAway.Remove(value);
    }

    public float destroyRadius = 1f;
    public AudioClip? destroySound;
    public GameObject? destroyEffectPrefab;
    /// <summary>Swings open while a held unit would be thrown away if released.</summary>
    public Transform? lid;
    /// <summary>Made once and replayed at each throw-away.</summary>
    public ParticleEffect? puff;
    public bool hovered;
    public float lidClosedAngle = 28f;
    public float lidOpenAngle = 80f;
    /// <summary>0 closed to 1 open.</summary>
    public float lidOpen { get; private set; }

    protected override void Update()
    {
        var target = hovered ? 1f : 0f;
        if (lid == null || lidOpen == target) return;
        var step = 6f * game.Time.deltaTime;
        lidOpen = hovered ? MathF.Min(lidOpen + step, 1f) : MathF.Max(lidOpen - step, 0f);
        lid.localRotation = MathEx.Euler(0, 0, lidClosedAngle + (lidOpenAngle - lidClosedAngle) * lidOpen);
    }

    public bool IsPositionInRange(Vector3 position) => Vector3.Distance(transform.position, position) <= destroyRadius;

    public void DestroyUnit(UnitBase? unit)
    {
        if (unit == null) return;
        var grid = GridManager.Instance;
        var cell = grid != null ? grid.GetCellOfUnit(unit) : null;
        if (cell != null) cell.Clear();
        if (UnitManager.Instance != null) UnitManager.Instance.UnregisterUnit(unit);
        var audio = AudioManager.instance;
        if (destroySound != null && audio != null && audio.SoundAudioSource != null) audio.SoundAudioSource.PlayOneShot(destroySound);
        if (puff != null)
        {
            puff.transform.position = unit.transform.position;
            puff.gameObject.SetActive(true);
            puff.Play();
        }
        if (destroyEffectPrefab != null) Instantiate(destroyEffectPrefab, unit.transform.position, Quaternion.Identity);
        Destroy(unit.gameObject);
        S.OnUnitThrownAway.Raise();
    }

    public void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.color = Color.red;
        gizmos.DrawWireSphere(transform.position, destroyRadius);
    }
}
