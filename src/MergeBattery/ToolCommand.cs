using System.CommandLine;

namespace MergeBattery;

/// <summary>A subcommand that does its own job instead of running the game; run inside the program's error handling.</summary>
internal abstract class ToolCommand : Command
{
    protected ToolCommand(string name, string description) : base(name, description) { }

    public abstract int Run(ParseResult parsed);
}
