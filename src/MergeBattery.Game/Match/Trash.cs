using System.Numerics;
using MergeBattery.Engine.Effects;

/// <summary>The bin beside the board: a unit released inside its radius is thrown away.</summary>
public class Trash : Behaviour, IDrawsGizmos
{
    sealed class Statics
    {
        internal readonly GameEvent OnUnitThrownAway = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    /// <summary>Raised once a unit has been thrown away (its cell freed, its object on the way out).</summary>
    internal static event Action OnUnitThrownAway
    {
        add => S.OnUnitThrownAway.Add(value);
        remove => S.OnUnitThrownAway.Remove(value);
    }

    internal float destroyRadius = 1f;
    public AudioClip? destroySound;
    internal GameObject? destroyEffectPrefab;
    /// <summary>Swings open while a held unit would be thrown away if released.</summary>
    internal Transform? lid;
    /// <summary>Made once and replayed at each throw-away.</summary>
    internal ParticleEffect? puff;
    internal bool hovered;
    internal float lidClosedAngle = 28f;
    internal float lidOpenAngle = 80f;
    /// <summary>0 closed to 1 open.</summary>
    internal float LidOpen { get; private set; }

    protected override void Update()
    {
        var target = hovered ? 1f : 0f;
        if (lid == null || LidOpen == target) return;
        var step = 6f * Game.Time.DeltaTime;
        LidOpen = hovered ? MathF.Min(LidOpen + step, 1f) : MathF.Max(LidOpen - step, 0f);
        lid.LocalRotation = MathEx.Euler(0, 0, lidClosedAngle + (lidOpenAngle - lidClosedAngle) * LidOpen);
    }

    internal bool IsPositionInRange(Vector3 position) => Vector3.Distance(Transform.Position, position) <= destroyRadius;

    internal void DestroyUnit(UnitBase? unit)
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
            puff.Transform.Position = unit.Transform.Position;
            puff.GameObject.SetActive(true);
            puff.Play();
        }
        if (destroyEffectPrefab != null) Instantiate(destroyEffectPrefab, unit.Transform.Position, Quaternion.Identity);
        Destroy(unit.GameObject);
        S.OnUnitThrownAway.Raise();
    }

    public void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.color = Color.red;
        gizmos.DrawWireSphere(Transform.Position, destroyRadius);
    }
}
