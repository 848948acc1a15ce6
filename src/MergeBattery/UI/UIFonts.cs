using System.Diagnostics;
using MergeBattery.Engine.UI;
using Raylib_cs;

namespace MergeBattery.UI;

/// <summary>Where the UI's typeface came from: the game's own files, the system's, or raylib's built-in pixel font.</summary>
public enum FontSource { Shipped, System, Pixel }

/// <summary>
/// The UI's fonts: the game's bold sans-serif and its regular face rasterised at a few pixel sizes
/// with smooth filtering (the system's, or raylib's built-in font, when those are missing). Also the
/// text measurer the engine lays text out with, so layout and drawing agree glyph for glyph.
/// Load after the window exists; dispose before it closes.
/// </summary>
public sealed class UIFonts : ITextMeasurer, IDisposable
{
    static readonly int[] AtlasSizes = { 36, 72, 144 };

    /// <summary>
    /// The widest text outline drawn in one pass, as a fraction of the glyph's size: each glyph has that
    /// much room around it in the atlas, so an outline sampled around the glyph never meets its neighbour.
    /// </summary>
    public const float OutlineRoom = 6f / 48f;

    /// <summary>ASCII plus the few symbols the game's texts use.</summary>
    static readonly int[] Codepoints = BuildCodepoints();

    readonly Face _bold;
    readonly Face _regular;
    bool _disposed;

    public string? BoldPath { get; }
    public string? RegularPath { get; }
    /// <summary>True when no font file was found and raylib's pixel font stands in.</summary>
    public bool IsFallback => _bold.isDefault;
    /// <summary>Where the text's face came from.</summary>
    public FontSource Source { get; }

    UIFonts(Face bold, Face regular, string? boldPath, string? regularPath, FontSource source)
    {
        _bold = bold;
        _regular = regular;
        this.BoldPath = boldPath;
        this.RegularPath = regularPath;
        this.Source = source;
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        list.AddRange([0xA9, 0xB0, 0xB7, 0xD7, 0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>
    /// Loads the fonts shipped with the game, so it looks the same on every system; the system's own
    /// sans-serif only when they are missing or unreadable (said once on <paramref name="errors"/>), and
    /// raylib's pixel font when there is neither. Needs a window (a GL context).
    /// </summary>
    public static UIFonts Load(TextWriter? errors = null)
    {
        var shippedBold = ShippedFont(bold: true);
        var bold = IsUsable(shippedBold) ? Face.FromFile(shippedBold) : null;
        if (bold is { isDefault: false })
        {
            var shippedRegular = ShippedFont(bold: false);
            var shippedFace = IsUsable(shippedRegular) ? Face.FromFile(shippedRegular) : null;
            if (shippedFace is { isDefault: false }) return new UIFonts(bold, shippedFace, shippedBold, shippedRegular, FontSource.Shipped);
            return new UIFonts(bold, bold, shippedBold, shippedBold, FontSource.Shipped);
        }
        errors?.WriteLine($"merge-battery: the game's font {shippedBold} is missing or unreadable: drawing text with the system's font");

        var boldPath = FindSystemFont(bold: true);
        var regularPath = FindSystemFont(bold: false);
        bold = boldPath is null ? Face.Default() : Face.FromFile(boldPath);
        if (bold.isDefault) boldPath = null;
        Face regular;
        if (regularPath is not null && regularPath != boldPath && !bold.isDefault)
        {
            regular = Face.FromFile(regularPath);
            if (regular.isDefault) regular = bold;
        }
        else
        {
            regular = bold;
            regularPath = boldPath;
        }
        return new UIFonts(bold, regular, boldPath, regularPath, bold.isDefault ? FontSource.Pixel : FontSource.System);
    }

    /// <summary>Where the game's own font files are: its Fonts folder.</summary>
    public static string ShippedFont(bool bold) => Path.Combine(ProgramFolder.Resources, "Fonts", bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");

    /// <summary>A TrueType/OpenType sans-serif of this machine, bold or regular, or null.</summary>
    public static string? FindSystemFont(bool bold)
    {
        foreach (var candidate in Candidates(bold))
        {
            if (IsUsable(candidate)) return candidate;
        }
        return null;
    }

    static IEnumerable<string> Candidates(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            var names = bold ? new[] { "segoeuib.ttf", "arialbd.ttf", "verdanab.ttf" } : new[] { "segoeui.ttf", "arial.ttf", "verdana.ttf" };
            foreach (var n in names) yield return Path.Combine(dir, n);
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            string[] dirs = { "/System/Library/Fonts/Supplemental", "/Library/Fonts", "/System/Library/Fonts" };
            var names = bold ? new[] { "Arial Bold.ttf", "Verdana Bold.ttf", "Trebuchet MS Bold.ttf" } : new[] { "Arial.ttf", "Verdana.ttf", "Trebuchet MS.ttf" };
            foreach (var d in dirs)
            {
                foreach (var n in names) yield return Path.Combine(d, n);
            }
            yield break;
        }
        // The usual places first: asking fontconfig starts a process (tens of milliseconds at start-up).
        string[] known = bold
            ? new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" }
            : new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" };
        foreach (var k in known) yield return k;
        var matched = FcMatch(bold ? "sans-serif:bold:fontformat=TrueType" : "sans-serif:fontformat=TrueType");
        if (matched is not null) yield return matched;
    }

    static bool IsUsable(string path)
    {
        // raylib reads .ttf and .otf (not collections); fc-match always answers something, so check.
        var ext = Path.GetExtension(path);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(path);
    }

    static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            return output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The atlas to draw a glyph of this size with.</summary>
    public Font Pick(float size, bool bold) => (bold ? _bold : _regular).Pick(size).font;

    /// <summary>Whether a non-bold glyph can use a real regular face (otherwise it is drawn bold).</summary>
    public bool HasRegular => !ReferenceEquals(_regular, _bold);

    public float GetAdvance(int codepoint, float fontSize, bool bold) => (bold ? _bold : _regular).Advance(codepoint, fontSize);

    public float GetAscent(float fontSize) => _bold.ascent * fontSize;

    public float GetLineHeight(float fontSize) => fontSize * 1.15f;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _bold.Unload();
        if (!ReferenceEquals(_regular, _bold)) _regular.Unload();
    }

    /// <summary>
    /// One typeface at several atlas sizes, with advance tables for measuring. The smallest atlas is
    /// made at load (it proves the file is readable); the others when first drawn or measured.
    /// </summary>
    sealed class Face
    {
        readonly Atlas?[] _atlases;
        readonly byte[]? _data;
        readonly string _ext = "";
        public readonly bool isDefault;
        /// <summary>Baseline depth as a fraction of the size.</summary>
        public readonly float ascent;

        Face(Atlas?[] atlases, bool isDefault, byte[]? data, string ext)
        {
            _atlases = atlases;
            this.isDefault = isDefault;
            _data = data;
            _ext = ext;
            ascent = atlases[0]!.ascent;
        }

        public static Face Default()
        {
            var f = Raylib.GetFontDefault();
            return new Face(new Atlas?[] { new Atlas(f, owned: false) }, true, null, "");
        }

        public static Face FromFile(string path)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (IOException)
            {
                return Default();
            }
            catch (UnauthorizedAccessException)
            {
                return Default();
            }
            var ext = Path.GetExtension(path).ToLowerInvariant();
            var first = Rasterise(data, ext, AtlasSizes[0]);
            if (first is null) return Default();
            var atlases = new Atlas?[AtlasSizes.Length];
            atlases[0] = first;
            return new Face(atlases, false, data, ext);
        }

        /// <summary>One atlas, or null when the file turned out unreadable.</summary>
        static unsafe Atlas? Rasterise(byte[] data, string ext, int size)
        {
            if (ext is not (".ttf" or ".otf")) return null;
            // Packed by hand rather than by LoadFontFromMemory, for the room around each glyph that outlines need.
            var padding = (int)MathF.Ceiling(size * OutlineRoom) + 2;
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* codepoints = Codepoints)
            {
                glyphs = Raylib.LoadFontData(bytes, data.Length, size, codepoints, Codepoints.Length, FontType.Default);
            }
            // An unreadable file gives no glyphs.
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, padding, 0);
            var font = new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs, Texture = Raylib.LoadTextureFromImage(atlas) };
            Raylib.UnloadImage(atlas);
            if (font.Texture.Id == 0)
            {
                Raylib.UnloadFont(font);
                return null;
            }
            // raylib keeps each glyph's bitmap after packing the atlas; drawing and measuring read only
            // the atlas and the metrics, so the bitmaps go (about 1.5 MB at the largest size).
            for (var i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
            font.Texture = WithMipmaps(font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new Atlas(font, owned: true);
        }

        /// <summary>
        /// The atlas again with its mipmaps, made on the CPU: a software driver makes them with a shader it
        /// compiles first, which cost about 100 ms at start-up (some 7 ms this way). The driver's way when
        /// the texture cannot be read back.
        /// </summary>
        static unsafe Texture2D WithMipmaps(Texture2D texture)
        {
            var image = Raylib.LoadImageFromTexture(texture);
            if (image.Data != null)
            {
                Raylib.ImageMipmaps(ref image);
                var made = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                if (made.Id != 0 && made.Mipmaps > 1)
                {
                    Raylib.UnloadTexture(texture);
                    return made;
                }
                if (made.Id != 0) Raylib.UnloadTexture(made);
            }
            Raylib.GenTextureMipmaps(ref texture);
            return texture;
        }

        public Atlas Pick(float size)
        {
            if (isDefault) return _atlases[0]!;
            // The smallest atlas not much smaller than the drawn size: downscaling stays sharp.
            var i = 0;
            while (i < AtlasSizes.Length - 1 && AtlasSizes[i] < size * 0.9f) i++;
            return _atlases[i] ??= Rasterise(_data!, _ext, AtlasSizes[i]) ?? _atlases[0]!;
        }

        public float Advance(int codepoint, float size) => Pick(size).Advance(codepoint) * size;

        public void Unload()
        {
            for (var i = 0; i < _atlases.Length; i++)
            {
                var a = _atlases[i];
                if (a is null) continue;
                // A size that failed to rasterise shares the first atlas: unload that once.
                if (i > 0 && ReferenceEquals(a, _atlases[0])) continue;
                a.Unload();
            }
        }
    }

    /// <summary>One rasterised size: the raylib font and its advances per em.</summary>
    sealed class Atlas
    {
        public readonly Font font;
        readonly bool _owned;
        readonly float[] _ascii = new float[128];
        readonly Dictionary<int, float> _other = new();
        readonly float _fallback;
        public readonly float ascent;

        public unsafe Atlas(Font font, bool owned)
        {
            this.font = font;
            _owned = owned;
            var baseSize = (float)Math.Max(1, font.BaseSize);
            // The built-in font has no advances: raylib steps by the glyph width plus a spacing of one.
            var spacing = owned ? 0f : 1f;
            var hIndex = -1;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var adv = (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) + spacing;
                var em = adv / baseSize;
                if (g.Value >= 0 && g.Value < 128) _ascii[g.Value] = em;
                else _other[g.Value] = em;
                if (g.Value == 'H') hIndex = i;
            }
            _fallback = _ascii['?'] > 0 ? _ascii['?'] : 0.6f;
            ascent = hIndex >= 0 ? (font.Glyphs[hIndex].OffsetY + font.Recs[hIndex].Height) / baseSize : 0.8f;
        }

        public float Advance(int codepoint)
        {
            if (codepoint >= 0 && codepoint < 128)
            {
                var a = _ascii[codepoint];
                return a > 0 ? a : _fallback;
            }
            return _other.TryGetValue(codepoint, out var v) ? v : _fallback;
        }

        public void Unload()
        {
            if (_owned) Raylib.UnloadFont(font);
        }
    }
}
