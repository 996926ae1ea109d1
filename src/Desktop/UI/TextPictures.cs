namespace Haulroad.Desktop.UI;

/// <summary>A rectangle of whole pixels in the text atlas.</summary>
internal readonly record struct Slot(int X, int Y, int Width, int Height)
{
    public bool Fits(int width, int height) => width <= Width && height <= Height;
}

/// <summary>
/// Hands out room in the text atlas in shelves: rows of one height, filled left to right. Sizes are rounded up so that a
/// text that grows a little (a readout going from 99 to 100) keeps its slot. Room is never given back one slot at a time;
/// when the atlas is full the owner starts it over with only the texts still drawn.
/// </summary>
internal sealed class ShelfPacker(int width, int height)
{
    private const int WidthStep = 16;
    private const int HeightStep = 4;

    private readonly List<(int Y, int Height, int Used)> shelves = [];
    private int top;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Room for a picture of the given size, or false when the atlas has none left.</summary>
    public bool TryPlace(int w, int h, out Slot slot)
    {
        slot = default;
        if (w <= 0 || h <= 0)
            return false;
        var sw = Math.Min(Width, RoundUp(w, WidthStep));
        var sh = RoundUp(h, HeightStep);
        if (w > Width || sh > Height)
            return false;
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // A shelf much taller than the picture would waste its height: take it only when the picture is near it.
            if (s.Height >= sh && s.Height <= sh + (sh / 2) + HeightStep && s.Used + sw <= Width)
            {
                slot = new Slot(s.Used, s.Y, sw, s.Height);
                shelves[i] = s with { Used = s.Used + sw };
                return true;
            }
        }

        if (top + sh > Height)
            return false;
        shelves.Add((top, sh, sw));
        slot = new Slot(0, top, sw, sh);
        top += sh;
        return true;
    }

    public void Reset()
    {
        shelves.Clear();
        top = 0;
    }

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;
}

/// <summary>
/// What a text shows and whether its picture in the atlas shows it. Moving the whole text by whole pixels keeps the
/// picture; anything that changes its pixels (the words, size, wrapping, colour, outline, or how its lines sit against
/// each other) does not. A text gets a picture only once it has looked the same for <see cref="StableFrames"/> frames:
/// drawing into the atlas switches render targets, which costs the software GL more than a changing text's glyphs, so a
/// readout that changes every frame keeps being drawn glyph by glyph.
/// </summary>
internal sealed class TextPicture
{
    public const int StableFrames = 10;

    private int layoutVersion = -1;
    private uint color;
    private bool outline;
    private int[] lineOffsets = [];
    private int lineCount;
    private int unchanged;
    private bool current;

    /// <summary>Where the picture is in the atlas, and the atlas generation that slot belongs to.</summary>
    public Slot Slot;

    public int Generation = -1;

    /// <summary>
    /// Takes this frame's state; true when the text should be drawn into its picture now. <paramref name="offsets"/>
    /// holds each line's position relative to the first line's, x and y in turn.
    /// </summary>
    public bool Update(int version, uint rgba, bool outlined, ReadOnlySpan<int> offsets, int generation)
    {
        if (version != layoutVersion || rgba != color || outlined != outline || !offsets.SequenceEqual(lineOffsets.AsSpan(0, lineCount)))
        {
            layoutVersion = version;
            color = rgba;
            outline = outlined;
            // The buffer grows only when a text gains lines.
            if (lineOffsets.Length < offsets.Length)
                lineOffsets = new int[Math.Max(offsets.Length, lineOffsets.Length * 2)];
            offsets.CopyTo(lineOffsets);
            lineCount = offsets.Length;
            unchanged = 0;
            current = false;
        }
        else if (unchanged < StableFrames)
        {
            unchanged++;
        }

        if (generation != Generation)
            current = false;
        return !current && unchanged >= StableFrames;
    }

    /// <summary>The picture now holds what the text shows, in the atlas of <paramref name="generation"/>.</summary>
    public void Drawn(int generation)
    {
        current = true;
        Generation = generation;
    }

    /// <summary>True when the text can be drawn from its picture in the atlas of <paramref name="generation"/>.</summary>
    public bool Shows(int generation) => current && generation == Generation;

    /// <summary>Forgets the picture (no room for it); the text is drawn glyph by glyph.</summary>
    public void Drop()
    {
        current = false;
        Generation = -1;
    }
}
