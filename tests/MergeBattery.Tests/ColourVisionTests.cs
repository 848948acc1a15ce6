using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Xunit.Abstractions;

namespace MergeBattery.Tests;

/// <summary>
/// Nothing on the board is told by colour alone: fresh screenshots of the unit kinds and of the drop
/// highlight's states, seen with protanopia, deuteranopia, tritanopia and in greyscale
/// (tools/colour-vision.py), still tell every pair apart.
/// </summary>
[Collection("window")]
public class ColourVisionTests(ITestOutputHelper output)
{
    const int Seed = 5;
    const int W = 540, H = 960;
    static readonly SceneProbe Probe = new(Seed);
    const int S = SceneProbe.SetupFrames;
    const int L = SceneProbe.LoadFrames;

    public static string Tool
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var tool = Path.Combine(dir.FullName, "tools", "colour-vision.py");
                if (File.Exists(tool)) return tool;
            }
            throw new FileNotFoundException("tools/colour-vision.py is not above the test's folder");
        }
    }

    /// <summary>Runs the tool; its exit code and what it printed.</summary>
    public static (int code, string text) RunTool(params string[] args)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Tool);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(300_000), "the colour-vision tool did not finish in five minutes");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The shipped data with a roster of one kind, and level 2 (no first-match hints) keeping its enemies back.</summary>
    static string OneKind(string kind)
    {
        var dir = ProgramRun.CopyContent();
        Edit(Path.Combine(dir, "match.json"), n => n["allUnitsData"] = new System.Text.Json.Nodes.JsonArray(kind));
        Edit(Path.Combine(dir, "levels", "level02.json"), n => n["waves"]![0]!["waveStartDelay"] = 600);
        // Cards for one kind name a kind of the roster.
        Edit(Path.Combine(dir, "powerups.json"), n =>
        {
            var all = n["powerUps"]!.AsArray();
            for (var i = all.Count - 1; i >= 0; i--)
            {
                if (all[i]!["targetUnitType"] is { } target && target.GetValue<string>() != kind) all.RemoveAt(i);
            }
        });
        return dir;
    }

    static void Edit(string file, Action<System.Text.Json.Nodes.JsonNode> edit)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        edit(node);
        File.WriteAllText(file, node.ToJsonString());
    }

    sealed record Shot(string File, string Content, string[] Script, int Frames);

    /// <summary>Takes the shot; returns which cells held a unit at the end.</summary>
    static int Take(Shot shot)
    {
        var script = ProgramRun.TempFile("input.txt");
        File.WriteAllLines(script, shot.Script);
        var data = Path.GetDirectoryName(ProgramRun.TempFile("x"))!;
        var report = ProgramRun.Succeed("--seed", Seed.ToString(), "--data-dir", data, "--level", "2", "--dev", "--window-size", $"{W}x{H}",
            "--content-dir", shot.Content, "--frames", shot.Frames.ToString(), "--screenshot", shot.File, "--input-script", script).Report();
        return report.GetProperty("board").GetInt32();
    }

    static string Line(int frame, Vector2 at, bool down) => FormattableString.Invariant($"{frame} {at.X:F1} {at.Y:F1} {(down ? 1 : 0)}");

    static Vector2 CellOnScreen(int cell, float lift = 0) => Probe.Window(Probe.Cells[cell].Transform.Position + new Vector3(0, lift, 0), W, H);

    static List<int> Cells(int board) => Enumerable.Range(0, Probe.Cells.Count).Where(i => (board & (1 << i)) != 0).ToList();

    [WindowFact]
    public void EveryUnitKind_AndEveryDropHighlight_TellApart_WithEachColourVision()
    {
        var dir = Path.GetDirectoryName(ProgramRun.TempFile("x"))!;
        output.WriteLine($"screenshots and pairs in {dir}");
        var kinds = UnitLooks.Names.Count;
        var roster = new[] { "mortarix", "bombslinger", "rollblaster", "bounceblaster", "twinblaster", "burnzo" };
        Assert.Equal(kinds, roster.Length);
        // The overlay is hidden (F3) but its commands still work: B fills the board.
        string[] fill = ["0 key F3", $"10 key {MergeBattery.Input.DevKeys.FillBoard}"];
        var shots = new List<Shot> { new(Path.Combine(dir, "empty.png"), OneKind(roster[0]), ["0 key F3"], L + 60) };
        foreach (var kind in roster)
        {
            var content = OneKind(kind);
            shots.Add(new(Path.Combine(dir, $"full-{kind}.png"), content, fill, L + 60));
            shots.Add(new(Path.Combine(dir, $"starters-{kind}.png"), content, ["0 key F3", .. Probe.SetupScript(W, H)], L + S + 10));
        }
        // The control: the same kind again, from a run of its own.
        shots.Add(new(Path.Combine(dir, "full-again.png"), OneKind(roster[0]), fill, L + 60));
        var boards = new int[shots.Count];
        Parallel.For(0, shots.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => boards[i] = Take(shots[i]));
        // The same cells in every shot of a kind, or the silhouettes would differ by where they stand.
        Assert.Equal(0, boards[0]);
        var full = (1 << Probe.Cells.Count) - 1;
        var starters = boards[2];
        Assert.Equal(2, Cells(starters).Count);
        for (var k = 0; k < kinds; k++)
        {
            Assert.Equal(full, boards[1 + 2 * k]);
            Assert.Equal(starters, boards[2 + 2 * k]);
        }

        // The highlight's states, with the first starter held over a free cell, over its twin and over the bin.
        var (from, twin) = (Cells(starters)[0], Cells(starters)[1]);
        var free = Enumerable.Range(0, Probe.Cells.Count).First(i => (starters & (1 << i)) == 0 && Probe.Cells[i].y == Probe.Cells[from].y);
        var bin = MatchSetup.TrashPosition;
        var targets = new (string name, Vector3 at, Vector3 sign)[]
        {
            ("move", Probe.Cells[free].Transform.Position, Probe.Cells[free].Transform.Position + new Vector3(0, 0.2f, -0.9f)),
            ("merge", Probe.Cells[twin].Transform.Position, Probe.Cells[twin].Transform.Position + new Vector3(0, 0.2f, -0.9f)),
            ("bin", bin, bin + new Vector3(0, 0.06f, -1.08f)),
        };
        var held = OneKind(roster[0]);
        // The press lands above the unit's foot: the held unit keeps that offset from where the pointer meets its plane.
        var foot = Probe.Cells[from].Transform.Position;
        var pressCanvas = Probe.Canvas(foot + new Vector3(0, 0.9f, 0));
        var pressRay = Probe.Session.Game.Run(() => Probe.Camera.ScreenPointToRay(pressCanvas));
        var offset = foot - pressRay.GetPoint((foot.Y - pressRay.Origin.Y) / pressRay.Direction.Y);
        var highlightShots = targets.Select(t =>
        {
            var press = CellOnScreen(from, 0.9f);
            var to = Probe.Window(new Vector3(t.at.X, foot.Y, t.at.Z) - offset, W, H);
            var lines = new List<string>(["0 key F3", .. Probe.SetupScript(W, H), Line(S + 10, press, true)]);
            for (var f = 1; f <= 20; f++) lines.Add(Line(S + 10 + f, Vector2.Lerp(press, to, f / 20f), true));
            return new Shot(Path.Combine(dir, $"highlight-{t.name}.png"), held, lines.ToArray(), L + S + 60);
        }).ToArray();
        Parallel.For(0, highlightShots.Length, i => Take(highlightShots[i]));

        // The board, with room above the back row for the units' tops.
        var corners = Enumerable.Range(0, Probe.Cells.Count).Select(i => CellOnScreen(i)).ToList();
        int[] box = [(int)corners.Min(c => c.X) - 40, (int)corners.Min(c => c.Y) - 90, (int)corners.Max(c => c.X) + 40, (int)corners.Max(c => c.Y) + 30];
        var pairs = new List<object>();
        for (var a = 0; a < kinds; a++)
        {
            for (var b = a + 1; b < kinds; b++)
            {
                foreach (var what in new[] { "full", "starters" })
                {
                    var things = what == "full" ? Probe.Cells.Count : 2;
                    pairs.Add(new { kind = "scene", name = $"{roster[a]} / {roster[b]} ({what})", a = $"{what}-{roster[a]}.png", b = $"{what}-{roster[b]}.png", @base = "empty.png", box, things });
                }
            }
        }
        var signs = targets.Select(t => Probe.Window(t.sign, W, H)).ToArray();
        for (var a = 0; a < targets.Length; a++)
        {
            for (var b = a + 1; b < targets.Length; b++)
            {
                pairs.Add(new
                {
                    kind = "sign",
                    name = $"highlight {targets[a].name} / {targets[b].name}",
                    a = $"highlight-{targets[a].name}.png",
                    at_a = new[] { signs[a].X, signs[a].Y },
                    b = $"highlight-{targets[b].name}.png",
                    at_b = new[] { signs[b].X, signs[b].Y },
                    size = new[] { 28, 26 },
                });
            }
        }
        var pairsFile = Path.Combine(dir, "pairs.json");
        File.WriteAllText(pairsFile, JsonSerializer.Serialize(new { pairs }));
        var (code, text) = RunTool("check", pairsFile);
        output.WriteLine(text);
        Assert.True(code == 0, text);

        // A kind against itself and a sign against itself tell apart with no vision: the figures are not noise.
        var controls = Path.Combine(dir, "controls.json");
        File.WriteAllText(controls, JsonSerializer.Serialize(new
        {
            pairs = new object[]
            {
                new { kind = "scene", name = "control: the same kind twice", a = $"full-{roster[0]}.png", b = "full-again.png", @base = "empty.png", box, things = Probe.Cells.Count },
                new { kind = "sign", name = "control: the same sign twice", a = "highlight-move.png", at_a = new[] { signs[0].X, signs[0].Y }, b = "highlight-move.png", at_b = new[] { signs[0].X, signs[0].Y }, size = new[] { 28, 26 } },
            },
        }));
        (code, text) = RunTool("check", controls);
        output.WriteLine(text);
        Assert.True(code == 1, text);
        Assert.Contains("0 of 2 pairs tell apart", text);
        Assert.DoesNotContain("ok   control: the same kind twice: shape", text);
    }
}
