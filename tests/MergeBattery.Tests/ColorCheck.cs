using System.Numerics;

namespace MergeBattery.Tests;

/// <summary>Tolerant colour checks: lighting changes brightness, not which hue a surface has.</summary>
public static class ColorCheck
{
    /// <summary>Share of each channel in the sum: the same for a colour at any brightness.</summary>
    static Vector3 Chroma(float r, float g, float b)
    {
        var sum = MathF.Max(1e-3f, r + g + b);
        return new Vector3(r, g, b) / sum;
    }

    public static float Distance((byte R, byte G, byte B) pixel, Engine.Rendering.Color material)
    {
        var d = Chroma(pixel.R, pixel.G, pixel.B) - Chroma(material.R, material.G, material.B);
        return MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z)));
    }

    /// <summary>The pixel shows one of <paramref name="materials"/> under some light.</summary>
    public static void AssertShowsAny(PngImage image, Vector2 at, IReadOnlyList<Engine.Rendering.Color> materials, string what, float tolerance = 0.06f)
    {
        var px = image[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)];
        var best = float.MaxValue;
        foreach (var m in materials) best = MathF.Min(best, Distance(px, m));
        Assert.True(best <= tolerance && px.R + px.G + px.B > 60,
            $"{what} at ({at.X:F0}, {at.Y:F0}): pixel ({px.R}, {px.G}, {px.B}) shows none of the {materials.Count} part colours (nearest chroma distance {best:F3})");
    }

    /// <summary>The pixel shows <paramref name="material"/> under some light: same hue, not dark.</summary>
    public static void AssertShows(PngImage image, Vector2 at, Engine.Rendering.Color material, string what, float tolerance = 0.06f)
    {
        var px = image[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)];
        var distance = Distance(px, material);
        Assert.True(distance <= tolerance && px.R + px.G + px.B > 120,
            $"{what} at ({at.X:F0}, {at.Y:F0}): pixel ({px.R}, {px.G}, {px.B}) does not show colour ({material.R * 255:F0}, {material.G * 255:F0}, {material.B * 255:F0}) (chroma distance {distance:F3})");
    }
}
