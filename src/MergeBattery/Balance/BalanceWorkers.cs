using System.CommandLine;
using System.Diagnostics;
using System.Globalization;

namespace MergeBattery.Balance;

/// <summary>
/// Plays a balance run in child processes of this same program, one match at a time each, handed out
/// longest first. Each child has its own garbage collector, so a collection stops one match instead of
/// every thread of the run; a result depends on its level and seed only and lands in its own place,
/// so the table is the same on any number of workers.
/// </summary>
internal static class BalanceWorkers
{
    /// <summary>The hidden subcommand a child runs: reads "index level seed" lines, answers one line each.</summary>
    public const string CommandName = "balance-worker";

    public static MatchResult[] Run(IReadOnlyList<int> levels, int seeds, int workers, string? contentDir = null, Action<int>? progress = null, bool relaxed = false, string? record = null, int firstSeed = 1)
        => BalanceRun.Schedule(levels, seeds, workers, firstSeed, progress, () => new Child(StartChild(contentDir, relaxed, record)));

    /// <summary>One child, asked for one match at a time; killed if a match went wrong, else let finish.</summary>
    sealed class Child(Process process) : BalanceRun.IMatchPlayer
    {
        bool _failed;

        public MatchResult Play(int index, int level, int seed)
        {
            try
            {
                process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{index} {level} {seed}"));
                process.StandardInput.Flush();
                var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a worker stopped: " + process.StandardError.ReadToEnd().Trim());
                var (answered, result) = Parse(line);
                if (answered != index) throw new InvalidOperationException($"a worker answered match {answered} for {index}");
                return result;
            }
            catch
            {
                _failed = true;
                throw;
            }
        }

        public void Dispose()
        {
            try
            {
                if (_failed) process.Kill();
                else
                {
                    process.StandardInput.Close();
                    process.WaitForExit();
                }
            }
            catch (InvalidOperationException) { }
            finally
            {
                process.Dispose();
            }
        }
    }

    /// <summary>The child's side: plays each match asked for on standard input until it closes.</summary>
    public static int Serve(TextReader input, TextWriter output, string? contentDir, bool relaxed, string? record)
    {
        while (input.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts.Length != 3) throw new UsageException($"{CommandName} takes lines 'index level seed' (got '{line}')");
            var index = int.Parse(parts[0], CultureInfo.InvariantCulture);
            var r = BalanceRun.Play(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture), contentDir, relaxed, record);
            // "R" gives back the very same doubles, so the table matches one made in one process.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{index} {r.Level} {r.Seed} {(r.Finished ? 1 : 0)} {(r.Won ? 1 : 0)} {r.MatchSeconds:R} {r.BaseHealthLeft:R} {r.Cards}"));
            output.Flush();
        }
        return 0;
    }

    static (int Index, MatchResult Result) Parse(string line)
    {
        var p = line.Split(' ');
        if (p.Length != 8) throw new InvalidOperationException($"a worker answered '{line}'");
        var inv = CultureInfo.InvariantCulture;
        return (int.Parse(p[0], inv), new MatchResult(int.Parse(p[1], inv), int.Parse(p[2], inv), p[3] == "1", p[4] == "1",
            double.Parse(p[5], inv), double.Parse(p[6], inv), int.Parse(p[7], inv)));
    }

    /// <summary>This program again: the native or apphost file itself, or the host with this assembly when started as <c>dotnet MergeBattery.dll</c>.</summary>
    static Process StartChild(string? contentDir, bool relaxed, string? record)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the program cannot find its own file to start workers");
        var psi = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        }
        psi.ArgumentList.Add(CommandName);
        if (contentDir != null)
        {
            psi.ArgumentList.Add("--content-dir");
            psi.ArgumentList.Add(Path.GetFullPath(contentDir));
        }
        if (relaxed) psi.ArgumentList.Add("--relaxed");
        if (record != null)
        {
            psi.ArgumentList.Add("--record");
            psi.ArgumentList.Add(Path.GetFullPath(record));
        }
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start a balance worker");
    }
}

/// <summary><c>merge-battery balance-worker</c>: the child a balance run starts on each worker (hidden from help).</summary>
internal sealed class BalanceWorkerCommand : ToolCommand
{
    readonly Option<string?> _contentDir = new("--content-dir") { HelpName = "DIR" };
    readonly Option<bool> _relaxed = new("--relaxed");
    readonly Option<string?> _record = new("--record") { HelpName = "DIR" };

    public BalanceWorkerCommand() : base(BalanceWorkers.CommandName, "Plays the matches a balance run hands it on standard input")
    {
        Hidden = true;
        Options.Add(_contentDir);
        Options.Add(_relaxed);
        Options.Add(_record);
    }

    public override int Run(ParseResult parsed)
        => BalanceWorkers.Serve(Console.In, Console.Out, parsed.GetValue(_contentDir), parsed.GetValue(_relaxed), parsed.GetValue(_record));
}
