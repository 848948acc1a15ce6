namespace MergeBattery.Play;

/// <summary>Notes when the match started and how it ended, for the run's report.</summary>
public sealed class MatchRecorder : Behaviour
{
    internal float startTime = -1f;
    internal float endTime = -1f;
    public bool? won;
    public int kills;
    public int enemies;
    /// <summary>The level number played (1 is the first), read when the match started.</summary>
    public int level;
    /// <summary>Matches that have started and ended since the run began, and how.</summary>
    internal int matchesStarted;
    public int matchesEnded;
    public int wins;
    public int losses;

    public bool HasEnded => won.HasValue;
    public float MatchSeconds => startTime < 0 ? 0 : (endTime >= 0 ? endTime : Game.Time.Time) - startTime;

    protected override void OnEnable()
    {
        GameManager.OnGameStart += Started;
        GameManager.OnGameEnd += Ended;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= Started;
        GameManager.OnGameEnd -= Ended;
    }

    void Started()
    {
        startTime = Game.Time.Time;
        matchesStarted++;
        level = GameUsedValues.GetCurrentLevel() + 1;
        endTime = -1f;
        won = null;
    }

    void Ended(bool isWin)
    {
        // The first end decides the match; a late second one changes nothing.
        if (won.HasValue) return;
        // The report keeps its own copy: the state goes with the scene, the report carries on.
        var state = MatchState.Instance;
        won = state != null ? state.Outcome == MatchOutcome.Win : isWin;
        endTime = Game.Time.Time;
        matchesEnded++;
        if (won.Value) wins++;
        else losses++;
        if (state != null) kills = state.Kills;
        var waves = WaveManager.Instance;
        if (waves != null) enemies = waves.TotalEnemyCount;
    }
}
