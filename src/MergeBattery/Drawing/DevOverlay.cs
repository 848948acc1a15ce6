using System.Numerics;
using MergeBattery.Engine;
using Raylib_cs;

namespace MergeBattery.Drawing;

/// <summary>The developer overlay of <c>--dev</c>: the gizmo wire shapes and a frame-time readout.</summary>
internal sealed class DevOverlay
{
    readonly Gizmos _gizmos = new();
    readonly char[] _line = new char[96];
    readonly ITextDrawer _text;
    readonly Running.DesktopHaptics? _haptics;
    /// <summary>"Haptic: " and the kind's name, made once: the overlay draws them every frame.</summary>
    static readonly string[] HapticLines = Array.ConvertAll(Enum.GetNames<HapticFeedback>(), n => "Haptic: " + n);

    /// <summary>How long a haptic's name stays up, fading out, after it fires.</summary>
    const double HapticFlashSeconds = 0.8;

    public DevOverlay(ITextDrawer text, Running.DesktopHaptics? haptics = null)
    {
        _text = text;
        _haptics = haptics;
    }

    /// <summary>Call inside the 3D pass.</summary>
    public void DrawGizmos(Game game)
    {
        _gizmos.Collect(game);
        var shapes = _gizmos.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var color = Colors.ToRaylib(s.Color);
            switch (s.Kind)
            {
                case Gizmos.Kind.WireCube:
                    Raylib.DrawCubeWiresV(RaylibSpace.Point(s.A), s.B, color);
                    break;
                case Gizmos.Kind.WireSphere:
                    Raylib.DrawSphereWires(RaylibSpace.Point(s.A), s.B.X, 8, 12, color);
                    break;
                case Gizmos.Kind.Line:
                    Raylib.DrawLine3D(RaylibSpace.Point(s.A), RaylibSpace.Point(s.B), color);
                    break;
            }
        }
    }

    /// <summary>Call in canvas space.</summary>
    /// <summary>The keys of the developer commands, one per line.</summary>
    static readonly string[] Commands = { "S  Spawn", "L  Load", "P  Apply PowerUp", "O  Remove All PowerUps", "B  Fill Board" };

    public void DrawReadout(int fps, double updateMs, double drawMs, string? status = null)
    {
        var n = 0;
        Append("FPS ", ref n);
        fps.TryFormat(_line.AsSpan(n), out var w);
        n += w;
        Append("  update ", ref n);
        updateMs.TryFormat(_line.AsSpan(n), out w, "0.00");
        n += w;
        Append(" ms  draw ", ref n);
        drawMs.TryFormat(_line.AsSpan(n), out w, "0.00");
        n += w;
        Append(" ms", ref n);
        var text = _line.AsSpan(0, n);
        const float size = 30f;
        var extent = _text.Measure(text, size);
        Raylib.DrawRectangleV(new Vector2(12, 12), extent + new Vector2(24, 16), new Raylib_cs.Color(0, 0, 0, 150));
        _text.Draw(text, new Vector2(24, 20), size, new Engine.Rendering.Color(0.6f, 1f, 0.7f));
        var y = 28 + extent.Y;
        foreach (var command in Commands) y = Line(command, y, size, new Engine.Rendering.Color(1f, 0.9f, 0.55f));
        if (status != null) y = Line(status, y, size, new Engine.Rendering.Color(0.6f, 0.9f, 1f));
        // The desktop cannot vibrate: each haptic shows its name instead, fading as it goes.
        if (_haptics is { Last: { } kind } && _haptics.SecondsSinceLast is var age && age < HapticFlashSeconds)
        {
            var fade = (float)(1 - age / HapticFlashSeconds);
            Line(HapticLines[(int)kind], y, size, new Engine.Rendering.Color(1f, 0.55f, 0.85f, fade), fade);
        }
    }

    /// <summary>One line on a dark strip at <paramref name="y"/>; returns where the next goes.</summary>
    float Line(string text, float y, float size, Engine.Rendering.Color color, float alpha = 1f)
    {
        var extent = _text.Measure(text, size);
        Raylib.DrawRectangleV(new Vector2(12, y), extent + new Vector2(24, 16), new Raylib_cs.Color(0, 0, 0, (int)(150 * alpha)));
        _text.Draw(text, new Vector2(24, y + 8), size, color);
        return y + extent.Y + 20;
    }

    void Append(string s, ref int n)
    {
        s.AsSpan().CopyTo(_line.AsSpan(n));
        n += s.Length;
    }
}
