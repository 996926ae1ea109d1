/*
 * Checks how the autoplay options are parsed, in process and without starting the game: their
 * defaults, their accepted forms and the combinations that must be refused.
 */
using Xunit;

namespace Haulroad.Desktop.Tests;

public sealed class AutoplayOptionTests
{
    [Fact]
    public void Autoplay_is_off_by_default_with_a_budget_that_covers_the_longest_level()
    {
        var r = CommandLine.Parse([]);
        Assert.False(r.Options.Autoplay);
        // The sum is 731 s: 720 s of play plus the 10.5 s completion, rounded up. The default of
        // 900 s expected below clears it.
        Assert.True(r.Options.AutoplayBudget > 720f + 11f, "level 3 allows 720 s and the completion takes 10.5 s more");
        Assert.Null(r.Options.AutoplayShots);
    }

    /// <summary>
    /// Rows that give no budget expect the default of 900 s, and the budget row uses the
    /// --name=value form.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "--headless", "--level", "4" }, 900f, null)]
    [InlineData(new[] { "--autoplay", "--autoplay-budget=120", "--level", "1" }, 120f, null)]
    [InlineData(new[] { "--autoplay", "--autoplay-shots", "shots", "--level", "2" }, 900f, "shots")]
    [InlineData(new[] { "--autoplay", "--autoplay-into", "Water", "--level", "3" }, 900f, null)]
    public void Autoplay_options_are_read(string[] args, float budget, string? shots)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.True(r.Options.Autoplay);
        Assert.Equal(budget, r.Options.AutoplayBudget);
        Assert.Equal(shots, r.Options.AutoplayShots);
    }

    /// <summary>
    /// Shots and a drive target both need --autoplay, shots also need a window, and a budget must
    /// be a number above zero.
    /// </summary>
    [Theory]
    [InlineData("--autoplay-shots", "shots")]
    [InlineData("--autoplay-into", "Water")]
    [InlineData("--autoplay", "--headless", "--autoplay-shots", "shots")]
    [InlineData("--autoplay", "--autoplay-budget", "0")]
    [InlineData("--autoplay", "--autoplay-budget", "soon")]
    public void Shots_without_a_window_or_autoplay_and_a_bad_budget_are_errors_with_a_message(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
    }
}
