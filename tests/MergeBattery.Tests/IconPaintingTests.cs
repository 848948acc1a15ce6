/*
 * Checks that each GameIcon value has a painter and that the painters give distinct pictures. One
 * test only looks the ids up in the table; the window test hands PaintRow a sprite per icon plus
 * two with ids outside the set. PaintRow draws them side by side into an offscreen texture and
 * returns the row by way of a PNG file. Mask then turns one cell into booleans, so pixels can be
 * counted by colour and compared between icons.
 */
using MergeBattery.Engine.UI;
using MergeBattery.UI;
using Raylib_cs;
using EColor = MergeBattery.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace MergeBattery.Tests;

/// <summary>The game's icons as the desktop program paints them, and what it paints for an id nobody knows.</summary>
[Collection("window")]
public class IconPaintingTests
{
    /// <summary>
    /// Side of a square cell in pixels: 96 * 96 = 9216 pixels, the base of the coverage limits
    /// below.
    /// </summary>
    const int Cell = 96;

    [Fact]
    public void EveryGameIcon_HasAPainterInTheTable()
    {
        var table = GameIconPainters.CreateTable();
        var missing = Enum.GetValues<GameIcon>().Where(i => table.Find(i.Id()) is null).ToList();
        Assert.True(missing.Count == 0, "no painter for " + string.Join(", ", missing));
    }

    /// <summary>
    /// Green must lead both other channels by more than 30, so black, white and grey edge pixels
    /// don't count. The tint of 0.8 green comes to about 204.
    /// </summary>
    static bool IsGreen((byte R, byte G, byte B) p) => p.G > 60 && p.G > p.R + 30 && p.G > p.B + 30;

    /// <summary>
    /// Needs green under 60 where IsGreen needs it over 60, so no pixel can pass both tests.
    /// </summary>
    static bool IsMagenta((byte R, byte G, byte B) p) => p.R > 200 && p.B > 200 && p.G < 60;

    /// <summary>Paints each sprite, white image colour, in its own cell of a row on black, and reads the row back.</summary>
    static PngImage PaintRow(List<Sprite> sprites)
    {
        var file = ProgramRun.TempFile("icons.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag when it creates the window, so it must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "icons");
        try
        {
            var target = Raylib.LoadRenderTexture(Cell * sprites.Count, Cell);
            var shapes = new ShapeBatch();
            var painter = new SpritePainter(shapes, GameIconPainters.CreateTable());
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            shapes.BeginFrame();
            for (var i = 0; i < sprites.Count; i++)
            {
                // Leaves 8 pixels free on each side, an 80 by 80 picture, which keeps neighbouring
                // icons apart in the row.
                painter.Draw(sprites[i], new Rectangle(i * Cell + 8, 8, Cell - 16, Cell - 16), EColor.white, 1f);
            }
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // OpenGL keeps a render texture's rows bottom up; without the flip the icons would
            // stand on their heads in the PNG.
            Raylib.ImageFlipVertical(ref image);
            Assert.True(Raylib.ExportImage(image, file));
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return PngImage.Load(file);
    }

    static bool[] Mask(PngImage image, int cell, Func<(byte R, byte G, byte B), bool> test)
    {
        // Row by row, so index k is the same spot in each cell's mask and two masks can be
        // compared directly.
        var mask = new bool[Cell * Cell];
        for (var y = 0; y < Cell; y++)
        {
            for (var x = 0; x < Cell; x++) mask[y * Cell + x] = test(image[cell * Cell + x, y]);
        }
        return mask;
    }

    [WindowFact]
    public void EveryGameIcon_PaintsAPictureOfItsOwn_AndUnknownIdsAMagentaFrame()
    {
        var icons = Enum.GetValues<GameIcon>();
        var sprites = new List<Sprite>();
        foreach (var icon in icons) sprites.Add(GameSprites.Icon(icon, new EColor(0, 0.8f, 0)));
        // No icon, and an id past the game's set.
        sprites.Add(new Sprite(default(IconId)) { Tint = new EColor(0, 0.8f, 0) });
        sprites.Add(new Sprite(new IconId(999)) { Tint = new EColor(0, 0.8f, 0) });
        var image = PaintRow(sprites);

        var masks = new bool[icons.Length][];
        for (var i = 0; i < icons.Length; i++)
        {
            masks[i] = Mask(image, i, IsGreen);
            var cover = masks[i].Count(b => b);
            // 9216 / 30 = 307, so an icon must paint at least 308 green pixels.
            Assert.True(cover > Cell * Cell / 30, $"{icons[i]} covers only {cover} pixels of its cell");
            Assert.DoesNotContain(true, Mask(image, i, IsMagenta));
        }
        // Two icons drawn by the same routine would show the same picture.
        for (var i = 0; i < icons.Length; i++)
        {
            for (var j = i + 1; j < icons.Length; j++)
            {
                var differ = 0;
                for (var k = 0; k < masks[i].Length; k++) differ += masks[i][k] != masks[j][k] ? 1 : 0;
                // 9216 / 100 = 92, so at least 93 pixels must differ between two icons.
                Assert.True(differ > Cell * Cell / 100, $"{icons[i]} and {icons[j]} paint the same picture");
            }
        }
        for (var c = icons.Length; c < sprites.Count; c++)
        {
            var magenta = Mask(image, c, IsMagenta).Count(b => b);
            // More than 384 pixels: a line one pixel wide round the 80 by 80 picture has only 316,
            // so the frame must be thicker than that.
            Assert.True(magenta > 4 * Cell, $"{sprites[c].Icon}: {magenta} magenta pixels, expected a frame");
            Assert.DoesNotContain(true, Mask(image, c, IsGreen));
        }
    }
}
