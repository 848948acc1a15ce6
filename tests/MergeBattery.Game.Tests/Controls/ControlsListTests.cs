using MergeBattery.Controls;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Controls;

/// <summary>The controls list, reached and used with keys alone.</summary>
public class ControlsListTests
{
    static void FocusOn(KeysScene k, Selectable target)
    {
        var focus = UIFocus.Of(k.Game);
        for (var i = 0; i < 30 && focus.focused != target; i++) k.Tap(Key.Tab);
        Assert.Same(target, focus.focused);
    }

    [Fact]
    public void FromTheHomeScreen_KeysOpenTheList_RebindAKey_HearARefusal_AndCloseItAgain()
    {
        var k = new KeysScene(startMatch: false);
        var settings = k.Game.FindObjectOfType<Settings>()!;
        var list = k.Game.FindObjectOfType<ControlsPanel>()!;
        k.Tap(Key.Tab);
        FocusOn(k, settings.SettingsButton!);
        k.Tap(Key.Enter);
        k.Until(() => settings.IsShown && !settings.IsAnimating, 60, "the settings are up");
        FocusOn(k, list.openButton!);
        k.Tap(Key.Enter, 3);
        Assert.True(list.IsOpen);
        // The list takes the focus on its first slot; Esc now closes the list, not the settings.
        k.Frame();
        Assert.Same(list.cells[0], UIFocus.Of(k.Game).focused);

        var summonKey = list.cells[(int)InputAction.Summon * ControlsPanel.SlotsPerRow];
        FocusOn(k, summonKey);
        k.Tap(Key.Enter, 3);
        Assert.True(list.IsWaiting);
        Assert.Equal("...", list.cellLabels[(int)InputAction.Summon * ControlsPanel.SlotsPerRow].Value);

        k.Tap(Key.X);
        Assert.Equal("Refused: X is already used by Throw in the bin", list.message!.Value);
        Assert.True(list.IsWaiting);
        k.Tap(Key.Q);
        Assert.False(list.IsWaiting);
        Assert.Equal("Summon: Q", list.message.Value);
        Assert.Equal("Q", list.cellLabels[(int)InputAction.Summon * ControlsPanel.SlotsPerRow].Value);
        Assert.Equal(new KeyChord(Key.Q), Bindings.Of(k.Game).Key(InputAction.Summon, 0));
        Assert.Equal("Q", k.Game.Prefs.GetString("INPUT_KEY1_Summon"));

        // A pad slot waits for a pad button; Esc leaves it as it was.
        var summonPad = list.cells[(int)InputAction.Summon * ControlsPanel.SlotsPerRow + 2];
        FocusOn(k, summonPad);
        k.Tap(Key.Enter, 3);
        k.Tap(Key.Escape);
        Assert.False(list.IsWaiting);
        Assert.Equal(PadButton.X, Bindings.Of(k.Game).Pad(InputAction.Summon));
        Assert.True(list.IsOpen);

        FocusOn(k, list.resetButton!);
        k.Tap(Key.Enter, 3);
        Assert.Equal(new KeyChord(Key.E), Bindings.Of(k.Game).Key(InputAction.Summon, 0));
        Assert.Equal("E", list.cellLabels[(int)InputAction.Summon * ControlsPanel.SlotsPerRow].Value);
        Assert.False(k.Game.Prefs.HasKey("INPUT_KEY1_Summon"));

        // Esc: the list closes and the focus is back on its button; once more, the settings close.
        k.Tap(Key.Escape, 3);
        Assert.False(list.IsOpen);
        Assert.True(settings.IsShown);
        Assert.Same(list.openButton, UIFocus.Of(k.Game).focused);
        k.Tap(Key.Escape, 3);
        k.Until(() => !settings.IsShown, 60, "the settings closed");
    }
}
