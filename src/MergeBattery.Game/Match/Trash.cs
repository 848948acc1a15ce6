using System.Numerics;
using MergeBattery.Engine;

/// <summary>The bin beside the board: a unit released inside its radius is thrown away.</summary>
public class Trash : Behaviour, IDrawsGizmos
{
    public float destroyRadius = 1f;
    public AudioClip? destroySound;
    public GameObject? destroyEffectPrefab;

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
        if (destroyEffectPrefab != null) Instantiate(destroyEffectPrefab, unit.transform.position, Quaternion.Identity);
        Destroy(unit.gameObject);
    }

    public void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.color = Color.red;
        gizmos.DrawWireSphere(transform.position, destroyRadius);
    }
}
