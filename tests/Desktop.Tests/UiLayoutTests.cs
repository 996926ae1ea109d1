/*
 * Checks three parts of the UI that work without a window: breaking text into lines, building the
 * polygon of a radial fill, and choosing a font file. Text width, file existence and the
 * fontconfig answer are passed in as functions, so the results depend on neither an installed font
 * nor the disk. The classes are independent of each other.
 */
using System.Numerics;
using Haulroad.Desktop.UI;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.Desktop.Tests;

public sealed class TextLayoutTests
{
    // One unit per character keeps the expected lines readable.
    private static float Measure(string s) => s.Length;

    /// <summary>
    /// "the quick" is 9 wide and fits in 10, but adding "brown" makes 15, so the line breaks there.
    /// A word wider than the limit gets a line to itself and is not cut. A break uses up one space,
    /// so "a  b c" leaves "a " when that fits, and empty text still yields one empty line.
    /// </summary>
    [Theory]
    [InlineData("short", 10f, new[] { "short" })]
    [InlineData("the quick brown fox", 10f, new[] { "the quick", "brown fox" })]
    [InlineData("one\ntwo three", 20f, new[] { "one", "two three" })]
    [InlineData("unbreakableword here", 5f, new[] { "unbreakableword", "here" })]
    [InlineData("", 10f, new[] { "" })]
    [InlineData("one\r\ntwo", 20f, new[] { "one", "two" })]
    [InlineData("a  b c", 3f, new[] { "a ", "b c" })]
    [InlineData("wide words  here", 5f, new[] { "wide", "words", "here" })]
    public void Lines_break_at_spaces_to_fit(string text, float width, string[] expected) =>
        Assert.Equal(expected, TextLayout.Wrap(text, width, Measure));

    [Fact]
    public void Without_wrapping_only_explicit_breaks_count() =>
        Assert.Equal(["a long line of text", "b"], TextLayout.Wrap("a long line of text\nb", 4f, Measure, wrap: false));

    /// <summary>
    /// A width of 0 turns wrapping off, so a rect that has no size yet keeps its text on one line.
    /// </summary>
    [Fact]
    public void A_zero_width_rect_does_not_loop_or_split_every_word() =>
        Assert.Equal(["a b c"], TextLayout.Wrap("a b c", 0f, Measure));
}

public sealed class RadialFillTests
{
    private static readonly Rect Square = new(0, 0, 100, 100);

    [Fact]
    public void Nothing_is_drawn_at_zero()
    {
        Assert.Empty(RadialFill.Polygon(Square, 0f));
        Assert.Empty(RadialFill.Polygon(new Rect(0, 0, 0, 10), 0.5f));
    }

    [Fact]
    public void A_quarter_runs_from_the_top_centre_to_the_right_centre_through_the_corner()
    {
        // The first point is the centre of the fan, and the rest follow the edge clockwise. The
        // corner is a point of its own; without it the fill would cut straight across.
        var p = RadialFill.Polygon(Square, 0.25f);
        Assert.Equal(new Vector2(50, 50), p[0]);
        AssertNear(new Vector2(50, 0), p[1]);
        AssertNear(new Vector2(100, 0), p[2]);
        AssertNear(new Vector2(100, 50), p[^1]);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(1f)]
    public void The_fan_covers_the_filled_share_of_the_area(float amount)
    {
        var p = RadialFill.Polygon(new Rect(10, 20, 200, 80), amount);
        var area = 0f;
        for (var i = 1; i + 1 < p.Count; i++)
        {
            var a = p[i] - p[0];
            var b = p[i + 1] - p[0];
            // Adds up the triangles between the centre and each pair of neighbouring edge points,
            // each being half a cross product. A half fill of 200 × 80 must come to 8000.
            area += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) * 0.5f;
        }

        Assert.All(p, q => Assert.True(q.X >= 10 - 0.01f && q.X <= 210.01f && q.Y >= 19.99f && q.Y <= 100.01f));

        // Equal angles do not cover equal areas of a rectangle, so only the ends are exact.
        if (amount is 0.5f or 1f)
            Assert.Equal(200 * 80 * amount, area, 1);
        else
            Assert.InRange(area, 0f, 200 * 80 * (amount < 0.5f ? 0.5f : 1f));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}

public sealed class FontLocatorTests
{
    [Fact]
    public void The_setting_wins_when_it_exists()
    {
        var path = FontLocator.Locate("/fonts/mine.ttf", p => p == "/fonts/mine.ttf", () => "/usr/share/fonts/other.ttf");
        Assert.Equal("/fonts/mine.ttf", path);
    }

    [Fact]
    public void A_missing_setting_falls_back_to_fontconfig_then_the_usual_folders()
    {
        // The configured path fails the existence check, so the fontconfig answer is used.
        Assert.Equal("/fc/Sans.ttf", FontLocator.Locate("/nope.ttf", p => p == "/fc/Sans.ttf", () => "/fc/Sans.ttf"));
        // Taking the last known path proves that the search goes on past every earlier one that
        // does not exist.
        var firstKnown = FontLocator.WellKnownPaths().Last();
        Assert.Equal(firstKnown, FontLocator.Locate(null, p => p == firstKnown, () => null));
    }

    /// <summary>
    /// The existence check accepts this file, so the null comes from its type alone.
    /// </summary>
    [Fact]
    public void Fonts_raylib_cannot_read_are_passed_over() =>
        Assert.Null(FontLocator.Locate(null, p => p.EndsWith(".pcf.gz", StringComparison.Ordinal), () => "/fc/fixed.pcf.gz"));

    [Fact]
    public void No_font_anywhere_is_null_so_the_caller_falls_back() =>
        Assert.Null(FontLocator.Locate(null, _ => false, () => null));
}
