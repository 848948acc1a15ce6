namespace MergeBattery.Art;

/// <summary>The looks of the field a level is played on; a level names one in its data ("theme").</summary>
public enum ThemeId { Day, Dusk, Night, Snow, Desert }

/// <summary>Colours of one theme's field: sky, ground, road, trees and the light over them.</summary>
internal readonly record struct ThemePalette(
    string Name, Color Sky, Color Grass, Color GrassDark, Color Path, Color TreeCrown, Color TreeTrunk, Color Light, float Ambient);

/// <summary>A colour skin for the units: it replaces their body colours, never their shape or their numbers.</summary>
public enum SkinId { Factory, Arctic, Ember, Jungle, Royal, Gold }

internal readonly record struct SkinInfo(string Name, Color Body, Color Trim);

/// <summary>
/// What coins buy: looks only. The catalogue of themes and skins, their prices, and the saved keys the
/// shop writes and the field and the units read.
/// </summary>
internal static class Cosmetics
{
    /// <summary>The theme chosen in the shop for every level; absent or empty means each level's own.</summary>
    internal const string ThemeChoiceKey = "SHOP_THEME";

    /// <summary>The skin chosen in the shop; absent or empty means <see cref="SkinId.Factory"/>.</summary>
    internal const string SkinChoiceKey = "SHOP_SKIN";

    /// <summary>The bought items, comma-separated ids ("theme:Night,skin:Gold"); the free ones are always owned.</summary>
    internal const string OwnedKey = "SHOP_OWNED";

    internal static readonly ThemePalette[] Themes =
    [
        new("Day", Color.FromHex(0x9ED8F5), Color.FromHex(0x7CCB5B), Color.FromHex(0x5DAE45), Color.FromHex(0xE3C48D), Color.FromHex(0x3E9E4A), Color.FromHex(0x9A6A3F), Color.FromHex(0xFFFFFF), 0.55f),
        new("Dusk", Color.FromHex(0xF29E6D), Color.FromHex(0x8FAE58), Color.FromHex(0x74934A), Color.FromHex(0xD9A877), Color.FromHex(0x4C7F3F), Color.FromHex(0x7A4E33), Color.FromHex(0xFFC89A), 0.5f),
        new("Night", Color.FromHex(0x1D2747), Color.FromHex(0x3F6E58), Color.FromHex(0x335C4A), Color.FromHex(0x8C8A9E), Color.FromHex(0x24513F), Color.FromHex(0x5A4636), Color.FromHex(0x9DB4FF), 0.45f),
        new("Snow", Color.FromHex(0xCFE3F2), Color.FromHex(0xEEF4FA), Color.FromHex(0xD9E6F1), Color.FromHex(0xB9C3CF), Color.FromHex(0x2F6B55), Color.FromHex(0x7A5A40), Color.FromHex(0xF4F8FF), 0.6f),
        new("Desert", Color.FromHex(0xF6D9A0), Color.FromHex(0xE6C17A), Color.FromHex(0xD6AD66), Color.FromHex(0xC98F5B), Color.FromHex(0x6E9A44), Color.FromHex(0x8C6239), Color.FromHex(0xFFF1D6), 0.55f),
    ];

    /// <summary>Price in coins of each theme in the shop; a level's own theme is played free either way.</summary>
    internal static readonly int[] ThemePrices = [0, 150, 250, 250, 200];

    // Gold is a dark gold, so the top level's bright gold trim still shows on it.
    internal static readonly SkinInfo[] Skins =
    [
        new("Factory", Color.FromHex(0x3F7DDB), Color.FromHex(0xF6C445)),
        new("Arctic", Color.FromHex(0xDCEBF7), Color.FromHex(0x5BB5E8)),
        new("Ember", Color.FromHex(0xD9482B), Color.FromHex(0x2B2B2B)),
        new("Jungle", Color.FromHex(0x4E7D3A), Color.FromHex(0xC9A45C)),
        new("Royal", Color.FromHex(0x6B3FA8), Color.FromHex(0xF2D16B)),
        new("Gold", Color.FromHex(0xB8860B), Color.FromHex(0x5A3A10)),
    ];

    internal static readonly int[] SkinPrices = [0, 120, 160, 160, 220, 400];

    internal static ThemePalette Palette(ThemeId id) => Themes[(int)id];

    internal static SkinInfo Skin(SkinId id) => Skins[(int)id];
}
