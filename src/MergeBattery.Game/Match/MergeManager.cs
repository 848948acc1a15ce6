/*
 * Decides whether a dragged unit can merge with one on the board, and carries the merge out.
 * GetMergeCandidate walks the grid's cells, asking CanMerge for a matching pair and
 * TryGetNextLevel for room to grow. MergeUnits then destroys the dragged unit, upgrades the target
 * and raises OnUnitsMerged in one call. The bounce plays on through nested tween callbacks that
 * lead to Landed and ShowUpgrade, and the target's isAnimating stays set until it lands.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;

/// <summary>The merge rules and the merge itself with its bounce.</summary>
public class MergeManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<MergeManager> Instance = new();
        internal readonly GameEvent OnUnitsMerged = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static MergeManager? Instance => S.Instance.Value;

    /// <summary>Raised when two units have become one of the next level (the bounce still to play).</summary>
    internal static event Action OnUnitsMerged
    {
        add => S.OnUnitsMerged.Add(value);
        remove => S.OnUnitsMerged.Remove(value);
    }

    protected override void Awake() => S.Instance.Claim(this);

    /// <summary>The first unit in board order that the dragged unit would merge with if released now.</summary>
    internal UnitBase? GetMergeCandidate(UnitBase draggedUnit, GridCell? originalCell, float checkRadius) =>
        GetMergeCandidate(draggedUnit, originalCell, checkRadius, draggedUnit.Transform.Position);

    /// <summary>The first unit in board order that the dragged unit would merge with if dropped at <paramref name="at"/>.</summary>
    internal UnitBase? GetMergeCandidate(UnitBase draggedUnit, GridCell? originalCell, float checkRadius, Vector3 at)
    {
        var grid = GridManager.Instance;
        if (grid == null) return null;
        var cells = grid.gridCells;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            // The dragged unit equals itself in type and level, so without skipping its own cell
            // it could be returned as its own partner.
            if (cell == null || cell == originalCell || !cell.isOccupied) continue;
            var other = cell.currentUnit;
            if (other == null) continue;
            // A distance equal to the radius still counts. With matches in cells 2 and 5, cell 2
            // wins even if the other is nearer.
            if (Vector3.Distance(other.Transform.Position, at) > checkRadius) continue;
            if (CanMerge(draggedUnit, other) && TryGetNextLevel(other, out _)) return other;
        }
        return null;
    }

    /// <summary>
    /// Compares type and level only, so two top-level units pass; TryGetNextLevel has to rule those
    /// out.
    /// </summary>
    internal static bool CanMerge(UnitBase? a, UnitBase? b)
    {
        if (a == null || b == null || a.UnitDataSO is null || b.UnitDataSO is null) return false;
        return a.UnitDataSO.unitType == b.UnitDataSO.unitType && a.currentLevel == b.currentLevel;
    }

    /// <summary>
    /// With a stats count of 5, level 3 gives 4 and true, while level 4 gives 5 and false; use
    /// nextLevel only on true.
    /// </summary>
    internal static bool TryGetNextLevel(UnitBase unit, out int nextLevel)
    {
        nextLevel = (int)unit.currentLevel + 1;
        return nextLevel < unit.CurrentStatsCount;
    }

    internal const float StepSeconds = 0.125f;

    /// <summary>
    /// Does not call CanMerge, so the caller must pass a pair that already matches.
    /// </summary>
    internal static void MergeUnits(GridCell? fromCell, UnitBase dragged, UnitBase target)
    {
        if (fromCell != null) fromCell.Clear();
        if (!TryGetNextLevel(target, out var nextLevel)) return;
        Destroy(dragged.GameObject);
        target.isAnimating = true;
        // Read before the bounce lifts the unit by 2, so the fall ends at the height it started
        // from.
        var restY = target.Transform.LocalPosition.Y;
        var t = target.Transform;
        var link = target.GameObject;
        t.TweenScale(0f, StepSeconds).SetEase(Ease.Flash).SetLink(link).OnComplete(() =>
        {
            if (target.levelText != null) target.levelText.GameObject.SetActive(true);
            t.TweenLocalMoveY(restY + 2f, StepSeconds).SetEase(Ease.OutBack).SetLink(link);
            t.TweenScale(1f, StepSeconds).SetEase(Ease.OutBack).SetLink(link).OnComplete(() =>
            {
                t.TweenLocalMoveY(restY, StepSeconds).SetEase(Ease.InBack).SetLink(link).OnComplete(() => Landed(target));
                target.Game.Tweens.DelayedCall(StepSeconds, () => ShowUpgrade(target), realTime: true).SetLink(link);
            });
            if (AudioManager.instance != null) AudioManager.instance.PlayUnitSummonAudio();
        });
        // Upgrading before the raise lets listeners run after the level change, without waiting
        // for the bounce.
        target.UpgradeLevel(nextLevel);
        S.OnUnitsMerged.Raise();
    }

    static void Landed(UnitBase target)
    {
        if (target.spawnParticle != null) target.spawnParticle.SetActive(true);
        if (AddCamStack.Instance != null) AddCamStack.Instance.ShakeCamera(0.2f, 0.2f);
        target.isAnimating = false;
    }

    static void ShowUpgrade(UnitBase target)
    {
        if (target.upgradeParticle != null) target.upgradeParticle.SetActive(true);
        var label = target.levelText;
        if (label == null) return;
        target.Game.Tweens.To(() => label.Alpha, a => label.Alpha = a, 0f, 0.2f).SetDelay(0.5f).SetTarget(label).OnComplete(() =>
        {
            // Restores the faded label before hiding it, so the next merge's SetActive shows it
            // opaque.
            label.Alpha = 1f;
            label.GameObject.SetActive(false);
        });
    }
}
