using MergeBattery.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace MergeBattery.Tests;

/// <summary>The system font's atlases: each one carries the mipmaps its trilinear filter samples.</summary>
[Collection("window")]
public class FontAtlasTests
{
    [WindowFact]
    public void EveryAtlas_HasMipmaps_AndTextDrawnSmallFromItIsVisible()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "fonts");
        try
        {
            using var fonts = UIFonts.Load();
            // Without a system font the pixel font stands in, which has no mipmaps of its own.
            if (fonts.IsFallback) return;
            // One size per atlas, each drawn at a quarter so that its smaller levels are sampled: they
            // must hold the glyphs too.
            foreach (var bold in new[] { true, false })
            {
                foreach (var size in new[] { 30f, 60f, 130f })
                {
                    var font = fonts.Pick(size, bold);
                    Assert.True(font.Texture.Mipmaps > 1, $"atlas for {size} px (bold {bold}) has {font.Texture.Mipmaps} mipmap levels");
                    Assert.True(BrightPixels(font, size / 4) > 20, $"text at {size / 4} px from the {size} px atlas (bold {bold}) drew nothing");
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static int BrightPixels(Font font, float size)
    {
        var target = Raylib.LoadRenderTexture(256, 64);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTextEx(font, "MERGE 123", new System.Numerics.Vector2(4, 4), size, 0, Color.White);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var bright = 0;
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        if (Raylib.GetImageColor(image, x, y).R > 100) bright++;
                    }
                }
                return bright;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
