using Haulroad.Desktop.UI;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.Desktop.Tests;

public sealed class HudOrderTests
{
    // Each item is "T" (text) or "S" (shape) and a square at x, all on one row: squares 10 wide overlap when x differs by less than 10.
    [Theory]
    [InlineData("T0 S0", "0 1")]                  // a panel over a text still covers it
    [InlineData("S0 T0", "0 1")]                  // a label on its panel
    [InlineData("T0 S50 T100", "1 0 2")]          // a panel elsewhere goes first; the texts keep their order
    [InlineData("T0 S50 S5 T100", "1 0 2 3")]     // the second panel covers the first text, so that text goes before it
    [InlineData("S0 T0 S50 T50 S100 T100", "0 2 4 1 3 5")] // buttons with labels: the panels, then the labels in one go
    [InlineData("T0 T20 S31", "2 0 1")]
    [InlineData("T0 T20 S15", "0 1 2")]
    public void Texts_wait_for_the_shapes_and_every_overlap_keeps_its_order(string list, string expected)
    {
        var items = new List<HudItem>();
        foreach (var item in list.Split(' '))
        {
            var x = float.Parse(item[1..], System.Globalization.CultureInfo.InvariantCulture);
            var r = new Rect(x, 0, 10, 10);
            items.Add(new HudItem(null, r, item[0] == 'T', r));
        }

        var order = new List<int>();
        HudOrder.Plan(items, order);

        Assert.Equal(expected, string.Join(' ', order));
    }
}
