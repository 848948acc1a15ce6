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

        using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the program");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var watching = watch != null ? Task.Run(() => watch(process)) : Task.CompletedTask;
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        watching.Wait();
        return new ProgramRun { ExitCode = process.ExitCode, Stdout = stdout.Result, Stderr = stderr.Result };
    }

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
        var lines = Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var json = lines.LastOrDefault(l => l.StartsWith('{'));
        Assert.True(json != null, $"no JSON line on stdout:\n{Stdout}");
        Assert.True(lines[^1] == json, $"the JSON line must close the output:\n{Stdout}");
        return JsonDocument.Parse(json!).RootElement.Clone();
    }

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
