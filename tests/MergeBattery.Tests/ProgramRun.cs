using System.Diagnostics;
using System.Text.Json;

namespace MergeBattery.Tests;

/// <summary>The built program run as a child process, the way a player or CI starts it.</summary>
public sealed class ProgramRun
{
    public int ExitCode { get; private init; }
    public string Stdout { get; private init; } = "";
    public string Stderr { get; private init; } = "";

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "MergeBattery.dll");

    /// <summary>Runs the program to its end; <paramref name="watch"/>, if given, runs beside it on another thread until it exits.</summary>
    public static ProgramRun Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 90, Action<Process>? watch = null)
    {
        using var running = Launch(args, environment);
        var watching = watch != null ? Task.Run(() => watch(running.Process)) : Task.CompletedTask;
        var run = running.Finish(timeoutSeconds);
        watching.Wait();
        return run;
    }

    /// <summary>Starts the program and leaves it running, for a test that acts on it while it runs.</summary>
    public static Running Launch(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null) psi.Environment.Remove(key);
                else psi.Environment[key] = value;
            }
        }
        var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the program");
        return new Running(process, string.Join(' ', args));
    }

    /// <summary>A program still running; <see cref="Finish"/> waits for its end and collects what it printed.</summary>
    public sealed class Running : IDisposable
    {
        readonly Task<string> _stdout, _stderr;
        readonly string _args;

        internal Running(Process process, string args)
        {
            Process = process;
            _args = args;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        public ProgramRun Finish(int timeoutSeconds = 90)
        {
            if (!Process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the program did not finish within {timeoutSeconds} s: {_args}");
            }
            return new ProgramRun { ExitCode = Process.ExitCode, Stdout = _stdout.Result, Stderr = _stderr.Result };
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    /// <summary>
    /// The cast picks the overload above; without it this method would call itself without end.
    /// </summary>
    public static ProgramRun Start(params string[] args) => Start((IEnumerable<string>)args);

    /// <summary>Runs and requires a clean exit with no raylib warnings.</summary>
    public static ProgramRun Succeed(params string[] args)
    {
        var run = Start(args);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode} for '{string.Join(' ', args)}'\nstderr:\n{run.Stderr}\nstdout:\n{run.Stdout}");
        Assert.False(run.Stderr.Contains("raylib", StringComparison.Ordinal), $"raylib complained:\n{run.Stderr}");
        return run;
    }

    /// <summary>The run's closing JSON line.</summary>
    public JsonElement Report()
    {
        // Blank lines and stray carriage returns are dropped first, so a trailing newline does not
        // hide the closing line.
        var lines = Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var json = lines.LastOrDefault(l => l.StartsWith('{'));
        Assert.True(json != null, $"no JSON line on stdout:\n{Stdout}");
        Assert.True(lines[^1] == json, $"the JSON line must close the output:\n{Stdout}");
        return JsonDocument.Parse(json!).RootElement.Clone();
    }

    /// <summary>
    /// Each call creates its own randomly named folder, so equal names from different tests do not
    /// collide. Callers that need only a folder pass a dummy name and take the parent.
    /// </summary>
    public static string TempFile(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "merge-battery-tests", Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    /// <summary>A copy of the shipped game data in a new temp folder, for runs with --content-dir.</summary>
    public static string CopyContent()
    {
        var dir = Path.GetDirectoryName(TempFile("x"))!;
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content", "Data");
        foreach (var f in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            // The path relative to the data folder is kept, so levels/level01.json lands in a
            // levels subfolder of the copy.
            var to = Path.Combine(dir, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return dir;
    }

    /// <summary>A copy of the shipped game data whose first level keeps its enemies back for ten minutes.</summary>
    public static string QuietContentDir()
    {
        var dir = CopyContent();
        var level = Path.Combine(dir, "levels", "level01.json");
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(level))!;
        node["waves"]![0]!["waveStartDelay"] = 600;
        File.WriteAllText(level, node.ToJsonString());
        return dir;
    }
}
