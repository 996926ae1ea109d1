/*
 * Checks the options that start the game directly in a level: levels run from 1 to 15, and the
 * mode stays null unless given.
 */
using Xunit;

namespace Haulroad.Desktop.Tests;

public sealed class DirectStartOptionTests
{
    [Theory]
    [InlineData(new[] { "--level", "1" }, 1, null)]
    [InlineData(new[] { "--level=15", "--mode", "2" }, 15, 2)]
    public void Level_and_mode_are_read(string[] args, int level, int? mode)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(level, r.Options.Level);
        Assert.Equal(mode, r.Options.Mode);
    }

    /// <summary>
    /// The values 0 and 16 lie just outside the range. A mode needs a level to apply to, and a
    /// level cannot be combined with a scene.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "16")]
    [InlineData("--level", "one")]
    [InlineData("--mode", "1")]
    [InlineData("--level", "3", "--mode", "-1")]
    [InlineData("--level", "3", "--scene", "Showcase")]
    public void A_level_outside_the_game_or_a_mode_alone_is_an_error_with_a_message(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
    }
}
