using Raylib_cs;

namespace MergeBattery.UI;

/// <summary>
/// A text outline in one pass: each pixel of a glyph's quad takes the glyph's coverage at the eight
/// offsets the outline is made of and composes them as eight copies blended one over another would,
/// so the look is the same as drawing the glyph eight times, at an eighth of the fill and geometry.
/// The glyph's quad must have room around it for the widest offset (<see cref="UIFonts.OutlineRoom"/>).
/// </summary>
internal sealed unsafe class OutlineShader : IDisposable
{
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 offsets[8];
        out vec4 finalColor;
        void main()
        {
            // What shows through after the eight copies, each at the outline colour's alpha times its coverage.
            float through = 1.0;
            for (int k = 0; k < 8; k++) through *= 1.0 - texture(texture0, fragTexCoord - offsets[k]).a * fragColor.a;
            finalColor = vec4(fragColor.rgb, 1.0 - through);
        }
        """;

    Shader _shader;
    int _offsetsAt = -1;
    bool _tried;
    uint _texture;
    float _distance = float.NaN;
    readonly float[] _offsets = new float[16];

    /// <summary>Whether the shader is there (made on first use; a driver that cannot compile it keeps the copies).</summary>
    public bool Ready
    {
        get
        {
            if (!_tried)
            {
                _tried = true;
                _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
                _offsetsAt = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault() ? Raylib.GetShaderLocation(_shader, "offsets") : -1;
            }
            return _offsetsAt >= 0;
        }
    }

    public void Begin() => Raylib.BeginShaderMode(_shader);

    public void End()
    {
        Raylib.EndShaderMode();
        _texture = 0;
    }

    /// <summary>The offsets for glyphs from <paramref name="font"/>, <paramref name="distance"/> of their size away.</summary>
    public void Use(Font font, float distance)
    {
        if (font.Texture.Id == _texture && distance == _distance) return;
        // The quads waiting in the batch were meant for the offsets set before.
        Rlgl.DrawRenderBatchActive();
        _texture = font.Texture.Id;
        _distance = distance;
        var texels = distance * font.BaseSize;
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            _offsets[2 * k] = MathF.Cos(a) * texels / font.Texture.Width;
            _offsets[2 * k + 1] = MathF.Sin(a) * texels / font.Texture.Height;
        }
        Raylib.SetShaderValueV(_shader, _offsetsAt, _offsets, ShaderUniformDataType.Vec2, 8);
    }

    public void Dispose()
    {
        if (_offsetsAt >= 0) Raylib.UnloadShader(_shader);
        _offsetsAt = -1;
    }
}
