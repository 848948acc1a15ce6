using MergeBattery.Engine;

namespace MergeBattery.Screens;

/// <summary>The two shelves of the shop.</summary>
public enum ShopShelf { Theme, Skin }

/// <summary>One thing on sale: a theme or a skin of the catalogue.</summary>
public readonly record struct ShopItem(ShopShelf Shelf, int Index)
{
    internal static ShopItem Of(ThemeId theme) => new(ShopShelf.Theme, (int)theme);

    internal static ShopItem Of(SkinId skin) => new(ShopShelf.Skin, (int)skin);

    /// <summary>How it is written in the saved list of bought things ("theme:Night", "skin:Gold").</summary>
    internal string Id => Shelf == ShopShelf.Theme ? "theme:" + (ThemeId)Index : "skin:" + (SkinId)Index;

    internal string Name => Shelf == ShopShelf.Theme ? Cosmetics.Themes[Index].Name : Cosmetics.Skins[Index].Name;

    internal int Price => Shelf == ShopShelf.Theme ? Cosmetics.ThemePrices[Index] : Cosmetics.SkinPrices[Index];

    /// <summary>Every theme, then every skin, in the catalogue's order.</summary>
    internal static IReadOnlyList<ShopItem> All { get; } =
        [.. Enum.GetValues<ThemeId>().Select(Of), .. Enum.GetValues<SkinId>().Select(Of)];
}

/// <summary>What a tap on a shop item came to.</summary>
public enum ShopOutcome
{
    /// <summary>Paid for and put in use, both saved in one write.</summary>
    Bought,
    /// <summary>Already owned: now in use.</summary>
    Used,
    /// <summary>Already owned and in use: nothing changed.</summary>
    AlreadyInUse,
    /// <summary>Not owned and the coins do not cover it: nothing changed.</summary>
    NotEnoughCoins,
}

/// <summary>
/// What the player bought in the shop and what is in use, kept in the saved values (<see cref="Cosmetics.OwnedKey"/>,
/// <see cref="Cosmetics.ThemeChoiceKey"/>, <see cref="Cosmetics.SkinChoiceKey"/>) and paid from the coin balance. Read once
/// per game; a saved id that names nothing, a skin in use that was never bought, or a balance below 0 is passed over
/// with one line on the error writer. A purchase writes the coins, the bought list and the choice together and saves
/// once: the store writes its whole file at a time, so a crash keeps either all of it or none. One per game, reached
/// through <see cref="Of"/>.
/// </summary>
public sealed class ShopLedger
{
    readonly HashSet<string> _owned = new(StringComparer.Ordinal);
    TextWriter _errors = TextWriter.Null;
    bool _loaded;
    bool _negativeReported;

    /// <summary>The game's ledger, read from its saved values on first use when nobody read it before.</summary>
    public static ShopLedger Of(Game game)
    {
        var ledger = ClassWide<ShopLedger>.Of(game);
        if (!ledger._loaded) ledger.Load(game.Prefs, Console.Error);
        return ledger;
    }

    /// <summary>Reads <paramref name="game"/>'s ledger from its saved values now, its problems going to <paramref name="errors"/>.</summary>
    public static void LoadFor(Game game, TextWriter errors) => ClassWide<ShopLedger>.Of(game).Load(game.Prefs, errors);

    /// <summary>The theme every level plays on; null for each level's own.</summary>
    internal ThemeId? Theme { get; private set; }

    /// <summary>The skin the units wear.</summary>
    internal SkinId Skin { get; private set; }

    /// <summary>Changes since the last look (the shop redraws its tiles then).</summary>
    internal int Version { get; private set; }

    /// <summary>Reads what was bought and what is in use; what names nothing is left out, with one line on <paramref name="errors"/> each.</summary>
    public void Load(IPreferenceStore prefs, TextWriter errors)
    {
        _errors = errors;
        _loaded = true;
        _negativeReported = false;
        _owned.Clear();
        var owned = prefs.GetString(Cosmetics.OwnedKey, "");
        foreach (var part in owned.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (Parse(part) is { } item) _owned.Add(item.Id);
            else errors.WriteLine($"The saved shop purchase '{Shown(part)}' is nothing the shop sells: it is left out.");
        }

        Skin = SkinId.Factory;
        var skin = prefs.GetString(Cosmetics.SkinChoiceKey, "");
        if (skin.Length > 0)
        {
            if (!TryName(skin, out SkinId chosen)) errors.WriteLine($"The saved skin '{Shown(skin)}' is no skin: Factory it is.");
            else if (!Owns(ShopItem.Of(chosen))) errors.WriteLine($"The saved skin {chosen} was never bought: Factory it is.");
            else Skin = chosen;
        }

        // The field reads this choice and judges it; here it only marks the tile in use.
        Theme = TryName(prefs.GetString(Cosmetics.ThemeChoiceKey, ""), out ThemeId theme) ? theme : null;
        Version++;
    }

    /// <summary>Free items are everyone's.</summary>
    internal bool Owns(ShopItem item) => item.Price == 0 || _owned.Contains(item.Id);

    internal bool InUse(ShopItem item) => item.Shelf == ShopShelf.Theme ? Theme == (ThemeId)item.Index : Skin == (SkinId)item.Index;

    /// <summary>The coins the shop may spend: the saved balance, or 0 for one below 0 (said once).</summary>
    internal int Coins(IPreferenceStore prefs)
    {
        var coins = prefs.GetInt(GameUsedValues.MONEY_COUNT, 0);
        if (coins >= 0) return coins;
        if (!_negativeReported) _errors.WriteLine($"The saved coin balance ({coins}) is below 0: the shop counts it as 0.");
        _negativeReported = true;
        return 0;
    }

    /// <summary>
    /// A tap on <paramref name="item"/>: an owned one goes in use; one not owned is bought and goes in use when the
    /// coins cover it (coins, bought list and choice saved in one write), else nothing changes.
    /// </summary>
    internal ShopOutcome Take(IPreferenceStore prefs, ShopItem item)
    {
        if (Owns(item))
        {
            if (InUse(item)) return ShopOutcome.AlreadyInUse;
            PutInUse(prefs, item);
            prefs.Save();
            Version++;
            return ShopOutcome.Used;
        }
        var coins = Coins(prefs);
        if (coins < item.Price) return ShopOutcome.NotEnoughCoins;
        _owned.Add(item.Id);
        prefs.SetInt(GameUsedValues.MONEY_COUNT, coins - item.Price);
        prefs.SetString(Cosmetics.OwnedKey, OwnedList());
        PutInUse(prefs, item);
        prefs.Save();
        Version++;
        return ShopOutcome.Bought;
    }

    /// <summary>Back to each level's own theme; false when it already was.</summary>
    internal bool UseLevelsOwnTheme(IPreferenceStore prefs)
    {
        if (Theme is null) return false;
        Theme = null;
        prefs.SetString(Cosmetics.ThemeChoiceKey, "");
        prefs.Save();
        Version++;
        return true;
    }

    void PutInUse(IPreferenceStore prefs, ShopItem item)
    {
        if (item.Shelf == ShopShelf.Theme)
        {
            Theme = (ThemeId)item.Index;
            prefs.SetString(Cosmetics.ThemeChoiceKey, Theme.Value.ToString());
        }
        else
        {
            Skin = (SkinId)item.Index;
            prefs.SetString(Cosmetics.SkinChoiceKey, Skin.ToString());
        }
    }

    // In the catalogue's order, so the saved text does not depend on the order things were bought in.
    string OwnedList() => string.Join(",", ShopItem.All.Where(i => _owned.Contains(i.Id)).Select(i => i.Id));

    static ShopItem? Parse(string id)
    {
        var colon = id.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0) return null;
        var (shelf, name) = (id[..colon], id[(colon + 1)..]);
        if (shelf == "theme" && TryName(name, out ThemeId theme)) return ShopItem.Of(theme);
        if (shelf == "skin" && TryName(name, out SkinId skin)) return ShopItem.Of(skin);
        return null;
    }

    /// <summary>An enum member by its exact name only: no numbers, no other case.</summary>
    static bool TryName<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        if (text.Length == 0 || !char.IsAsciiLetter(text[0])) return false;
        return Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    static string Shown(string text)
    {
        var t = text.ReplaceLineEndings(" ");
        return t.Length > 40 ? t[..40] + "..." : t;
    }
}
