using MergeBattery.Content;

/// <summary>
/// Picks the tune for what the player is doing and hands it to the audio manager, which cross-fades to it: the home
/// tune off the field (the home screen, and the end screens on the way back to it), the match tune while a match is
/// played, and the boss tune from the moment a wave that sends a boss comes up until its boss dies. It only reads the
/// game, so a seeded match plays the same with it as without it.
/// </summary>
public sealed class MusicDirector : Behaviour
{
    internal AudioManager? audio;

    // The wave whose boss has already been met (seen in the field), so its death ends the boss tune though the wave goes on.
    int _bossMetInWave = -1;
    // A boss stood in the field at the last look.
    bool _bossAlive;
    int _checkedWave = -1;
    bool _checkedWaveHasBoss;
    LevelData? _checkedLevel;

    /// <summary>The tune for a state of play.</summary>
    internal static MusicTrack TrackFor(bool matchPlaying, bool bossUnderWay)
        => !matchPlaying ? MusicTrack.Home : bossUnderWay ? MusicTrack.Boss : MusicTrack.Match;

    protected override void Update()
    {
        if (audio == null) return;
        audio.PlayMusic(Wanted());
    }

    internal MusicTrack Wanted()
    {
        var level = LevelManager.Instance;
        var playing = level != null && level.isPlaying;
        if (!playing) (_bossMetInWave, _bossAlive) = (-1, false);
        return TrackFor(playing, playing && BossUnderWay());
    }

    bool BossUnderWay()
    {
        var waves = WaveManager.Instance;
        var pool = EnemyPoolManager.Instance;
        if (pool == null) return false;
        var wave = waves != null ? waves.WaveNumber : -1;
        var bossWave = wave >= 0 && WaveHasBoss(waves!, pool, wave);
        // Only a boss wave sends a boss: the field is looked over while one comes up or one sent earlier still stands,
        // not every frame of every wave.
        if (bossWave || _bossAlive)
        {
            if (BossInField(pool, out var alive)) _bossMetInWave = wave;
            _bossAlive = alive;
        }
        return _bossAlive || (bossWave && wave != _bossMetInWave);
    }

    /// <summary>Whether the wave now coming up or being released sends a boss (worked out once per wave).</summary>
    bool WaveHasBoss(WaveManager waves, EnemyPoolManager pool, int wave)
    {
        var data = waves.levelData;
        if (data == null || wave >= data.waves.Count) return false;
        if (wave == _checkedWave && ReferenceEquals(data, _checkedLevel)) return _checkedWaveHasBoss;
        _checkedWave = wave;
        _checkedLevel = data;
        _checkedWaveHasBoss = false;
        foreach (var type in data.waves[wave].enemyTypes)
        {
            if (pool.enemiesDictionary.TryGetValue(type, out var template) && template is BossEnemy) _checkedWaveHasBoss = true;
        }
        return _checkedWaveHasBoss;
    }

    /// <summary>
    /// Whether a boss is in the field, and whether one there has not been struck down yet (its death animation
    /// already counts as dead: the tune turns as it falls).
    /// </summary>
    static bool BossInField(EnemyPoolManager pool, out bool alive)
    {
        alive = false;
        var parent = pool.enemyParent;
        if (parent == null) return false;
        var any = false;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var obj = parent.GetChild(i).GameObject;
            if (!obj.ActiveInHierarchy || obj.GetComponent<BossEnemy>() is not { } boss) continue;
            any = true;
            if (!boss.isDead) alive = true;
        }
        return any;
    }
}
