using System.Numerics;
using MergeBattery.Engine;
using Raylib_cs;
using EngineColor = MergeBattery.Engine.Rendering.Color;

namespace MergeBattery.Drawing;

/// <summary>
/// Draws one frame into the letterboxed canvas area of the window: sky, the 3D scene, world
/// labels, the canvas UI and, with <c>--dev</c>, the developer overlay. The canvas is drawn
/// straight into the window through its own viewport (no intermediate texture): on software
/// OpenGL that costs a quarter of the pixels at the default window size.
/// </summary>
internal sealed class FrameDrawer
{
    readonly SceneRenderer _scene;
    readonly WorldTextPass _worldTexts;
    readonly DevOverlay? _dev;
    readonly ITextDrawer _text;

    public IOverlayPass Overlay { get; set; }

    /// <summary>A line the developer overlay shows under its commands (what the last command did).</summary>
    public string? DevStatus { get; set; }

    /// <summary>Whether the developer overlay is drawn (with <c>--dev</c>; F3 hides it for a clean look, commands still work).</summary>
    public bool ShowDevOverlay { get; set; } = true;

    public FrameDrawer(bool dev, ITextDrawer text, IOverlayPass overlay, Running.DesktopHaptics? haptics = null)
    {
        _text = text;
        _scene = new SceneRenderer();
        _worldTexts = new WorldTextPass(text);
        _dev = dev ? new DevOverlay(text, haptics) : null;
        Overlay = overlay;
    }

    /// <summary>Between BeginDrawing and EndDrawing. Figures are for the developer readout.</summary>
    public void Draw(Game game, Letterbox box, int renderHeight, int fps, double updateMs, double drawMs)
    {
        Raylib.ClearBackground(Colors.Bars);
        if (!box.IsUsable) return;
        var (x, y, w, h) = box.PixelRect();
        var canvas2D = new Camera2D(box.Origin, Vector2.Zero, 0f, box.Scale);
        var camera = game.MainCamera;

        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.BeginMode2D(canvas2D);
        DrawSky(camera);
        Raylib.EndMode2D();

        if (camera == null)
        {
            // No scene camera yet (the loading screen of the first scene): the canvases draw on their own.
            Raylib.BeginMode2D(canvas2D);
            Overlay.Draw(game, box);
        }
        else
        {
            if (camera.drawsWorld) DrawWorld(game, camera, box, renderHeight, withGizmos: true);
            Raylib.BeginMode2D(canvas2D);
            _worldTexts.Draw(game, camera);
            if (camera.drawsCanvases) Overlay.Draw(game, box);
            // The stack over the main camera, in order: the UI camera draws the canvases.
            var stack = camera.cameraStack;
            for (var i = 0; i < stack.Count; i++)
            {
                var over = stack[i];
                if (over == null || !over.IsActiveAndEnabled) continue;
                if (over.drawsWorld)
                {
                    Raylib.EndMode2D();
                    Rlgl.DrawRenderBatchActive();
                    DrawWorld(game, over, box, renderHeight, withGizmos: false);
                    Raylib.BeginMode2D(canvas2D);
                }
                if (over.drawsCanvases) Overlay.Draw(game, box);
            }
        }
        if (_dev != null && ShowDevOverlay) _dev.DrawReadout(fps, updateMs, drawMs, DevStatus);
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    void DrawWorld(Game game, Camera camera, Letterbox box, int renderHeight, bool withGizmos)
    {
        var (x, y, w, h) = box.PixelRect();
        // GL viewports count from the bottom left.
        Rlgl.Viewport(x, renderHeight - y - h, w, h);
        var (eye, target, up) = RaylibSpace.CameraPose(camera);
        Raylib.BeginMode3D(new Camera3D(eye, target, up, camera.fieldOfView, CameraProjection.Perspective));
        // BeginMode3D takes the aspect of the whole window; the canvas has its own.
        Rlgl.SetMatrixProjection(RaylibSpace.Projection(camera));
        Rlgl.SetMatrixModelView(RaylibSpace.View(eye, target, up));
        _scene.Draw(game, camera);
        if (withGizmos && _dev != null && ShowDevOverlay) _dev.DrawGizmos(game);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), renderHeight);
    }

    /// <summary>The camera's background colour at the horizon, lighter toward the top.</summary>
    /// <remarks>
    /// The flat part is a clear of the canvas, not a rectangle: under software OpenGL a clear is a
    /// fill of each tile, while a blended full-canvas rectangle is shaded pixel by pixel.
    /// </remarks>
    static void DrawSky(Camera? camera)
    {
        var size = Letterbox.Canvas;
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
            return;
        }
        var horizon = camera.backgroundColor;
        var top = EngineColor.Lerp(horizon, EngineColor.white, 0.55f);
        var flat = camera.Transform.Forward with { Y = 0 };
        var horizonY = flat.LengthSquared() < 1e-6f
            ? -1f
            : camera.WorldToScreenPoint(camera.Transform.Position + Vector3.Normalize(flat) * 10000f).Y;
        // The gradient spans 60 % of the canvas above the horizon, whether or not that is on screen.
        var span = size.Y * 0.6f;
        EngineColor At(float canvasY) => EngineColor.Lerp(horizon, top, (horizonY - canvasY) / span);
        var split = Math.Clamp(horizonY, 0f, size.Y);
        // The clear keeps to the scissor, so the bars stay.
        Raylib.ClearBackground(Colors.ToRaylib(horizon));
        if (split > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, (int)size.X, (int)MathF.Ceiling(split), Colors.ToRaylib(At(0)), Colors.ToRaylib(At(split)));
        }
    }

    public void Unload()
    {
        Overlay.Unload();
        _text.Unload();
        _scene.Unload();
    }
}
