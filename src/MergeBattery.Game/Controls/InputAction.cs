
namespace MergeBattery.Controls;

/// <summary>What a player can ask for with a key or a pad button.</summary>
public enum InputAction
{
    CursorUp,
    CursorDown,
    CursorLeft,
    CursorRight,
    PickDrop,
    Summon,
    Bin,
    Pause,
    Card1,
    Card2,
    Card3,
    Press,
    FocusNext,
    FocusPrevious,
    Back,
}

/// <summary>Where an action works: on the board during a match, or on a screen or panel with buttons.</summary>
[Flags]
public enum InputContext
{
    Board = 1,
    Menu = 2,
}

/// <summary>A key, with Shift held or not.</summary>
public readonly record struct KeyChord(Key Key, bool Shift = false)
{
    public static readonly KeyChord None;

    internal bool IsNone => Key == Key.None;

    /// <summary>As the controls list shows it and the saved values keep it: "Up", "Shift+Tab", "None".</summary>
    public string Name => IsNone ? "None" : Shift ? "Shift+" + KeyNames.Of(Key) : KeyNames.Of(Key);

    internal static bool TryParse(string text, out KeyChord chord)
    {
        chord = None;
        var shift = text.StartsWith("Shift+", StringComparison.Ordinal);
        var name = shift ? text["Shift+".Length..] : text;
        if (name == "None" && !shift) return true;
        if (!KeyNames.TryParse(name, out var key)) return false;
        chord = new KeyChord(key, shift);
        return true;
    }
}

/// <summary>One action: its name in the controls list, where it works and its default key, second key and pad button.</summary>
public sealed record ActionInfo(InputAction Action, string Name, InputContext Contexts, KeyChord Key, KeyChord AltKey, PadButton Pad);

/// <summary>Every action with its defaults, in the order the controls list shows them.</summary>
public static class InputActions
{
    internal const int Count = (int)InputAction.Back + 1;

    const InputContext Both = InputContext.Board | InputContext.Menu;

    internal static readonly IReadOnlyList<ActionInfo> All =
    [
        new(InputAction.CursorUp, "Up", Both, new(Key.Up), new(Key.W), PadButton.DpadUp),
        new(InputAction.CursorDown, "Down", Both, new(Key.Down), new(Key.S), PadButton.DpadDown),
        new(InputAction.CursorLeft, "Left", Both, new(Key.Left), new(Key.A), PadButton.DpadLeft),
        new(InputAction.CursorRight, "Right", Both, new(Key.Right), new(Key.D), PadButton.DpadRight),
        new(InputAction.PickDrop, "Pick up / drop", InputContext.Board, new(Key.Space), new(Key.Enter), PadButton.A),
        new(InputAction.Summon, "Summon", InputContext.Board, new(Key.E), KeyChord.None, PadButton.X),
        new(InputAction.Bin, "Throw in the bin", InputContext.Board, new(Key.X), new(Key.Delete), PadButton.Y),
        new(InputAction.Pause, "Pause", Both, new(Key.P), KeyChord.None, PadButton.Start),
        new(InputAction.Card1, "Card 1", InputContext.Menu, new(Key.One), new(Key.Keypad1), PadButton.None),
        new(InputAction.Card2, "Card 2", InputContext.Menu, new(Key.Two), new(Key.Keypad2), PadButton.None),
        new(InputAction.Card3, "Card 3", InputContext.Menu, new(Key.Three), new(Key.Keypad3), PadButton.None),
        new(InputAction.Press, "Press button", InputContext.Menu, new(Key.Enter), new(Key.Space), PadButton.A),
        new(InputAction.FocusNext, "Next button", InputContext.Menu, new(Key.Tab), KeyChord.None, PadButton.RightBumper),
        new(InputAction.FocusPrevious, "Previous button", InputContext.Menu, new(Key.Tab, Shift: true), KeyChord.None, PadButton.LeftBumper),
        new(InputAction.Back, "Back", Both, new(Key.Escape), new(Key.Backspace), PadButton.B),
    ];

    public static ActionInfo Of(InputAction action) => All[(int)action];

    /// <summary>The four that move the cursor or the focus, which repeat while held.</summary>
    internal static bool IsDirection(InputAction action) => action <= InputAction.CursorRight;
}

/// <summary>The names keys go by in the controls list, the saved values and input scripts.</summary>
public static class KeyNames
{
    static readonly Dictionary<Key, string> Names = Enum.GetValues<Key>().ToDictionary(k => k, Display);
    static readonly Dictionary<string, Key> ByName = Names.Where(n => n.Key != Key.None).ToDictionary(n => n.Value, n => n.Key, StringComparer.Ordinal);

    static string Display(Key k) => k switch
    {
        >= Key.Zero and <= Key.Nine => ((int)(k - Key.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        _ => k.ToString(),
    };

    public static string Of(Key key) => Names.TryGetValue(key, out var n) ? n : "Key " + (int)key;

    internal static bool TryParse(string name, out Key key) => ByName.TryGetValue(name, out key);
}

/// <summary>The names pad buttons go by, as an Xbox pad labels them.</summary>
public static class PadNames
{
    public static string Of(PadButton b) => b switch
    {
        PadButton.None => "None",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "Left stick",
        PadButton.RightStick => "Right stick",
        _ => b.ToString(),
    };
}
