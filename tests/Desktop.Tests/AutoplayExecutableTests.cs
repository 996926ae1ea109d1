/*
 * Runs the built game as a headless child process, lets the automated driver play it, and judges
 * the run from outside. Each test has its own temporary data folder, passed with --data-dir, so no
 * saved progress carries over from one run to another. The exit code tells the outcome (0
 * completed, 1 failed, 3 budget spent), and the console text and the profile.json left in the
 * folder back it up.
 */
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>The executable driven by the automated driver, headless: its exit code tells the outcome.</summary>
public sealed class AutoplayExecutableTests
{
    [Fact]
    public void A_completed_level_exits_with_0_and_the_profile_holds_the_progress()
    {
        using var dir = new TempDir();
        // Playing a level can outlast the helper's default of 60 s, so the limit is doubled; past
        // it the helper kills the process tree and throws.
        var (code, output) = HostProcess.Run(["--headless", "--autoplay", "--level", "9", "--data-dir", dir.Path], window: false, timeoutMs: 120_000);
        Assert.True(code == 0, output);
        Assert.Contains("autoplay: level 9 completed", output, StringComparison.Ordinal);
        var profile = File.ReadAllText(Path.Combine(dir.Path, "profile.json"));
        // The \b ends the number there, so a total of 7000 would not pass for 700.
        Assert.Matches("\"ITTotalCoins\":\\s*700\\b", profile);
    }

    [Fact]
    public void Without_a_level_the_run_goes_through_the_menus_to_the_marked_level_and_exits_with_0()
    {
        using var dir = new TempDir();
        var (code, output) = HostProcess.Run(["--headless", "--autoplay", "--data-dir", dir.Path], window: false, timeoutMs: 120_000);
        Assert.True(code == 0, output);
        Assert.Contains("screen_modesel_from_mainmenu", output, StringComparison.Ordinal);
        Assert.Contains("autoplay: level 1 completed", output, StringComparison.Ordinal);
        var profile = File.ReadAllText(Path.Combine(dir.Path, "profile.json"));
        Assert.Matches("\"ITTotalCoins\":\\s*300\\b", profile);
        Assert.Matches("\"TTGameStart\":\\s*1\\b", profile);
    }

    [Fact]
    public void A_failed_level_exits_with_1()
    {
        using var dir = new TempDir();
        var (code, output) = HostProcess.Run(["--headless", "--autoplay", "--autoplay-into", "Water", "--level", "3", "--data-dir", dir.Path], window: false, timeoutMs: 120_000);
        Assert.True(code == 1, output);
        Assert.Contains("autoplay: level 3 failed", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_spent_budget_exits_with_3()
    {
        using var dir = new TempDir();
        var (code, output) = HostProcess.Run(["--headless", "--autoplay", "--autoplay-budget", "5", "--level", "1", "--data-dir", dir.Path], window: false, timeoutMs: 120_000);
        Assert.True(code == 3, output);
        Assert.Contains("ran out of its budget", output, StringComparison.Ordinal);
    }
}
