/*
 * Tries out Bindings both alone and through game sessions that share a data folder. TryBindKey and
 * TryBindPad answer null when they take a choice, or the reason as the player reads it when they
 * refuse, and a refusal leaves the old binding in place. Save puts the choices in a preference
 * store, and Load reads them back, writing a line to the given writer about what it can't use. A
 * new Bindings starts from the default keys, which the expected texts here spell out, so changing
 * a default means changing these rows.
 */
using MergeBattery.Controls;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Controls;

/// <summary>Choosing keys: the rules that refuse a choice, what is saved and read back, and saved values that cannot be used.</summary>
public class BindingsTests
{
    /// <summary>
    /// Slot 0 is an action's first key and slot 1 its second. A null refusal means the key is
    /// taken.
    /// </summary>
    [Theory]
    // Two actions of one place never share a key.
    [InlineData(InputAction.Summon, 0, "X", "X is already used by Throw in the bin")]
    [InlineData(InputAction.Summon, 0, "Space", "Space is already used by Pick up / drop")]
    [InlineData(InputAction.CursorUp, 1, "S", "S is already used by Down")]
    [InlineData(InputAction.FocusNext, 0, "Shift+Tab", "Shift+Tab is already used by Previous button")]
    [InlineData(InputAction.Press, 0, "Space", "Space is already its other key")]
    [InlineData(InputAction.Pause, 0, "Left", "Left is already used by Left")]
    // Kept keys.
    [InlineData(InputAction.Summon, 0, "F11", "F11 is kept for full screen")]
    [InlineData(InputAction.Summon, 1, "Esc", "Esc is kept for Back")]
    [InlineData(InputAction.Back, 0, "Q", "Back keeps Esc")]
    // Free, or used only where the action does not work: a card key is no board key.
    [InlineData(InputAction.Summon, 0, "Q", null)]
    [InlineData(InputAction.Card1, 0, "E", null)]
    [InlineData(InputAction.PickDrop, 1, "Tab", null)]
    [InlineData(InputAction.FocusNext, 1, "Shift+Q", null)]
    public void AKey_IsRefusedWithItsReason_OnlyWhereTwoActionsWouldMeet(InputAction action, int slot, string key, string? refusal)
    {
        var b = new Bindings();
        // Checked first, so that a mistyped key in a row fails under its own name and not as a
        // wrong refusal.
        Assert.True(KeyChord.TryParse(key, out var chord), key);
        var before = b.Key(action, slot);
        Assert.Equal(refusal, b.TryBindKey(action, slot, chord));
        Assert.Equal(refusal == null ? chord : before, b.Key(action, slot));
    }

    /// <summary>
    /// X is free for Card1 although Summon has it by default, because the two work in different
    /// places.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Summon, PadButton.B, "B is already used by Back")]
    [InlineData(InputAction.FocusNext, PadButton.LeftBumper, "LB is already used by Previous button")]
    [InlineData(InputAction.Card1, PadButton.X, null)]
    [InlineData(InputAction.Summon, PadButton.RightTrigger, null)]
    public void APadButton_IsRefusedTheSameWay(InputAction action, PadButton button, string? refusal)
    {
        var b = new Bindings();
        Assert.Equal(refusal, b.TryBindPad(action, button));
        // These bindings are fresh, so after a refusal the button must still be the action's
        // default.
        Assert.Equal(refusal == null ? button : InputActions.Of(action).Pad, b.Pad(action));
    }

    [Fact]
    public void Choices_AreSaved_ReadBackByTheNextRun_AndResetBringsTheDefaultsBack()
    {
        var dir = Directory.CreateTempSubdirectory("merge-battery-keys-").FullName;
        try
        {
            var first = new GameSession(new SessionOptions { DataDir = dir, StartMatch = false });
            var b = Bindings.Of(first.Game);
            // A swap goes through a free key, as a player would do it.
            Assert.Null(b.TryBindKey(InputAction.Summon, 0, new KeyChord(Key.Q)));
            // Possible only because Summon has just given up E. This in turn frees X, which the
            // next line gives to Summon; asking for X straight away would have been refused.
            Assert.Null(b.TryBindKey(InputAction.Bin, 0, new KeyChord(Key.E)));
            Assert.Null(b.TryBindKey(InputAction.Summon, 0, new KeyChord(Key.X)));
            Assert.Null(b.TryBindPad(InputAction.Summon, PadButton.RightTrigger));
            b.Save(first.Game.Prefs);

            var errors = new StringWriter();
            // A second session on the same folder stands for the next run of the game; its error
            // writer shows whether reading the saved keys raised a complaint.
            var second = new GameSession(new SessionOptions { DataDir = dir, StartMatch = false, Errors = errors });
            var read = Bindings.Of(second.Game);
            Assert.Equal(new KeyChord(Key.X), read.Key(InputAction.Summon, 0));
            Assert.Equal(new KeyChord(Key.E), read.Key(InputAction.Bin, 0));
            Assert.Equal(PadButton.RightTrigger, read.Pad(InputAction.Summon));
            // An action that was never changed still has its default after the others are read
            // back.
            Assert.Equal(new KeyChord(Key.Up), read.Key(InputAction.CursorUp, 0));
            Assert.Equal("", errors.ToString());

            read.ResetAndSave(second.Game.Prefs);
            var third = new GameSession(new SessionOptions { DataDir = dir, StartMatch = false });
            Assert.Equal(new KeyChord(Key.E), Bindings.Of(third.Game).Key(InputAction.Summon, 0));
            // Reset takes the saved entries out instead of storing the defaults as choices, so a
            // later run finds none of the keys.
            Assert.All(Bindings.PrefKeys, key => Assert.False(third.Game.Prefs.HasKey(key), key));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ARunOnAGivenLevel_KeepsItsValuesInMemory_ButPlaysWithThePlayersKeys()
    {
        var dir = Directory.CreateTempSubdirectory("merge-battery-keys-").FullName;
        try
        {
            var player = new GameSession(new SessionOptions { DataDir = dir, StartMatch = false });
            Assert.Null(Bindings.Of(player.Game).TryBindKey(InputAction.Summon, 0, new KeyChord(Key.Q)));
            Bindings.Of(player.Game).Save(player.Game.Prefs);
            // The folder is passed as SettingsFrom and not as DataDir, and the player's Q must
            // still come through.
            var run = new GameSession(new SessionOptions { Level = 3, SettingsFrom = dir });
            Assert.Equal(new KeyChord(Key.Q), Bindings.Of(run.Game).Key(InputAction.Summon, 0));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Two outcomes are covered. A value that can't be read as a key or button costs only its own
    /// slot, while readable values that break a rule cost the whole set. The last column is the
    /// action and the name of its binding, parted by one space; "None" is the name of an empty
    /// slot.
    /// </summary>
    public static TheoryData<string, string?, string, string> Corrupt() => new()
    {
        // Saved key, its text (null: saved as a number), the line said, and what the action ends with.
        { "INPUT_KEY1_Summon", "Foo", "The saved key for Summon ('Foo') is not a key: E it is.", "Summon E" },
        { "INPUT_KEY1_Summon", "Shift+", "The saved key for Summon ('Shift+') is not a key: E it is.", "Summon E" },
        { "INPUT_KEY1_Summon", null, "The saved key for Summon (not a text) is not a key: E it is.", "Summon E" },
        { "INPUT_PAD_Bin", "7", "The saved pad button for Throw in the bin ('7') is not a button: Y it is.", "Bin Y" },
        { "INPUT_PAD_Bin", "Turbo", "The saved pad button for Throw in the bin ('Turbo') is not a button: Y it is.", "Bin Y" },
        // Known names the rules refuse: the whole set goes back to the defaults.
        { "INPUT_KEY1_Summon", "X", "The saved keys cannot all be used (Summon: X is already used by Throw in the bin): the default keys it is.", "Summon E" },
        { "INPUT_KEY1_Back", "Q", "The saved keys cannot all be used (Back keeps Esc): the default keys it is.", "Back Esc" },
        { "INPUT_KEY2_Pause", "F12", "The saved keys cannot all be used (Pause: F12 is kept for screenshots): the default keys it is.", "Pause None" },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void ASavedValueThatCannotBeUsed_FallsBackToTheDefault_WithOneLine(string key, string? text, string line, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        // A choice that is fine stays, unless the set as a whole is refused.
        prefs.SetString("INPUT_KEY1_CursorUp", "I");
        // A number under the key makes the entry exist without being a text, which must be
        // reported differently from a text that names no key.
        if (text == null) prefs.SetInt(key, 5);
        else prefs.SetString(key, text);
        var errors = new StringWriter();
        var b = new Bindings();
        b.Load(prefs, errors);
        // The whole output is compared, so a second line would fail the test as well.
        Assert.Equal(line + Environment.NewLine, errors.ToString());
        var (name, value) = (expected.Split(' ')[0], expected.Split(' ')[1]);
        var action = Enum.Parse<InputAction>(name);
        // The saved key's name tells what to look at: INPUT_PAD means the pad button, KEY2 means
        // slot 1, and otherwise it is slot 0.
        Assert.Equal(value, key.StartsWith("INPUT_PAD", StringComparison.Ordinal) ? PadNames.Of(b.Pad(action)) : b.Key(action, key.Contains("KEY2") ? 1 : 0).Name);
        var wholeSetRefused = line.Contains("cannot all be used");
        Assert.Equal(wholeSetRefused ? "Up" : "I", b.Key(InputAction.CursorUp, 0).Name);
    }
}
