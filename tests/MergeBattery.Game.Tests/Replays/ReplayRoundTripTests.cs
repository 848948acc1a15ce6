/*
 * Plays matches in headless sessions that record into a temporary folder, then reads the replay
 * files back and checks that playback ends exactly as the match did. Input comes from AutoPlayer,
 * from ScriptedPlayer or from tapped keys, and is staged before every Step so that the step
 * consumes it. Recorded builds most of the sessions, PlayBack decodes a file and runs it to its
 * end, and AssertSameEnd compares the two ends. Matches that may be cut off midway need Shutdown
 * before their file is read. ThirdUnitTrap supplies the deliberate exception for the crash case.
 */
using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Play;
using MergeBattery.Replays;

namespace MergeBattery.Game.Tests.Replays;

/// <summary>Matches recorded as a player's and the built-in player's, written, read back and played again: they end the same, to the bit.</summary>
public sealed class ReplayRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has a folder to
    /// itself; the test that counts the shelf's files depends on that.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("replay-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Level numbers start at 1 and include the count itself, so three levels in the content give
    /// 1, 2 and 3. A level added to the content is covered without a change here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= ContentLibrary.Default.Enemies.Levels.Count; level++) data.Add(level);
        return data;
    }

    /// <summary>
    /// Preferences stay in memory unless a dataDir is passed, and the shelf is this test's own
    /// folder in either case.
    /// </summary>
    GameSession Recorded(int seed, int? level, bool startMatch = true, string? dataDir = null)
        => new(new SessionOptions
        {
            Seed = seed,
            Level = level,
            InMemoryPrefs = dataDir is null,
            DataDir = dataDir,
            StartMatch = startMatch,
            Headless = true,
            Recording = new ReplayRecording { GameVersion = "test", Shelf = new ReplayShelf(_folder) },
        });

    static ReplayPlayback PlayBack(string file)
    {
        // Goes through the bytes on disk rather than anything the recording session still holds,
        // so the writer and the reader are both exercised.
        var replay = ReplayCodec.Read(File.ReadAllBytes(file));
        var playback = new ReplayPlayback(replay, new PlaybackOptions { Headless = true });
        playback.PlayToEnd();
        return playback;
    }

    static void AssertSameEnd(ReplayPlayback p, ReplayOutcome expected)
    {
        // Checked first because a failure here lists what diverged, which says more than a wrong
        // outcome or frame number.
        Assert.Empty(p.Differences());
        Assert.Equal(expected, p.Outcome);
        // Catches a playback that stopped before the recorded frames were used up.
        Assert.Equal(p.Replay.Frames, p.Frame);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBuiltInPlayersMatch_OnEveryLevel_PlaysBackToTheSameEnd(int level)
    {
        var s = Recorded(seed: level, level);
        var bot = new AutoPlayer(s);
        // The bound is the longest match in 60ths of a second, so a match that never ends fails
        // the assertion below instead of hanging the test.
        for (var frame = 0; frame < 60 * EnemyContent.MaxMatchSeconds && !bot.Finished; frame++)
        {
            bot.StageInput();
            s.Step(1 / 60f);
        }
        // Has to hold before the outcome is worked out: won is nullable, and an unset value would
        // be taken for a loss.
        Assert.True(s.Recorder.HasEnded, "the match ended");
        var file = s.Replay!.LastFile!;
        var p = PlayBack(file);
        AssertSameEnd(p, s.Recorder.won == true ? ReplayOutcome.Win : ReplayOutcome.Lose);
        Assert.Equal(s.Recorder.kills, p.Figures.Kills);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void AScriptedPlayersMatch_OnMeasuredSteps_OnEveryLevel_PlaysBackToTheSameEnd(int level)
    {
        // The offset keeps these seeds apart from those of the test above: level 3 plays on seed
        // 103 here and on seed 3 there.
        var s = Recorded(seed: 100 + level, level);
        var player = new ScriptedPlayer(s);
        // Window-like steps: the measured frame time to the microsecond, 10 to 34 ms.
        var jitter = new GameRandom(level);
        // 2700 steps of 10 to 34 ms cover between 27 and about 92 seconds of play, so a match may
        // or may not be over when the loop stops.
        for (var frame = 0; frame < 60 * 45 && !s.Recorder.HasEnded; frame++)
        {
            player.Stage();
            // Rounded by the codec's own function before the step, so the match itself runs on the
            // rounded time.
            s.Step(ReplayCodec.ToMicroseconds(jitter.Range(0.010f, 0.034f)));
        }
        // Closes a match that is still running, whose replay is then expected to say Unfinished.
        s.Shutdown();
        var p = PlayBack(s.Replay!.LastFile!);
        AssertSameEnd(p, s.Recorder.HasEnded ? (s.Recorder.won == true ? ReplayOutcome.Win : ReplayOutcome.Lose) : ReplayOutcome.Unfinished);
        // Guards against an empty pass: a player that did nothing would also play back
        // identically.
        Assert.True(player.Drags > 0 && player.Summons > 0, $"the player summoned {player.Summons} and dragged {player.Drags}");
    }

    [Fact]
    public void TheScriptedPlayer_Merges_Bins_AndPicksCards()
    {
        // One level where the panel opens within the scripted time is enough to show the path is exercised.
        var s = Recorded(seed: 7, 3);
        var player = new ScriptedPlayer(s);
        var binned = 0;
        var merged = false;
        var picked = false;
        s.Game.Run(() => Trash.OnUnitThrownAway += () => binned++);
        // Stops as soon as all three actions have been seen, with two minutes of play as the
        // limit.
        for (var frame = 0; frame < 60 * 120 && !s.Recorder.HasEnded && !(picked && binned > 0 && merged); frame++)
        {
            player.Stage();
            s.Step(1 / 60f);
            s.Game.Run(() =>
            {
                // Latched with |= because the merged unit may later leave the board.
                merged |= UnitManager.Instance is { } units && units.activeUnits.Any(u => u.currentLevel > SequenceLevel.Level1);
                // A counted key press only shows that the key was tried; the panel being closed
                // afterwards shows that the choice was taken.
                picked |= player.Cards > 0 && CardUpgradeUIManager.Instance is { IsOpen: false };
            });
        }
        Assert.True(merged, $"merged (tried {player.Merges}; summons {player.Summons} drags {player.Drags} bins {player.Bins} cards {player.Cards} frames {s.Game.Time.FrameCount} ended {s.Recorder.HasEnded})");
        Assert.True(binned > 0, $"binned (tried {player.Bins})");
        Assert.True(picked, $"picked a card by its key ({player.Cards})");
        s.Shutdown();
        AssertSameEnd(PlayBack(s.Replay!.LastFile!), s.Recorder.HasEnded ? (s.Recorder.won == true ? ReplayOutcome.Win : ReplayOutcome.Lose) : ReplayOutcome.Unfinished);
    }

    [Fact]
    public void AReboundPlayersKeyMatch_PlaysBackToTheSameEnd_ByTheBindingsItsHeaderKeeps()
    {
        // Pick up and drop moved from Space to G: G moves units about here, and does nothing under the default keys.
        var prefs = new Engine.Prefs.MemoryPreferenceStore();
        // The stored level counts from zero, so 0 is the first level.
        prefs.SetInt(GameUsedValues.CURRENT_LEVEL, 0);
        prefs.SetString("INPUT_KEY1_PickDrop", "G");
        var s = new GameSession(new SessionOptions
        {
            Seed = 11,
            Prefs = prefs,
            StartMatch = true,
            Headless = true,
            Recording = new ReplayRecording { GameVersion = "test", Shelf = new ReplayShelf(_folder) },
        });
        var keys = new Controls.TestDevices();
        s.Game.Input = keys;
        Engine.Input.Key[] moves = [Engine.Input.Key.G, Engine.Input.Key.Right, Engine.Input.Key.G, Engine.Input.Key.Up, Engine.Input.Key.G, Engine.Input.Key.Left, Engine.Input.Key.G, Engine.Input.Key.Down];
        var picked = 0;
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            // E falls on frames 0, 40, 80 and so on. The moves fall on frames 5, 15, 25 and so on,
            // so the two never collide: frame 5 gives G, frame 15 Right, frame 75 Down, and frame
            // 85 starts again with G.
            if (frame % 40 == 0) keys.Tap(Engine.Input.Key.E);
            else if (frame % 10 == 5) keys.Tap(moves[frame / 10 % moves.Length]);
            s.Input.Stage();
            s.Step(1 / 60f);
            if (s.Game.Run(static () => GameManager.Instance?.selectedUnit != null)) picked++;
        }
        // Without a unit picked up, the rebound key would have changed nothing and the comparison
        // would prove nothing.
        Assert.True(picked > 0, "G picked units up");
        s.Shutdown();
        var replay = ReplayCodec.Read(File.ReadAllBytes(s.Replay!.LastFile!));
        Assert.Equal("G", replay.Header.Prefs["INPUT_KEY1_PickDrop"]);
        var p = new ReplayPlayback(replay, new PlaybackOptions { Headless = true });
        p.PlayToEnd();
        AssertSameEnd(p, ReplayOutcome.Unfinished);

        // The counter-check: the same input without the stored binding must diverge, which shows
        // that playback really takes its keys from the header. The entry has to go before the
        // second playback is built.
        replay.Header.Prefs.Remove("INPUT_KEY1_PickDrop");
        var unbound = new ReplayPlayback(replay, new PlaybackOptions { Headless = true });
        unbound.PlayToEnd();
        Assert.NotEmpty(unbound.Differences());
    }

    [Fact]
    public void TheThirdMatchOfASession_FromTheHomeScreen_PlaysBackThroughTheTwoBefore()
    {
        // Lies inside the test's folder, so Dispose removes it as well.
        var dataDir = Path.Combine(_folder, "data");
        var s = Recorded(seed: 3, level: null, startMatch: false, dataDir: dataDir);
        var bot = new AutoPlayer(s, matches: 3);
        // The budget is three matches of the longest length, and the time spent on screens between
        // matches comes out of it too.
        for (var frame = 0; frame < 3 * 60 * EnemyContent.MaxMatchSeconds && !bot.Finished; frame++)
        {
            bot.StageInput();
            s.Step(1 / 60f);
        }
        Assert.Equal(3, s.Recorder.matchesEnded);
        var files = new ReplayShelf(_folder).Files();
        Assert.Equal(3, files.Count);
        var third = PlayBack(s.Replay!.LastFile!);
        Assert.Equal(3, third.Replay.Footer.Match);
        // The recording began at the home screen, so playback has to pass through the first two
        // matches to reach the third.
        Assert.False(third.Replay.Header.DirectStart);
        AssertSameEnd(third, s.Recorder.won == true ? ReplayOutcome.Win : ReplayOutcome.Lose);
    }

    [Fact]
    public void AnExceptionInAMatch_LeavesAReplayMarkedCrashed_ThatThrowsAgainAtTheSameFrame()
    {
        var s = Recorded(seed: 9, 1);
        var bot = new AutoPlayer(s);
        AddTrap(s);
        Exception? thrown = null;
        // Only the trap's exception type is caught; any other exception fails the test directly.
        // If nothing is thrown within 3600 frames, the null check below fails.
        try
        {
            for (var frame = 0; frame < 60 * 60; frame++)
            {
                bot.StageInput();
                s.Step(1 / 60f);
            }
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }
        Assert.NotNull(thrown);
        // The session attaches the replay's path to the exception it lets through, which is how a
        // caller finds the file.
        var file = Assert.IsType<string>(thrown!.Data[GameSession.CrashReplayKey]);
        var replay = ReplayCodec.Read(File.ReadAllBytes(file));
        Assert.Equal(ReplayOutcome.Crash, replay.Footer.Outcome);
        Assert.Equal("InvalidOperationException: a third unit", replay.Footer.Crash);
        var log = File.ReadAllText(Path.Combine(_folder, ReplayShelf.CrashLogName));
        Assert.Contains("a third unit", log);
        Assert.Contains(file, log);

        // The same trap in the playback's game: the recorded input alone leads it to throw at the same frame.
        var playback = new ReplayPlayback(replay, new PlaybackOptions { Headless = true });
        // The replay carries input, not the trap, so the trap must be added again before playing
        // or nothing would throw.
        AddTrap(playback.Session);
        // Here the exception does not escape: playback ends and reports it as its outcome.
        playback.PlayToEnd();
        Assert.Equal(ReplayOutcome.Crash, playback.Outcome);
        Assert.Equal(replay.Frames, playback.Frame);
        Assert.Empty(playback.Differences());
    }

    static void AddTrap(GameSession s)
    {
        s.Game.Run(() =>
        {
            var go = new GameObject("Trap");
            // Keeps the trap alive across scene loads, so it is still there once the board exists.
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<ThirdUnitTrap>();
        });
    }
}

/// <summary>Throws once the board holds three units: a fault in the game that the match's input leads to.</summary>
public sealed class ThirdUnitTrap : Behaviour
{
    protected override void Update()
    {
        // The pattern also skips the frames in which there is no unit manager yet.
        if (UnitManager.Instance is { } units && units.activeUnits.Count >= 3) throw new InvalidOperationException("a third unit");
    }
}

/// <summary>
/// A player working the match as a person does, through the pointer and the number keys: it summons,
/// drags twins together, throws the lowest unit in the bin every fourth drag of a board of five or more,
/// and now and then moves a unit to a free cell, and picks the second card with its key whenever the card panel is up.
/// </summary>
public sealed class ScriptedPlayer(GameSession session)
{
    readonly CardKeyTaps _keys = new();
    /// <summary>
    /// Pointer positions still to be staged, one per frame. No new decision is made until the list
    /// is empty.
    /// </summary>
    readonly List<Vector2> _path = new();
    /// <summary>
    /// _wait counts idle frames down to the next decision, _panelFrames counts frames in which the
    /// card panel accepted a choice, and _turns counts decisions, including those that led to
    /// nothing.
    /// </summary>
    int _wait = 20, _panelFrames, _turns;
    Vector2 _pointer;
    bool _down;

    /// <summary>
    /// These count attempts, not results. Drags includes merges, bins and plain moves, and also
    /// steers which unit is chosen next.
    /// </summary>
    public int Summons, Drags, Merges, Bins, Cards;

    public void Stage() => session.Game.Run(StageNow);

    void StageNow()
    {
        var game = session.Game;
        if (_keys.Stage(game)) return;
        if (_path.Count > 0)
        {
            _pointer = _path[0];
            _path.RemoveAt(0);
            // Worked out after the removal, so the button is released on the last queued point. A
            // tap queues the same point twice: down on the first frame, up on the second.
            _down = _path.Count > 0;
            game.Pointer.Stage(_pointer, _down);
            return;
        }
        game.Pointer.Stage(_pointer, false);
        if (CardUpgradeUIManager.Instance is { IsOpen: true } panel)
        {
            // Presses on the 51st accepting frame; frames in which the panel refuses choices are
            // not counted.
            if (panel.AcceptsChoice && ++_panelFrames > 50)
            {
                _keys.Press(1);
                Cards++;
                _panelFrames = 0;
            }
            return;
        }
        // The first decision comes on the 20th idle call and later ones on every 12th. Frames
        // spent on a key, a drag or the panel return earlier and do not count.
        if (--_wait > 0) return;
        _wait = 12;
        _turns++;
        var grid = GridManager.Instance;
        var gm = GameManager.Instance;
        var hud = GamePlayScreenManager.Instance;
        var state = MatchState.Instance;
        if (grid == null || gm == null || hud == null || state == null || gm.selectedUnit != null || gm.returningUnit != null) return;
        var units = grid.gridCells.Where(c => c.currentUnit != null && !c.currentUnit.isAnimating).Select(c => c.currentUnit!).ToList();
        var free = grid.gridCells.Where(c => !c.isOccupied).ToList();
        // Summoning comes first, so drags happen only when energy is short or the board is full.
        if (state.Energy >= state.SummonCost && free.Count > 0)
        {
            Tap(hud.spawnButton!.RectTransform.ScreenPosition);
            Summons++;
            return;
        }
        if (units.Count == 0) return;
        // With no twins FirstOrDefault yields a tuple of nulls, which is why pair.a is tested
        // below.
        var pair = units.SelectMany(a => units.Where(b => b != a && MergeManager.CanMerge(a, b)).Select(b => (a, b))).FirstOrDefault();
        Vector3 goal;
        UnitBase dragged;
        if (pair.a != null)
        {
            (dragged, goal) = (pair.a, pair.b.Transform.Position);
            Merges++;
        }
        else if (Drags % 4 == 3 && units.Count >= 5 && gm.trash != null)
        {
            // Reached when Drags is 3, 7, 11 and so on. A merge available at 3 takes that drag
            // instead, and the bin waits for 7.
            dragged = units.OrderBy(u => u.currentLevel).First();
            goal = gm.trash.Transform.Position;
            Bins++;
        }
        else if (free.Count > 0 && _turns % 6 == 0)
        {
            // Using Drags as the index varies the choice: at 7, with five units and three free
            // cells, it takes units[2] and free[1].
            dragged = units[Drags % units.Count];
            goal = free[Drags % free.Count].Transform.Position;
        }
        else
        {
            return;
        }
        // Raised only after the choice, since the branches above use the count of earlier drags.
        Drags++;
        Drag(dragged, goal);
    }

    void Tap(Vector2 at)
    {
        _path.Add(at);
        _path.Add(at);
    }

    void Drag(UnitBase unit, Vector3 goal)
    {
        var cam = session.Game.MainCamera!;
        Vector2 Screen(Vector3 w)
        {
            var s = cam.WorldToScreenPoint(w);
            return new Vector2(s.X, s.Y);
        }
        var from = Screen(unit.Transform.Position + new Vector3(0, 0.9f, 0));
        // The unit keeps its offset from the pointer's point on the drag plane: aim so the unit ends on the goal.
        var to = Screen(goal with { Y = unit.Transform.Position.Y } + new Vector3(0, 0.9f, 0));
        // The path has 25 points and reaches the goal at i = 16; the clamp holds it there through
        // i = 24, so the pointer rests on the goal with the button down.
        for (var i = 0; i <= 24; i++) _path.Add(Vector2.Lerp(from, to, Math.Min(1f, i / 16f)));
        // One more point at the goal, on which the button is let go.
        _path.Add(to);
    }
}
