using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.UI;
using MergeBattery.Play;
using MergeBattery.Scenes;

namespace MergeBattery.Controls;

/// <summary>
/// Keys and pads, turned into the game's actions once a frame, before the frame runs. On a screen or a panel
/// the arrows (the d-pad, the stick) move the focus between buttons, Tab and the bumpers go round them, and
/// Enter or A presses the focused one through the same tap a click makes; during a match they move the
/// board cursor, which picks up and drops through the match controller's own rules. Esc, Start and the card
/// keys tap what they stand for. A key or a pad shows the cursor and the focus ring; a mouse press hides
/// them. The host calls <see cref="Stage"/> in place of its own pointer while it returns true.
/// </summary>
public sealed class PlayerInput
{
    /// <summary>A held direction repeats after this long, then every <see cref="RepeatEvery"/> seconds (real time).</summary>
    internal const float RepeatDelay = 0.4f;
    public const float RepeatEvery = 0.12f;
    // The stick counts as pushed past this and as let go under the second.
    const float StickOn = 0.5f, StickOff = 0.3f;
    /// <summary>A focused slider moves this share of its range a step.</summary>
    internal const float SliderStep = 0.1f;

    enum Place { None, Board, Menu }

    readonly Game _game;
    readonly EscapeKeyTap _escape = new();
    readonly CardKeyTaps _cards = new();
    readonly ButtonTap _tap = new();
    readonly bool[] _fired = new bool[InputActions.Count];
    readonly float[] _heldFor = { -1, -1, -1, -1 };
    readonly bool[] _stick = new bool[4];
    int _scene = -1;
    Settings? _settings;

    public PlayerInput(Game game) => _game = game;

    /// <summary>The player is on keys or a pad (since their last press, and no mouse press after it).</summary>
    internal bool UsingKeys { get; private set; }

    /// <summary>The host saw a mouse press: the cursor and the focus ring go until the next key.</summary>
    public void MouseUsed() => UsingKeys = false;

    /// <summary>Whether <paramref name="action"/> fired in the last <see cref="Stage"/> (a press, or a held direction's repeat).</summary>
    internal bool Fired(InputAction action) => _fired[(int)action];

    /// <summary>Reads the devices, acts on the frame's actions and stages a tap when one is due; true when the pointer was staged.</summary>
    public bool Stage()
    {
        _stagedAt = _game.Time.FrameCount;
        _game.ReadDevices();
        // As the game's own code, so the class-wide slots read are this game's; no closure, nothing allocated.
        _game.Run(this, static input => input._staged = input.StageNow());
        return _staged;
    }

    bool _staged;
    int _stagedAt = -1;

    /// <summary>The input layer acted before the frame about to run (read from the frame's start, as a replay's recorder does).</summary>
    internal bool StagedThisFrame => _stagedAt == _game.Time.FrameCount;

    bool StageNow()
    {
        var game = _game;
        var d = game.Devices;
        Read(d);
        var place = Where(out var controls);
        if (place != Place.None && controls != null && controls.IsWaiting && controls.Offer(d)) Array.Clear(_fired);
        for (var i = 0; i < _fired.Length; i++)
        {
            if (_fired[i]) UsingKeys = true;
        }
        var focus = UIFocus.Of(game);
        focus.visible = UsingKeys && place == Place.Menu;
        var cursor = BoardCursor.Instance;
        if (cursor != null) cursor.Shown = UsingKeys && place == Place.Board;
        if (place == Place.Menu) Menu(focus, controls);
        else if (place == Place.Board) Board(cursor);
        return StageTaps();
    }

    bool StageTaps()
    {
        var game = _game;
        // A tap half made finishes before another starts.
        if (_escape.Busy) return _escape.Stage(game);
        if (_cards.Busy) return _cards.Stage(game);
        if (_tap.Busy) return _tap.Stage(game);
        return _escape.Stage(game) || _cards.Stage(game) || _tap.Stage(game);
    }

    void Read(DeviceFrame d)
    {
        var bindings = Bindings.Of(_game);
        var dt = _game.Time.UnscaledDeltaTime;
        for (var i = 0; i < _fired.Length; i++)
        {
            var action = (InputAction)i;
            if (!InputActions.IsDirection(action))
            {
                _fired[i] = bindings.Pressed(action, d);
                continue;
            }
            var stickWas = _stick[i];
            var push = Along(d.leftStick, action);
            _stick[i] = d.padConnected && (push > StickOn || stickWas && push > StickOff);
            var pressed = bindings.Pressed(action, d) || _stick[i] && !stickWas;
            var held = bindings.Held(action, d) || _stick[i];
            _fired[i] = false;
            if (pressed)
            {
                _fired[i] = true;
                _heldFor[i] = 0;
            }
            else if (held && _heldFor[i] >= 0)
            {
                _heldFor[i] += dt;
                if (_heldFor[i] >= RepeatDelay)
                {
                    _fired[i] = true;
                    _heldFor[i] -= RepeatEvery;
                }
            }
            else if (!held) _heldFor[i] = -1;
        }
    }

    static float Along(Vector2 stick, InputAction direction) => direction switch
    {
        InputAction.CursorUp => -stick.Y,
        InputAction.CursorDown => stick.Y,
        InputAction.CursorLeft => -stick.X,
        _ => stick.X,
    };

    Place Where(out ControlsPanel? controls)
    {
        var game = _game;
        controls = null;
        var level = LevelManager.Instance;
        if (level == null || GameManager.Instance == null || game.Scenes.ActiveScene.Name != GameScene.Name) return Place.None;
        controls = ControlsPanel.Instance;
        var scene = game.Scenes.ActiveScene.Handle;
        if (_scene != scene)
        {
            _scene = scene;
            _settings = game.FindObjectOfType<Settings>();
        }
        if (controls != null && controls.IsOpen) return Place.Menu;
        if (_settings != null && _settings.IsShown) return Place.Menu;
        var cards = CardUpgradeUIManager.Instance;
        if (cards != null && cards.IsOpen) return Place.Menu;
        return level.isPlaying ? Place.Board : Place.Menu;
    }

    // The shop takes Back while it is up, unless the settings lie over it.
    ShopPanel? Shop() => _settings != null && _settings.IsShown ? null : ShopPanel.Instance is { IsOpen: true } shop ? shop : null;

    void Menu(UIFocus focus, ControlsPanel? controls)
    {
        if (Fired(InputAction.Back))
        {
            if (controls != null && controls.IsOpen && controls.backButton != null) _tap.Press(controls.backButton);
            else if (Shop() is { backButton: { } shopBack }) _tap.Press(shopBack);
            else _escape.Press();
        }
        if (Fired(InputAction.Pause)) _escape.Press();
        if (Fired(InputAction.Card1)) _cards.Press(0);
        if (Fired(InputAction.Card2)) _cards.Press(1);
        if (Fired(InputAction.Card3)) _cards.Press(2);
        if (!UsingKeys) return;
        focus.Settle();
        Direction(focus, InputAction.CursorUp, new Vector2(0, -1));
        Direction(focus, InputAction.CursorDown, new Vector2(0, 1));
        Direction(focus, InputAction.CursorLeft, new Vector2(-1, 0));
        Direction(focus, InputAction.CursorRight, new Vector2(1, 0));
        if (Fired(InputAction.FocusNext)) focus.Step(1);
        if (Fired(InputAction.FocusPrevious)) focus.Step(-1);
        if (Fired(InputAction.Press) && focus.focused is { } control and not Slider) _tap.Press(control);
    }

    void Direction(UIFocus focus, InputAction action, Vector2 direction)
    {
        if (!Fired(action)) return;
        // Left and right slide a focused slider instead of leaving it.
        if (focus.focused is Slider slider && direction.Y == 0)
        {
            slider.Value += direction.X * SliderStep * (slider.maxValue - slider.minValue);
            return;
        }
        focus.Move(direction);
    }

    void Board(BoardCursor? cursor)
    {
        if (Fired(InputAction.Back) || Fired(InputAction.Pause)) _escape.Press();
        var gm = GameManager.Instance;
        if (cursor == null || gm == null) return;
        var moved = false;
        if (Fired(InputAction.CursorUp)) { cursor.Move(0, 1); moved = true; }
        if (Fired(InputAction.CursorDown)) { cursor.Move(0, -1); moved = true; }
        if (Fired(InputAction.CursorLeft)) { cursor.Move(-1, 0); moved = true; }
        if (Fired(InputAction.CursorRight)) { cursor.Move(1, 0); moved = true; }
        if (moved && gm.selectedUnit != null) gm.CursorHoldAt(cursor.Spot);
        if (Fired(InputAction.PickDrop))
        {
            if (gm.selectedUnit != null) gm.CursorDrop(cursor.Spot);
            else gm.CursorPickUp(cursor.Cell, cursor.Spot);
        }
        if (Fired(InputAction.Bin) && gm.trash != null)
        {
            // The held unit, or the one under the cursor, goes where a release over the bin sends it.
            if (gm.selectedUnit != null || gm.CursorPickUp(cursor.Cell, cursor.Spot)) gm.CursorDrop(gm.trash.Transform.Position);
        }
        if (Fired(InputAction.Summon) && GamePlayScreenManager.Instance is { spawnButton: { } summon }) _tap.Press(summon);
    }
}
