/*
 * Paints flat shapes and block letters into an RGBA buffer that PngWriter turns into a file. Text
 * and Truck are built from Rect and Disc, and those two and Gradient set their pixels through Put.
 * Nothing is blended with what is already there: later calls cover earlier ones, so paint from
 * back to front. The shape methods clip to the picture, since Put does no checking. Colours are
 * given as 0xRRGGBB.
 */
namespace Haulroad.FeedServer;

/// <summary>A small RGBA painter for the sample feed's pictures: flat shapes and block letters.</summary>
public sealed class Poster
{
    // 5 x 7 block letters, one string a row, '#' lit.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['B'] = ["#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### "],
        ['C'] = [" ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####"],
        ['D'] = ["#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### "],
        ['E'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####"],
        ['F'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    "],
        ['G'] = [" ####", "#    ", "#    ", "#  ##", "#   #", "#   #", " ####"],
        ['H'] = ["#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['I'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####"],
        ['K'] = ["#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #"],
        ['L'] = ["#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####"],
        ['M'] = ["#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #"],
        ['N'] = ["#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #"],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['R'] = ["#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #"],
        ['S'] = [" ####", "#    ", "#    ", " ### ", "    #", "    #", "#### "],
        ['T'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['U'] = ["#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['V'] = ["#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  "],
        ['W'] = ["#   #", "#   #", "#   #", "# # #", "# # #", "## ##", "#   #"],
        ['Y'] = ["#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['!'] = ["  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "     ", "  #  "],
        [' '] = ["     ", "     ", "     ", "     ", "     ", "     ", "     "],
    };

    /// <summary>
    /// The buffer starts as zeros, which is transparent black; a pixel turns opaque only once
    /// something is painted on it.
    /// </summary>
    public Poster(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows from the top, with red, green, blue and alpha bytes for each pixel. This is the live
    /// buffer, so changes made by a caller show up in ToPng.
    /// </summary>
    public byte[] Pixels { get; }

    public byte[] ToPng() => PngWriter.Encode(Width, Height, Pixels);

    /// <summary>
    /// Covers columns x to x + w - 1 and the matching rows, cut to the picture: x = -3 with w = 5
    /// paints columns 0 and 1. A zero or negative size paints nothing.
    /// </summary>
    public void Rect(int x, int y, int w, int h, uint rgb)
    {
        for (var j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
        {
            for (var i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
                Put(i, j, rgb);
        }
    }

    /// <summary>A vertical blend from <paramref name="top"/> to <paramref name="bottom"/> over rows y to y + h.</summary>
    public void Gradient(int y, int h, uint top, uint bottom)
    {
        for (var j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
        {
            // Measured from the unclipped y, so a blend that begins above the picture enters
            // part-way through. Dividing by h - 1 makes the last row exactly the bottom colour: h
            // = 5 gives 0, 0.25, 0.5, 0.75 and 1. The Max avoids dividing by zero when h is 1, and
            // that row gets the top colour.
            var t = (j - y) / (float)Math.Max(1, h - 1);
            var c = Mix(top, bottom, t);
            for (var i = 0; i < Width; i++)
                Put(i, j, c);
        }
    }

    /// <summary>
    /// The centre pixel counts, so a disc is 2r + 1 pixels across and a radius of 0 paints one
    /// pixel.
    /// </summary>
    public void Disc(int cx, int cy, int r, uint rgb)
    {
        for (var j = cy - r; j <= cy + r; j++)
        {
            for (var i = cx - r; i <= cx + r; i++)
            {
                if (i >= 0 && j >= 0 && i < Width && j < Height && ((i - cx) * (i - cx)) + ((j - cy) * (j - cy)) <= r * r)
                    Put(i, j, rgb);
            }
        }
    }

    /// <summary>Block letters with their top-left corner at (x, y), <paramref name="scale"/> pixels a cell.</summary>
    public void Text(int x, int y, int scale, string text, uint rgb)
    {
        foreach (var ch in text)
        {
            // Lower-case letters use the capital shapes. A character without a glyph, such as a
            // digit, draws nothing but still takes up its space.
            if (Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var rows))
            {
                for (var r = 0; r < rows.Length; r++)
                {
                    for (var c = 0; c < rows[r].Length; c++)
                    {
                        if (rows[r][c] == '#')
                            Rect(x + (c * scale), y + (r * scale), scale, scale, rgb);
                    }
                }
            }

            // Five cells of letter and one of gap, so at scale 2 the next letter starts 12 pixels
            // on.
            x += 6 * scale;
        }
    }

    /// <summary>Width of <paramref name="text"/> in block letters.</summary>
    public static int TextWidth(string text, int scale) => text.Length == 0 ? 0 : ((text.Length * 6) - 1) * scale;

    /// <summary>
    /// TextWidth leaves out the gap after the last letter, so the visible letters are what gets
    /// centred: two letters at scale 2 are 22 pixels wide and start at cx - 11.
    /// </summary>
    public void TextCentred(int cx, int y, int scale, string text, uint rgb) => Text(cx - (TextWidth(text, scale) / 2), y, scale, text, rgb);

    /// <summary>A truck side-on: trailer, cab, window and wheels, <paramref name="s"/> pixels a unit.</summary>
    public void Truck(int x, int groundY, int s, uint body, uint cab)
    {
        // The body is 30 units long with the cab at the right-hand end. The order matters: the
        // window goes over the cab, and the wheels over the chassis bar.
        Rect(x, groundY - (9 * s), 22 * s, 7 * s, body);
        Rect(x + (22 * s), groundY - (3 * s), 2 * s, s, 0x2A2D33);
        Rect(x + (23 * s), groundY - (8 * s), 7 * s, 6 * s, cab);
        Rect(x + (26 * s), groundY - (7 * s), 3 * s, 2 * s, 0xBFE3F5);
        Rect(x, groundY - (2 * s), 30 * s, s, 0x1E2024);
        foreach (var wx in new[] { 4, 8, 19, 27 })
        {
            // Wheel centres sit one unit above groundY, so tyres reach below it: with s = 10 the
            // radius is 17 and they end 7 rows lower. The casts drop fractions, so s = 1 gives
            // radii of 1 and 0.
            Disc(x + (wx * s), groundY - s, (int)(1.7f * s), 0x15161A);
            Disc(x + (wx * s), groundY - s, (int)(0.7f * s), 0x9AA0A8);
        }
    }

    private void Put(int x, int y, uint rgb)
    {
        // Callers must pass a point inside the picture. An x equal to Width would not throw on
        // most rows but would land on the first pixel of the next one.
        var o = ((y * Width) + x) * 4;
        Pixels[o] = (byte)(rgb >> 16);
        Pixels[o + 1] = (byte)(rgb >> 8);
        Pixels[o + 2] = (byte)rgb;
        Pixels[o + 3] = 255;
    }

    private static uint Mix(uint a, uint b, float t)
    {
        // Each channel is mixed separately so that none spills into its neighbour. With t between
        // 0 and 1 the result stays within 0 to 255: 0 and 255 at t = 0.5 give 127.5, rounded to
        // 128.
        uint Channel(int shift) => (uint)MathF.Round((((a >> shift) & 0xFF) * (1f - t)) + (((b >> shift) & 0xFF) * t));
        return (Channel(16) << 16) | (Channel(8) << 8) | Channel(0);
    }
}
