/*
 * Checks the shop panel of the running game from two sides: one test works it with key taps, the
 * other calls its methods directly to see when closing it loads the scene again. Both start from
 * WithCoins, which sets the balance, and then find the panel through Shop. The second test looks
 * the panel up again after each reload instead of keeping the one it had.
 */
using MergeBattery.Engine.UI;
using MergeBattery.Game.Tests.Controls;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>The shop on the running game's home screen, used with keys alone as a pad player would.</summary>
public class ShopPanelTests
{
    static ShopPanel Shop(KeysScene k) => k.Game.Run(static () => ShopPanel.Instance) ?? throw new InvalidOperationException("no shop");

    /// <summary>
    /// Taps Tab until the target holds the focus, not at all if it already does. Running out of the
    /// 40 taps fails here, before a later key press could land on the wrong control.
    /// </summary>
    static void FocusOn(KeysScene k, Selectable target)
    {
        var focus = UIFocus.Of(k.Game);
        for (var i = 0; i < 40 && focus.focused != target; i++) k.Tap(Key.Tab);
        Assert.Same(target, focus.focused);
    }

    static string CoinText(KeysScene k) => k.Game.Run(static () => PersistantScreen.Instance!.coinCountText!.Value);

    static KeysScene WithCoins(int coins)
    {
        var k = new KeysScene(startMatch: false);
        k.Game.Prefs.SetInt(GameUsedValues.MONEY_COUNT, coins);
        // The text is set along with the preference so that both start at the same amount; the
        // purchase test later expects 180 in each.
        k.Game.Run(() => PersistantScreen.Instance!.SetCoinText(coins));
        return k;
    }

    [Fact]
    public void FromTheHomeScreen_KeysOpenTheShop_ReachEveryTile_BuyRefuseAndUse_AndBackClosesIt()
    {
        var k = WithCoins(300);
        var shop = Shop(k);
        k.Tap(Key.Tab);
        FocusOn(k, shop.openButton!);
        k.Tap(Key.Enter, 3);
        Assert.True(shop.IsOpen);
        // The home screen's buttons are under the backdrop: the focus goes round the shop alone, every tile on the way.
        var seen = new HashSet<Selectable>();
        for (var i = 0; i < 30; i++)
        {
            k.Tap(Key.Tab);
            if (UIFocus.Of(k.Game).focused is { } f) seen.Add(f);
        }
        // The arrows go along the rows and down the shelves.
        FocusOn(k, shop.levelsOwnTile!);
        k.Tap(Key.Right);
        Assert.Same(shop.tiles[(int)ThemeId.Day], UIFocus.Of(k.Game).focused);
        k.Tap(Key.Down);
        Assert.Same(shop.tiles[(int)ThemeId.Snow], UIFocus.Of(k.Game).focused);
        k.Tap(Key.Down);
        // One index into ShopItem.All serves tiles, statuses and frames alike, so the three must
        // keep that order. The theme tiles above are found by their enum number alone, which also
        // needs the themes to come first.
        Assert.Same(shop.tiles[ShopItem.All.ToList().IndexOf(new ShopItem(ShopShelf.Skin, (int)SkinId.Arctic))], UIFocus.Of(k.Game).focused);
        Selectable[] all = [shop.levelsOwnTile!, .. shop.tiles, shop.backButton!];
        // Set equality fails both ways: on a tile that Tab never reached, and on a home screen
        // button that took the focus.
        Assert.True(seen.SetEquals(all), $"focused: {string.Join(", ", seen.Select(x => x.GameObject.name))}");

        var arctic = ShopItem.All.ToList().IndexOf(new ShopItem(ShopShelf.Skin, (int)SkinId.Arctic));
        FocusOn(k, shop.tiles[arctic]);
        k.Tap(Key.Enter, 3);
        Assert.Equal("Bought Arctic: in use now", shop.message!.Value);
        Assert.Equal(300 - 120, k.Game.Prefs.GetInt(GameUsedValues.MONEY_COUNT));
        Assert.Equal("180", CoinText(k));
        Assert.Equal("IN USE", shop.statuses[arctic].Value);
        Assert.True(shop.frames[arctic].ActiveSelf);
        Assert.Equal(SkinId.Arctic, UnitSkins.Of(k.Game).Worn);

        var gold = ShopItem.All.ToList().IndexOf(new ShopItem(ShopShelf.Skin, (int)SkinId.Gold));
        FocusOn(k, shop.tiles[gold]);
        k.Tap(Key.Enter, 3);
        // The 180 coins left are short of 400, so the refusal must leave the balance and the price
        // on the tile as they were.
        Assert.Equal("Not enough coins: Gold costs 400, you have 180", shop.message.Value);
        Assert.Equal(180, k.Game.Prefs.GetInt(GameUsedValues.MONEY_COUNT));
        Assert.Equal("<sprite=1> 400", shop.statuses[gold].Value);

        var factory = ShopItem.All.ToList().IndexOf(new ShopItem(ShopShelf.Skin, (int)SkinId.Factory));
        FocusOn(k, shop.tiles[factory]);
        k.Tap(Key.Enter, 3);
        Assert.Equal("IN USE", shop.statuses[factory].Value);
        // Using another skin takes the first one out of use, but it stays bought.
        Assert.Equal("OWNED", shop.statuses[arctic].Value);
        Assert.Equal(SkinId.Factory, UnitSkins.Of(k.Game).Worn);

        // Esc: the shop closes, the focus is back on its button, and no theme changed, so the scene stays.
        var scene = k.Game.Scenes.ActiveScene.Handle;
        k.Tap(Key.Escape, 3);
        Assert.False(shop.IsOpen);
        Assert.Same(shop.openButton, UIFocus.Of(k.Game).focused);
        k.Frame(30);
        Assert.Equal(scene, k.Game.Scenes.ActiveScene.Handle);
    }

    [Fact]
    public void ClosingTheShopAfterAnotherTheme_ReloadsTheScene_BackOnTheHomeScreen()
    {
        var k = WithCoins(250);
        var shop = Shop(k);
        k.Game.Run(shop.Open);
        var night = ShopItem.All.ToList().IndexOf(new ShopItem(ShopShelf.Theme, (int)ThemeId.Night));
        k.Game.Run(() => shop.Take(ShopItem.All[night]));
        Assert.Equal("Night", k.Game.Prefs.GetString(Cosmetics.ThemeChoiceKey));
        // Counted before the close, so that the wait below can only be met by a load that comes
        // after it.
        var loads = k.s.loaded.Count;
        k.Game.Run(shop.Close);
        k.Until(() => k.s.loaded.Count > loads && HomeScreenManager.Instance is { mainHomeScreenObj.ActiveInHierarchy: true }, 300, "the scene came up again on the home screen");
        Assert.False(Shop(k).IsOpen);
        // Back to each level's own and closed again: one more load; closed with no change, none.
        var again = Shop(k);
        k.Game.Run(again.Open);
        k.Game.Run(again.TakeLevelsOwn);
        // A missing key would return "absent", so this asks for a stored choice and not a removed
        // one.
        Assert.Equal("", k.Game.Prefs.GetString(Cosmetics.ThemeChoiceKey, "absent"));
        loads = k.s.loaded.Count;
        k.Game.Run(again.Close);
        k.Until(() => k.s.loaded.Count > loads, 300, "the scene came up again");
        k.Until(() => HomeScreenManager.Instance is { mainHomeScreenObj.ActiveInHierarchy: true }, 300, "the home screen");
        k.Frame(2);
        // Counted again once the home screen is up, so the load just finished is not blamed on the
        // next close, which gets 120 frames to show that it causes none.
        loads = k.s.loaded.Count;
        var third = Shop(k);
        k.Game.Run(third.Open);
        k.Game.Run(third.Close);
        k.Frame(120);
        Assert.Equal(loads, k.s.loaded.Count);
    }
}
