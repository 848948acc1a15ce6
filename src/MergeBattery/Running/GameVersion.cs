using System.Reflection;

namespace MergeBattery.Running;

/// <summary>The game's version and the commit it was built from, as the build stamped them.</summary>
internal static class GameVersion
{
    static readonly (string Number, string? Commit) s_stamp =
        Parse(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>Like 1.0.0.</summary>
    public static string Number => s_stamp.Number;

    /// <summary>The commit's short hash, or null when the build did not know it (built outside a git checkout).</summary>
    public static string? Commit => s_stamp.Commit;

    /// <summary>What --version prints.</summary>
    public static string Line => $"Merge Battery {Number} (commit {Commit ?? "unknown"})";

    /// <summary>Splits a stamp like "1.0.0+9f2c...": the version, then the commit's first 12 digits.</summary>
    internal static (string Number, string? Commit) Parse(string? stamp)
    {
        if (string.IsNullOrWhiteSpace(stamp)) return ("0.0.0", null);
        var plus = stamp.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return (stamp, null);
        var commit = stamp[(plus + 1)..];
        // Other build metadata may follow the commit, after a dot.
        var dot = commit.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0) commit = commit[..dot];
        return (stamp[..plus], commit.Length == 0 ? null : commit.Length > 12 ? commit[..12] : commit);
    }
}
