using System.Globalization;
using System.Numerics;
using MergeBattery.Drawing;
using MergeBattery.Input;
using MergeBattery.Running;
using Raylib_cs;

namespace MergeBattery.Replays;

/// <summary>
/// A replay in the window: the recorded match drawn as the game draws it, on the recorded time steps,
/// with a bar along the bottom: pause, one frame on, 1x, 2x, 4x, 8x and the time. The window's mouse
/// and keys work the bar only; the match sees nothing but its recording.
/// </summary>
internal static class ReplayViewer
{
    /// <summary>Frames played in one drawn frame at most, however far behind the clock it is.</summary>
    const int MaxStepsPerFrame = 64;

    /// <summary>From the command line: the window holds the replay until it is closed (Esc closes it too).</summary>
    public static int Show(Replay replay, string? contentDir, WindowKit kit, bool inGame, Action? eachFrame = null, int? frames = null, string? screenshot = null)
    {
        var audio = new ReplayAudio(kit.Audio) { Loops = !inGame };
        var playback = new ReplayPlayback(replay, new PlaybackOptions { ContentDirectory = contentDir, Audio = audio });
        var game = playback.Session.Game;
        kit.Ui.Attach(game);
        Raylib.SetTargetFPS(60);
        // A later match of a session: the ones before it are played through unseen and unheard.
        if (replay.Footer.Match > 1)
        {
            audio.Muted = true;
            while (playback.Frame < replay.Footer.MatchStartFrame - 1 && !playback.Finished) playback.Step();
            audio.Muted = false;
        }
        var bar = new ReplayBar(replay, kit, inGame);
        var keys = new KeyTaps();
        double clock = 0, played = 0;
        try
        {
            for (var drawn = 0; frames is not { } n || drawn < n; drawn++)
            {
                if (Raylib.WindowShouldClose()) break;
                keys.Collect();
                eachFrame?.Invoke();
                var renderWidth = Raylib.GetRenderWidth();
                var renderHeight = Raylib.GetRenderHeight();
                var action = bar.Input(keys, renderWidth, renderHeight);
                if (action == BarAction.Back) break;
                audio.Muted = bar.Speed > 2;
                if (bar.Paused)
                {
                    clock = played;
                    if (action == BarAction.Step && !playback.Finished)
                    {
                        playback.Step();
                        played += Math.Min(playback.LastStep, 0.1f);
                        clock = played;
                    }
                }
                else
                {
                    clock += Raylib.GetFrameTime() * bar.Speed;
                    for (var k = 0; k < MaxStepsPerFrame && played < clock && !playback.Finished; k++)
                    {
                        playback.Step();
                        played += Math.Min(playback.LastStep, 0.1f);
                    }
                    if (played < clock - 0.25) clock = played;
                }
                bar.Update(playback, played);
                (kit.Audio as Audio.RaylibAudio)?.Update();

                Raylib.BeginDrawing();
                // The canvas keeps above the bar, so the bar hides nothing of the match.
                var box = Raylib.IsWindowMinimized() ? default : Letterbox.Fit(renderWidth, renderHeight - (int)bar.Height(renderHeight));
                kit.Drawer.Draw(game, box, renderHeight, Raylib.GetFPS(), 0, 0);
                bar.Draw(renderWidth, renderHeight);
                if (screenshot != null && frames is { } last && drawn == last - 1) DesktopRunner.SaveScreenshot(screenshot);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            audio.StopAll();
        }
        return 0;
    }

    /// <summary>From a screen of the game: the replay, then back; a file that cannot be played is said in one line and skipped.</summary>
    public static void Watch(string path, string? contentDir, WindowKit kit, Action eachFrame)
    {
        Replay replay;
        try
        {
            replay = ReplayCommand.Load(path);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"merge-battery: {e.Message}");
            return;
        }
        Show(replay, contentDir, kit, inGame: true, eachFrame);
    }
}

internal enum BarAction { None, Step, Back }

/// <summary>The playback bar: its buttons, what the mouse and keys do to it, and how it is drawn (window pixels).</summary>
internal sealed class ReplayBar
{
    static readonly int[] Speeds = [1, 2, 4, 8];

    readonly Replay _replay;
    readonly WindowKit _kit;
    readonly bool _inGame;
    readonly double _total;
    string _time = "";
    string _status = "";
    bool _finishedSeen;
    int _speedIndex;

    public ReplayBar(Replay replay, WindowKit kit, bool inGame)
    {
        _replay = replay;
        _kit = kit;
        _inGame = inGame;
        var from = replay.Footer.Match > 1 ? replay.Footer.MatchStartFrame - 1 : 0;
        _total = ReplayTiming.Seconds(replay, from, replay.Frames);
        _start = ReplayTiming.Seconds(replay, 0, from);
    }

    readonly double _start;
    /// <summary>How far through the match the playback is, 0 to 1.</summary>
    double _done;

    public bool Paused { get; private set; }
    public int Speed => Speeds[_speedIndex];

    public float Height(int renderHeight) => MathF.Max(34f, MathF.Round(renderHeight * 0.055f));

    /// <summary>The button rectangles along the bar: pause, step, the four speeds, then back (in a game only).</summary>
    Rectangle Button(int index, int renderHeight)
    {
        var h = Height(renderHeight);
        var size = h * 0.8f;
        var gap = h * 0.2f;
        var x = gap + index * (size + gap);
        return new Rectangle(x, renderHeight - h + gap / 2, size, size);
    }

    Rectangle BackButton(int renderWidth, int renderHeight)
    {
        var h = Height(renderHeight);
        var size = h * 0.8f;
        return new Rectangle(renderWidth - size - h * 0.2f, renderHeight - h + h * 0.1f, size, size);
    }

    public BarAction Input(KeyTaps keys, int renderWidth, int renderHeight)
    {
        var action = BarAction.None;
        if (keys.Pressed(KeyboardKey.Space)) Paused = !Paused;
        if (keys.Pressed(KeyboardKey.Right) || keys.Pressed(KeyboardKey.Period))
        {
            Paused = true;
            action = BarAction.Step;
        }
        for (var i = 0; i < Speeds.Length; i++)
        {
            if (keys.Pressed(KeyboardKey.One + i)) _speedIndex = i;
        }
        if (keys.Pressed(KeyboardKey.Escape) || keys.Pressed(KeyboardKey.Backspace)) return BarAction.Back;
        if (!Raylib.IsMouseButtonPressed(MouseButton.Left)) return action;
        var at = Raylib.GetMousePosition() * ScreenToRender(renderWidth, renderHeight);
        if (Raylib.CheckCollisionPointRec(at, Button(0, renderHeight))) Paused = !Paused;
        else if (Raylib.CheckCollisionPointRec(at, Button(1, renderHeight)))
        {
            Paused = true;
            action = BarAction.Step;
        }
        for (var i = 0; i < Speeds.Length; i++)
        {
            if (Raylib.CheckCollisionPointRec(at, Button(2 + i, renderHeight))) _speedIndex = i;
        }
        if (_inGame && Raylib.CheckCollisionPointRec(at, BackButton(renderWidth, renderHeight))) return BarAction.Back;
        return action;
    }

    static Vector2 ScreenToRender(int renderWidth, int renderHeight)
    {
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        return sw > 0 && sh > 0 ? new Vector2((float)renderWidth / sw, (float)renderHeight / sh) : Vector2.One;
    }

    /// <summary>Once a drawn frame: the time shown, and how the playback ended once it has.</summary>
    public void Update(ReplayPlayback playback, double played)
    {
        _time = $"{Clock(played - _start)} / {Clock(_total)}";
        _done = _total > 0 ? Math.Clamp((played - _start) / _total, 0, 1) : 0;
        if (!playback.Finished || _finishedSeen) return;
        _finishedSeen = true;
        var same = playback.Differences().Count == 0;
        _status = playback.Outcome switch
        {
            ReplayOutcome.Crash => "CRASHED HERE",
            var o => ReplayPlayback.Name(o).ToUpperInvariant(),
        } + (same ? "" : " (NOT AS RECORDED)");
        if (playback.Crash != null) Console.Error.WriteLine($"merge-battery: the replay's match threw at frame {playback.Frame}: {playback.CrashText}");
    }

    static string Clock(double seconds)
    {
        var s = Math.Max(0, (int)seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    static readonly Raylib_cs.Color Back = new(16, 20, 30, 200);
    static readonly Raylib_cs.Color Face = new(58, 66, 88, 255);
    static readonly Raylib_cs.Color Lit = new(255, 196, 60, 255);
    static readonly Raylib_cs.Color Ink = new(240, 242, 248, 255);

    public void Draw(int renderWidth, int renderHeight)
    {
        var h = Height(renderHeight);
        var top = renderHeight - h;
        Raylib.DrawRectangle(0, (int)top, renderWidth, (int)h + 1, Back);
        // The match's progress, a thin line along the bar's top.
        Raylib.DrawRectangle(0, (int)top, (int)(renderWidth * _done), Math.Max(2, (int)(h * 0.06f)), Lit);

        var pause = Button(0, renderHeight);
        Raylib.DrawRectangleRounded(pause, 0.25f, 4, Face);
        var c = new Vector2(pause.X + pause.Width / 2, pause.Y + pause.Height / 2);
        var r = pause.Width * 0.26f;
        if (Paused)
        {
            Raylib.DrawTriangle(c + new Vector2(-r * 0.8f, -r), c + new Vector2(-r * 0.8f, r), c + new Vector2(r, 0), Ink);
        }
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.8f, c.Y - r, r * 0.55f, 2 * r), Ink);
            Raylib.DrawRectangleRec(new Rectangle(c.X + r * 0.25f, c.Y - r, r * 0.55f, 2 * r), Ink);
        }

        var step = Button(1, renderHeight);
        Raylib.DrawRectangleRounded(step, 0.25f, 4, Face);
        c = new Vector2(step.X + step.Width / 2, step.Y + step.Height / 2);
        Raylib.DrawTriangle(c + new Vector2(-r, -r), c + new Vector2(-r, r), c + new Vector2(r * 0.5f, 0), Ink);
        Raylib.DrawRectangleRec(new Rectangle(c.X + r * 0.5f, c.Y - r, r * 0.4f, 2 * r), Ink);

        var text = h * 0.42f;
        for (var i = 0; i < Speeds.Length; i++)
        {
            var b = Button(2 + i, renderHeight);
            Raylib.DrawRectangleRounded(b, 0.25f, 4, i == _speedIndex ? Lit : Face);
            var label = Speeds[i].ToString(CultureInfo.InvariantCulture) + "x";
            Label(label, b, text, i == _speedIndex ? Back : Ink);
        }

        var after = Button(2 + Speeds.Length, renderHeight);
        var line = _status.Length > 0 ? $"{_time}  {_status}" : _time;
        DrawText(line, new Vector2(after.X + h * 0.1f, top + (h - text) / 2), text, Ink);

        if (_inGame)
        {
            var x = BackButton(renderWidth, renderHeight);
            Raylib.DrawRectangleRounded(x, 0.25f, 4, Face);
            var m = new Vector2(x.X + x.Width / 2, x.Y + x.Height / 2);
            var t = MathF.Max(2, x.Width * 0.09f);
            Raylib.DrawLineEx(m - new Vector2(r, r), m + new Vector2(r, r), t, Ink);
            Raylib.DrawLineEx(m - new Vector2(r, -r), m + new Vector2(r, -r), t, Ink);
        }
    }

    void Label(string label, Rectangle b, float size, Raylib_cs.Color color)
    {
        var measured = Text.Measure(label, size);
        DrawText(label, new Vector2(b.X + (b.Width - measured.X) / 2, b.Y + (b.Height - measured.Y) / 2), size, color);
    }

    FontTextDrawer Text => _text ??= new FontTextDrawer(_kit.Ui.Fonts);
    FontTextDrawer? _text;

    void DrawText(string s, Vector2 at, float size, Raylib_cs.Color color)
        => Text.Draw(s, at, size, new MergeBattery.Engine.Rendering.Color(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f));
}

/// <summary>
/// The replay's sound, through the window's device: silent while played through unseen or fast, and
/// without the looping music when watched from inside the game (whose own music goes on).
/// </summary>
internal sealed class ReplayAudio(IAudioBackend inner) : IAudioBackend
{
    readonly HashSet<AudioSource> _sources = new();

    public bool Muted;
    public bool Loops = true;

    public void Prepare(AudioClip clip) => inner.Prepare(clip);

    public void Play(AudioSource source)
    {
        if (Muted || !Loops && source.loop) return;
        _sources.Add(source);
        inner.Play(source);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (Muted) return;
        _sources.Add(source);
        inner.PlayOneShot(source, clip, volumeScale);
    }

    public void Stop(AudioSource source) => inner.Stop(source);

    public void VolumeChanged(AudioSource source) => inner.VolumeChanged(source);

    public bool IsPlaying(AudioSource source) => inner.IsPlaying(source);

    /// <summary>Silences everything the replay started, when it is left.</summary>
    public void StopAll()
    {
        foreach (var s in _sources) inner.Stop(s);
        _sources.Clear();
    }
}
