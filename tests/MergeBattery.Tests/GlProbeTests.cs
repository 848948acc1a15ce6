using System.Diagnostics;
using System.Runtime.InteropServices;
using MergeBattery.Running;

namespace MergeBattery.Tests
{
    /// <summary>The OpenGL check before the window: what the driver lacks, in one line, and never a crash.</summary>
    [Collection("window")]
    public class GlProbeTests
    {
        const string Need = "OpenGL 3.3 is needed to draw the game, but this system's driver ";

        /// <summary>
        /// The two checks alone in a child process (this assembly started with itself as its startup
        /// hook): Mesa reads its version override once, when libGL loads.
        /// </summary>
        static (int exitCode, string stdout, string stderr) ProbeAlone(string? glVersion)
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            var self = typeof(GlProbeTests).Assembly.Location;
            var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(self);
            psi.Environment["DOTNET_STARTUP_HOOKS"] = self;
            if (glVersion is null) psi.Environment.Remove("MESA_GL_VERSION_OVERRIDE");
            else psi.Environment["MESA_GL_VERSION_OVERRIDE"] = glVersion;
            using var process = Process.Start(psi)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the probe did not finish within 60 s");
            }
            return (process.ExitCode, stdout.Result.Trim(), stderr.Result.Trim());
        }

        [WindowTheory]
        [InlineData(null, null)]   // this machine's llvmpipe: 4.5 compatibility, 4.5 core
        [InlineData("3.3", null)]  // just enough
        [InlineData("3.2", "offers only 3.2 (")]
        [InlineData("2.1", "offers only 2.1 (")]
        public void Probe_NamesTheVersionTheDriverOffers_WhenBelow33(string? glVersion, string? expected)
        {
            if (!OperatingSystem.IsLinux()) return;
            var (exitCode, stdout, stderr) = ProbeAlone(glVersion);
            // A refused context must not reach the default X error handler, which ends the process.
            Assert.True(exitCode == 0, $"exit code {exitCode}\nstdout:\n{stdout}\nstderr:\n{stderr}");
            Assert.Equal("", stderr);
            if (expected is null)
            {
                Assert.Equal("ok", stdout);
                return;
            }
            var line = Assert.Single(stdout.Split('\n'));
            Assert.StartsWith(Need + expected, line);
            Assert.Contains("llvmpipe", line);
        }

        [WindowFact]
        public void Probe_InThisProcess_FindsTheContextAgainAndAgain_AndLeavesTheXErrorHandlerAsItFoundIt()
        {
            if (!OperatingSystem.IsLinux()) return;
            var before = XSetErrorHandler(0);
            XSetErrorHandler(before);

            // On its own connection, then on the display check's, as the program calls it.
            Assert.Null(GlProbe.Problem());
            Assert.Null(DisplayProbe.Problem());
            try
            {
                Assert.Null(GlProbe.Problem());
                Assert.Null(GlProbe.Problem());
            }
            finally
            {
                DisplayProbe.Release();
            }

            var after = XSetErrorHandler(before);
            Assert.Equal(before, after);
        }

        [DllImport("libX11.so.6")]
        static extern nint XSetErrorHandler(nint handler);

        [WindowFact]
        public void Program_WithoutOpenGl33_SaysWhatIsMissingInOneLine_AndExits2()
        {
            if (!OperatingSystem.IsLinux()) return;
            var run = ProgramRun.Start(
                ["--frames", "2", "--level", "1", "--data-dir", Path.GetDirectoryName(ProgramRun.TempFile("x"))!],
                new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });
            Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\nstderr:\n{run.Stderr}");
            var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("merge-battery: " + Need + "offers only 2.1 (", line);
            Assert.Equal("", run.Stdout);
        }

        [Theory]
        [InlineData("2.1 Mesa 22.3.6", "llvmpipe (LLVM 15.0.6, 256 bits)", "offers only 2.1 (Mesa 22.3.6, llvmpipe (LLVM 15.0.6, 256 bits))")]
        [InlineData("3.0 (Compatibility Profile) Mesa 22.3.6", null, "offers only 3.0 (Mesa 22.3.6)")]
        [InlineData("1.1.0", "GDI Generic", "offers only 1.1 (GDI Generic)")]
        [InlineData("3.1.0 - Build 9.17.10.4229", "Intel(R) HD Graphics", "offers only 3.1 (Build 9.17.10.4229, Intel(R) HD Graphics)")]
        [InlineData("2.1\nMesa\r", "llvm\tpipe", "offers only 2.1 (Mesa, llvm pipe)")]
        // Enough by its own account (10.1 is more than 3.3), yet no core context.
        [InlineData("10.1 Vendor", "Card", "could not make a 3.3 core-profile context (it reports 10.1 Vendor, Card)")]
        [InlineData("OpenGL ES 3.2", "Card", "could not make a 3.3 core-profile context (it reports OpenGL ES 3.2, Card)")]
        [InlineData(null, null, "could not make a 3.3 core-profile context")]
        [InlineData("", " ", "could not make a 3.3 core-profile context")]
        public void Message_IsOneLine_NamingWhatTheDriverOffers(string? version, string? renderer, string expected)
        {
            Assert.Equal(Need + expected + "; update the graphics driver", GlProbe.Message(version, renderer));
        }
    }
}

/// <summary>
/// Runs only the display and OpenGL checks, and prints what they say, when this assembly is started
/// with itself as its startup hook: the player program has no way to run them alone.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var problem = DisplayProbe.Problem() ?? GlProbe.Problem();
        DisplayProbe.Release();
        Console.Out.WriteLine(problem ?? "ok");
        Console.Out.Flush();
        Environment.Exit(0);
    }
}
