/*
 * Runs the executable without a virtual display and checks its exit codes and messages: 0 for help
 * and a finished run, 1 when no display can be reached, 2 for bad options or an unknown scene. A
 * second class works in process instead, booting the engine to check that a quality level from the
 * command line outranks a saved one.
 */
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>The executable's command-line contract, run without a window.</summary>
public sealed class ExecutableTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--quality", "9")]
    public void Bad_options_print_the_usage_and_exit_with_2(params string[] args)
    {
        var (code, output) = HostProcess.Run(args, window: false);
        Assert.Equal(2, code);
        Assert.Contains("Usage:", output, StringComparison.Ordinal);
        Assert.Contains("--data-dir", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_with_0()
    {
        var (code, output) = HostProcess.Run(["--help"], window: false);
        Assert.Equal(0, code);
        Assert.Contains("--headless", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_the_scene_and_stops_after_the_given_game_time()
    {
        using var dir = new TempDir();
        var (code, output) = HostProcess.Run(["--headless", "--scene", "showcase", "--exit-after", "2", "--data-dir", dir.Path], window: false);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(dir.Path, "haulroad.log")), "the run wrote no log in its data folder");
    }

    /// <summary>
    /// Null stands for no DISPLAY at all, and "free" is replaced at run time by an unused local
    /// number. Names under .invalid are reserved and never resolve, so the last row is a remote
    /// display that cannot exist.
    /// </summary>
    [Theory]
    [InlineData(null, "there is no display")]
    [InlineData("free", "cannot be reached")]
    [InlineData("nowhere.invalid:0", "cannot be reached")]
    public void Without_a_reachable_display_the_window_run_stops_with_a_message_instead_of_crashing(string? display, string message)
    {
        using var dir = new TempDir();
        // With window set to false the helper does not wrap the run in xvfb-run, which would
        // supply a working display and defeat the test.
        var (code, output) = HostProcess.Run(["--scene", "Showcase", "--exit-after", "1", "--data-dir", dir.Path], window: false, configure: psi =>
        {
            // Otherwise a Wayland session on the developer's machine could still offer a display.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null)
                psi.Environment.Remove("DISPLAY");
            else
                psi.Environment["DISPLAY"] = display == "free" ? FreeDisplay() : display;
        });
        // On other systems the run only has to end before the helper's timeout.
        if (OperatingSystem.IsLinux())
        {
            Assert.True(code == 1, $"exit {code}\n{output}");
            Assert.Contains(message, output, StringComparison.Ordinal);
            Assert.Contains("--headless", output, StringComparison.Ordinal);
        }
    }

    /// <summary>A local display number no X server is listening on (other runs on this machine use some).</summary>
    private static string FreeDisplay()
    {
        // An X server marks its number with a socket and a lock file, and either one rules the
        // number out: if X7913 exists and 7914 has neither, the result is ":7914".
        var n = 7913;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
            n++;
        return ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes()
    {
        using var dir = new TempDir();
        var (code, output) = HostProcess.Run(["--headless", "--scene", "Nowhere", "--exit-after", "1", "--data-dir", dir.Path], window: false);
        Assert.Equal(2, code);
        Assert.Contains("Showcase", output, StringComparison.Ordinal);
    }
}

/// <summary>
/// The engine runtime is static, and xUnit creates a new instance for each test, so the constructor
/// and Dispose give each test its own boot and shutdown.
/// </summary>
public sealed class QualityHoldTests : IDisposable
{
    public QualityHoldTests() => Engine.Runtime.Boot(new Engine.EngineOptions { LogToConsole = false });

    public void Dispose() => Engine.Runtime.Shutdown();

    [Fact]
    public void The_command_line_level_holds_over_a_saved_one_until_the_run_ends()
    {
        using (new DesktopHost.QualityHold(3))
        {
            // This plays the part of a saved setting being applied during the run: 1 is requested,
            // but the level must still read 3.
            Engine.QualitySettings.SetQualityLevel(1);
            Assert.Equal(3, Engine.QualitySettings.Level);
        }

        // Once the hold is disposed, the same call must take effect.
        Engine.QualitySettings.SetQualityLevel(1);
        Assert.Equal(1, Engine.QualitySettings.Level);
    }
}
