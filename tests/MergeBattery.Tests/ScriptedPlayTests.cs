using System.Text.Json;
using MergeBattery.Input;
using MergeBattery.Play;
using MergeBattery.Running;

namespace MergeBattery.Tests;

/// <summary>
/// A whole game with keys alone, and with a pad alone: from the home screen through a won first match to the
/// next level. A player who sees the screen decides each press, and every press becomes a line of an input
/// script; the program then plays that script by itself, headless, with the same seed, and must get as far.
/// The played session is recorded too, and its replays play back to the end they recorded.
/// </summary>
public class ScriptedPlayTests
{
    /// <summary>Presses a player would make, one every few frames, looking only at what the screen shows.</summary>
    sealed class Player(GameSession session, bool pad)
    {
        int _wait;
        int _panelFrames;
        bool _playPressed, _nextPressed;
        UnitBase? _target;
        UnitBase? _mergeWith;

        public bool Done { get; private set; }

        string Name(string key, string button) => pad ? button : key;

        /// <summary>This frame's press: a key name or a pad button name, or null for none.</summary>
        public string? Decide() => session.Game.Run(DecideNow);

        string? DecideNow()
        {
            if (_wait > 0)
            {
                _wait--;
                return null;
            }
            var press = Choose();
            if (press != null) _wait = 5;
            return press;
        }

        string? Choose()
        {
            var level = LevelManager.Instance;
            var gm = GameManager.Instance;
            if (level == null || gm == null) return null;
            if (_nextPressed)
            {
                Done = session.GameSceneUp && level.isPlaying && session.LevelNumber == 2;
                return null;
            }
            if (!level.isPlaying)
            {
                var home = HomeScreenManager.Instance;
                if (!_playPressed && home != null && home.mainHomeScreenObj != null && home.mainHomeScreenObj.ActiveInHierarchy)
                {
                    _playPressed = true;
                    return Name("Enter", "A");
                }
                var win = session.Game.FindObjectOfType<WinScreenManager>();
                var lose = session.Game.FindObjectOfType<LoseScreenManager>();
                Assert.False(lose != null && lose.isOpen, "the match was lost");
                if (win != null && win.FirstButton is { Enabled: true } && win.buttonContainer!.transform.LocalScale.X > 0.99f && _playPressed)
                {
                    _nextPressed = true;
                    return Name("Enter", "A");
                }
                return null;
            }
            var cards = CardUpgradeUIManager.Instance;
            if (cards != null && cards.IsOpen)
            {
                // Looked at first, as a player reads them; the first one is focused, or has key 1.
                if (!cards.AcceptsChoice || ++_panelFrames < 80) return null;
                _panelFrames = 0;
                return Name("One", "A");
            }
            _panelFrames = 0;
            var cursor = BoardCursor.Instance!;
            if (gm.returningUnit != null) return null;
            if (gm.selectedUnit != null)
            {
                if (_mergeWith == null || _mergeWith.isAnimating) return Name("Space", "A");
                return Toward(cursor, _mergeWith!) ?? Name("Space", "A");
            }
            if (_target != null && !_target.isAnimating && _mergeWith != null && !_mergeWith.isAnimating)
            {
                return Toward(cursor, _target) ?? Name("Space", "A");
            }
            _target = _mergeWith = null;
            if (FindPair(out var a, out var b))
            {
                (_target, _mergeWith) = (a, b);
                return null;
            }
            var state = MatchState.Instance!;
            if (state.Energy >= state.SummonCost && UnitManager.Instance!.HasFreeCell()) return Name("E", "X");
            return null;
        }

        string? Toward(BoardCursor cursor, UnitBase unit)
        {
            var cell = GridManager.Instance!.GetCellOfUnit(unit);
            if (cell == null) return null;
            if (cursor.column < cell.x) return Name("Right", "DpadRight");
            if (cursor.column > cell.x) return Name("Left", "DpadLeft");
            if (cursor.row < cell.y) return Name("Up", "DpadUp");
            if (cursor.row > cell.y) return Name("Down", "DpadDown");
            return null;
        }

        static bool FindPair(out UnitBase? a, out UnitBase? b)
        {
            a = b = null;
            var cells = GridManager.Instance!.gridCells;
            foreach (var x in cells)
            {
                var u = x.currentUnit;
                if (u == null || u.isAnimating || (int)u.currentLevel + 1 >= u.CurrentStatsCount) continue;
                foreach (var y in cells)
                {
                    var v = y.currentUnit;
                    if (v == null || v == u || v.isAnimating || v.SequenceType != u.SequenceType || v.currentLevel != u.currentLevel) continue;
                    (a, b) = (u, v);
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>What the script's lines press, as a script's pad and keys reach the game.</summary>
    sealed class Pressed : IInputBackend
    {
        public readonly List<string> now = new();
        public bool pad;

        public void Read(DeviceFrame frame)
        {
            foreach (var name in now)
            {
                if (!pad && PointerScript.KeyNames.TryGetValue(name, out var key))
                {
                    frame.PressKey(key);
                    frame.HoldKey(key);
                }
                else
                {
                    frame.PressPad(PointerScript.PadNames[name]);
                    frame.HoldPad(PointerScript.PadNames[name]);
                }
            }
            if (pad) frame.padConnected = true;
        }
    }

    /// <summary>Plays the way the headless program does, and writes what the player pressed as a script.</summary>
    static (List<string> lines, int frames) Play(bool pad, int seed, string dataDir)
    {
        var o = new RunOptions { Headless = true, Seed = seed, SeedGiven = true, DataDir = dataDir, Record = Path.Combine(dataDir, "replays") };
        var session = SessionFactory.Create(o);
        var sdk = SessionFactory.Sdk(session);
        var pressed = new Pressed();
        session.Game.Input = pressed;
        var player = new Player(session, pad);
        var lines = new List<string>();
        var feed = new PointerFeed();
        var sceneUp = -1;
        var frame = 0;
        for (; frame < 60 * 240 && !player.Done; frame++)
        {
            if (sceneUp < 0 && session.GameSceneUp) sceneUp = frame;
            pressed.now.Clear();
            pressed.pad = pad && sceneUp >= 0;
            if (sceneUp >= 0 && player.Decide() is { } name)
            {
                pressed.now.Add(name);
                lines.Add($"{frame - sceneUp} {(pad ? "pad" : "key")} {name}");
            }
            // As the program does: the script's pointer, never moved, stages its frame when no press took it.
            if (!session.Input.Stage() && sceneUp >= 0) feed.StageCanvas(session.Game.Pointer, new PointerSample(default, false, false, false));
            session.Step(HeadlessRunner.FrameDelta);
            sdk?.Poll();
        }
        session.Shutdown();
        Assert.True(player.Done, $"the {(pad ? "pad" : "keys")} player did not reach the next level in {frame} frames (level {session.LevelNumber}, playing {session.Game.Run(static () => LevelManager.Instance?.isPlaying)}, last presses {string.Join(", ", lines.TakeLast(8))})");
        return (lines, frame);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    public void KeysAlone_AndAPadAlone_PlayFromTheHomeScreenThroughAWonMatchToTheNextLevel(bool pad, int seed)
    {
        var work = Directory.CreateTempSubdirectory("merge-battery-scripted-").FullName;
        try
        {
            var (lines, frames) = Play(pad, seed, Path.Combine(work, "planned"));
            Assert.Contains(lines, l => l.EndsWith(pad ? " pad A" : " key Space", StringComparison.Ordinal));
            var script = Path.Combine(work, "script.txt");
            File.WriteAllLines(script, lines);
            var data = Path.Combine(work, "played");
            var run = ProgramRun.Succeed("--headless", "--input-script", script, "--seed", seed.ToString(), "--data-dir", data, "--frames", (frames + 10).ToString());
            var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            string Of(JsonElement e) => e.GetProperty("event").GetString() + " " + e.GetProperty("level");
            Assert.Equal(["mainMenuLoaded ", "levelStarted 1", "levelCompleted 1", "levelStarted 2"], events.Select(Of));

            // The won match and the one begun after it, as the player's keys or pad played them.
            var replays = Directory.GetFiles(Path.Combine(work, "planned", "replays"), "*.mbreplay").Order().ToList();
            Assert.Equal(2, replays.Count);
            Assert.Contains(replays, f => f.EndsWith("-win.mbreplay", StringComparison.Ordinal));
            foreach (var file in replays)
            {
                Assert.True(new FileInfo(file).Length <= 20 * 1024, $"{Path.GetFileName(file)}: {new FileInfo(file).Length} bytes");
                var back = ProgramRun.Succeed("replay", file, "--headless").Report();
                Assert.Equal(Path.GetFileName(file).EndsWith("-win.mbreplay", StringComparison.Ordinal) ? "win" : "unfinished", back.GetProperty("outcome").GetString());
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
