/*
 * Checks how GameVersion.Parse splits a build stamp at the plus sign, and what --version prints
 * for the real build.
 */
using MergeBattery.Running;

namespace MergeBattery.Tests;

public class VersionTests
{
    [Theory]
    [InlineData("1.0.0+cbff63a2801776212213fc27e61306e9114bb062", "1.0.0", "cbff63a28017")]
    [InlineData("1.2.0-beta.1+abc1234", "1.2.0-beta.1", "abc1234")]
    // Metadata after the commit is not part of it.
    [InlineData("1.0.0+abc1234.dirty", "1.0.0", "abc1234")]
    // Built outside a git checkout: no commit to name.
    [InlineData("1.0.0", "1.0.0", null)]
    [InlineData("1.0.0+", "1.0.0", null)]
    [InlineData(null, "0.0.0", null)]
    public void Stamp_SplitsIntoVersionAndShortCommit(string? stamp, string number, string? commit)
    {
        // A 40-digit commit is cut to its first 12 digits; one of 7 stays whole.
        Assert.Equal((number, commit), GameVersion.Parse(stamp));
    }

    [Fact]
    public void VersionOption_PrintsTheVersionAndCommit_AndPlaysNothing()
    {
        var run = ProgramRun.Succeed("--version");
        // \S* admits a pre-release suffix such as -beta.1, and "unknown" covers a build without a
        // commit.
        Assert.Matches(@"^Merge Battery \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{7,12}|unknown)\)\r?\n$", run.Stdout);
        Assert.Equal("", run.Stderr);
    }
}
