using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using MergeBattery.Drawing;
using MergeBattery.Input;
using MergeBattery.Play;
using Raylib_cs;

namespace MergeBattery.Running;

/// <summary>The game in a native window: input, one game step, drawing, once a frame, on this thread.</summary>
internal static unsafe class DesktopRunner
{
    public static int Run(RunOptions o)
    {
        var script = o.InputScript != null ? PointerScript.Load(o.InputScript) : null;
        return InWindow(o.WindowWidth, o.WindowHeight, o.Dev, kit =>
        {
            var session = SessionFactory.Create(o, kit.Audio, kit.Haptics);
            session.Game.Browser = new SystemBrowser(Console.Error);
            kit.Ui.Attach(session.Game);
            return Loop(o, session, kit, script);
        });
    }

    /// <summary>A replay in the window, with its bar; the window's own input never reaches the match.</summary>
    public static int RunReplay(Replays.Replay replay, string? contentDir, int width, int height, int? frames = null, string? screenshot = null)
        => InWindow(width, height, false, kit => Replays.ReplayViewer.Show(replay, contentDir, kit, inGame: false, frames: frames, screenshot: screenshot));

    /// <summary>Opens the window, its sound and its drawing, runs <paramref name="run"/> in it, and closes it all again.</summary>
    static int InWindow(int requestedWidth, int requestedHeight, bool dev, Func<WindowKit, int> run)
    {
        var problem = DisplayProbe.Problem();
        if (problem != null) throw new UsageException(problem);
        // Without OpenGL 3.3 raylib's window crashes the process: say so instead.
        problem = GlProbe.Problem();
        if (problem != null) throw new UsageException(problem);

        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The screens are known only once the window is open: it opens within the bound any screens allow, then grows if they allow more.
        var (openWidth, openHeight) = WindowBound.Clamp(requestedWidth, requestedHeight, WindowBound.For([]));
        // On X11 the first title becomes the window's class, which the desktop's menu entry names: keep it plain.
        Raylib.InitWindow(openWidth, openHeight, "Merge Battery");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady()) throw new UsageException("the window could not be opened (OpenGL 3.3 is needed)");
        Raylib.SetWindowTitle("Merge Battery " + GameVersion.Number);
        WindowIcon.Set();
        FrameDrawer? drawer = null;
        var audio = Audio.RaylibAudio.Open(Console.Error);
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(108, 192);
            // The window manager's resizes too: past what the screens show a frame only costs more.
            var bound = WindowBound.Current();
            Raylib.SetWindowMaxSize(bound.Width, bound.Height);
            var (width, height) = WindowBound.Clamp(requestedWidth, requestedHeight, bound);
            if (width != openWidth || height != openHeight) Raylib.SetWindowSize(width, height);
            var haptics = new DesktopHaptics();
            var ui = UI.UIRenderer.Create(Console.Error);
            drawer = new FrameDrawer(dev, new FontTextDrawer(ui.Fonts), new UIOverlayPass(ui), haptics);
            return run(new WindowKit(audio, haptics, ui, drawer));
        }
        finally
        {
            drawer?.Unload();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    static int Loop(RunOptions o, GameSession session, WindowKit kit, PointerScript? script)
    {
        var drawer = kit.Drawer;
        var font = kit.Ui.Fonts.Source;
        var game = session.Game;
        var targetFps = game.Time.targetFrameRate;
        Raylib.SetTargetFPS(targetFps);

        var mouse = script != null ? null : new MousePointer(MouseButtonEvents.Install());
        IPointerSource pointerSource = script != null ? script : mouse!;
        // The keyboard and pads, with the script's own presses on top when there is one.
        var devices = new RaylibDevices();
        var scriptDevices = script != null ? new ScriptDevices(script, devices) : null;
        game.Input = scriptDevices ?? (IInputBackend)devices;
        var bot = o.Autoplay ? new AutoPlayer(session, o.Matches) : null;
        var sdk = SessionFactory.Sdk(session);
        var feed = new PointerFeed();
        var autoplayLimit = SessionFactory.AutoplayFrameLimit * (o.Matches ?? 1);
        var stats = o.Frames is not null || o.Autoplay ? new FrameStats() : null;
        var limit = o.Frames ?? (o.Autoplay ? autoplayLimit : (int?)null);
        // After the match ends an autoplay run lingers two seconds so the last moments can be seen.
        var lingerFrames = -1;
        var screenshotTaken = false;
        double lastUpdateMs = 0, lastDrawMs = 0;
        // Script frames count from the first frame the game scene is up: a loading screen has nothing to tap.
        var sceneUp = script != null ? -1 : 0;

        for (var frame = 0; limit is not { } max || frame < max; frame++)
        {
            if (Raylib.WindowShouldClose()) break;
            if (bot != null && bot.Finished && o.Frames is null)
            {
                if (lingerFrames < 0) lingerFrames = 120;
                else if (--lingerFrames == 0) break;
            }
            if (sceneUp < 0 && session.GameSceneUp) sceneUp = frame;
            if (session.GameSceneUp) stats?.MarkSceneUp();
            stats?.BeginFrame();
            // A key counts when the player presses it or the input script does.
            if (scriptDevices != null) scriptDevices.frame = sceneUp >= 0 ? frame - sceneUp : -1;
            game.ReadDevices();
            var keys = game.Devices;
            if (keys.KeyPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
            // The developer commands of the overlay, on keys the player's own never use.
            if (o.Dev && keys.KeyPressed(DevKeys.Overlay)) drawer.ShowDevOverlay = !drawer.ShowDevOverlay;
            if (o.Dev && keys.KeyPressed(DevKeys.Spawn)) session.RunDevCommand("Spawn");
            if (o.Dev && keys.KeyPressed(DevKeys.Load)) session.RunDevCommand("Load");
            if (o.Dev && keys.KeyPressed(DevKeys.FillBoard)) session.RunDevCommand("Fill Board");
            if (o.Dev && keys.KeyPressed(DevKeys.ApplyPowerUp) && session.RunDevCommand("Apply PowerUp")) drawer.DevStatus = "Applied " + session.LastDevPowerUp;
            if (o.Dev && keys.KeyPressed(DevKeys.RemovePowerUps) && session.RunDevCommand("Remove All PowerUps")) drawer.DevStatus = "Removed all power-ups";
            if (script != null && sceneUp >= 0 && script.TryTakeResize(frame - sceneUp, out var resize))
            {
                var (width, height) = WindowBound.Clamp(resize.Width, resize.Height, WindowBound.Current());
                Raylib.SetWindowSize(width, height);
            }
            else if (Raylib.IsWindowResized()) WindowBound.Keep();
            if (game.Time.targetFrameRate != targetFps)
            {
                targetFps = game.Time.targetFrameRate;
                Raylib.SetTargetFPS(targetFps);
            }

            var renderWidth = Raylib.GetRenderWidth();
            var renderHeight = Raylib.GetRenderHeight();
            var box = Raylib.IsWindowMinimized() ? default : Letterbox.Fit(renderWidth, renderHeight);
            var pointerRead = false;
            if (bot != null) bot.StageInput();
            // Keys and pads act first; a button they press is tapped through the pointer, in place of the mouse.
            else if (session.Input.Stage()) { }
            else if (sceneUp >= 0)
            {
                var sample = pointerSource.Read(frame - sceneUp);
                if (sample.Pressed) session.Input.MouseUsed();
                feed.Stage(game.Pointer, sample, box, ScreenToRender(renderWidth, renderHeight));
                pointerRead = true;
            }
            // A click in a frame that did not read the mouse is not kept for a later one, as raylib's own edges are not.
            if (!pointerRead) mouse?.Skip();

            var playing = stats != null && session.MatchPlaying;
            var t0 = Stopwatch.GetTimestamp();
            // The measured frame time to the microsecond: what a replay keeps of it (in a byte or two a frame).
            session.Step(Replays.ReplayCodec.ToMicroseconds(Raylib.GetFrameTime()));
            sdk?.Poll();
            (game.Audio as Audio.RaylibAudio)?.Update();
            var t1 = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            // Minimised: the game keeps running on real time; there is just nothing to draw on.
            drawer.Draw(game, box, renderHeight, Raylib.GetFPS(), lastUpdateMs, lastDrawMs);
            // A measured run waits for the frame to be rasterised, so the draw time is the real cost.
            if (stats != null) WaitForGpu();
            var t2 = Stopwatch.GetTimestamp();
            lastUpdateMs = FrameStats.Ms(t0, t1);
            lastDrawMs = FrameStats.Ms(t1, t2);
            stats?.EndFrame(lastUpdateMs, lastDrawMs, playing || session.MatchPlaying);
            if (o.Screenshot != null && o.Frames is { } n && frame == n - 1)
            {
                SaveScreenshot(o.Screenshot);
                screenshotTaken = true;
            }
            Raylib.EndDrawing();

            // The end screens and the home screen's list ask for a replay: watched, then back to the game as it was.
            if (Replays.ReplayDesk.Of(game).TakeRequest() is { } wanted)
            {
                Replays.ReplayViewer.Watch(wanted, o.ContentDir, kit, () => mouse?.Skip());
                kit.Ui.Attach(game);
            }
        }

        if (o.Screenshot != null && !screenshotTaken)
        {
            // The window was closed before the last planned frame: draw the final state once more.
            var renderHeight = Raylib.GetRenderHeight();
            Raylib.BeginDrawing();
            drawer.Draw(game, Letterbox.Fit(Raylib.GetRenderWidth(), renderHeight), renderHeight, Raylib.GetFPS(), lastUpdateMs, lastDrawMs);
            SaveScreenshot(o.Screenshot);
            Raylib.EndDrawing();
        }

        if (stats != null)
        {
            stats.Finish();
            var texts = SessionFactory.Texts(session, o);
            // Which face the text was drawn with: a package that lost its fonts shows here.
            texts.Add(new("font", font.ToString().ToLowerInvariant()));
            Console.Out.WriteLine(stats.ToJson(SessionFactory.Report(session, o, bot), texts));
        }
        session.Shutdown();
        return 0;
    }

    static Vector2 ScreenToRender(int renderWidth, int renderHeight)
    {
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        return sw > 0 && sh > 0 ? new Vector2((float)renderWidth / sw, (float)renderHeight / sh) : Vector2.One;
    }

    static void WaitForGpu()
    {
        Rlgl.DrawRenderBatchActive();
        // Reading back one pixel makes the driver finish the frame.
        var pixel = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(pixel);
    }

    /// <summary>Reads the finished frame back from the window and writes it as PNG.</summary>
    internal static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new UsageException($"could not write the screenshot {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>What a window run has open: its sound, haptics, UI renderer and frame drawer.</summary>
internal sealed record WindowKit(MergeBattery.Engine.Audio.IAudioBackend Audio, DesktopHaptics Haptics, UI.UIRenderer Ui, FrameDrawer Drawer);

/// <summary>raylib's own messages: warnings and errors to standard error, the rest dropped (the game is quiet).</summary>
internal static unsafe class RaylibLog
{
    /// <summary>Holds every message back (while opening the audio device, whose failure the game reports in its own words).</summary>
    public static bool Muted;

    /// <summary>While set, messages are kept here too, every level (the audio device's rate is told only this way).</summary>
    public static List<string>? Held;

    public static void Install() => Raylib.SetTraceLogCallback(&Log);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Log(int level, sbyte* text, sbyte* args)
    {
        if (Held is null && (level < (int)TraceLogLevel.Warning || Muted)) return;
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        Held?.Add(message);
        if (level < (int)TraceLogLevel.Warning || Muted) return;
        Console.Error.WriteLine((level >= (int)TraceLogLevel.Error ? "raylib error: " : "raylib warning: ") + message);
    }
}
