/*
 * Measures card titles in a hidden window, since the fonts are loaded through raylib, and reports
 * every title that is too wide in one failure.
 */
using MergeBattery.Content;
using MergeBattery.UI;
using Raylib_cs;

namespace MergeBattery.Tests;

/// <summary>The card titles are all drawn at one size: with the window's own font, the longest fits its band.</summary>
[Collection("window")]
public class CardTitleTests
{
    [WindowFact]
    public void EveryCardTitle_FitsItsBand_AtTheOneTitleSize_InTheWindowsFont()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "titles");
        try
        {
            // Disposed when the try block ends, before the finally closes the window the fonts
            // were loaded under.
            using var fonts = UIFonts.Load();
            var tooWide = new List<string>();
            foreach (var card in ContentLibrary.Default.PowerUps.PowerUps)
            {
                // Width is the sum of the characters' advances; a title exactly as wide as the
                // band still passes.
                var width = card.PowerUpName.Sum(c => fonts.GetAdvance(c, CardSetup.TitleSize, true));
                if (width > CardSetup.TitleBand.X) tooWide.Add($"\"{card.PowerUpName}\" {width:F0} px");
            }
            Assert.True(tooWide.Count == 0, $"wider than the {CardSetup.TitleBand.X} px band at {CardSetup.TitleSize} px: " + string.Join("; ", tooWide));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
