using Haulroad.Desktop.UI;
using Xunit;

namespace Haulroad.Desktop.Tests;

public sealed class TextPictureTests
{
    private const uint White = 0xFFFFFFFF;

    // Frames until a text shown the same way is drawn into its picture, then what happens after one change.
    [Theory]
    [InlineData("same", false)]
    [InlineData("moved by whole pixels", false)]
    [InlineData("new words", true)]
    [InlineData("colour", true)]
    [InlineData("outline", true)]
    [InlineData("lines sit differently", true)]
    public void A_text_is_drawn_again_only_when_its_pixels_change_and_then_only_once_it_holds_still(string change, bool drawnAgain)
    {
        var pic = new TextPicture();
        int[] offsets = [0, 0, 3, 20];
        var renders = Frames(pic, 1, White, false, offsets, generation: 1, TextPicture.StableFrames + 5);
        Assert.Equal(1, renders);
        Assert.True(pic.Shows(1));

        var (version, color, outline, lines) = change switch
        {
            "new words" => (2, White, false, offsets),
            "colour" => (1, 0xFF00FFFFu, false, offsets),
            "outline" => (1, White, true, offsets),
            "lines sit differently" => (1, White, false, new[] { 0, 0, 4, 20 }),
            _ => (1, White, false, (int[])offsets.Clone()),
        };

        Assert.Equal(drawnAgain, pic.Update(version, color, outline, lines, 1) || !pic.Shows(1));
        if (!drawnAgain)
            return;
        // Drawn glyph by glyph while it may still be changing, into its picture once it has held still.
        Assert.Equal(0, Frames(pic, version, color, outline, lines, 1, TextPicture.StableFrames - 2));
        Assert.False(pic.Shows(1));
        Assert.Equal(1, Frames(pic, version, color, outline, lines, 1, 5));
        Assert.True(pic.Shows(1));
    }

    [Fact]
    public void A_readout_changing_every_frame_never_asks_for_a_picture_and_a_new_atlas_redraws_at_once()
    {
        var pic = new TextPicture();
        for (var v = 0; v < 100; v++)
            Assert.False(pic.Update(v, White, true, [0, 0], 1));
        Assert.False(pic.Shows(1));

        Assert.Equal(1, Frames(pic, 100, White, true, [0, 0], 1, TextPicture.StableFrames + 1));
        // The atlas started over (full, or freed while idle): the unchanged text goes into the new one straight away.
        Assert.True(pic.Update(100, White, true, [0, 0], 2));
        pic.Drawn(2);
        Assert.False(pic.Shows(1));
        pic.Drop();
        Assert.False(pic.Shows(2));
    }

    [Fact]
    public void The_atlas_is_shared_without_overlaps_until_full_and_a_slot_has_room_to_grow()
    {
        var packer = new ShelfPacker(256, 64);
        var placed = new List<Slot>();
        while (packer.TryPlace(50, 20, out var s))
            placed.Add(s);
        Assert.Equal(12, placed.Count); // slots 64 wide, 4 to a shelf 20 rows high, 3 shelves
        for (var i = 0; i < placed.Count; i++)
        {
            Assert.True(placed[i].X >= 0 && placed[i].Y >= 0 && placed[i].X + placed[i].Width <= 256 && placed[i].Y + placed[i].Height <= 64);
            for (var j = i + 1; j < placed.Count; j++)
                Assert.False(Overlap(placed[i], placed[j]), $"{placed[i]} and {placed[j]}");
        }

        // A readout going from 99 to 100 keeps its room; a picture that can never fit is refused, not clipped.
        Assert.True(placed[0].Fits(60, 20));
        Assert.False(placed[0].Fits(70, 20));
        Assert.False(packer.TryPlace(8, 8, out _));
        packer.Reset();
        Assert.False(packer.TryPlace(300, 8, out _));
        Assert.False(packer.TryPlace(8, 70, out _));
        Assert.True(packer.TryPlace(256, 64, out var whole));
        Assert.Equal(new Slot(0, 0, 256, 64), whole);
    }

    private static int Frames(TextPicture pic, int version, uint color, bool outline, int[] offsets, int generation, int frames)
    {
        var renders = 0;
        for (var f = 0; f < frames; f++)
        {
            if (pic.Update(version, color, outline, offsets, generation))
            {
                renders++;
                pic.Drawn(generation);
            }
        }

        return renders;
    }

    private static bool Overlap(Slot a, Slot b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
