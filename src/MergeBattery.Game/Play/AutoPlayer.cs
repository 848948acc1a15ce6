using System.Numerics;

namespace MergeBattery.Play;

/// <summary>
/// A built-in player that plays through the same pointer a person uses: it taps Play on the home
/// screen, taps the summon button whenever it can pay, drags equal units onto each other and picks a power-up
/// card whenever the panel opens. The host calls <see cref="StageInput"/>
/// before every frame instead of reading the mouse.
/// </summary>
public sealed class AutoPlayer
{
    enum State { Idle, Tapping, Dragging, Releasing, Cooldown }

    readonly GameSession _session;
    State _state;
    int _frames;
    UnitBase? _dragged;
    UnitBase? _target;
    Vector2 _pointer;
    Vector2 _pressPoint;
    bool _down;

    /// <summary>Frames between two actions, so every animation can be seen.</summary>
    internal int pauseFrames = 12;
    internal int dragFrames = 14;
    /// <summary>Frames the cards are looked at before one is tapped (they have all dropped in by then).</summary>
    internal const int CardReadFrames = 50;
    int _panelFrames;

    /// <summary>With a number, the player goes on through the end screens until that many matches have ended.</summary>
    public AutoPlayer(GameSession session, int? matches = null)
    {
        _session = session;
        _matches = matches;
        // It needs no teaching, and its runs must not mark the hints as seen.
        FirstMatchHints.Suppress(session.Game);
    }

    readonly int? _matches;
    bool _awaitingMatch;
    int _screensScene = -1;
    WinScreenManager? _win;
    LoseScreenManager? _lose;

    /// <summary>
    /// Done: the match has ended, or with a number of matches, the last has ended and its reward has
    /// been claimed (the claim saves it at once).
    /// </summary>
    public bool Finished
    {
        get
        {
            var r = _session.Recorder;
            // The last tap's release has to reach the game too: the claim happens on release.
            return _matches is { } n ? r.matchesEnded >= n && EndPresses >= n && _state != State.Tapping : r.HasEnded;
        }
    }

    internal int Summons { get; private set; }
    internal int Merges { get; private set; }
    internal int PlayPresses { get; private set; }
    internal int EndPresses { get; private set; }
    /// <summary>Power-up cards picked in the last match started (0 until it picks one).</summary>
    public int Cards => _cardsMatch == _session.Recorder.matchesStarted ? _cardsThisMatch : 0;
    /// <summary>Power-up cards picked in every match of the run.</summary>
    public int CardsTotal { get; private set; }
    int _cardsThisMatch;
    int _cardsMatch;

    /// <summary>Decides this frame's pointer and stages it on the game.</summary>
    public void StageInput() => _session.Game.Run(this, static p => p.Stage());

    void Stage()
    {
        var game = _session.Game;
        _frames++;
        switch (_state)
        {
            case State.Idle:
                Decide();
                break;
            case State.Tapping:
                _down = false;
                _state = State.Cooldown;
                _frames = 0;
                break;
            case State.Dragging:
                if (_dragged == null || _target == null)
                {
                    _down = false;
                    _state = State.Cooldown;
                    _frames = 0;
                    break;
                }
                var gm = GameManager.Instance;
                var goal = _target.Transform.Position;
                if (gm != null && gm.selectedUnit == _dragged)
                {
                    // Aim the drag plane point so the unit itself ends on the target.
                    var onPlane = goal - gm.dragOffset;
                    onPlane.Y = _dragged.Transform.Position.Y;
                    var t = MathF.Min(1f, _frames / (float)dragFrames);
                    _pointer = Vector2.Lerp(_pressPoint, ScreenOf(onPlane), t);
                }
                if (_frames >= dragFrames + 6) _state = State.Releasing;
                break;
            case State.Releasing:
                _down = false;
                Merges++;
                _dragged = _target = null;
                _state = State.Cooldown;
                _frames = 0;
                break;
            case State.Cooldown:
                if (_frames >= pauseFrames) _state = State.Idle;
                break;
        }
        game.Pointer.Stage(_pointer, _down);
    }

    void Decide()
    {
        var level = LevelManager.Instance;
        if (level == null) return;
        if (!level.isPlaying)
        {
            if (_matches is not null && PressEndScreen()) return;
            // After next level or retry the match starts by itself once the scene is up.
            if (_awaitingMatch) return;
            PressPlay();
            return;
        }
        _awaitingMatch = false;
        if (CardPanelUp()) return;
        var gm = GameManager.Instance;
        if (gm == null || gm.returningUnit != null || gm.selectedUnit != null) return;
        if (FindPair(out var a, out var b))
        {
            _dragged = a;
            _target = b;
            _pointer = _pressPoint = WhereShown(a);
            _down = true;
            _state = State.Dragging;
            _frames = 0;
            return;
        }
        var hud = GamePlayScreenManager.Instance;
        var state = MatchState.Instance;
        var grid = GridManager.Instance;
        if (hud == null || state == null || grid == null || hud.spawnButton == null) return;
        if (state.Energy < state.SummonCost || !HasFreeCell(grid)) return;
        _pointer = hud.spawnButton.RectTransform.ScreenPosition;
        _down = true;
        _state = State.Tapping;
        Summons++;
    }

    /// <summary>Taps the open end screen's first button (next level or retry) once its buttons are on.</summary>
    bool PressEndScreen()
    {
        var game = _session.Game;
        var scene = game.Scenes.ActiveScene.Handle;
        if (_screensScene != scene)
        {
            _screensScene = scene;
            _win = game.FindObjectOfType<WinScreenManager>();
            _lose = game.FindObjectOfType<LoseScreenManager>();
        }
        EndScreen? open = _win != null && _win.isOpen ? _win : _lose != null && _lose.isOpen ? _lose : null;
        if (open == null) return false;
        var button = open.FirstButton;
        if (button == null) return false;
        // One claim per match, once the screen has grown in and switched its buttons on.
        if (EndPresses >= _session.Recorder.matchesEnded) return true;
        var panel = open.buttonContainer;
        if (!button.Enabled || panel == null || panel.transform.LocalScale.X < 0.99f) return true;
        _pointer = button.RectTransform.ScreenPosition;
        _down = true;
        _state = State.Tapping;
        EndPresses++;
        _awaitingMatch = true;
        return true;
    }

    /// <summary>
    /// While the card panel is up the player does nothing else: once the cards have dropped in it taps the best
    /// one, then waits for the panel to close.
    /// </summary>
    bool CardPanelUp()
    {
        var panel = CardUpgradeUIManager.Instance;
        if (panel == null || !panel.IsOpen)
        {
            _panelFrames = 0;
            return false;
        }
        if (!panel.AcceptsChoice || ++_panelFrames < CardReadFrames) return true;
        var card = panel.cardUpgradeUI[CardRule.Best(panel)];
        if (card.upgradeButton == null) return true;
        _pointer = card.upgradeButton.RectTransform.ScreenPosition;
        _down = true;
        _state = State.Tapping;
        var started = _session.Recorder.matchesStarted;
        if (_cardsMatch != started)
        {
            _cardsMatch = started;
            _cardsThisMatch = 0;
        }
        _cardsThisMatch++;
        CardsTotal++;
        return true;
    }

    /// <summary>Taps Play on the home screen, like a person starting the game.</summary>
    void PressPlay()
    {
        var home = HomeScreenManager.Instance;
        if (home == null || home.playButton == null || home.mainHomeScreenObj == null || !home.mainHomeScreenObj.ActiveInHierarchy) return;
        _pointer = home.playButton.RectTransform.ScreenPosition;
        _down = true;
        _state = State.Tapping;
        PlayPresses++;
    }

    static bool HasFreeCell(GridManager grid)
    {
        foreach (var c in grid.gridCells)
        {
            if (!c.isOccupied) return true;
        }
        return false;
    }

    static bool FindPair(out UnitBase a, out UnitBase b)
    {
        a = b = null!;
        var grid = GridManager.Instance;
        if (grid == null) return false;
        var cells = grid.gridCells;
        for (var i = 0; i < cells.Count; i++)
        {
            var x = cells[i].currentUnit;
            if (x == null || x.isAnimating || x.isDragging || !MergeManager.TryGetNextLevel(x, out _)) continue;
            for (var j = i + 1; j < cells.Count; j++)
            {
                var y = cells[j].currentUnit;
                if (y == null || y.isAnimating || y.isDragging || !MergeManager.CanMerge(x, y)) continue;
                a = x;
                b = y;
                return true;
            }
        }
        return false;
    }

    // Up the unit's middle, from the body to the top: a unit behind a tall one shows only its upper half.
    static readonly float[] AimHeights = { 0.9f, 1.3f, 1.7f, 2.1f, 0.5f };

    /// <summary>Where a person would press for <paramref name="unit"/>: the first point up its middle where it is the unit picked.</summary>
    Vector2 WhereShown(UnitBase unit)
    {
        var game = _session.Game;
        var cam = game.MainCamera;
        var first = ScreenOf(unit.Transform.Position + new Vector3(0, AimHeights[0], 0));
        if (cam == null) return first;
        foreach (var h in AimHeights)
        {
            var screen = ScreenOf(unit.Transform.Position + new Vector3(0, h, 0));
            if (game.Physics.Raycast(cam.ScreenPointToRay(screen), out var hit) && ReferenceEquals(hit.Collider.GameObject.GetComponent<UnitBase>(), unit)) return screen;
        }
        return first;
    }

    Vector2 ScreenOf(Vector3 world)
    {
        var cam = _session.Game.MainCamera;
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
