using MergeBattery.Engine.UI;

/// <summary>
/// Shows how many enemies of the level are still to beat: those walking plus those still to come.
/// The wave countdown alone cannot say how close the win is, since the kill count decides it.
/// </summary>
public sealed class EnemiesLeftLabel : Behaviour
{
    public Text? label;
    int _shown = -1;

    /// <summary>The level's total less the enemies destroyed so far (0 without a wave manager).</summary>
    internal static int EnemiesLeft()
    {
        var waves = WaveManager.Instance;
        return waves != null ? Math.Max(waves.TotalEnemyCount - waves.CurrentDestroyedEnemies, 0) : 0;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        var left = EnemiesLeft();
        if (left == _shown || label == null) return;
        _shown = left;
        label.Value = NumberText.Of(left);
    }
}
