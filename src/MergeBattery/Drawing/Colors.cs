/*
 * Turns the engine's float colours into raylib's byte colours, each channel clamped and rounded on
 * its own.
 */
using EngineColor = MergeBattery.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace MergeBattery.Drawing;

internal static class Colors
{
    public static RlColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Alpha is multiplied before clamping, so a product above 1 draws opaque.
    /// </summary>
    public static RlColor ToRaylib(EngineColor c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>
    /// Adding 0.5 makes the truncating cast round: 0.5 gives 128, not 127.
    /// </summary>
    static byte Byte(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f));

    /// <summary>Behind the letterboxed canvas.</summary>
    public static readonly RlColor Bars = new(14, 16, 24, 255);
}
