using System.Numerics;
using Raylib_cs;
using EngineColor = MergeBattery.Engine.Rendering.Color;

namespace MergeBattery.Drawing;

/// <summary>
/// The flat-shaded look: a directional sun, a sky/ground ambient, a touch of rim light and the
/// renderer's emission, on flat faces (every face has its own vertices and normal). Colour and
/// emission come with the vertices (shapes are drawn in batches, <see cref="MeshBatch"/>); the
/// emission rides in the first texture coordinate.
/// </summary>
internal sealed unsafe class LitShader
{
    // What depends only on the face (sun, ambient, emission) is lit per vertex: faces are flat, so
    // that is exact. What depends on the view (rim, fog) stays per pixel, since the ground's faces
    // are tens of units wide. Under software OpenGL the pixel work is most of a frame.
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec3 fragPosition;
        out vec4 fragLit;
        flat out vec3 fragNormal;
        void main()
        {
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            vec4 base = colDiffuse * vertexColor;
            float sun = max(dot(n, sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragLit = vec4(base.rgb * (ambient + sunColor * sun + vertexTexCoord.x), base.a);
            fragNormal = n;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragLit;
        flat in vec3 fragNormal;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 toEye = viewPosition - fragPosition;
            float distance = length(toEye);
            float facing = 1.0 - max(dot(fragNormal, toEye) / distance, 0.0);
            vec3 lit = fragLit.rgb + vec3(facing * facing * facing * 0.18);
            float fog = smoothstep(fogRange.x, fogRange.y, distance);
            finalColor = vec4(mix(lit, fogColor, fog * 0.6), fragLit.a);
        }
        """;

    public Shader Shader { get; }
    readonly int _sunDirection, _sunColor, _skyAmbient, _groundAmbient, _viewPosition, _fogColor, _fogRange;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the 3D shader failed to compile (OpenGL 3.3 is needed)");
        }
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    /// <summary>Per-frame light setup; directions and positions already in raylib's frame; the fog fades to the horizon.</summary>
    public void SetScene(Vector3 sunDirection, Vector3 viewPosition, EngineColor horizon, EngineColor sun, EngineColor skyAmbient, EngineColor groundAmbient)
    {
        Set3(_sunDirection, Vector3.Normalize(sunDirection));
        Set3(_sunColor, Rgb(sun));
        Set3(_skyAmbient, Rgb(skyAmbient));
        Set3(_groundAmbient, Rgb(groundAmbient));
        Set3(_viewPosition, viewPosition);
        Set3(_fogColor, Rgb(horizon));
        var range = new Vector2(45f, 110f);
        Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
    }

    static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    void Set3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    public void Unload() => Raylib.UnloadShader(Shader);
}
