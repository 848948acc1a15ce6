using MergeBattery.Controls;
using MergeBattery.Engine.UI;

/// <summary>
/// The controls list, opened from the settings panel: every action with its two keys and its pad button.
/// Pressing one of them (a click, or Enter or A on it) waits for the next key or pad button and makes it
/// that action's, unless the rules refuse it, which the line under the list says; Esc stops waiting.
/// Every change is saved at once; RESET brings the defaults back, BACK closes the list.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<ControlsPanel> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static ControlsPanel? Instance => S.Instance.Value;

    /// <summary>Slots a row has: the two keys, then the pad button.</summary>
    internal const int SlotsPerRow = Bindings.KeySlots + 1;

    internal static readonly Color CellFace = Color.FromHex(0xE4EAF4);
    internal static readonly Color WaitingFace = Color.FromHex(0xFFD84A);

    internal GameObject? backdrop;
    /// <summary>One button per action and slot, row by row in the actions' order.</summary>
    internal Button[] cells = Array.Empty<Button>();
    internal Text[] cellLabels = Array.Empty<Text>();
    public Text? message;
    internal Button? openButton;
    internal Button? resetButton;
    internal Button? backButton;
    internal Settings? settings;

    int _waiting = -1;
    int _shownVersion = -1;

    /// <summary>The list is up.</summary>
    internal bool IsOpen => backdrop != null && backdrop.ActiveSelf;

    /// <summary>A slot waits for its key or button.</summary>
    internal bool IsWaiting => _waiting >= 0;

    protected override void Awake() => S.Instance.Claim(this);

    protected override void Start()
    {
        if (openButton != null) openButton.onClick.AddListener(Open);
        if (backButton != null) backButton.onClick.AddListener(Close);
        if (resetButton != null) resetButton.onClick.AddListener(ResetDefaults);
        for (var i = 0; i < cells.Length; i++)
        {
            var slot = i;
            cells[i].onClick.AddListener(() => Wait(slot));
        }
    }

    internal void Open()
    {
        if (backdrop == null) return;
        backdrop.SetActive(true);
        _waiting = -1;
        Say("");
        ShowBindings();
    }

    internal void Close()
    {
        _waiting = -1;
        if (backdrop != null) backdrop.SetActive(false);
        // Back on the button that opened the list.
        if (openButton != null) UIFocus.Of(Game).focused = openButton;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // The settings panel went (retry, home): the list goes with it.
        if (settings != null && !settings.IsShown)
        {
            Close();
            return;
        }
        if (_shownVersion != Bindings.Of(Game).Version) ShowBindings();
    }

    void Wait(int slot)
    {
        _waiting = slot;
        var info = InputActions.All[slot / SlotsPerRow];
        Say(slot % SlotsPerRow < Bindings.KeySlots ? $"Press a key for {info.Name} (Esc: keep it)" : $"Press a pad button for {info.Name} (Esc: keep it)");
        ShowBindings();
    }

    /// <summary>
    /// While a slot waits, the frame's first key or pad button goes to it (Esc stops the wait); true when
    /// the frame was taken so, and nothing else should act on it.
    /// </summary>
    internal bool Offer(DeviceFrame d)
    {
        if (_waiting < 0) return false;
        if (!d.AnyKeyPressed && !d.AnyPadPressed) return true;
        var action = InputActions.All[_waiting / SlotsPerRow].Action;
        var slot = _waiting % SlotsPerRow;
        var bindings = Bindings.Of(Game);
        if (d.KeyPressed(Key.Escape))
        {
            _waiting = -1;
            Say("");
        }
        else if (slot < Bindings.KeySlots)
        {
            var key = FirstKey(d);
            // Shift alone waits for the key it goes with; pad buttons do not count here.
            if (key == Key.None) return true;
            var chord = new KeyChord(key, d.KeyDown(Key.LeftShift) || d.KeyDown(Key.RightShift));
            Settle(bindings.TryBindKey(action, slot, chord), $"{InputActions.Of(action).Name}: {chord.Name}");
        }
        else
        {
            var button = d.FirstPadPressed();
            if (button == PadButton.None) return true;
            Settle(bindings.TryBindPad(action, button), $"{InputActions.Of(action).Name}: {PadNames.Of(button)}");
        }
        ShowBindings();
        return true;
    }

    static Key FirstKey(DeviceFrame d)
    {
        for (var code = 1; code < DeviceFrame.KeyCodes; code++)
        {
            var k = (Key)code;
            if (k is Key.LeftShift or Key.RightShift || !d.KeyPressed(k)) continue;
            return k;
        }
        return Key.None;
    }

    void Settle(string? refusal, string done)
    {
        if (refusal != null)
        {
            // Still waiting: the player tries another.
            Say("Refused: " + refusal);
            return;
        }
        _waiting = -1;
        Bindings.Of(Game).Save(Game.Prefs);
        Say(done);
    }

    internal void ResetDefaults()
    {
        _waiting = -1;
        Bindings.Of(Game).ResetAndSave(Game.Prefs);
        Say("The default keys are back");
        ShowBindings();
    }

    void Say(string text)
    {
        if (message != null) message.Value = text;
    }

    void ShowBindings()
    {
        var bindings = Bindings.Of(Game);
        _shownVersion = bindings.Version;
        for (var i = 0; i < cells.Length && i < cellLabels.Length; i++)
        {
            var action = InputActions.All[i / SlotsPerRow].Action;
            var slot = i % SlotsPerRow;
            var text = i == _waiting ? "..." : slot < Bindings.KeySlots ? bindings.Key(action, slot).Name : PadNames.Of(bindings.Pad(action));
            if (cellLabels[i].Value != text) cellLabels[i].Value = text;
            if (cells[i].targetGraphic is { } face) face.color = i == _waiting ? WaitingFace : CellFace;
        }
    }
}
