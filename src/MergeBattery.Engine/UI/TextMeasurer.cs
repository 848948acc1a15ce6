namespace MergeBattery.Engine.UI;

/// <summary>
/// Glyph metrics for text layout. The engine cannot load fonts: the desktop program provides one
/// backed by its fonts; headless runs use <see cref="FixedWidthTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after the codepoint at this pixel size.</summary>
    float GetAdvance(int codepoint, float fontSize, bool bold);

    /// <summary>From the top of a line to its baseline, at this pixel size.</summary>
    float GetAscent(float fontSize);

    /// <summary>From one line's top to the next line's top, at this pixel size.</summary>
    float GetLineHeight(float fontSize);
}

/// <summary>Every glyph half an em wide: close enough to lay out headless, exact enough to test.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public static readonly FixedWidthTextMeasurer Instance = new();

    public float GetAdvance(int codepoint, float fontSize, bool bold) => fontSize * 0.5f;

    public float GetAscent(float fontSize) => fontSize * 0.8f;

    public float GetLineHeight(float fontSize) => fontSize * 1.2f;
}
