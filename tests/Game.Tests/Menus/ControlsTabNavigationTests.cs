using Haulroad.Engine;
using Xunit;
using static Haulroad.Game.Tests.Menus.MenuFixture;

namespace Haulroad.Game.Tests.Menus;

/// <summary>The Controls tab walked with the arrow keys: the tab row stays a row, and the page's top row sits under it.</summary>
public sealed class ControlsTabNavigationTests
{
    [Fact]
    public void The_arrows_step_along_the_tabs_and_down_into_the_page_and_back()
    {
        using var h = Fresh();
        OpenMenu(h);
        FocusOn(h, "GetMoreCoinsButton", NavCommand.Down);
        FocusOn(h, "SettingsButton", NavCommand.Left);
        Press(h, NavCommand.Submit);
        FocusOn(h, "Tab3", NavCommand.Right);
        Press(h, NavCommand.Submit);

        Press(h, NavCommand.Right);
        Assert.Equal("Tab4", FocusedName);
        Press(h, NavCommand.Left, NavCommand.Down);
        Assert.Equal("ThrottleMode", FocusedName);
        Press(h, NavCommand.Up);
        Assert.Equal("Tab3", FocusedName);
    }
}
