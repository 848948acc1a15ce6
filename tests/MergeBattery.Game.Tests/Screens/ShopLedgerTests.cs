/*
 * Runs the shop's ledger against preference stores, without any screen. The Ledger helper writes
 * raw saved values, loads a ShopLedger from them and hands back the store and the error text. A
 * test then calls Take or UseLevelsOwnTheme and compares the outcome with what was stored, how
 * often it was saved and what was reported. Load has to come first, since it reads the bought list
 * and the choices; the store is passed in again with each later call.
 */
namespace MergeBattery.Game.Tests.Screens;

/// <summary>What the shop buys, refuses and puts in use, and what it makes of the saved values it finds.</summary>
public class ShopLedgerTests
{
    /// <summary>A store that notes, at every save, the coins, the bought list and the skin it writes.</summary>
    sealed class SaveWatch : IPreferenceStore
    {
        /// <summary>
        /// Holds the real values. Set-up code writes here directly, while the ledger only sees the
        /// wrapper, which forwards every call and adds a note only in Save.
        /// </summary>
        public readonly MemoryPreferenceStore inner = new();
        public readonly List<(int coins, string owned, string skin, string theme)> saves = new();

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();

        public void Save()
        {
            // Taken just before the inner save, so it shows exactly what that write contains. A
            // key that is missing is noted as an empty string or 0.
            saves.Add((inner.GetInt(GameUsedValues.MONEY_COUNT, 0), inner.GetString(Cosmetics.OwnedKey, ""),
                inner.GetString(Cosmetics.SkinChoiceKey, ""), inner.GetString(Cosmetics.ThemeChoiceKey, "")));
            inner.Save();
        }
    }

    /// <summary>
    /// An empty owned or skin leaves its key unwritten, as on a first run; for theme only null
    /// does, so an empty theme can be stored. Nothing is saved here, so the list of saves starts
    /// empty and later entries come from the ledger.
    /// </summary>
    static (ShopLedger ledger, SaveWatch prefs, StringWriter errors) Ledger(int coins, string owned = "", string skin = "", string? theme = null)
    {
        var prefs = new SaveWatch();
        prefs.inner.SetInt(GameUsedValues.MONEY_COUNT, coins);
        if (owned.Length > 0) prefs.inner.SetString(Cosmetics.OwnedKey, owned);
        if (skin.Length > 0) prefs.inner.SetString(Cosmetics.SkinChoiceKey, skin);
        if (theme is not null) prefs.inner.SetString(Cosmetics.ThemeChoiceKey, theme);
        var errors = new StringWriter();
        var ledger = new ShopLedger();
        ledger.Load(prefs, errors);
        return (ledger, prefs, errors);
    }

    /// <summary>
    /// An item is a shelf plus the enum's number, but the saved form uses names, as in theme:Night.
    /// </summary>
    static ShopItem Theme(ThemeId t) => new(ShopShelf.Theme, (int)t);

    static ShopItem Skin(SkinId s) => new(ShopShelf.Skin, (int)s);

    /// <summary>
    /// Night costs 250, so 250 coins leave 0 and 249 buy nothing: the balance has to reach the
    /// price, not exceed it.
    /// </summary>
    public static TheoryData<string, int, string, string, ShopItem, ShopOutcome, int> Taps() => new()
    {
        // case, coins, owned, skin in use, tapped, outcome, coins after
        { "enough coins", 500, "", "", Skin(SkinId.Royal), ShopOutcome.Bought, 500 - 220 },
        { "the exact price", 250, "", "", Theme(ThemeId.Night), ShopOutcome.Bought, 0 },
        { "one coin short", 249, "", "", Theme(ThemeId.Night), ShopOutcome.NotEnoughCoins, 249 },
        { "no coins", 0, "", "", Skin(SkinId.Gold), ShopOutcome.NotEnoughCoins, 0 },
        { "owned, not in use", 10, "skin:Gold", "", Skin(SkinId.Gold), ShopOutcome.Used, 10 },
        { "owned and in use", 10, "skin:Gold", "Gold", Skin(SkinId.Gold), ShopOutcome.AlreadyInUse, 10 },
        { "free and never bought", 0, "", "Ember", Skin(SkinId.Factory), ShopOutcome.Used, 0 },
        { "a free theme", 0, "", "", Theme(ThemeId.Day), ShopOutcome.Used, 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATap_BuysUsesOrRefuses_AndOnlyAPurchaseSpendsCoins(string name, int coins, string owned, string skin, ShopItem item, ShopOutcome expected, int coinsAfter)
    {
        // The row with Ember in use needs Ember bought as well, or the load would fall back to the
        // free skin and tapping it would give AlreadyInUse. With no other purchases the list
        // starts with a comma, and the empty entry before it is ignored.
        var (ledger, prefs, _) = Ledger(coins, owned + (skin == "Ember" ? ",skin:Ember" : ""), skin);
        var wasOwned = ledger.Owns(item);
        var outcome = ledger.Take(prefs, item);
        Assert.True(expected == outcome, $"{name}: {outcome}");
        Assert.True(coinsAfter == prefs.GetInt(GameUsedValues.MONEY_COUNT), name);
        var changed = outcome is ShopOutcome.Bought or ShopOutcome.Used;
        // After Bought or Used the item must be in use, and after a refusal it must not be.
        // AlreadyInUse is let through separately, because there the item is in use although
        // nothing changed.
        Assert.True(changed == ledger.InUse(item) || outcome == ShopOutcome.AlreadyInUse, $"{name}: in use after {outcome}");
        // Only a purchase may change ownership; using an item or being refused leaves it as it
        // was.
        Assert.True((wasOwned || outcome == ShopOutcome.Bought) == ledger.Owns(item), $"{name}: owned after {outcome}");
        // A refusal or a no-op writes nothing; anything else is on disk at once.
        Assert.True((changed ? 1 : 0) == prefs.saves.Count, $"{name}: {prefs.saves.Count} saves");
    }

    [Fact]
    public void APurchase_SavesTheCoinsTheItemAndTheChoice_InOneWrite()
    {
        var (ledger, prefs, _) = Ledger(300, "theme:Dusk");
        // Jungle costs 160, so the single write has to show 140 coins.
        Assert.Equal(ShopOutcome.Bought, ledger.Take(prefs, Skin(SkinId.Jungle)));
        // One save, and it already holds all three: there is no moment on disk with the coins gone and no skin.
        Assert.Equal([(300 - 160, "theme:Dusk,skin:Jungle", "Jungle", "")], prefs.saves);
    }

    [Fact]
    public void APurchase_OnTheRealStore_ReadsBackWhole_FromTheFile()
    {
        var dir = Directory.CreateTempSubdirectory("shop").FullName;
        try
        {
            var store = new PreferenceStore(dir, errors: TextWriter.Null);
            store.SetInt(GameUsedValues.MONEY_COUNT, 400);
            store.Save();
            var ledger = new ShopLedger();
            ledger.Load(store, TextWriter.Null);
            Assert.Equal(ShopOutcome.Bought, ledger.Take(store, Theme(ThemeId.Snow)));

            // A second store on the same folder knows only what reached the file. The test does
            // not call Save after the purchase, so Take must have done it.
            var again = new PreferenceStore(dir, errors: TextWriter.Null);
            Assert.Equal(400 - 250, again.GetInt(GameUsedValues.MONEY_COUNT));
            var reread = new ShopLedger();
            reread.Load(again, TextWriter.Null);
            Assert.True(reread.Owns(Theme(ThemeId.Snow)));
            Assert.Equal(ThemeId.Snow, reread.Theme);
        }
        finally
        {
            // Runs when an assertion fails too, so no test folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Choices_AreSavedAsNames_AndReadBack_LevelsOwnAsEmpty()
    {
        var (ledger, prefs, errors) = Ledger(0, "theme:Night,skin:Arctic");
        // Null stands for the level's own theme. Night is owned here but was never chosen, and
        // owning alone puts nothing in use.
        Assert.Null(ledger.Theme);
        // Returns false because the level's own theme is already in use, so there is nothing to
        // change; after Night has been chosen, the same call returns true.
        Assert.False(ledger.UseLevelsOwnTheme(prefs));
        Assert.Equal(ShopOutcome.Used, ledger.Take(prefs, Theme(ThemeId.Night)));
        Assert.Equal(ShopOutcome.Used, ledger.Take(prefs, Skin(SkinId.Arctic)));
        Assert.Equal("Night", prefs.GetString(Cosmetics.ThemeChoiceKey));
        Assert.Equal("Arctic", prefs.GetString(Cosmetics.SkinChoiceKey));

        var reread = new ShopLedger();
        reread.Load(prefs, errors);
        Assert.Equal((ThemeId?)ThemeId.Night, reread.Theme);
        Assert.Equal(SkinId.Arctic, reread.Skin);

        Assert.True(ledger.UseLevelsOwnTheme(prefs));
        Assert.Null(ledger.Theme);
        // Going back keeps the key and stores an empty string in it. The fallback text in the next
        // check would show up if the key had been removed.
        Assert.True(prefs.HasKey(Cosmetics.ThemeChoiceKey));
        Assert.Equal("", prefs.GetString(Cosmetics.ThemeChoiceKey, "absent"));
        // Both ledgers wrote to this one writer, so neither load found anything to report, the
        // second one having read names the first had saved.
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// Names must match exactly: night, the number 3, Gold without a shelf and an empty name are
    /// four entries and four lines. Spaces around an entry are trimmed and empty entries pass
    /// silently, so the row with junk reports only x. The list is written back with themes ahead of
    /// skins, which puts the new Desert before an older Gold.
    /// </summary>
    public static TheoryData<string, string, string, string, SkinId, int> CorruptValues() => new()
    {
        // case, saved bought list, saved skin, the list written back after buying Desert, skin read, lines on the error writer
        { "an unknown id", "theme:Night,skin:Plaid", "", "theme:Night,theme:Desert", SkinId.Factory, 1 },
        { "ids in another case, numbers, no shelf", "theme:night,skin:3,Gold,skin:", "", "theme:Desert", SkinId.Factory, 4 },
        { "a skin that is no skin", "skin:Gold", "Plaid", "theme:Desert,skin:Gold", SkinId.Factory, 1 },
        { "a skin by number", "skin:Gold", "5", "theme:Desert,skin:Gold", SkinId.Factory, 1 },
        { "a skin never bought", "skin:Ember", "Gold", "theme:Desert,skin:Ember", SkinId.Factory, 1 },
        { "a skin bought, with junk around it", " skin:Gold ,,x", "Gold", "theme:Desert,skin:Gold", SkinId.Gold, 1 },
        { "the free skin, never bought", "", "Factory", "theme:Desert", SkinId.Factory, 0 },
    };

    [Theory]
    [MemberData(nameof(CorruptValues))]
    public void SavedValuesThatNameNothing_AreLeftOut_WithOneLineEach(string name, string owned, string skin, string written, SkinId skinRead, int lines)
    {
        // 1000 coins cover Desert in every row, so the purchase further down always goes through
        // and makes the ledger write its list.
        var (ledger, prefs, errors) = Ledger(1000, owned, skin);
        var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines == said.Length, $"{name}: {errors}");
        // A choice counts only if it names a known skin that is free or bought. Gold chosen with
        // only Ember bought therefore reads as Factory.
        Assert.True(skinRead == ledger.Skin, name);
        // Nothing left out is owned: buying Desert writes back what was kept, and Desert.
        Assert.Equal(ShopOutcome.Bought, ledger.Take(prefs, Theme(ThemeId.Desert)));
        Assert.True(written == prefs.GetString(Cosmetics.OwnedKey), $"{name}: {prefs.GetString(Cosmetics.OwnedKey)}");
    }

    [Fact]
    public void ABalanceBelowZero_BuysNothing_IsSaidOnce_AndIsNotRewritten()
    {
        var (ledger, prefs, errors) = Ledger(-20);
        // The ledger reads -20 as 0, but the stored number stays -20, as checked after two refused
        // purchases.
        Assert.Equal(0, ledger.Coins(prefs));
        Assert.Equal(ShopOutcome.NotEnoughCoins, ledger.Take(prefs, Skin(SkinId.Arctic)));
        Assert.Equal(ShopOutcome.NotEnoughCoins, ledger.Take(prefs, Skin(SkinId.Arctic)));
        Assert.Equal(-20, prefs.GetInt(GameUsedValues.MONEY_COUNT));
        // The balance has been read by three calls at this point, yet only one line may have been
        // written.
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The free things are still there to use.
        Assert.Equal(ShopOutcome.Used, ledger.Take(prefs, Theme(ThemeId.Day)));
    }
}
