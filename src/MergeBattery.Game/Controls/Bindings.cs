using MergeBattery.Engine;

namespace MergeBattery.Controls;

/// <summary>
/// The keys and pad buttons of each action: two keys and one pad button per action, the defaults unless
/// the player chose others. Two actions that work in the same place never share a key or a button; a
/// choice that would make them is refused with a message saying why. Kept in the saved values, one text
/// per key or button (its name); a saved name that is no key, or a saved set that clashes, falls back to
/// the defaults with one line on the error writer. One per game, reached through <see cref="Of"/>.
/// </summary>
public sealed class Bindings
{
    internal const int KeySlots = 2;

    readonly KeyChord[] _keys = new KeyChord[InputActions.Count * KeySlots];
    readonly PadButton[] _pads = new PadButton[InputActions.Count];

    public Bindings() => Reset();

    public static Bindings Of(Game game) => ClassWide<Bindings>.Of(game);

    /// <summary>The saved-value keys, every one of them (a run that keeps its values in memory copies them in).</summary>
    internal static readonly IReadOnlyList<string> PrefKeys = MakePrefKeys();

    static string[] MakePrefKeys()
    {
        var keys = new List<string>();
        foreach (var a in InputActions.All)
        {
            for (var s = 0; s < KeySlots; s++) keys.Add(KeyPref(a.Action, s));
            keys.Add(PadPref(a.Action));
        }
        return keys.ToArray();
    }

    static string KeyPref(InputAction a, int slot) => "INPUT_KEY" + (slot + 1) + "_" + a;

    static string PadPref(InputAction a) => "INPUT_PAD_" + a;

    /// <summary>Changes since the last look (the controls list redraws its labels then).</summary>
    internal int Version { get; private set; }

    public KeyChord Key(InputAction action, int slot) => _keys[(int)action * KeySlots + slot];

    internal PadButton Pad(InputAction action) => _pads[(int)action];

    internal void Reset()
    {
        foreach (var a in InputActions.All)
        {
            _keys[(int)a.Action * KeySlots] = a.Key;
            _keys[(int)a.Action * KeySlots + 1] = a.AltKey;
            _pads[(int)a.Action] = a.Pad;
        }
        Version++;
    }

    /// <summary>Why <paramref name="chord"/> cannot be <paramref name="action"/>'s key in <paramref name="slot"/>; null when it can.</summary>
    internal string? KeyRefusal(InputAction action, int slot, KeyChord chord)
    {
        var info = InputActions.Of(action);
        if (action == InputAction.Back && slot == 0) return "Back keeps Esc";
        switch (chord.Key)
        {
            case Engine.Input.Key.None: return "no key";
            case Engine.Input.Key.Escape: return "Esc is kept for Back";
            case Engine.Input.Key.F11: return "F11 is kept for full screen";
            case Engine.Input.Key.F12: return "F12 is kept for screenshots";
        }
        foreach (var other in InputActions.All)
        {
            if ((other.Contexts & info.Contexts) == 0) continue;
            for (var s = 0; s < KeySlots; s++)
            {
                if (other.Action == action && s == slot) continue;
                if (Key(other.Action, s) == chord) return $"{chord.Name} is already {(other.Action == action ? "its other key" : "used by " + other.Name)}";
            }
        }
        return null;
    }

    /// <summary>Why <paramref name="button"/> cannot be <paramref name="action"/>'s pad button; null when it can.</summary>
    internal string? PadRefusal(InputAction action, PadButton button)
    {
        if (button == PadButton.None) return "no button";
        var info = InputActions.Of(action);
        foreach (var other in InputActions.All)
        {
            if (other.Action == action || (other.Contexts & info.Contexts) == 0) continue;
            if (Pad(other.Action) == button) return $"{PadNames.Of(button)} is already used by {other.Name}";
        }
        return null;
    }

    /// <summary>Makes <paramref name="chord"/> the action's key in <paramref name="slot"/>; the refusal's reason instead when it cannot be.</summary>
    internal string? TryBindKey(InputAction action, int slot, KeyChord chord)
    {
        var refusal = KeyRefusal(action, slot, chord);
        if (refusal != null) return refusal;
        _keys[(int)action * KeySlots + slot] = chord;
        Version++;
        return null;
    }

    internal string? TryBindPad(InputAction action, PadButton button)
    {
        var refusal = PadRefusal(action, button);
        if (refusal != null) return refusal;
        _pads[(int)action] = button;
        Version++;
        return null;
    }

    /// <summary>Writes every key and button into the saved values, and saves them.</summary>
    public void Save(IPreferenceStore prefs)
    {
        foreach (var a in InputActions.All)
        {
            for (var s = 0; s < KeySlots; s++) prefs.SetString(KeyPref(a.Action, s), Key(a.Action, s).Name);
            prefs.SetString(PadPref(a.Action), Pad(a.Action).ToString());
        }
        prefs.Save();
    }

    /// <summary>Back to the defaults, in the saved values too.</summary>
    internal void ResetAndSave(IPreferenceStore prefs)
    {
        Reset();
        foreach (var key in PrefKeys) prefs.DeleteKey(key);
        prefs.Save();
    }

    /// <summary>
    /// Reads the saved keys and buttons. One that is not a key or button name stays at its default, with one
    /// line on <paramref name="errors"/>; a saved set the rules refuse (two actions of one place on one key, a
    /// kept key) is dropped for the defaults, with one line.
    /// </summary>
    public void Load(IPreferenceStore prefs, TextWriter errors)
    {
        Reset();
        foreach (var a in InputActions.All)
        {
            for (var s = 0; s < KeySlots; s++)
            {
                var pref = KeyPref(a.Action, s);
                if (!prefs.HasKey(pref)) continue;
                var text = prefs.GetString(pref, "\0");
                if (KeyChord.TryParse(text, out var chord)) _keys[(int)a.Action * KeySlots + s] = chord;
                else errors.WriteLine($"The saved key for {a.Name} ({Shown(text)}) is not a key: {Key(a.Action, s).Name} it is.");
            }
            var padPref = PadPref(a.Action);
            if (!prefs.HasKey(padPref)) continue;
            var padText = prefs.GetString(padPref, "\0");
            if (Enum.TryParse<PadButton>(padText, ignoreCase: false, out var button) && Enum.IsDefined(button) && !char.IsAsciiDigit(padText[0]) && padText[0] != '-')
            {
                _pads[(int)a.Action] = button;
            }
            else
            {
                errors.WriteLine($"The saved pad button for {a.Name} ({Shown(padText)}) is not a button: {PadNames.Of(Pad(a.Action))} it is.");
            }
        }
        if (FirstClash() is { } clash)
        {
            Reset();
            errors.WriteLine($"The saved keys cannot all be used ({clash}): the default keys it is.");
        }
        Version++;
    }

    /// <summary>The first thing the rules refuse in the keys and buttons as they stand, or null.</summary>
    string? FirstClash()
    {
        foreach (var a in InputActions.All)
        {
            for (var s = 0; s < KeySlots; s++)
            {
                var chord = Key(a.Action, s);
                // An empty second key is allowed; an empty first key, or the first key of Back other than Esc, is not.
                if (chord.IsNone && s > 0) continue;
                if (a.Action == InputAction.Back && s == 0)
                {
                    if (chord != a.Key) return "Back keeps Esc";
                    continue;
                }
                if (KeyRefusal(a.Action, s, chord) is { } why) return a.Name + ": " + why;
            }
            var b = Pad(a.Action);
            if (b != PadButton.None && PadRefusal(a.Action, b) is { } padWhy) return a.Name + ": " + padWhy;
        }
        return null;
    }

    // A value saved as a number reads back as the "\0" asked for: no text at all.
    static string Shown(string text)
    {
        if (text == "\0") return "not a text";
        var t = text.ReplaceLineEndings(" ");
        return "'" + (t.Length > 40 ? t[..40] + "..." : t) + "'";
    }

    /// <summary>Whether the action's key or button went down this frame (Shift+K keeps K for itself while Shift is held).</summary>
    internal bool Pressed(InputAction action, DeviceFrame d) => KeyPressed(action, d) || PadPressed(action, d);

    internal bool KeyPressed(InputAction action, DeviceFrame d)
    {
        for (var s = 0; s < KeySlots; s++)
        {
            var c = Key(action, s);
            if (!c.IsNone && d.KeyPressed(c.Key) && Matches(c, d, action)) return true;
        }
        return false;
    }

    internal bool PadPressed(InputAction action, DeviceFrame d)
    {
        var b = Pad(action);
        return b != PadButton.None && d.PadPressed(b);
    }

    /// <summary>Whether a key or button of the action is held now.</summary>
    internal bool Held(InputAction action, DeviceFrame d)
    {
        for (var s = 0; s < KeySlots; s++)
        {
            var c = Key(action, s);
            if (!c.IsNone && d.KeyDown(c.Key) && Matches(c, d, action)) return true;
        }
        var b = Pad(action);
        return b != PadButton.None && d.PadDown(b);
    }

    bool Matches(KeyChord c, DeviceFrame d, InputAction action)
    {
        var shift = d.KeyDown(Engine.Input.Key.LeftShift) || d.KeyDown(Engine.Input.Key.RightShift);
        if (c.Shift) return shift;
        if (!shift) return true;
        // Shift is held: the plain key gives way to an action of the same place bound to Shift and that key.
        var contexts = InputActions.Of(action).Contexts;
        var shifted = new KeyChord(c.Key, true);
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] == shifted && (InputActions.All[i / KeySlots].Contexts & contexts) != 0) return false;
        }
        return true;
    }
}
