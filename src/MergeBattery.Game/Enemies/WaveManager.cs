using System.Numerics;

/// <summary>
/// Reads the level the saved progress selects, counts its enemies, and once the match starts releases
/// its waves one after another on the game clock: a scattered wave drops its enemies one by one over its
/// duration, a formation sets down a block at the spawn line. The level is won when the destroyed count
/// reaches the level's total; the wave timer itself never decides the outcome.
/// </summary>
public class WaveManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<WaveManager> Instance = new();
        public readonly GameEvent OnWaveClear = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    /// <summary>Raised once the last wave of the level has been released; the match does not end by it.</summary>
    public static event Action OnWaveClear
    {
        add => S.OnWaveClear.Add(value);
        remove => S.OnWaveClear.Remove(value);
    }

    public static WaveManager? Instance => S.Instance.Value;

    public GameObject? target;
    public LevelData? levelData;
    public Vector3 maxSpawnPointX;
    public Vector3 minSpawnPointX;
    public float xSpacing = 2.7f;
    public float startXOffset;
    internal List<Vector3> formatedWaveSpawnPoints = new();
    internal float timeBetweenEnemies;
    int _totalWave;
    int _totalEnemyCount;
    MatchState? _state;
    int _waveNumber;
    internal float waveFinisgDuration;
    public float waveStartDelay;
    Routine? _startWaveCoroutine;
    internal EnemyBase? tempEnemy;

    bool _levelRead;

    internal int TotalWave => _totalWave;
    internal int TotalEnemyCount => _totalEnemyCount;
    internal int WaveNumber => _waveNumber;

    /// <summary>
    /// Enemies destroyed so far, kept on the match state. Reaching the level's total wins the match at once,
    /// inside the set, while a match is being played (a death animation that ends after the match is over
    /// changes nothing).
    /// </summary>
    internal int CurrentDestroyedEnemies
    {
        get => State.Kills;
        set
        {
            State.Kills = value;
            if (value < _totalEnemyCount) return;
            var level = LevelManager.Instance;
            if (level != null && !level.isPlaying) return;
            if (GameManager.Instance != null) GameManager.Instance.EndGame(true);
        }
    }

    // Looked up once the scene runs; the state lives and dies with this scene.
    MatchState State => _state ??= MatchState.Instance ?? throw new InvalidOperationException("the wave manager counts kills on the match state, and the scene has none");

    protected override void Awake() => S.Instance.Claim(this);

    protected override void OnEnable()
    {
        GameManager.OnGameStart += StartWaveCoroutine;
        GameManager.OnGameEnd += StopWaveCoroutine;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= StartWaveCoroutine;
        GameManager.OnGameEnd -= StopWaveCoroutine;
    }

    protected override void Start()
    {
        if (!_levelRead && LevelManager.Instance != null) SetLevelDataProperties();
    }

    /// <summary>Loads the current level and counts its waves and enemies.</summary>
    internal void SetLevelDataProperties()
    {
        _levelRead = true;
        var level = LevelManager.Instance;
        levelData = level != null ? level.GetLevelCurrentData() : null;
        _waveNumber = 0;
        var waves = levelData != null ? levelData.waves : null;
        _totalWave = waves != null ? waves.Count : 0;
        if (waves != null)
        {
            foreach (var w in waves) _totalEnemyCount += w.EnemyCount;
        }
        State.Kills = 0;
    }

    /// <summary>Releases the next wave, or raises <see cref="OnWaveClear"/> when every wave is out.</summary>
    internal void StartWaveCoroutine()
    {
        // A match started before this manager's first frame still reads its level first.
        if (!_levelRead && LevelManager.Instance != null) SetLevelDataProperties();
        if (_totalWave != 0 && _waveNumber == _totalWave)
        {
            S.OnWaveClear.Raise();
            return;
        }
        if (levelData == null || _waveNumber >= levelData.waves.Count) return;
        var w = levelData.waves[_waveNumber];
        waveFinisgDuration = w.waveFinishDuration;
        waveStartDelay = w.waveStartDelay;
        _startWaveCoroutine = StartRoutine(StartNormalWave(w));
    }

    internal void StopWaveCoroutine(bool isWin)
    {
        _ = isWin;
        if (_startWaveCoroutine != null) StopRoutine(_startWaveCoroutine);
    }

    IEnumerator<Wait> StartNormalWave(Wave w)
    {
        var hud = GamePlayScreenManager.Instance;
        if (hud != null) hud.StartWaveCountandCounter(waveFinisgDuration + waveStartDelay + 1, _totalWave, _waveNumber + 1);
        if (!w.isFormated) timeBetweenEnemies = waveFinisgDuration / w.enemyTypes.Count;
        var isOdd = w.columnCount % 2 != 0;

        yield return Wait.Seconds(waveStartDelay + 1);

        var pool = EnemyPoolManager.Instance;
        if (!w.isFormated)
        {
            for (var i = 0; i < w.enemyTypes.Count; i++)
            {
                if (pool != null)
                {
                    tempEnemy = pool.GetEnemiesByType(w.enemyTypes[i]);
                    var x = Game.Random.Range(minSpawnPointX.X, maxSpawnPointX.X);
                    var z = Game.Random.Range(minSpawnPointX.Z, maxSpawnPointX.Z);
                    tempEnemy.Transform.Position = new Vector3(x, maxSpawnPointX.Y, z);
                    Spawn(tempEnemy);
                }
                yield return Wait.Seconds(timeBetweenEnemies);
            }
            yield return Wait.NextFrame;
        }
        else
        {
            var zOffset = 0f;
            for (var row = 0; row < w.rowCount; row++)
            {
                for (var col = 0; col < w.columnCount; col++)
                {
                    tempEnemy = pool != null ? pool.GetEnemiesByType(w.enemyTypes[0]) : null;
                    if (tempEnemy != null)
                    {
                        tempEnemy.Transform.Position = new Vector3(CalculateSpawnPosition(col, isOdd), minSpawnPointX.Y, minSpawnPointX.Z + zOffset);
                        Spawn(tempEnemy);
                    }
                    yield return Wait.NextFrame;
                }
                yield return Wait.NextFrame;
                zOffset += 2f;
            }
            yield return Wait.NextFrame;
        }

        _waveNumber++;
        StartWaveCoroutine();
    }

    void Spawn(EnemyBase enemy)
    {
        enemy.SetTarget(target);
        enemy.GameObject.SetActive(true);
        enemy.MoveToward();
    }

    /// <summary>
    /// The x of formation column <paramref name="colIndex"/>: odd counts put one enemy on the centre line
    /// and fill left then right; even counts leave a gap of two spacings across it.
    /// </summary>
    internal float CalculateSpawnPosition(int colIndex, bool isOdd)
    {
        var c = levelData != null && _waveNumber < levelData.waves.Count ? levelData.waves[_waveNumber].columnCount : 0;
        return ColumnX(colIndex, c, isOdd, startXOffset, xSpacing);
    }

    /// <summary>The formation x of column <paramref name="colIndex"/> of <paramref name="columnCount"/>.</summary>
    internal static float ColumnX(int colIndex, int columnCount, bool isOdd, float x0, float spacing)
    {
        var h = columnCount / 2;
        if (isOdd) return colIndex <= h ? x0 - spacing * colIndex : x0 + spacing * (colIndex - h);
        return colIndex < h ? x0 - spacing * (h - colIndex) : x0 + spacing * (colIndex - h + 1);
    }
}
