/*
 * Compares the commands reachable from each device with the whole NavCommand enum, so a new member
 * fails the test until it is bound, and probes the stick mapping at chosen points.
 */
using Haulroad.Desktop.Input;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>The fixed menu keys: a keyboard alone and a gamepad alone can each give every command a menu needs.</summary>
public sealed class MenuKeysTests
{
    [Fact]
    public void The_keyboard_gives_every_command_and_the_pad_every_one_but_the_layout_order_steps()
    {
        var keyboard = MenuKeys.KeyboardCommands.ToHashSet();
        Assert.Equal(Enum.GetValues<NavCommand>().ToHashSet(), keyboard);

        var pad = MenuKeys.PadCommands.ToHashSet();
        Assert.Equal(Enum.GetValues<NavCommand>().Except([NavCommand.Next, NavCommand.Previous]).ToHashSet(), pad);
    }

    /// <summary>
    /// Positive y means Down. At (0.6, -0.61) the vertical lean wins by 0.01, and NaN on one axis
    /// voids a full lean on the other.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, null)]
    [InlineData(0.5f, 0.1f, null)]
    [InlineData(0.7f, 0.1f, NavCommand.Right)]
    [InlineData(-0.9f, 0.6f, NavCommand.Left)]
    [InlineData(0.2f, 0.8f, NavCommand.Down)]
    [InlineData(0.6f, -0.61f, NavCommand.Up)]
    [InlineData(float.NaN, 1f, null)]
    public void The_stick_counts_as_its_stronger_direction_once_it_leans_far_enough(float x, float y, NavCommand? expected) =>
        Assert.Equal(expected, MenuKeys.StickCommand(x, y));
}
