/*
 * Checks the command-line parser in process: the defaults, one long line of valid options, inputs
 * that must be refused, and the usage text. Parse reports bad input through Ok and Error in its
 * result instead of throwing, so the tests read Ok first and show Error when a valid line fails.
 */
using Xunit;

namespace Haulroad.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var r = CommandLine.Parse([]);
        Assert.True(r.Ok);
        Assert.Equal(1280, r.Options.Width);
        Assert.Equal(720, r.Options.Height);
        Assert.Null(r.Options.Scene);
        Assert.Null(r.Options.Quality);
        Assert.False(r.Options.Headless);
    }

    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        // Both ways of giving a value are mixed here, "--width 800" and "--height=600", and
        // --press is given twice to show that it accumulates.
        var r = CommandLine.Parse(["--data-dir", "/tmp/x", "--width", "800", "--height=600", "--fullscreen", "--quality", "3",
            "--scene", "Showcase", "--screenshot", "a/b.png", "--screenshot-at", "2.5", "--exit-after", "4", "--cp-feed", "https://127.0.0.1:8443/feed.xml",
            "--press", "PlayButton@12", "--press=Tab@2@3.5"]);
        Assert.True(r.Ok, r.Error);
        var o = r.Options;
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal(3, o.Quality);
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal("a/b.png", o.ScreenshotPath);
        Assert.Equal(2.5f, o.ScreenshotAt);
        Assert.Equal(4f, o.ExitAfter);
        Assert.Equal("https://127.0.0.1:8443/feed.xml", o.CrossPromotionFeed);
        Assert.Equal([("PlayButton", 12f), ("Tab@2", 3.5f)], o.Presses);
    }

    /// <summary>
    /// Some rows sit where a plain check would slip: NaN parses as a float and fails every
    /// comparison, quality 4 is one above the highest accepted level, and --headless takes no
    /// value. A feed address must be absolute and use https.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("-x")]
    [InlineData("Showcase")]
    [InlineData("--quality", "4")]
    [InlineData("--quality", "high")]
    [InlineData("--width", "10")]
    [InlineData("--exit-after", "NaN")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--scene")]
    [InlineData("--scene", "")]
    [InlineData("--headless=yes")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--cp-feed", "http://127.0.0.1/feed.xml")]
    [InlineData("--cp-feed", "file:///etc/passwd")]
    [InlineData("--cp-feed", "feed.xml")]
    [InlineData("--press", "PlayButton")]
    [InlineData("--press", "@3")]
    [InlineData("--press", "PlayButton@-1")]
    public void Bad_input_is_an_error_with_a_message(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        // The loop runs over the parser's own option list, so a new option that the usage text
        // leaves out fails here.
        var usage = CommandLine.Usage();
        foreach (var o in CommandLine.Options)
            Assert.Contains(o.Name, usage, StringComparison.Ordinal);
    }
}
